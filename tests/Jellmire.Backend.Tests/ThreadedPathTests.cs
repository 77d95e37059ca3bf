/*
 * Runs the client against real worker threads instead of the frame-stepped harness. A request goes
 * to a BackgroundTransport, its worker calls the service, and the callback waits in the engine's
 * main-thread queue until host.Frame() drains it. Pump joins the two halves: wait for the workers,
 * then step one frame. The tests cover order and threads, two clients competing for one balance,
 * shutting down, and a database that cannot be opened.
 */
using Jellmire.Backend.Embedded;
using Jellmire.Engine;

namespace Jellmire.Backend.Tests;

/// <summary>
/// The production path: a worker thread per client and the main-thread queue. Tests wait for the
/// worker with its idle signal and then step one frame to run the callbacks.
/// </summary>
public sealed class ThreadedPathTests : IDisposable
{
    /// <summary>
    /// An upper limit and not a delay: a wait ends as soon as the worker is idle, and only a stuck
    /// worker uses the full minute.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "jellmire-backend-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host = new();
    private readonly List<IDisposable> owned = [];

    public ThreadedPathTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Disposes in reverse order of creation, so clients go before the workers and services they
    /// were given. The folder comes last, once the database should be closed.
    /// </summary>
    public void Dispose()
    {
        foreach (var d in Enumerable.Reverse(owned)) d.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private string DbPath => Path.Combine(folder, "backend.db");

    /// <summary>
    /// Registers an object for disposal and hands it back, so that creation and clean-up fit in one
    /// expression.
    /// </summary>
    private T Own<T>(T d) where T : IDisposable
    {
        owned.Add(d);
        return d;
    }

    /// <summary>
    /// Builds settings on the test's own file with a low hash round count. With transport and
    /// service left null, as in the shut-down test, the client has to provide its own.
    /// </summary>
    private BackendSettings Settings(BackgroundTransport? transport = null, IBackendService? service = null, string? path = null) => new()
    {
        DatabasePath = path ?? DbPath, PasswordIterations = TestBackend.TestIterations, Transport = transport, Service = service,
    };

    /// <summary>
    /// Waits for all the given workers before stepping, so that one frame delivers the callbacks of
    /// each. Stepping earlier could miss replies still being worked on.
    /// </summary>
    private void Pump(params BackgroundTransport[] workers)
    {
        foreach (var w in workers) Assert.True(w.WaitUntilIdle(Bound), "the worker did not finish");
        host.Frame();
    }

    private static void Fail(BackendError e) => Assert.Fail(e.GenerateErrorReport());

    [Fact]
    public void Requests_run_on_the_worker_in_the_order_sent_and_callbacks_run_on_the_main_thread()
    {
        var worker = Own(new BackgroundTransport(host.Engine.MainThread));
        var client = Own(new BackendClient(host.Engine.MainThread, host.Log, Settings(worker)));
        var main = Environment.CurrentManagedThreadId;
        var callbackThreads = new List<int>();

        string? id = null;
        client.RegisterPlayFabUser(new RegistrationRequest { Username = "Slimy", Email = "slimy@example.com", Password = "secret1" },
            r => { callbackThreads.Add(Environment.CurrentManagedThreadId); id = r!.PlayFabId; }, Fail);
        // Waits without stepping a frame. The worker has finished by then, so an id still null
        // shows that the reply is held back for the main thread.
        Assert.True(worker.WaitUntilIdle(Bound));
        Assert.Null(id); // waiting in the queue until a frame drains it
        host.Frame();
        Assert.NotNull(id);
        Assert.True(client.IsClientLoggedIn());

        var order = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            // A for loop shares one variable between its closures. Without this copy each callback
            // would add the final value, 10, to the list.
            var n = i;
            client.UpdateUserData(new UserDataWriteRequest { Data = new() { ["Counter"] = n.ToString() } },
                _ => { callbackThreads.Add(Environment.CurrentManagedThreadId); order.Add(n); }, Fail);
        }
        UserDataReply? read = null;
        // Queued behind the ten writes, so it must see the last of them, "9".
        client.GetUserData(new UserDataRequest(), r => { callbackThreads.Add(Environment.CurrentManagedThreadId); read = r; }, Fail);
        Pump(worker);

        Assert.Equal(Enumerable.Range(0, 10), order);
        Assert.Equal("9", read!.Data!["Counter"].Value);
        // One registration, ten writes and one read make 12 callbacks.
        Assert.Equal(12, callbackThreads.Count);
        Assert.All(callbackThreads, t => Assert.Equal(main, t));
    }

    [Fact]
    public void Overlapping_subtracts_from_two_clients_never_take_a_balance_below_zero()
    {
        // Each client gets its own service and worker on the same file, so the subtracts compete
        // inside the database and not in a shared object or queue.
        var serviceA = Own(new SqliteBackendService(DbPath, Settings()));
        var serviceB = Own(new SqliteBackendService(DbPath, Settings()));
        var workerA = Own(new BackgroundTransport(host.Engine.MainThread));
        var workerB = Own(new BackgroundTransport(host.Engine.MainThread));
        var a = Own(new BackendClient(host.Engine.MainThread, host.Log, Settings(workerA, serviceA)));
        var b = Own(new BackendClient(host.Engine.MainThread, host.Log, Settings(workerB, serviceB)));

        a.RegisterPlayFabUser(new RegistrationRequest { Username = "Slimy", Email = "slimy@example.com", Password = "secret1" }, _ => { }, Fail);
        Pump(workerA);
        b.LoginWithPlayFab(new UserNameSignInRequest { Username = "Slimy", Password = "secret1" }, _ => { }, Fail);
        Pump(workerB);
        Assert.Equal(a.SignedInPlayerId, b.SignedInPlayerId);

        for (var round = 0; round < 5; round++)
        {
            int balance = -1;
            a.GetUserInventory(new InventoryRequest(), r => balance = r!.VirtualCurrency!["GX"], Fail);
            Pump(workerA);
            // Tops the balance up to exactly 300. The first round adds 50 to the starting 250;
            // later rounds begin at 0 and add 300.
            a.AddUserVirtualCurrency(new CurrencyChangeRequest { VirtualCurrency = "GX", Amount = 300 - balance }, _ => { }, Fail);
            Pump(workerA);

            var ok = 0;
            var refused = new List<BackendErrorCode>();
            var spend = new CurrencyChangeRequest { VirtualCurrency = "GX", Amount = 100 };
            for (var i = 0; i < 2; i++)
            {
                // The counter and the list need no lock, because callbacks from both workers run
                // on the main thread inside Pump.
                a.SubtractUserVirtualCurrency(spend, _ => ok++, e => refused.Add(e.Error));
                b.SubtractUserVirtualCurrency(spend, _ => ok++, e => refused.Add(e.Error));
            }
            Pump(workerA, workerB);

            // Four subtracts of 100 meet a balance of 300, so three pass and one is refused,
            // whichever client it came from. A check made apart from its write could let a fourth
            // through.
            Assert.Equal(3, ok);
            Assert.Equal([BackendErrorCode.InsufficientFunds], refused);
            b.GetUserInventory(new InventoryRequest(), r => balance = r!.VirtualCurrency!["GX"], Fail);
            Pump(workerB);
            Assert.Equal(0, balance);
        }
    }

    [Fact]
    public void Shutting_down_finishes_the_work_already_sent_and_later_calls_get_an_error()
    {
        // Not handed to Own, because disposing it is the step under test.
        var client = new BackendClient(host.Engine.MainThread, host.Log, Settings());
        SignInReply? registered = null;
        client.RegisterPlayFabUser(new RegistrationRequest { Username = "Slimy", Email = "slimy@example.com", Password = "secret1" }, r => registered = r, Fail);
        // Returns only after the registration has run, but its callback still waits for the next
        // frame.
        client.Dispose();
        host.Frame();
        Assert.NotNull(registered);

        BackendError? late = null;
        client.LoginWithPlayFab(new UserNameSignInRequest { Username = "Slimy", Password = "secret1" }, _ => Assert.Fail("no success after shut-down"), e => late = e);
        // Even after shut-down the error does not arrive inside the call; it takes a frame like
        // any other answer.
        Assert.Null(late);
        host.Frame();
        Assert.Equal(BackendErrorCode.ServiceUnavailable, late!.Error);

        // Opens the file afresh and signs in without a client, which proves that the registration
        // reached the disk before the shut-down ended.
        using var reopened = new SqliteBackendService(DbPath, Settings());
        Assert.Equal(registered!.PlayFabId, reopened.LoginWithPlayFab(BackendSettings.DefaultTitleId,
            new UserNameSignInRequest { Username = "Slimy", Password = "secret1" }).Value!.PlayerId);
    }

    [Fact]
    public void A_database_that_cannot_be_opened_gives_an_error_callback_instead_of_a_crash()
    {
        // A plain file stands where the path needs a folder, so the database can be neither
        // created nor opened.
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var worker = Own(new BackgroundTransport(host.Engine.MainThread));
        var client = Own(new BackendClient(host.Engine.MainThread, host.Log, Settings(worker, path: Path.Combine(blocker, "backend.db"))));

        BackendError? error = null;
        client.LoginWithCustomID(new DeviceSignInRequest { CustomId = "dev", CreateAccount = true }, _ => Assert.Fail("signed in"), e => error = e);
        // The worker has to become idle here too: a failed open must not kill its thread or leave
        // the request unanswered.
        Pump(worker);

        Assert.Equal(BackendErrorCode.ServiceUnavailable, error!.Error);
        Assert.Contains("database", error.ErrorMessage);
        Assert.False(client.IsClientLoggedIn());
    }
}
