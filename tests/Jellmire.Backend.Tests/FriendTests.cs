/*
 * Checks adding and listing friends on both stores, which the nested classes select. Registering
 * signs the new player in, so the account registered last is the one that Add and List act for
 * until SignIn switches. Add returns the answer for the test to judge, while List expects success.
 */
namespace Jellmire.Backend.Tests;

/// <summary>Friends, on both stores: the embedded service and the shared server.</summary>
public abstract class FriendTests : IDisposable
{
    private readonly TestBackend b;

    private FriendTests(PostgresServers? servers)
    {
        b = new TestBackend(servers: servers);
    }

    public sealed class OnEmbedded() : FriendTests(null);

    [Collection(OnPostgres.Name)]
    public sealed class OnServer(PostgresServers servers) : FriendTests(servers);

    public void Dispose() => b.Dispose();

    private Answer<FriendAddedReply> Add(string? code) =>
        b.Call<FriendAddedReply>((ok, err) => b.Client.AddFriend(new FriendAddRequest { FriendPlayFabId = code }, ok, err));

    private List<FriendEntry> List() =>
        b.Ok<FriendsListReply>((ok, err) => b.Client.GetFriendsList(new FriendsListRequest(), ok, err)).Friends!;

    [Fact]
    public void Friends_are_listed_with_their_names_in_the_order_added_and_only_one_way()
    {
        var bubbly = b.Register("Bubbly", "bubbly@example.com");
        var quiet = b.Register(null, "quiet@example.com", both: false);
        var quartz = b.Register("Quartz", "quartz@example.com");
        // Must be registered last, so that the adds below belong to Slimy.
        var me = b.Register("Slimy", "slimy@example.com");
        Assert.Empty(List());

        Assert.True(Add(quartz).Succeeded);
        // A code in lower case is accepted, and the list shows it in the form the account was
        // given.
        Assert.True(Add(quiet.ToLowerInvariant()).Succeeded);
        Assert.True(Add(bubbly).Succeeded);

        var friends = List();
        // The accounts were added in the reverse of the order they were registered in, so sorting
        // by age or by name would fail here.
        Assert.Equal([quartz, quiet, bubbly], friends.Select(f => f.FriendPlayFabId));
        Assert.Equal(["Quartz", "", "Bubbly"], friends.Select(f => f.Username));

        // Slimy has added Bubbly, yet Bubbly's own list is empty until Bubbly adds Slimy.
        b.SignIn("Bubbly");
        Assert.Empty(List());
        Assert.True(Add(me).Succeeded);
        Assert.Equal(me, Assert.Single(List()).FriendPlayFabId);
    }

    /// <summary>
    /// Ids exist only once the accounts are registered, so the rows hold words that the test's
    /// switch turns into codes. The empty string matches no case and is sent as it is.
    /// </summary>
    public static TheoryData<string, BackendErrorCode> BadAdds => new()
    {
        { "unknown", BackendErrorCode.AccountNotFound },
        { "", BackendErrorCode.AccountNotFound },
        { "padded", BackendErrorCode.AccountNotFound },
        { "self", BackendErrorCode.CannotAddSelfAsFriend },
        { "again", BackendErrorCode.FriendAlreadyAdded },
    };

    [Theory]
    [MemberData(nameof(BadAdds))]
    public void Unknown_codes_yourself_and_existing_friends_are_refused(string which, BackendErrorCode expected)
    {
        var friend = b.Register("Bubbly", "bubbly@example.com");
        var me = b.Register("Slimy", "slimy@example.com");
        Assert.True(Add(friend).Succeeded);

        var code = which switch
        {
            "unknown" => "0123456789ABCDEF",
            "padded" => " " + friend,
            "self" => me,
            "again" => friend,
            _ => which,
        };
        var error = Add(code).Error!;
        Assert.Equal(expected, error.Error);
        if (expected == BackendErrorCode.AccountNotFound) Assert.Equal(1001, (int)error.Error);
        // The friend added first is still the single entry, so adding the same one again made no
        // duplicate.
        Assert.Equal(friend, Assert.Single(List()).FriendPlayFabId);
    }
}
