using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Jellmire.Backend.Embedded;

// The schema and its upgrades; every connection is opened here.
public sealed partial class SqliteBackendService
{
    private static int SchemaVersion => Migrations.Length;

    private void Initialise(bool wal)
    {
        using var conn = OpenConnection();
        var c = new Db(conn, null);
        if (wal)
        {
            var mode = c.Scalar("PRAGMA journal_mode = WAL;") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException($"The backend database could not switch to WAL mode (it reports '{mode}').");
        }
        // Read under the write lock, so two copies opening an old file at once upgrade it once.
        using var tx = conn.BeginTransaction(deferred: false);
        var db = new Db(conn, tx);
        var version = Convert.ToInt32(db.Scalar("PRAGMA user_version;"), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
            throw new InvalidOperationException($"The backend database was written by a newer version of the game (schema {version}).");
        // Every step runs in this one transaction: a file is either upgraded whole or left as it was.
        for (var step = version; step < SchemaVersion; step++) db.Exec(Migrations[step]);
        db.Exec($"PRAGMA user_version = {SchemaVersion};");
        tx.Commit();
    }

    /// <summary>The schema's steps: step n takes a file from version n to n + 1. Only ever append.</summary>
    private static readonly string[] Migrations =
    [
        // 1: the first schema. (Files from before versions were counted have it already, hence IF NOT EXISTS.)
        """
        CREATE TABLE IF NOT EXISTS players (
            player_id TEXT PRIMARY KEY NOT NULL,
            username TEXT NOT NULL DEFAULT '',
            username_key TEXT UNIQUE,
            email TEXT,
            email_key TEXT UNIQUE,
            password_hash BLOB,
            password_salt BLOB,
            password_iterations INTEGER,
            created_at TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS device_ids (
            custom_id_hash TEXT PRIMARY KEY NOT NULL,
            player_id TEXT NOT NULL REFERENCES players(player_id)
        );
        CREATE TABLE IF NOT EXISTS user_data (
            player_id TEXT NOT NULL REFERENCES players(player_id),
            data_key TEXT NOT NULL,
            value TEXT NOT NULL,
            updated_at TEXT NOT NULL,
            PRIMARY KEY (player_id, data_key)
        );
        CREATE TABLE IF NOT EXISTS balances (
            player_id TEXT NOT NULL REFERENCES players(player_id),
            currency TEXT NOT NULL,
            amount INTEGER NOT NULL CHECK (amount >= 0 AND amount <= 2147483647),
            PRIMARY KEY (player_id, currency)
        );
        CREATE TABLE IF NOT EXISTS friends (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id TEXT NOT NULL REFERENCES players(player_id),
            friend_id TEXT NOT NULL REFERENCES players(player_id),
            added_at TEXT NOT NULL,
            UNIQUE (player_id, friend_id)
        );
        CREATE TABLE IF NOT EXISTS outbox (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            to_address TEXT NOT NULL,
            subject TEXT NOT NULL,
            body TEXT NOT NULL,
            created_at TEXT NOT NULL
        );
        """,
        // 2: a version per data key (entries already stored count as written once), and the
        // purchases applied, so a repeated purchase id answers as the first time.
        """
        ALTER TABLE user_data ADD COLUMN version INTEGER NOT NULL DEFAULT 1;
        CREATE TABLE purchases (
            player_id TEXT NOT NULL REFERENCES players(player_id),
            purchase_id TEXT NOT NULL,
            currency TEXT NOT NULL,
            new_balance INTEGER NOT NULL,
            change INTEGER NOT NULL,
            created_at TEXT NOT NULL,
            PRIMARY KEY (player_id, purchase_id)
        );
        """,
    ];

    private SqliteConnection OpenConnection()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        // A lock another process holds is waited out inside SQLite, in steps of a few milliseconds;
        // without this the client library retries in 150 ms steps and stalls for seconds.
        // (Writes take the write lock in BeginImmediate, which waits more closely still.)
        new Db(c, null).Exec($"PRAGMA foreign_keys = ON; PRAGMA busy_timeout = {BusyTimeoutMs};");
        return c;
    }
}
