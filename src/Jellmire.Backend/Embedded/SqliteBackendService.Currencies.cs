/*
 * Reads a player's currency balances and changes them, optionally recording a bought item in the
 * same step. Adds and subtracts both run through ChangeBalance, which validates the request and
 * then does its work in one Write transaction: look for an earlier purchase, check ownership,
 * change the balance, store the item. A failed result returned at any of these points rolls back
 * everything done before it. The known currencies are the keys of startingBalances, and owned
 * items live as a comma-separated list in the player's user_data.
 */
using System.Globalization;

namespace Jellmire.Backend.Embedded;

// Balances, currency adds and subtracts, and purchases.
public sealed partial class SqliteBackendService
{
    public ServiceResult<InventoryReply> GetUserInventory(string sessionTicket, InventoryRequest request) => ForPlayer<InventoryReply>(sessionTicket, request, me =>
    {
        var balances = new Dictionary<string, int>(StringComparer.Ordinal);
        // The zeros go in first so that the stored rows can overwrite them; in the other order
        // they would wipe real balances.
        foreach (var code in startingBalances.Keys) balances[code] = 0; // a currency added after the account was made
        var rows = Read(c => c.Rows("SELECT currency, amount FROM balances WHERE player_id = $p;",
            r => (Code: r.GetString(0), Amount: r.GetInt32(1)), ("$p", me)));
        foreach (var (code, amount) in rows) balances[code] = amount;
        return ServiceResult<InventoryReply>.Ok(new InventoryReply { VirtualCurrency = balances });
    });

    public ServiceResult<CurrencyChangeReply> AddUserVirtualCurrency(string sessionTicket, CurrencyChangeRequest request) =>
        ChangeBalance(sessionTicket, request, add: true);

    public ServiceResult<CurrencyChangeReply> SubtractUserVirtualCurrency(string sessionTicket, CurrencyChangeRequest request) =>
        ChangeBalance(sessionTicket, request, add: false);

    private ServiceResult<CurrencyChangeReply> ChangeBalance(string sessionTicket, CurrencyChangeRequest request, bool add) =>
        ForPlayer<CurrencyChangeReply>(sessionTicket, request, me =>
        {
            if (request is null) return Invalid<CurrencyChangeReply>("The currency request is missing.");
            var code = request.VirtualCurrency;
            if (string.IsNullOrEmpty(code) || !startingBalances.ContainsKey(code))
                return ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.UnknownCurrency,
                    $"There is no currency \"{RequestChecks.Shorten(code)}\"; the currencies are {string.Join(", ", startingBalances.Keys)}.");
            var amount = request.Amount;
            // Zero is allowed and leaves the balance as it is, but the UPDATE still matches the
            // row, so the call succeeds with a change of 0.
            if (amount < 0)
                return ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.InvalidAmount, $"The amount must be 0 or more, not {amount}.");
            // Only a subtract can be a purchase; on an add the item is ignored, and the purchase
            // id with it.
            var item = add ? null : request.PurchaseItem;
            if (item is not null && RequestChecks.Purchase(request) is { } refused) return ServiceResult<CurrencyChangeReply>.Fail(refused);
            var recordKey = request.PurchaseKey ?? "";
            var purchaseId = item is null ? null : request.PurchaseId;

            return Write(tx =>
            {
                // A purchase: answered as before when this id was applied already, refused when the
                // item is owned; otherwise the charge and the item's append commit together.
                string? newRecord = null;
                // The repeated answer carries the balance from just after the first charge, not
                // today's. This lookup must precede the ownership check, which would otherwise
                // refuse the retry because the first call already stored the item.
                if (purchaseId is not null && tx.Rows("SELECT currency, new_balance, change FROM purchases WHERE player_id = $p AND purchase_id = $i;",
                        r => new CurrencyChangeReply { Currency = r.GetString(0), NewBalance = r.GetInt32(1), Change = r.GetInt32(2) },
                        ("$p", me), ("$i", purchaseId)).FirstOrDefault() is { } earlier)
                    return ServiceResult<CurrencyChangeReply>.Ok(earlier);
                if (item is not null)
                {
                    // Names are compared whole and without regard to case: with "sword,shield"
                    // stored, "Sword" is refused as owned while "swo" is not.
                    var record = tx.Scalar("SELECT value FROM user_data WHERE player_id = $p AND data_key = $k;", ("$p", me), ("$k", recordKey)) as string;
                    if (!string.IsNullOrEmpty(record) && record.Split(',').Any(n => string.Equals(n, item, StringComparison.OrdinalIgnoreCase)))
                        return ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.ItemAlreadyOwned,
                            $"\"{RequestChecks.Shorten(item)}\" is already in {recordKey}; nothing was charged.", Detail("PurchaseItem", "already owned"));
                    // The new list is only prepared here and written after the charge has gone
                    // through; "sword" plus "shield" becomes "sword,shield".
                    newRecord = string.IsNullOrEmpty(record) ? item : record + "," + item;
                    if (newRecord.Length > AccountRules.MaxDataValueLength)
                        return ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.DataValueTooLong,
                            $"{recordKey} would pass {AccountRules.MaxDataValueLength} characters; nothing was charged.");
                }
                // Without a row the UPDATE would change nothing even for a valid add, and that
                // would be reported as a limit error. With the row in place, zero changed rows can
                // only mean that the amount condition failed. The limit is tested by subtraction:
                // at 2147483640, adding 10 fails because 2147483640 is above 2147483637.
                tx.Exec("INSERT OR IGNORE INTO balances (player_id, currency, amount) VALUES ($p, $c, 0);", ("$p", me), ("$c", code));
                // The condition sits in the UPDATE itself, so two overlapping subtracts can never both pass it.
                var changed = tx.Exec(add
                        ? "UPDATE balances SET amount = amount + $a WHERE player_id = $p AND currency = $c AND amount <= 2147483647 - $a;"
                        : "UPDATE balances SET amount = amount - $a WHERE player_id = $p AND currency = $c AND amount >= $a;",
                    ("$p", me), ("$c", code), ("$a", amount));
                // Read after the UPDATE, this is the new balance on success and the untouched one
                // on failure, which the error then reports.
                var balance = Convert.ToInt32(tx.Scalar("SELECT amount FROM balances WHERE player_id = $p AND currency = $c;",
                    ("$p", me), ("$c", code)), CultureInfo.InvariantCulture);
                if (changed == 0)
                {
                    var details = Detail("Balance", balance.ToString(CultureInfo.InvariantCulture));
                    return add
                        ? ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.BalanceLimitExceeded,
                            $"Adding {amount} {code} would take the balance past its limit.", details)
                        : ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.InsufficientFunds,
                            $"Not enough {code}: the balance is {balance}, and {amount} was asked for.", details);
                }
                // Change is signed: subtracting 30 from 100 gives a new balance of 70 and a change
                // of -30.
                var reply = new CurrencyChangeReply { Currency = code, NewBalance = balance, Change = add ? amount : -amount };
                if (newRecord is not null)
                {
                    var now = Now();
                    // PutData also raises the entry's version, so an UpdateUserData call still
                    // expecting the old version gets a conflict and cannot overwrite the new item.
                    PutData(tx, me, recordKey, newRecord, now);
                    // A purchase without an id leaves no row to replay, so repeating it ends in
                    // ItemAlreadyOwned.
                    if (purchaseId is not null)
                        tx.Exec("INSERT INTO purchases (player_id, purchase_id, currency, new_balance, change, created_at) VALUES ($p, $i, $c, $b, $d, $t);",
                            ("$p", me), ("$i", purchaseId), ("$c", code), ("$b", balance), ("$d", reply.Change), ("$t", now));
                }
                return ServiceResult<CurrencyChangeReply>.Ok(reply);
            });
        });
}
