/*
 * Adds players to a friends list and reads the list back with user names. An entry belongs to the
 * player who added it and creates nothing on the friend's side.
 */
using Jellmire.Backend;

namespace Jellmire.Server.Store;

// The one-way friends lists.
public sealed partial class PostgresBackendService
{
    public ServiceResult<FriendAddedReply> AddFriend(string sessionTicket, FriendAddRequest request) => ForPlayer<FriendAddedReply>(sessionTicket, request, (c, me) =>
    {
        // Ids are stored in upper case, so a code typed in lower case still matches; a missing
        // request becomes "" and ends as AccountNotFound.
        var friend = NormaliseId(request?.FriendPlayFabId ?? "");
        if (friend == me)
            return ServiceResult<FriendAddedReply>.Fail(BackendErrorCode.CannotAddSelfAsFriend, "You cannot add yourself as a friend.");
        if (!IsPlayerId(friend) || c.Scalar("SELECT 1 FROM players WHERE player_id = @p;", ("p", friend)) is null)
            return ServiceResult<FriendAddedReply>.Fail(BackendErrorCode.AccountNotFound, "No player has this friend code.");
        // The insert count is the duplicate check, so of two simultaneous adds one succeeds and
        // the other gets FriendAlreadyAdded.
        return c.Exec("INSERT INTO friends (player_id, friend_id, added_at) VALUES (@p, @f, @t) ON CONFLICT DO NOTHING;",
                ("p", me), ("f", friend), ("t", Now)) == 0
            ? ServiceResult<FriendAddedReply>.Fail(BackendErrorCode.FriendAlreadyAdded, "That player is already in your friends list.")
            : ServiceResult<FriendAddedReply>.Ok(new FriendAddedReply());
    });

    public ServiceResult<FriendsListReply> GetFriendsList(string sessionTicket, FriendsListRequest request) => ForPlayer<FriendsListReply>(sessionTicket, request, (c, me) =>
    {
        var ids = c.Rows("SELECT friend_id FROM friends WHERE player_id = @p ORDER BY seq;", r => r.GetString(0), ("p", me));
        var names = ids.Count == 0 ? [] : c.Rows("SELECT player_id, username FROM players WHERE player_id = ANY(@ids);",
            r => (r.GetString(0), r.GetString(1)), ("ids", ids.ToArray())).ToDictionary(r => r.Item1, r => r.Item2);
        // Built from ids rather than names, because the second query has no order of its own.
        var friends = ids.Select(id => new FriendEntry { FriendPlayFabId = id, Username = names.GetValueOrDefault(id, "") }).ToList();
        return ServiceResult<FriendsListReply>.Ok(new FriendsListReply { Friends = friends });
    });
}
