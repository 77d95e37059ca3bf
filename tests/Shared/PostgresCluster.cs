/*
 * Starts a private PostgreSQL server for tests by calling its command line programs, and hands out
 * connection strings for it. The constructor does the whole setup in a fixed order: create
 * folders, give them to the right user, pick a port, initialise, start, create the default
 * database. Run starts the child processes and turns a failure or timeout into an exception, so a
 * constructed cluster is ready for connections. Stop and Start may be used in between to imitate
 * an outage, since data and port are kept until Dispose.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Jellmire.TestSupport;

/// <summary>
/// A throwaway PostgreSQL cluster: initdb into a temp folder, started on a private loopback port
/// and socket folder, as the postgres user when running as root, removed on dispose.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    private readonly string bin;
    private readonly bool asPostgres;

    public PostgresCluster()
    {
        bin = FindBin() ?? throw new InvalidOperationException(
            "PostgreSQL's initdb and pg_ctl were not found (install the Debian package postgresql, or set JELLMIRE_PG_BIN).");
        // PostgreSQL refuses to run as root, so in that case its programs are started as the
        // postgres user.
        asPostgres = Environment.UserName == "root";
        Folder = Path.Combine(Path.GetTempPath(), "jellmire-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Folder);
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(SocketDir);
        // Has to follow the creation of the folders and precede initdb, which must be able to
        // write there. It runs as root itself, because changing the owner needs that right.
        if (asPostgres) Run("/bin/chown", ["-R", "postgres:postgres", Folder], asUser: false);
        Port = FreePort();
        // The trust setting accepts local connections without a password, which is why the
        // connection string has none.
        Run(Path.Combine(bin, "initdb"), ["-D", DataDir, "-U", "postgres", "-A", "trust", "-E", "UTF8", "--no-sync"]);
        Start();
        Run(Path.Combine(bin, "createdb"), ["-h", "127.0.0.1", "-p", Port.ToString(), "-U", "postgres", "jellmire"]);
    }

    public string Folder { get; }
    public int Port { get; }
    private string DataDir => Path.Combine(Folder, "data");
    private string SocketDir => Path.Combine(Folder, "socket");

    public string ConnectionString(string database = "jellmire") =>
        $"Host=127.0.0.1;Port={Port};Username=postgres;Database={database};Pooling=true;Maximum Pool Size=50;Timeout=5;Command Timeout=10";

    /// <summary>A fresh, empty database in this cluster, for tests that must not see others' rows.</summary>
    public string CreateDatabase()
    {
        var name = "j" + Guid.NewGuid().ToString("N")[..12];
        Run(Path.Combine(bin, "createdb"), ["-h", "127.0.0.1", "-p", Port.ToString(), "-U", "postgres", name]);
        return ConnectionString(name);
    }

    /// <summary>
    /// The -w option waits until the server accepts connections, so createdb can follow at once.
    /// Turning fsync off gives up durability after a machine crash for speed, which suits data that
    /// is thrown away.
    /// </summary>
    public void Start() => Run(Path.Combine(bin, "pg_ctl"), ["-D", DataDir, "-w", "-t", "30", "-l", Path.Combine(Folder, "log"), "-o",
        $"-p {Port} -k {SocketDir} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=300", "start"]);

    /// <summary>
    /// Fast mode disconnects clients and shuts down in order; immediate skips that and leaves
    /// recovery to the next start.
    /// </summary>
    public void Stop(string mode = "fast") => Run(Path.Combine(bin, "pg_ctl"), ["-D", DataDir, "-w", "-t", "30", "-m", mode, "stop"]);

    // JELLMIRE_PG_BIN, else the newest Debian install.
    private static string? FindBin()
    {
        // Folder names are compared as numbers, because as text "9" would come before "16". Names
        // that are not numbers count as 0 and go last.
        var installed = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(d => int.TryParse(Path.GetFileName(d), out var v) ? v : 0).Select(d => Path.Combine(d, "bin"))
            : [];
        // The environment variable is tried first, but a folder lacking either program is passed
        // over and the installed versions are searched next.
        return new[] { Environment.GetEnvironmentVariable("JELLMIRE_PG_BIN") ?? "" }.Concat(installed)
            .FirstOrDefault(b => b.Length > 0 && File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")));
    }

    /// <summary>
    /// Lets tests find out beforehand whether the constructor would throw for missing programs.
    /// </summary>
    public static bool Available => FindBin() is not null;

    private static int FreePort()
    {
        // Port 0 asks the system for an unused port. The listener must be closed on return, or the
        // server could not bind to the same one.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private void Run(string file, string[] args, bool asUser = true)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asUser && asPostgres)
        {
            psi.FileName = "/usr/sbin/runuser";
            foreach (var a in new[] { "-u", "postgres", "--", file }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = file;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs; otherwise a child that fills one pipe
        // would block and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // Kills child processes too, since runuser may have started the real program. The limit is
        // above pg_ctl's own 30 s, so its error message normally arrives first.
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException($"{Path.GetFileName(file)} did not finish."); }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(file)} failed ({p.ExitCode}): {error.Result}{output.Result}");
    }

    public void Dispose()
    {
        // The server has to stop before its folder goes. Immediate mode is enough because the data
        // is deleted next.
        try { Stop("immediate"); }
        catch (Exception) { } // already stopped
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
