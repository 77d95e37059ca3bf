/*
 * Runs one set of purchase checks against two backends. The abstract base holds the shared tests
 * and helpers, and its nested classes pick the backend through the base constructor: null for the
 * embedded SQLite service, the PostgreSQL fixture for the shared server. xUnit builds a new
 * instance for each test, so each starts with one registered player holding 250 GX. A test seeds
 * the record with Store, purchases with Buy, then reads back both the balance and the record,
 * since a purchase must change both or neither.
 */
using Microsoft.Data.Sqlite;

namespace Jellmire.Backend.Tests;

/// <summary>A subtract that names what it buys: the charge and the item's append are one transaction.</summary>
public abstract class PurchaseTests : IDisposable
{
    private const string Key = "SlimeInventory";
    private readonly TestBackend b;
    /// <summary>
    /// Kept from the first registration, because registering another player replaces the ticket
    /// that the client holds.
    /// </summary>
    private readonly string ticket;

    /// <summary>
    /// Private, so only the classes nested here can derive and choose a backend.
    /// </summary>
    private PurchaseTests(PostgresServers? servers)
    {
        b = new TestBackend(servers: servers);
        b.Register("Slimy", "slimy@example.com");
        ticket = b.Client.SessionTicketForTests!;
    }

    public sealed class OnEmbedded : PurchaseTests
    {
        public OnEmbedded() : base(null) { }

        /// <summary>
        /// Embedded only, as it plants a trigger straight in the SQLite file.
        /// </summary>
        [Fact]
        public void A_purchase_that_fails_after_the_charge_inside_the_transaction_leaves_nothing_charged()
        {
            Store("Pibbo");
            // The record's write fails like a full disk would, after the balance has been updated.
            using (var c = new SqliteConnection($"Data Source={b.DatabasePath};Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                // The trigger fires on UPDATE, so the record must already exist, which the Store
                // call ensures. ABORT undoes just the failing statement and leaves the transaction
                // open, so the charge made before it disappears only if the service rolls the
                // whole transaction back.
                cmd.CommandText = "CREATE TRIGGER no_room BEFORE UPDATE ON user_data BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END;";
                cmd.ExecuteNonQuery();
            }
            var r = Buy("Bubble", 200, id: "press-1");
            Assert.Equal(BackendErrorCode.ServiceUnavailable, r.Error!.Error);
            Assert.Equal(250, Gx());
            Assert.Equal("Pibbo", Entry()!.Value);

            using (var c = new SqliteConnection($"Data Source={b.DatabasePath};Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "DROP TRIGGER no_room;";
                cmd.ExecuteNonQuery();
            }
            // The retry of that press was never applied, so it goes ahead now, once.
            Assert.Equal(50, Buy("Bubble", 200, id: "press-1").Value!.NewBalance);
            // A repeated id gets the first answer again, 250 - 200 = 50, and not ItemAlreadyOwned,
            // though the item is now in the record.
            Assert.Equal(50, Buy("Bubble", 200, id: "press-1").Value!.NewBalance);
            Assert.Equal("Pibbo,Bubble", Entry()!.Value);
        }
    }

    [Collection(OnPostgres.Name)]
    public sealed class OnServer(PostgresServers servers) : PurchaseTests(servers);

    public void Dispose() => b.Dispose();

    private ServiceResult<CurrencyChangeReply> Buy(string item, int price, string? id = null, string currency = "GX") =>
        b.Service.SubtractUserVirtualCurrency(ticket, new CurrencyChangeRequest
        {
            VirtualCurrency = currency, Amount = price, PurchaseKey = Key, PurchaseItem = item, PurchaseId = id,
        });

    /// <summary>
    /// Null leaves the key absent, while an empty string creates an entry at version 1.
    /// </summary>
    private void Store(string? record)
    {
        if (record is not null) Assert.True(b.Service.UpdateUserData(ticket, new UserDataWriteRequest { Data = new() { [Key] = record } }).Succeeded);
    }

    private UserDataEntry? Entry() => b.Service.GetUserData(ticket, new UserDataRequest()).Value!.Data!.GetValueOrDefault(Key);

    private int Gx() => b.Service.GetUserInventory(ticket, new InventoryRequest()).Value!.VirtualCurrency!["GX"];

    /// <summary>
    /// Columns are the record before, the item and the record after. A comma is added unless the
    /// record is missing or empty, and the old text is never tidied: "Magma," becomes
    /// "Magma,,Bubble". The entry " Bubble" with its leading space does not count as owning
    /// "Bubble".
    /// </summary>
    public static TheoryData<string?, string, string> Appends => new()
    {
        { null, "Bubble", "Bubble" },
        { "", "Bubble", "Bubble" },
        { "Pibbo", "Bubble", "Pibbo,Bubble" },
        { "Magma,", "Bubble", "Magma,,Bubble" },
        { " Bubble", "Bubble", " Bubble,Bubble" },
    };

    [Theory]
    [MemberData(nameof(Appends))]
    public void A_purchase_charges_and_appends_in_the_record_format(string? before, string item, string after)
    {
        Store(before);
        var r = Buy(item, 200);
        Assert.True(r.Succeeded, r.Error?.GenerateErrorReport());
        Assert.Equal(50, r.Value!.NewBalance);
        Assert.Equal(-200, r.Value.Change);
        Assert.Equal(after, Entry()!.Value);
        // A purchase that creates the record leaves version 1; one that appends to a seeded record
        // moves it from 1 to 2.
        Assert.Equal(before is null ? 1 : 2, Entry()!.Version);
        Assert.Equal(50, Gx());
    }

    [Theory]
    [InlineData("Bubble", "Bubble", BackendErrorCode.ItemAlreadyOwned)]
    [InlineData("Pibbo,bUBBLE", "Bubble", BackendErrorCode.ItemAlreadyOwned)]
    [InlineData("Pibbo", "Magma", BackendErrorCode.InsufficientFunds)] // 500 of 250
    [InlineData("Pibbo", "Bub,ble", BackendErrorCode.InvalidRequest)]
    [InlineData("Pibbo", "", BackendErrorCode.InvalidRequest)]
    public void A_refused_purchase_charges_nothing_and_leaves_the_record(string record, string item, BackendErrorCode code)
    {
        Store(record);
        // Only Magma costs more than the 250 in hand, so the other refusals cannot be caused by
        // the balance.
        var r = Buy(item, item == "Magma" ? 500 : 200, id: "press-1");
        Assert.Equal(code, r.Error!.Error);
        Assert.Equal(250, Gx());
        Assert.Equal(record, Entry()!.Value);
        // Still version 1, so the record was not even rewritten with the same text.
        Assert.Equal(1, Entry()!.Version);
    }

    [Fact]
    public void The_same_purchase_id_applied_twice_charges_once_and_answers_as_the_first_time()
    {
        Store("Pibbo");
        var first = Buy("Bubble", 200, id: "press-1");
        var retry = Buy("Bubble", 200, id: "press-1");
        Assert.True(retry.Succeeded, retry.Error?.GenerateErrorReport());
        Assert.Equal((first.Value!.Currency, first.Value.NewBalance, first.Value.Change), (retry.Value!.Currency, retry.Value.NewBalance, retry.Value.Change));
        Assert.Equal(50, Gx());
        Assert.Equal("Pibbo,Bubble", Entry()!.Value);

        // A new press for the same slime is a new purchase, and the record already has it.
        Assert.Equal(BackendErrorCode.ItemAlreadyOwned, Buy("Bubble", 200, id: "press-2").Error!.Error);
        // The id is this player's own: another player's press with the same id is a purchase of its own.
        b.Register("Other", "other@example.com");
        // The client now holds the second player's ticket, with a balance of 250 and no record of
        // its own.
        var other = b.Service.SubtractUserVirtualCurrency(b.Client.SessionTicketForTests!, new CurrencyChangeRequest
        {
            VirtualCurrency = "GX", Amount = 200, PurchaseKey = Key, PurchaseItem = "Bubble", PurchaseId = "press-1",
        });
        Assert.Equal(50, other.Value!.NewBalance);
        Assert.Equal(50, Gx());
    }

    [Fact]
    public void A_plain_subtract_and_an_add_ignore_the_purchase_fields()
    {
        // The item is already owned, so an add that took the purchase fields into account would be
        // refused or would change the record.
        Store("Bubble");
        var add = b.Service.AddUserVirtualCurrency(ticket, new CurrencyChangeRequest
        {
            VirtualCurrency = "GX", Amount = 10, PurchaseKey = Key, PurchaseItem = "Bubble", PurchaseId = "x",
        });
        Assert.Equal(260, add.Value!.NewBalance);
        // An id without a key and an item does not make a purchase: 260 - 10 = 250, and the record
        // stays as it was.
        var plain = b.Service.SubtractUserVirtualCurrency(ticket, new CurrencyChangeRequest { VirtualCurrency = "GX", Amount = 10, PurchaseId = "x" });
        Assert.Equal(250, plain.Value!.NewBalance);
        Assert.Equal("Bubble", Entry()!.Value);
    }
}
