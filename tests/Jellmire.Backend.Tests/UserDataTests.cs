/*
 * Checks how player data is written, read, removed and limited, with the same facts run on the
 * embedded store and on the shared server. The constructor builds a TestBackend and registers
 * Slimy, so each test starts signed in with no data of its own. Writes and reads go through the
 * client, and the TestBackend helpers step engine frames until the reply arrives. The restart test
 * sits in the embedded class alone, because it closes the service and opens another on the same
 * database file.
 */
namespace Jellmire.Backend.Tests;

/// <summary>Player data, on both stores: the embedded service and the shared server.</summary>
public abstract class UserDataTests : IDisposable
{
    private readonly TestBackend b;

    private UserDataTests(PostgresServers? servers)
    {
        // Without settings the backend falls back to Quick(), which lowers the password hashing
        // rounds.
        b = new TestBackend(servers: servers);
        b.Register("Slimy", "slimy@example.com");
    }

    public sealed class OnEmbedded : UserDataTests
    {
        public OnEmbedded() : base(null) { }

        [Fact]
        public void Everything_survives_a_restart_of_the_service_on_the_same_file_and_old_sessions_end()
        {
            var me = b.Client.SignedInPlayerId!;
            var friend = b.Register("Friend", "friend@example.com");
            // Registering Friend moved the client to that account, so Slimy must sign in again or
            // the writes below would land on Friend.
            b.SignIn("Slimy");
            b.WriteData(("SlimeInventory", "Pibbo,Magma"), ("DayIndex", ""));
            b.Ok<CurrencyChangeReply>((ok, err) => b.Client.SubtractUserVirtualCurrency(new CurrencyChangeRequest { VirtualCurrency = "GX", Amount = 50 }, ok, err));
            b.Ok<FriendAddedReply>((ok, err) => b.Client.AddFriend(new FriendAddRequest { FriendPlayFabId = friend }, ok, err));
            // This creates a third account and moves the client to it, so it has to come after
            // Slimy's writes. Its ticket is the old session tested after the restart.
            b.Ok<SignInReply>((ok, err) => b.Client.LoginWithCustomID(new DeviceSignInRequest { CustomId = "dev-1", CreateAccount = true }, ok, err));
            var device = b.Client.SignedInPlayerId!;
            var oldTicket = b.Client.SessionTicketForTests!;
            // The backend also keeps this service in its own list and disposes it again at the
            // end, so Dispose must tolerate a second call.
            b.Sqlite.Dispose();

            using var restarted = b.OpenService();
            Assert.Equal(BackendErrorCode.NotAuthenticated, restarted.GetUserData(oldTicket, new UserDataRequest()).Error!.Error);

            // The new client shares the harness, so the frames stepped by b.Ok deliver its
            // callbacks too.
            using var client = b.Harness.CreateClient(restarted);
            Assert.Equal(me, b.Ok<SignInReply>((ok, err) => client.LoginWithPlayFab(new UserNameSignInRequest { Username = "Slimy", Password = "secret1" }, ok, err)).PlayFabId);
            var data = b.Ok<UserDataReply>((ok, err) => client.GetUserData(new UserDataRequest(), ok, err)).Data!;
            Assert.Equal("Pibbo,Magma", data["SlimeInventory"].Value);
            Assert.Equal("", data["DayIndex"].Value);
            // 250 at the start less the 50 spent before the restart.
            Assert.Equal(200, b.Ok<InventoryReply>((ok, err) => client.GetUserInventory(new InventoryRequest(), ok, err)).VirtualCurrency!["GX"]);
            Assert.Equal(friend, Assert.Single(b.Ok<FriendsListReply>((ok, err) => client.GetFriendsList(new FriendsListRequest(), ok, err)).Friends!).FriendPlayFabId);

            // CreateAccount is true again, yet the stored device id must lead back to the same
            // account instead of a new one.
            var dev = b.Ok<SignInReply>((ok, err) => client.LoginWithCustomID(new DeviceSignInRequest { CustomId = "dev-1", CreateAccount = true }, ok, err));
            Assert.Equal(device, dev.PlayFabId);
            Assert.False(dev.NewlyCreated);
        }
    }

    [Collection(OnPostgres.Name)]
    public sealed class OnServer(PostgresServers servers) : UserDataTests(servers);

    public void Dispose() => b.Dispose();

    [Fact]
    public void A_write_changes_only_the_keys_sent_and_the_empty_text_stays_a_present_entry()
    {
        Assert.Empty(b.ReadData());
        b.WriteData(("SlimeInventory", "Pibbo,Magma"), ("EquippedSlime", "Magma"), ("PhoneNumber", " 0123 "));
        b.WriteData(("SlimeInventory", ""));

        var data = b.ReadData();
        // Sorted before comparing, so the test does not depend on the order in which the store
        // returns keys.
        Assert.Equal(["EquippedSlime", "PhoneNumber", "SlimeInventory"], data.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("", data["SlimeInventory"].Value);
        Assert.Equal("Magma", data["EquippedSlime"].Value);
        Assert.Equal(" 0123 ", data["PhoneNumber"].Value);
        Assert.NotNull(data["SlimeInventory"].LastUpdated);
    }

    [Fact]
    public void Keys_are_exact_text_and_values_are_stored_verbatim()
    {
        // Would end a quoted SQL literal if it were pasted into a statement. It is sent as key and
        // as value to cover both.
        const string sqlish = "x'); DROP TABLE user_data; --";
        b.WriteData(("Key", "upper"), ("key", "lower"), (sqlish, sqlish), ("Ünïcode", "🟢 slime\n\"quoted\""));

        var data = b.ReadData();
        Assert.Equal("upper", data["Key"].Value);
        Assert.Equal("lower", data["key"].Value);
        Assert.Equal(sqlish, data[sqlish].Value);
        Assert.Equal("🟢 slime\n\"quoted\"", data["Ünïcode"].Value);
        Assert.False(data.ContainsKey("KEY"));
    }

    [Fact]
    public void A_null_value_removes_its_entry_and_leaves_the_others()
    {
        b.WriteData(("PhoneNumber", "555"), ("DayIndex", "3"));
        // Removing a key that was never written is accepted and leaves no entry behind.
        b.WriteData(("PhoneNumber", null), ("NeverThere", null));
        var data = b.ReadData();
        Assert.False(data.ContainsKey("PhoneNumber"));
        Assert.False(data.ContainsKey("NeverThere"));
        Assert.Equal("3", data["DayIndex"].Value);
    }

    /// <summary>
    /// The long cases are one past what is accepted: 65 characters against a limit of 64 for keys,
    /// 10,001 against 10,000 for values. An empty key gets the same code as one that is too long.
    /// </summary>
    public static TheoryData<string, int, BackendErrorCode> OversizedWrites => new()
    {
        { "", 1, BackendErrorCode.InvalidDataKey },
        { new string('k', 65), 1, BackendErrorCode.InvalidDataKey },
        { "Big", 10_001, BackendErrorCode.DataValueTooLong },
    };

    [Theory]
    [MemberData(nameof(OversizedWrites))]
    public void An_oversized_key_or_value_refuses_the_whole_write(string key, int valueLength, BackendErrorCode expected)
    {
        b.WriteData(("Kept", "before"));
        // A valid change to Kept travels with the bad entry, so a write applied in part would show
        // up as "after" or as a second key.
        var error = b.Fails<DataWriteReply>((ok, err) => b.Client.UpdateUserData(new UserDataWriteRequest
        {
            Data = new() { ["Kept"] = "after", [key] = new string('v', valueLength) },
        }, ok, err));

        Assert.Equal(expected, error.Error);
        Assert.NotEmpty(error.DetailsText);
        var data = b.ReadData();
        Assert.Equal("before", data["Kept"].Value);
        Assert.Single(data);
    }

    [Fact]
    public void The_largest_key_and_value_are_accepted()
    {
        // Exactly on both limits, the counterpart of the refused sizes above.
        var key = new string('k', 64);
        var value = new string('v', 10_000);
        b.WriteData((key, value));
        Assert.Equal(value, b.ReadData()[key].Value);
    }

    [Fact]
    public void A_write_without_a_map_is_refused()
    {
        var error = b.Fails<DataWriteReply>((ok, err) => b.Client.UpdateUserData(new UserDataWriteRequest(), ok, err));
        Assert.Equal(BackendErrorCode.InvalidRequest, error.Error);
    }

    [Fact]
    public void Each_player_sees_only_their_own_data()
    {
        b.WriteData(("SlimeInventory", "Pibbo"));
        b.Register("Other", "other@example.com");
        // Registering Other switched the client, so an empty result here shows that Slimy's entry
        // is not visible to the new player.
        Assert.Empty(b.ReadData());
        b.WriteData(("SlimeInventory", "Magma"));
        b.SignIn("Slimy");
        Assert.Equal("Pibbo", b.ReadData()["SlimeInventory"].Value);
    }

}
