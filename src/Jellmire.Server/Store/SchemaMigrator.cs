using System.Globalization;
using System.Reflection;
using Npgsql;

namespace Jellmire.Server.Store;

/// <summary>
/// Brings the database to the schema this server knows: the numbered scripts shipped in the
/// assembly, applied in order, each in its own transaction, each recorded in schema_migrations.
/// A database that has scripts newer than this server knows is refused.
/// </summary>
public static class SchemaMigrator
{
    // Held while migrating, so servers that start together apply each script once.
    private const long MigrationLockId = 0x4A454C4C4D495245;

    public static IReadOnlyList<(int Version, string Sql)> Scripts { get; } = Load();

    public static int LatestVersion => Scripts[^1].Version;

    public static void Apply(NpgsqlDataSource db)
    {
        using var c = db.OpenConnection();
        Exec(c, null, "SELECT pg_advisory_lock(@id);", MigrationLockId);
        try
        {
            Exec(c, null, "CREATE TABLE IF NOT EXISTS schema_migrations (version integer PRIMARY KEY, applied_at timestamptz NOT NULL DEFAULT now());");
            using (var cmd = new NpgsqlCommand("SELECT coalesce(max(version), 0) FROM schema_migrations;", c))
            {
                var current = Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
                if (current > LatestVersion)
                    throw new InvalidOperationException(
                        $"The database has schema {current}; this server knows only up to {LatestVersion}. Run a newer server.");
                foreach (var (version, sql) in Scripts.Where(s => s.Version > current))
                {
                    using var tx = c.BeginTransaction();
                    Exec(c, tx, sql);
                    Exec(c, tx, "INSERT INTO schema_migrations (version) VALUES (@id);", version);
                    tx.Commit();
                }
            }
        }
        finally
        {
            Exec(c, null, "SELECT pg_advisory_unlock(@id);", MigrationLockId);
        }
    }

    private static void Exec(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, long? id = null)
    {
        using var cmd = new NpgsqlCommand(sql, c, tx);
        if (id is { } v) cmd.Parameters.AddWithValue("id", v);
        cmd.ExecuteNonQuery();
    }

    // Resources are named "Migrations.0001_initial.sql": the number before the first "_" is the version.
    private static List<(int, string)> Load()
    {
        var asm = Assembly.GetExecutingAssembly();
        var scripts = asm.GetManifestResourceNames()
            .Where(n => n.StartsWith("Migrations.", StringComparison.Ordinal) && n.EndsWith(".sql", StringComparison.Ordinal))
            .Select(n =>
            {
                var file = n["Migrations.".Length..];
                var version = int.Parse(file[..file.IndexOf('_')], CultureInfo.InvariantCulture);
                using var s = asm.GetManifestResourceStream(n)!;
                using var r = new StreamReader(s);
                return (version, r.ReadToEnd());
            })
            .OrderBy(s => s.version)
            .ToList();
        if (scripts.Count == 0) throw new InvalidOperationException("The server carries no schema scripts.");
        return scripts;
    }
}
