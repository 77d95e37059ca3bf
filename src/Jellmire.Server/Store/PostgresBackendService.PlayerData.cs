/*
 * Reads account details and reads or writes a player's data entries, each with a version that
 * starts at 1 and rises by one per write. UpdateUserData runs in one transaction: it first locks
 * and compares the versions the caller listed, then writes each key through PutIf when it was
 * listed or Put when it was not. Version 0 stands for a key that does not exist.
 */
using System.Globalization;
using Jellmire.Backend;
using Jellmire.Backend.Embedded;

namespace Jellmire.Server.Store;

// Account details and the per-player data entries with their versions.
public sealed partial class PostgresBackendService
{
    public ServiceResult<AccountInfoReply> GetAccountInfo(string sessionTicket, AccountInfoRequest request) => ForPlayer<AccountInfoReply>(sessionTicket, request, (c, me) =>
    {
        // No id means the caller's own account; any other player's details can be asked for by id.
        var target = request?.PlayFabId is null ? me : NormaliseId(request.PlayFabId);
        var info = !IsPlayerId(target) ? null : c.Rows("SELECT player_id, username, created_at FROM players WHERE player_id = @p;",
            r => new AccountDetails { PlayFabId = r.GetString(0), Username = r.GetString(1), Created = r.GetDateTime(2) },
            ("p", target)).FirstOrDefault();
        return info is null
            ? ServiceResult<AccountInfoReply>.Fail(BackendErrorCode.AccountNotFound, "No player has this id.")
            : ServiceResult<AccountInfoReply>.Ok(new AccountInfoReply { AccountInfo = info });
    });

    public ServiceResult<UserDataReply> GetUserData(string sessionTicket, UserDataRequest request) => ForPlayer<UserDataReply>(sessionTicket, request, (c, me) =>
    {
        var data = c.Rows("SELECT data_key, value, updated_at, version FROM user_data WHERE player_id = @p;",
                r => (Key: Text(r, 0), Entry: new UserDataEntry { Value = Text(r, 1), LastUpdated = r.GetDateTime(2), Version = r.GetInt64(3) }),
                ("p", me))
            .ToDictionary(r => r.Key, r => r.Entry, StringComparer.Ordinal);
        return ServiceResult<UserDataReply>.Ok(new UserDataReply { Data = data });
    });

    public ServiceResult<DataWriteReply> UpdateUserData(string sessionTicket, UserDataWriteRequest request) => ForPlayer<DataWriteReply>(sessionTicket, request, (c, me) =>
    {
        if (RequestChecks.DataWrite(request) is { } refused) return ServiceResult<DataWriteReply>.Fail(refused);
        var data = request.Data!;
        // With no versions given the list is empty, and every write below goes through
        // unconditionally.
        var expected = request.ExpectedVersions ?? [];

        return c.Transaction(tx =>
        {
            // Rows read FOR UPDATE: a concurrent writer of the same keys waits, then sees the new version.
            var stale = new ErrorDetailMap();
            // Locking in one fixed key order keeps two writers of the same keys from each waiting
            // for the other. Listed keys are checked even when the request does not write them.
            foreach (var (key, version) in expected.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                var current = tx.Scalar("SELECT version FROM user_data WHERE player_id = @p AND data_key = @k FOR UPDATE;",
                    ("p", me), ("k", Bytes(key))) is long v ? v : 0;
                // Mismatches are collected rather than returned at the first, so the caller learns
                // of all stale keys at once.
                if (current != version)
                    stale.Add("Versions", $"\"{key}\" is at {current.ToString(CultureInfo.InvariantCulture)}, not {version.ToString(CultureInfo.InvariantCulture)}");
            }
            if (stale.Count > 0) return Conflict(stale);
            // A missing row cannot be locked, so the writes of listed keys carry their condition too.
            foreach (var (key, value) in data)
            {
                // A key without a listed version is overwritten whatever its current version.
                if (!expected.TryGetValue(key, out var version)) Put(tx, me, key, value);
                else if (!PutIf(tx, me, key, value, version)) return Conflict(new ErrorDetailMap { ["Versions"] = [$"\"{key}\" was written meanwhile"] });
            }
            return ServiceResult<DataWriteReply>.Ok(new DataWriteReply());
        });
    });

    private static ServiceResult<DataWriteReply> Conflict(ErrorDetailMap details) =>
        ServiceResult<DataWriteReply>.Fail(BackendErrorCode.DataVersionConflict, "The data changed since it was read; nothing was written.", details);

    /// <summary>Writes the key only if it is still at <paramref name="version"/> (0: still missing).</summary>
    private bool PutIf(Db tx, string me, string key, string? value, long version)
    {
        // A null value means delete. At version 0 the key was already found missing, so there is
        // nothing to do and it counts as success.
        if (value is null)
            return version == 0 || tx.Exec("DELETE FROM user_data WHERE player_id = @p AND data_key = @k AND version = @v;",
                ("p", me), ("k", Bytes(key)), ("v", version)) == 1;
        // One affected row means the version still held. For version 0 the insert does nothing if
        // another writer made the row first, which gives 0 and so false.
        return version == 0
            ? tx.Exec("INSERT INTO user_data (player_id, data_key, value, updated_at, version) VALUES (@p, @k, @val, @t, 1) ON CONFLICT DO NOTHING;",
                ("p", me), ("k", Bytes(key)), ("val", Bytes(value)), ("t", Now)) == 1
            : tx.Exec("UPDATE user_data SET value = @val, updated_at = @t, version = version + 1 WHERE player_id = @p AND data_key = @k AND version = @v;",
                ("p", me), ("k", Bytes(key)), ("val", Bytes(value)), ("t", Now), ("v", version)) == 1;
    }

    /// <summary>
    /// The last writer wins here. A null value deletes the row along with its version, so a key
    /// written again later starts over at 1.
    /// </summary>
    private void Put(Db tx, string me, string key, string? value)
    {
        if (value is null)
            tx.Exec("DELETE FROM user_data WHERE player_id = @p AND data_key = @k;", ("p", me), ("k", Bytes(key)));
        else
            tx.Exec("""
                INSERT INTO user_data (player_id, data_key, value, updated_at, version) VALUES (@p, @k, @v, @t, 1)
                ON CONFLICT (player_id, data_key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at, version = user_data.version + 1;
                """, ("p", me), ("k", Bytes(key)), ("v", Bytes(value)), ("t", Now));
    }
}
