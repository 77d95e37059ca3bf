/*
 * Reads a player's balances and changes them by adds, subtracts and purchases. Both public changes
 * go through ChangeBalance, which validates the request and then does the rest in one transaction.
 * A purchase is a subtract that names an item: Purchase first takes the lock and looks for a
 * reason to stop, the balance is charged, and RecordPurchase then stores the item and the answer.
 * This order matters, since a retry with the same purchase id is answered from what RecordPurchase
 * stored.
 */
using System.Globalization;
using System.Text;
using Jellmire.Backend;
using Jellmire.Backend.Embedded;

namespace Jellmire.Server.Store;

// Balances, currency adds (with their hourly limit) and subtracts, and purchases.
public sealed partial class PostgresBackendService
{
    public ServiceResult<InventoryReply> GetUserInventory(string sessionTicket, InventoryRequest request) => ForPlayer<InventoryReply>(sessionTicket, request, (c, me) =>
    {
        var balances = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var code in options.StartingBalances.Keys) balances[code] = 0; // a currency added after the account was made
        // Rows overwrite the zeros set above, so a stored currency that is no longer configured
        // still appears in the reply.
        foreach (var (code, amount) in c.Rows("SELECT currency, amount FROM balances WHERE player_id = @p;",
                     r => (r.GetString(0), r.GetInt32(1)), ("p", me)))
            balances[code] = amount;
        return ServiceResult<InventoryReply>.Ok(new InventoryReply { VirtualCurrency = balances });
    });

    public ServiceResult<CurrencyChangeReply> AddUserVirtualCurrency(string sessionTicket, CurrencyChangeRequest request) =>
        ChangeBalance(sessionTicket, request, add: true);

    public ServiceResult<CurrencyChangeReply> SubtractUserVirtualCurrency(string sessionTicket, CurrencyChangeRequest request) =>
        ChangeBalance(sessionTicket, request, add: false);

    private ServiceResult<CurrencyChangeReply> ChangeBalance(string sessionTicket, CurrencyChangeRequest request, bool add) =>
        ForPlayer<CurrencyChangeReply>(sessionTicket, request, (c, me) =>
        {
            if (request is null) return Invalid<CurrencyChangeReply>("The currency request is missing.");
            var code = request.VirtualCurrency;
            // The keys of StartingBalances are the full list of currencies, compared as the
            // dictionary compares them.
            if (string.IsNullOrEmpty(code) || !options.StartingBalances.ContainsKey(code))
                return ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.UnknownCurrency,
                    $"There is no currency \"{RequestChecks.Shorten(code)}\"; the currencies are {string.Join(", ", options.StartingBalances.Keys)}.");
            var amount = request.Amount;
            // A negative amount would turn an add into a subtract and slip under the limits below.
            // Zero is allowed and simply returns the current balance.
            if (amount < 0)
                return ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.InvalidAmount, $"The amount must be 0 or more, not {amount}.");
            if (add && amount > options.MaxAddAmount)
                return ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.CurrencyAddLimitExceeded,
                    $"One add may carry at most {options.MaxAddAmount} {code}; {amount} was asked for.");
            // An item sent with an add is ignored. An empty item on a subtract is not null, so it
            // still goes to RequestChecks.Purchase.
            var purchase = !add && request.PurchaseItem is not null;
            if (purchase && RequestChecks.Purchase(request) is { } refused) return ServiceResult<CurrencyChangeReply>.Fail(refused);

            return c.Transaction(tx =>
            {
                // A non-null answer, whether a replay or a refusal, ends the request before
                // anything is charged.
                if (purchase && Purchase(tx, me, request) is { } answered) return answered;
                // The count comes before the balance update but shares its transaction, so an add
                // refused later for the balance limit relies on the rollback to give its allowance
                // back. Adds of zero are not counted.
                if (add && amount > 0 && !CountAdd(tx, me, amount))
                    return ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.CurrencyAddLimitExceeded,
                        $"At most {options.MaxAddTotalPerHour} may be added per hour; try again later.");

                // Makes sure the row exists, so an UPDATE that returns nothing can only mean its
                // amount condition failed.
                tx.Exec("INSERT INTO balances (player_id, currency, amount) VALUES (@p, @c, 0) ON CONFLICT DO NOTHING;", ("p", me), ("c", code));
                // The condition sits in the UPDATE itself, so two overlapping subtracts can never both pass it.
                var changed = tx.Rows(add
                        ? "UPDATE balances SET amount = amount + @a WHERE player_id = @p AND currency = @c AND amount <= 2147483647 - @a RETURNING amount;"
                        : "UPDATE balances SET amount = amount - @a WHERE player_id = @p AND currency = @c AND amount >= @a RETURNING amount;",
                    r => r.GetInt32(0), ("p", me), ("c", code), ("a", amount));
                // Example: adding 10 to 2147483640 is refused, as the balance is above 2147483647
                // - 10 = 2147483637. Subtracting on the right-hand side keeps the test itself from
                // overflowing the integer column.
                if (changed.Count == 0)
                {
                    var balance = (int)tx.Scalar("SELECT amount FROM balances WHERE player_id = @p AND currency = @c;", ("p", me), ("c", code))!;
                    var details = Detail("Balance", balance.ToString(CultureInfo.InvariantCulture));
                    return add
                        ? ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.BalanceLimitExceeded,
                            $"Adding {amount} {code} would take the balance past its limit.", details)
                        : ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.InsufficientFunds,
                            $"Not enough {code}: the balance is {balance}, and {amount} was asked for.", details);
                }
                // Change carries the sign: taking 30 from 100 gives NewBalance 70 and Change -30.
                var reply = new CurrencyChangeReply { Currency = code, NewBalance = changed[0], Change = add ? amount : -amount };
                // Reached only once the charge went through, and in the same transaction, so an
                // item is not recorded without its payment.
                if (purchase) RecordPurchase(tx, me, request, reply);
                return ServiceResult<CurrencyChangeReply>.Ok(reply);
            });
        });

    /// <summary>A repeated purchase id's first answer, or ItemAlreadyOwned; null to go on and charge.</summary>
    private static ServiceResult<CurrencyChangeReply>? Purchase(Db tx, string me, CurrencyChangeRequest request)
    {
        // The player's balance rows are the purchase lock: purchases of one player run one after the
        // other, so a retry sees its first answer and a record that does not exist yet is made once.
        tx.Exec("SELECT 1 FROM balances WHERE player_id = @p FOR UPDATE;", ("p", me));
        // Without a purchase id there is nothing to replay; a retry is then stopped by the
        // ownership check below instead.
        if (!string.IsNullOrEmpty(request.PurchaseId))
        {
            // The match is on player and purchase id alone, so a retry gets the first answer even
            // if its other fields differ, and NewBalance is the balance as it was then.
            var earlier = tx.Rows("SELECT currency, new_balance, change FROM purchases WHERE player_id = @p AND purchase_id = @i;",
                r => new CurrencyChangeReply { Currency = r.GetString(0), NewBalance = r.GetInt32(1), Change = r.GetInt32(2) },
                ("p", me), ("i", Sha256Hex(request.PurchaseId))).FirstOrDefault();
            if (earlier is not null) return ServiceResult<CurrencyChangeReply>.Ok(earlier);
        }
        // The row lock makes a plain write to the same key wait until the purchase ends; a missing
        // row gives null and counts as an empty record.
        var record = tx.Scalar("SELECT value FROM user_data WHERE player_id = @p AND data_key = @k FOR UPDATE;",
            ("p", me), ("k", Bytes(request.PurchaseKey!))) is byte[] stored ? Encoding.UTF8.GetString(stored) : null;
        // The record is a comma-separated list compared by whole entries without regard to case:
        // "sword,shield" contains "Shield" but not "shi".
        if (!string.IsNullOrEmpty(record) && record.Split(',').Any(p => string.Equals(p, request.PurchaseItem, StringComparison.OrdinalIgnoreCase)))
            return ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.ItemAlreadyOwned,
                $"\"{RequestChecks.Shorten(request.PurchaseItem)}\" is already in {request.PurchaseKey}; nothing was charged.", Detail("PurchaseItem", "already owned"));
        // The extra 1 is the comma: a record of 10 characters and an item of 5 need 16, while an
        // empty record needs just the 5. Lengths are in characters, not in the UTF-8 bytes stored.
        if ((string.IsNullOrEmpty(record) ? 0 : record.Length + 1) + request.PurchaseItem!.Length > AccountRules.MaxDataValueLength)
            return ServiceResult<CurrencyChangeReply>.Fail(BackendErrorCode.DataValueTooLong,
                $"{request.PurchaseKey} would pass {AccountRules.MaxDataValueLength} characters; nothing was charged.");
        return null;
    }

    /// <summary>
    /// Must run after the charge, in its transaction. The byte 2c is the comma that Purchase splits
    /// on, and raising the version makes a client that read the older record fail its versioned
    /// write.
    /// </summary>
    private void RecordPurchase(Db tx, string me, CurrencyChangeRequest request, CurrencyChangeReply reply)
    {
        // Appended in the statement itself, so a plain data write racing the purchase cannot drop the item.
        tx.Exec("""
            INSERT INTO user_data (player_id, data_key, value, updated_at, version) VALUES (@p, @k, @item, @t, 1)
            ON CONFLICT (player_id, data_key) DO UPDATE SET
                value = CASE WHEN octet_length(user_data.value) = 0 THEN excluded.value ELSE user_data.value || '\x2c'::bytea || excluded.value END,
                updated_at = excluded.updated_at, version = user_data.version + 1;
            """, ("p", me), ("k", Bytes(request.PurchaseKey!)), ("item", Bytes(request.PurchaseItem!)), ("t", Now));
        // Keeps the answer under the hashed id, in the same form Purchase looks it up.
        if (!string.IsNullOrEmpty(request.PurchaseId))
            tx.Exec("INSERT INTO purchases (player_id, purchase_id, currency, new_balance, change) VALUES (@p, @i, @c, @b, @d);",
                ("p", me), ("i", Sha256Hex(request.PurchaseId)), ("c", reply.Currency), ("b", reply.NewBalance), ("d", reply.Change));
    }

    /// <summary>Counts an add against the player's hourly total; false (and nothing counted) past the limit.</summary>
    private bool CountAdd(Db tx, string me, int amount)
    {
        // Read once, so that all parts of the hour come from the same instant.
        var now = Now;
        // The limit follows clock hours in UTC, not a sliding window: adds at 14:59 and 15:00
        // count against different rows.
        var hour = new DateTime(now.Year, now.Month, now.Day, now.Hour, 0, 0, DateTimeKind.Utc);
        // The WHERE guards only the update of an existing row: with a limit of 100, a total of 80
        // and an add of 30 return no row. A first add of 150 is inserted unchecked and returns
        // 150, which the final comparison refuses; the caller's failed result then has to undo
        // that insert. Sums are in long, so they do not overflow an int.
        return tx.Rows("""
            INSERT INTO currency_adds (player_id, hour_start, total) VALUES (@p, @h, @a)
            ON CONFLICT (player_id, hour_start) DO UPDATE SET total = currency_adds.total + excluded.total
            WHERE currency_adds.total + excluded.total <= @max
            RETURNING total;
            """, r => r.GetInt64(0), ("p", me), ("h", hour), ("a", (long)amount), ("max", (long)options.MaxAddTotalPerHour)) is [var total]
            && total <= options.MaxAddTotalPerHour;
    }
}
