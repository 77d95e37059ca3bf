/*
 * Looks up account details and reads and writes a player's keyed data entries. Each entry has a
 * version that PutData raises on every store, and a caller can send the versions it last read to
 * UpdateUserData to avoid overwriting someone else's change. The version checks and the writes run
 * in one Write transaction, so the versions cannot move between them. ChangeBalance stores
 * purchased items through PutData too, so those writes count as versions as well.
 */
using System.Globalization;

namespace Jellmire.Backend.Embedded;

// Account details and the per-player data entries with their versions.
public sealed partial class SqliteBackendService
{
    public ServiceResult<AccountInfoReply> GetAccountInfo(string sessionTicket, AccountInfoRequest request) => ForPlayer<AccountInfoReply>(sessionTicket, request, me =>
    {
        // Without an id the caller gets their own details; with one, any player's. The reply holds
        // just id, name and creation time, not the e-mail address.
        var target = request?.PlayFabId is null ? me : NormaliseId(request.PlayFabId);
        var info = Read(c => c.Rows("SELECT player_id, username, created_at FROM players WHERE player_id = $p;",
            r => new AccountDetails { PlayFabId = r.GetString(0), Username = r.GetString(1), Created = ParseTime(r.GetString(2)) },
            ("$p", target)).FirstOrDefault());
        return info is null
            ? ServiceResult<AccountInfoReply>.Fail(BackendErrorCode.AccountNotFound, "No player has this id.")
            : ServiceResult<AccountInfoReply>.Ok(new AccountInfoReply { AccountInfo = info });
    });

    public ServiceResult<UserDataReply> GetUserData(string sessionTicket, UserDataRequest request) => ForPlayer<UserDataReply>(sessionTicket, request, me =>
    {
        var rows = Read(c => c.Rows("SELECT data_key, value, updated_at, version FROM user_data WHERE player_id = $p ORDER BY data_key;",
            r => (Key: r.GetString(0), Entry: new UserDataEntry { Value = r.GetString(1), LastUpdated = ParseTime(r.GetString(2)), Version = r.GetInt64(3) }),
            ("$p", me)));
        // The primary key allows a data key once per player, so ToDictionary cannot meet a
        // duplicate. Keys differing only in case remain separate entries.
        var data = rows.ToDictionary(r => r.Key, r => r.Entry, StringComparer.Ordinal);
        return ServiceResult<UserDataReply>.Ok(new UserDataReply { Data = data });
    });

    public ServiceResult<DataWriteReply> UpdateUserData(string sessionTicket, UserDataWriteRequest request) => ForPlayer<DataWriteReply>(sessionTicket, request, me =>
    {
        if (RequestChecks.DataWrite(request) is { } refused) return ServiceResult<DataWriteReply>.Fail(refused);
        var data = request.Data!;
        var expected = request.ExpectedVersions;

        return Write(tx =>
        {
            // Without expected versions the write goes ahead whatever is stored, and the last
            // writer wins.
            if (expected is not null)
            {
                var stale = new ErrorDetailMap();
                foreach (var (key, version) in expected)
                {
                    // A missing entry counts as version 0, so expecting 0 means the key must not
                    // exist yet. If two callers both read version 3 and write expecting it, the
                    // first makes it 4 and the second is refused.
                    var current = DataVersion(tx, me, key);
                    if (current != version)
                        stale.Add("Versions", $"\"{key}\" is at {current.ToString(CultureInfo.InvariantCulture)}, not {version.ToString(CultureInfo.InvariantCulture)}");
                }
                // The check waits until the loop has gone through all the keys, so the reply can
                // report each stale one and not just the first.
                if (stale.Count > 0)
                    return ServiceResult<DataWriteReply>.Fail(BackendErrorCode.DataVersionConflict,
                        "The data changed since it was read; nothing was written.", stale);
            }
            // One timestamp is taken for the whole call, so entries written together share the
            // same update time.
            var now = Now();
            foreach (var (key, value) in data)
            {
                // A null value deletes the entry and its version with it; if the key is stored
                // again later, it starts over at 1. Deleting a key that has no entry does nothing
                // and is no error.
                if (value is null)
                    tx.Exec("DELETE FROM user_data WHERE player_id = $p AND data_key = $k;", ("$p", me), ("$k", key));
                else PutData(tx, me, key, value, now);
            }
            return ServiceResult<DataWriteReply>.Ok(new DataWriteReply());
        });
    });

    /// <summary>The key's version, 0 when it has no entry.</summary>
    private static long DataVersion(Db tx, string player, string key) =>
        tx.Scalar("SELECT version FROM user_data WHERE player_id = $p AND data_key = $k;", ("$p", player), ("$k", key)) is { } v
            ? Convert.ToInt64(v, CultureInfo.InvariantCulture) : 0;

    /// <summary>Stores one entry; its version goes up by one (1 for a new entry).</summary>
    private static void PutData(Db tx, string player, string key, string value, string now) =>
        tx.Exec("""
            INSERT INTO user_data (player_id, data_key, value, updated_at, version) VALUES ($p, $k, $v, $t, 1)
            ON CONFLICT (player_id, data_key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at, version = version + 1;
            """, ("$p", player), ("$k", key), ("$v", value), ("$t", now));
}
