/*
 * Builds a version 1 database file with raw SQL, opens it through SqliteBackendService, whose
 * constructor performs the upgrade, and compares the contents before and after. The schema version
 * is kept in SQLite's user_version. An upgrade must either reach version 2 with the old data kept,
 * or fail and leave the file at version 1. Make writes to the file and Rows reads it back, both
 * outside the service.
 */
using Jellmire.Backend.Embedded;
using Microsoft.Data.Sqlite;

namespace Jellmire.Backend.Tests;

/// <summary>A backend.db written by the first schema is upgraded in place when opened.</summary>
public sealed class SchemaUpgradeTests : IDisposable
{
    // The first schema exactly as the game shipped it, with one player's data in it.
    private const string FirstSchema = """
        CREATE TABLE players (player_id TEXT PRIMARY KEY NOT NULL, username TEXT NOT NULL DEFAULT '', username_key TEXT UNIQUE,
            email TEXT, email_key TEXT UNIQUE, password_hash BLOB, password_salt BLOB, password_iterations INTEGER, created_at TEXT NOT NULL);
        CREATE TABLE device_ids (custom_id_hash TEXT PRIMARY KEY NOT NULL, player_id TEXT NOT NULL REFERENCES players(player_id));
        CREATE TABLE user_data (player_id TEXT NOT NULL REFERENCES players(player_id), data_key TEXT NOT NULL, value TEXT NOT NULL,
            updated_at TEXT NOT NULL, PRIMARY KEY (player_id, data_key));
        CREATE TABLE balances (player_id TEXT NOT NULL REFERENCES players(player_id), currency TEXT NOT NULL,
            amount INTEGER NOT NULL CHECK (amount >= 0 AND amount <= 2147483647), PRIMARY KEY (player_id, currency));
        CREATE TABLE friends (seq INTEGER PRIMARY KEY AUTOINCREMENT, player_id TEXT NOT NULL REFERENCES players(player_id),
            friend_id TEXT NOT NULL REFERENCES players(player_id), added_at TEXT NOT NULL, UNIQUE (player_id, friend_id));
        CREATE TABLE outbox (id INTEGER PRIMARY KEY AUTOINCREMENT, to_address TEXT NOT NULL, subject TEXT NOT NULL, body TEXT NOT NULL,
            created_at TEXT NOT NULL);
        INSERT INTO players (player_id, username, username_key, created_at) VALUES ('00000000000000AA', 'Old', 'old', '2026-01-01T00:00:00.0000000Z');
        INSERT INTO device_ids VALUES ('DEVHASH', '00000000000000AA');
        INSERT INTO user_data VALUES ('00000000000000AA', 'SlimeInventory', 'Pibbo,Magma', '2026-01-02T00:00:00.0000000Z');
        INSERT INTO user_data VALUES ('00000000000000AA', 'DayIndex', '3', '2026-01-02T00:00:00.0000000Z');
        INSERT INTO balances VALUES ('00000000000000AA', 'GX', 120);
        INSERT INTO outbox (to_address, subject, body, created_at) VALUES ('a@example.com', 's', 'b', '2026-01-03T00:00:00.0000000Z');
        PRAGMA user_version = 1;
        """;

    /// <summary>
    /// A folder of its own for each test instance, so tests never open each other's file.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "jellmire-backend-tests", Guid.NewGuid().ToString("N"));
    private readonly string path;

    public SchemaUpgradeTests()
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, "backend.db");
    }

    public void Dispose()
    {
        // Pooled connections keep the file open, and on Windows an open file cannot be deleted, so
        // the pools are emptied first.
        SqliteConnection.ClearAllPools();
        // A folder that cannot be removed is left behind; failed cleanup should not fail the test.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Opening creates the file if it is missing, and one command runs the whole script. Without
    /// pooling, no handle outlives the call.
    /// </summary>
    private void Make(string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private List<object?[]> Rows(string sql)
    {
        using var c = Db.Open(path);
        return Db.Rows(c, sql);
    }

    [Fact]
    public void An_old_file_is_upgraded_once_and_keeps_everything()
    {
        Make(FirstSchema);
        // A snapshot of each table as joined text. The user_data table is left out because the
        // upgrade adds a column to it, so SELECT * would differ; it is checked by name further
        // down.
        var before = new[] { "players", "device_ids", "balances", "friends", "outbox" }
            .ToDictionary(t => t, t => Rows($"SELECT * FROM {t};").Select(r => string.Join("|", r)).ToList());

        // The first open upgrades; the second finds version 2 and must not repeat the steps.
        for (var open = 0; open < 2; open++)
            using (new SqliteBackendService(path, TestBackend.Quick())) { }

        foreach (var (table, rows) in before)
            Assert.Equal(rows, Rows($"SELECT * FROM {table};").Select(r => string.Join("|", r)).ToList());
        // Rows from before the upgrade start at version 1, so "DayIndex|3|1" reads as key, value,
        // version.
        Assert.Equal(
            ["DayIndex|3|1", "SlimeInventory|Pibbo,Magma|1"],
            Rows("SELECT data_key, value, version FROM user_data ORDER BY data_key;").Select(r => string.Join("|", r)));
        // SQLite integers arrive as long, hence 2L.
        Assert.Equal(2L, Rows("PRAGMA user_version;")[0][0]);
        // This also shows that the purchases table was created, since the query would throw
        // without it.
        Assert.Empty(Rows("SELECT * FROM purchases;"));
    }

    [Fact]
    public void An_upgrade_that_fails_part_way_leaves_the_file_as_it_was()
    {
        // A table in the way of the second step's: its first statement would succeed, its second fails.
        Make(FirstSchema + "CREATE TABLE purchases (x);");
        // The Dispose call is reached only if the constructor does not throw, and then releases
        // the file.
        Assert.ThrowsAny<Exception>(() => new SqliteBackendService(path, TestBackend.Quick()).Dispose());
        // Closes idle connections left from the failed open, so the reads below start from the
        // file.
        SqliteConnection.ClearAllPools();

        Assert.Equal(1L, Rows("PRAGMA user_version;")[0][0]);
        // Column 1 of table_info is the column's name. The version column was added before the
        // failing statement, so its absence shows that the steps share one transaction.
        Assert.DoesNotContain(Rows("PRAGMA table_info(user_data);"), r => (string?)r[1] == "version");
        Assert.Equal(2, Rows("SELECT * FROM user_data;").Count);
    }
}
