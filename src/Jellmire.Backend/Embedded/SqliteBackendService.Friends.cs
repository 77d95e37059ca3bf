/*
 * Adds players to a caller's friends list and reads the list back; an entry belongs to the caller
 * alone, so the other player's list does not change.
 */
namespace Jellmire.Backend.Embedded;

// The one-way friends lists.
public sealed partial class SqliteBackendService
{
    public ServiceResult<FriendAddedReply> AddFriend(string sessionTicket, FriendAddRequest request) => ForPlayer<FriendAddedReply>(sessionTicket, request, me =>
    {
        // The id is normalised before both the self check and the queries, so they all compare the
        // same form.
        var friend = NormaliseId(request?.FriendPlayFabId ?? "");
        if (friend == me)
            return ServiceResult<FriendAddedReply>.Fail(BackendErrorCode.CannotAddSelfAsFriend, "You cannot add yourself as a friend.");
        return Write(tx =>
        {
            // The player must exist before the insert, since friend_id is a foreign key and would
            // otherwise raise an exception. The duplicate check below does the same for the UNIQUE
            // pair, and the write lock keeps both answers true until the insert.
            if (friend.Length == 0 || tx.Scalar("SELECT 1 FROM players WHERE player_id = $p;", ("$p", friend)) is null)
                return ServiceResult<FriendAddedReply>.Fail(BackendErrorCode.AccountNotFound, "No player has this friend code.");
            if (tx.Scalar("SELECT 1 FROM friends WHERE player_id = $p AND friend_id = $f;", ("$p", me), ("$f", friend)) is not null)
                return ServiceResult<FriendAddedReply>.Fail(BackendErrorCode.FriendAlreadyAdded, "That player is already in your friends list.");
            tx.Exec("INSERT INTO friends (player_id, friend_id, added_at) VALUES ($p, $f, $t);",
                ("$p", me), ("$f", friend), ("$t", Now()));
            return ServiceResult<FriendAddedReply>.Ok(new FriendAddedReply());
        });
    });

    public ServiceResult<FriendsListReply> GetFriendsList(string sessionTicket, FriendsListRequest request) => ForPlayer<FriendsListReply>(sessionTicket, request, me =>
    {
        // Ordering by the auto-incremented seq lists friends in the order they were added. Players
        // without a name appear with an empty Username.
        var friends = Read(c => c.Rows("""
            SELECT f.friend_id, p.username FROM friends f JOIN players p ON p.player_id = f.friend_id
            WHERE f.player_id = $p ORDER BY f.seq;
            """, r => new FriendEntry { FriendPlayFabId = r.GetString(0), Username = r.GetString(1) }, ("$p", me)));
        return ServiceResult<FriendsListReply>.Ok(new FriendsListReply { Friends = friends });
    });
}
