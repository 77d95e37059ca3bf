using Jellmire.Backend;
using Jellmire.Backend.Embedded;
using Jellmire.Engine;

namespace Jellmire.Backend.Tests;

/// <summary>What one call answered, and in which frame.</summary>
public sealed record Answer<T>(T? Reply, BackendError? Error, long Frame) where T : class
{
    /// <summary>
    /// Looks at the error alone, so an empty reply still counts as success here; Ok checks the
    /// reply separately.
    /// </summary>
    public bool Succeeded => Error is null;
}

/// <summary>
/// A headless engine, the frame-stepped harness, a service, and a client on both. The service
/// is the embedded one on a file in a fresh folder, or, given <see cref="PostgresServers"/>, the
/// shared server on a fresh database over HTTP. Callbacks are pumped only by stepping engine frames.
/// </summary>
public sealed class TestBackend : IDisposable
{
    public const int TestIterations = 1000;

    private readonly List<IDisposable> owned = [];

    private readonly PostgresServers? servers;
    private string? database;

    public TestBackend(BackendSettings? settings = null, string? folder = null, PostgresServers? servers = null)
    {
        this.servers = servers;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "jellmire-backend-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        DatabasePath = Path.Combine(Folder, "backend.db");
        Settings = settings ?? Quick();
        Host = new HeadlessHost();
        Harness = new BackendTestHarness(Host.Engine);
        Service = OpenStore();
        Client = Harness.CreateClient(Service, Settings.TitleId);
    }

    /// <summary>Default settings with a low hash round count so tests stay fast.</summary>
    public static BackendSettings Quick(IReadOnlyDictionary<string, int>? balances = null) => new()
    {
        PasswordIterations = TestIterations,
        StartingBalances = balances ?? new BackendSettings().StartingBalances,
    };

    public string Folder { get; }
    public string DatabasePath { get; }
    public BackendSettings Settings { get; }
    public HeadlessHost Host { get; }
    public Jellmire.Engine.Engine Engine => Host.Engine;
    public DebugLog Log => Host.Log;
    public BackendTestHarness Harness { get; }
    public IBackendService Service { get; }
    public BackendClient Client { get; }

    /// <summary>True when the service is the shared server.</summary>
    public bool OnServer => servers is not null;

    /// <summary>The embedded service, for checks that look into its file.</summary>
    public SqliteBackendService Sqlite => Service as SqliteBackendService ?? throw new InvalidOperationException("This backend runs on the shared server.");

    /// <summary>Accounts in the store, counted in its database.</summary>
    public long CountPlayers()
    {
        if (database is { } pg)
        {
            using var source = Npgsql.NpgsqlDataSource.Create(pg);
            using var cmd = source.CreateCommand("SELECT COUNT(*) FROM players;");
            return (long)cmd.ExecuteScalar()!;
        }
        using var c = Db.Open(DatabasePath);
        return Db.Scalar<long>(c, "SELECT COUNT(*) FROM players;");
    }

    /// <summary>Another backend on the same kind of store, with its own settings.</summary>
    public TestBackend With(BackendSettings settings) => new(settings, null, servers);

    private IBackendService OpenStore()
    {
        if (servers is null) return OpenService();
        var (http, server) = servers.Start(Settings);
        owned.Add(server);
        owned.Add(http);
        database = server.ConnectionString;
        return http;
    }

    /// <summary>Another embedded service on this backend's file (a restart, or a second process).</summary>
    public SqliteBackendService OpenService()
    {
        var s = new SqliteBackendService(DatabasePath, Settings, text => Log.Info(text));
        owned.Add(s);
        return s;
    }

    /// <summary>
    /// Sends through <paramref name="send"/>, checks that no callback ran inside the call, steps
    /// frames until one arrives, then a few more to make sure no second one follows.
    /// </summary>
    public Answer<T> Call<T>(Action<Action<T?>, Action<BackendError>> send, int maxFrames = 30) where T : class
    {
        // A list rather than a single variable, so that a second answer shows up instead of
        // overwriting the first.
        var answers = new List<Answer<T>>();
        send(r => answers.Add(new Answer<T>(r, null, Engine.Time.FrameCount)),
             e => answers.Add(new Answer<T>(null, e, Engine.Time.FrameCount)));
        Assert.Empty(answers);
        Host.RunUntil(() => answers.Count > 0, maxFrames);
        // Three more frames give a duplicate callback time to arrive before the count is checked.
        Host.Frames(3);
        Assert.Single(answers);
        return answers[0];
    }

    /// <summary>
    /// Returns the reply of a call that must succeed; otherwise the test fails with the backend's
    /// own error report. The call may go to a client other than Client, as long as it is pumped by
    /// this Host.
    /// </summary>
    public T Ok<T>(Action<Action<T?>, Action<BackendError>> send) where T : class
    {
        var a = Call(send);
        Assert.True(a.Succeeded, a.Error?.GenerateErrorReport());
        Assert.NotNull(a.Reply);
        return a.Reply!;
    }

    /// <summary>
    /// Returns the error of a call that must be refused, so the test can check its code.
    /// </summary>
    public BackendError Fails<T>(Action<Action<T?>, Action<BackendError>> send) where T : class
    {
        var a = Call(send);
        Assert.False(a.Succeeded, "the call succeeded");
        return a.Error!;
    }

    // ---- shortcuts for set-up steps ----

    public string Register(string? username, string email, string password = "secret1", bool both = true) =>
        Ok<SignInReply>((ok, err) => Client.RegisterPlayFabUser(new RegistrationRequest
        {
            Username = username, Email = email, Password = password, RequireBothUsernameAndEmail = both,
        }, ok, err)).PlayFabId!;

    /// <summary>
    /// The default password matches the one in Register, so a player made with defaults can sign in
    /// by name alone.
    /// </summary>
    public string SignIn(string username, string password = "secret1") =>
        Ok<SignInReply>((ok, err) => Client.LoginWithPlayFab(new UserNameSignInRequest { Username = username, Password = password }, ok, err)).PlayFabId!;

    public Dictionary<string, UserDataEntry> ReadData() =>
        Ok<UserDataReply>((ok, err) => Client.GetUserData(new UserDataRequest(), ok, err)).Data!;

    /// <summary>
    /// A null value is passed on and asks for the entry to be removed. If a key is given twice, the
    /// later value wins.
    /// </summary>
    public void WriteData(params (string Key, string? Value)[] entries)
    {
        var data = new Dictionary<string, string?>();
        foreach (var (k, v) in entries) data[k] = v;
        Ok<DataWriteReply>((ok, err) => Client.UpdateUserData(new UserDataWriteRequest { Data = data }, ok, err));
    }

    public Dictionary<string, int> Balances() =>
        Ok<InventoryReply>((ok, err) => Client.GetUserInventory(new InventoryRequest(), ok, err)).VirtualCurrency!;

    public void Dispose()
    {
        Client.Dispose();
        foreach (var d in Enumerable.Reverse(owned)) d.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
