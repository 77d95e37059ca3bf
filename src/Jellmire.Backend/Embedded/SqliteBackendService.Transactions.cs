using System.Collections.Concurrent;
using System.Data.Common;
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Jellmire.Backend.Embedded;

// Reads, and writes one at a time through the file's write queue.
public sealed partial class SqliteBackendService
{
    private const int BusyTimeoutMs = 30_000;

    // One writer at a time per database file in this process: the writers of one process then
    // never race each other for SQLite's file lock, only queue here, first come first served.
    private static readonly ConcurrentDictionary<string, WriteQueue> WriteGates = new(StringComparer.Ordinal);

    private T Read<T>(Func<Db, T> body)
    {
        if (memoryGate is null) { using var c = OpenConnection(); return body(new Db(c, null)); }
        lock (memoryGate) { using var c = OpenConnection(); return body(new Db(c, null)); }
    }

    /// <summary>
    /// One IMMEDIATE transaction, after this process's earlier writes to the file: committed when
    /// the body succeeds, rolled back otherwise.
    /// </summary>
    private ServiceResult<T> Write<T>(Func<Db, ServiceResult<T>> body) where T : class
    {
        writeGate.Enter();
        try
        {
            if (memoryGate is null) return WriteCore(body);
            lock (memoryGate) return WriteCore(body);
        }
        finally { writeGate.Exit(); }
    }

    private ServiceResult<T> WriteCore<T>(Func<Db, ServiceResult<T>> body) where T : class
    {
        using var c = OpenConnection();
        BeginImmediate(c);
        var done = false;
        try
        {
            var result = body(new Db(c, null));
            if (result.Succeeded) Exec(c, "COMMIT;");
            else Exec(c, "ROLLBACK;");
            done = true;
            return result;
        }
        finally
        {
            // Never hand a connection with an open transaction back to the pool.
            if (!done && raw.sqlite3_get_autocommit(c.Handle) == 0) raw.sqlite3_exec(c.Handle, "ROLLBACK;");
        }
    }

    /// <summary>
    /// Takes the database's write lock. While another process holds it, this polls within
    /// microseconds instead of SQLite's growing back-off (up to 100 ms a try), which would let a
    /// busy process keep the lock for long stretches: a waiting write gets the next free moment.
    /// </summary>
    private static void BeginImmediate(SqliteConnection c)
    {
        var h = c.Handle!;
        raw.sqlite3_busy_timeout(h, 0);
        try
        {
            var start = Stopwatch.GetTimestamp();
            var spin = new SpinWait();
            while (true)
            {
                var rc = raw.sqlite3_exec(h, "BEGIN IMMEDIATE;");
                if (rc == raw.SQLITE_OK) return;
                var waited = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if ((rc & 0xFF) != raw.SQLITE_BUSY || waited > BusyTimeoutMs) throw Failure(h, rc);
                if (waited < 100) spin.SpinOnce(sleep1Threshold: -1);
                else Thread.Sleep(1);
            }
        }
        finally
        {
            raw.sqlite3_busy_timeout(h, BusyTimeoutMs);
        }
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        var rc = raw.sqlite3_exec(c.Handle!, sql);
        if (rc != raw.SQLITE_OK) throw Failure(c.Handle!, rc);
    }

    private static SqliteException Failure(sqlite3 h, int rc) =>
        new($"SQLite Error {rc}: '{raw.sqlite3_errmsg(h).utf8_to_string()}'.", rc, raw.sqlite3_extended_errcode(h));

    /// <summary>A connection, and the transaction its commands run in (if any). Parameters only; no SQL is built from input.</summary>
    private readonly record struct Db(SqliteConnection C, SqliteTransaction? Tx)
    {
        public int Exec(string sql, params (string, object?)[] args) => ParameterizedSql.Exec(C, Tx, sql, args);

        public object? Scalar(string sql, params (string, object?)[] args) => ParameterizedSql.Scalar(C, Tx, sql, args);

        public List<T> Rows<T>(string sql, Func<DbDataReader, T> map, params (string, object?)[] args) => ParameterizedSql.Rows(C, Tx, sql, map, args);
    }
}
