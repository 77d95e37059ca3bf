/*
 * Answers backend calls from memory: Create builds a proxy and fills its fields, then each
 * interface call arrives in Invoke, which chooses the reply by method name or forwards the call by
 * reflection.
 */
using System.Reflection;
using Jellmire.Backend;
using Jellmire.Backend.Embedded;

namespace Jellmire.Bench.UI;

/// <summary>
/// A service whose signed-in player has a given number of friends, each with a name; adds
/// succeed. Everything else goes to an empty embedded service.
/// </summary>
public class ManyFriends : DispatchProxy
{
    private IBackendService inner = null!;
    private FriendsListReply list = null!;

    public static IBackendService Create(int friends)
    {
        // The runtime derives the proxy from this class, so the class must stay unsealed, and the
        // cast below reaches its fields.
        var service = Create<IBackendService, ManyFriends>();
        var self = (ManyFriends)(object)service;
        self.inner = SqliteBackendService.InMemory();
        // Ids carry the index in hex: friend 255 is FRIEND00000000FF, named Blob000FF.
        self.list = new FriendsListReply
        {
            Friends = [.. Enumerable.Range(0, friends).Select(i => new FriendEntry { FriendPlayFabId = $"FRIEND{i:X10}" })],
        };
        return service;
    }

    /// <summary>
    /// An add leaves the list as it was, so each refresh rebuilds the same number of entries.
    /// </summary>
    protected override object? Invoke(MethodInfo? method, object?[]? args) => method!.Name switch
    {
        nameof(IBackendService.LoginWithPlayFab) =>
            ServiceResult<SignInResult>.Ok(new SignInResult(new SignInReply { PlayFabId = "VIEWER0000000000" }, "viewer-ticket", "VIEWER0000000000")),
        nameof(IBackendService.GetFriendsList) => ServiceResult<FriendsListReply>.Ok(list),
        nameof(IBackendService.AddFriend) => ServiceResult<FriendAddedReply>.Ok(new FriendAddedReply()),
        nameof(IBackendService.GetAccountInfo) => ServiceResult<AccountInfoReply>.Ok(new AccountInfoReply
        {
            AccountInfo = new AccountDetails { PlayFabId = Id(args), Username = "Blob" + Id(args)?[^5..] },
        }),
        _ => method.Invoke(inner, args),
    };

    private static string? Id(object?[]? args) => ((AccountInfoRequest)args![1]!).PlayFabId;
}
