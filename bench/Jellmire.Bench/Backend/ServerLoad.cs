/*
 * Measures two server processes under simulated players, then proves from the stored data that
 * answered changes were kept. Run starts a database cluster and both servers, signs the accounts
 * up, and plays the load while Faults disturbs it from another task. Players with an even index
 * talk to the first server and odd ones to the second, and only the first is ever killed. Each
 * player notes in its own Ledger what was answered and what was left uncertain. After the load and
 * the fault task have both ended, the stored balances and data are compared with those ledgers,
 * and the result becomes the exit code.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Jellmire.Backend;
using Jellmire.Backend.Http;
using Jellmire.Server;
using Jellmire.Server.Store;
using Jellmire.TestSupport;
using Npgsql;

namespace Jellmire.Bench.Backend;

/// <summary>
/// Simulated players against two shared-server processes on one throwaway PostgreSQL cluster,
/// all on loopback. Each player signs in and sends a mix of requests; the run checks every balance
/// and every acknowledged data write at the end. Fault modes kill one server with SIGKILL ten
/// times, or restart PostgreSQL, while the load runs.
/// <c>dotnet run -c Release --project bench/Jellmire.Bench -- server-load [players] [requests] [parallel] [none|kill|restart]</c>
/// </summary>
public static class ServerLoad
{
    public const string Command = "server-load";
    private const string Password = "load-pass-1";
    /// <summary>
    /// Limit for the measured load only; set-up and the final check run outside it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Returns false, with exitCode left at 0, when the arguments are not for this command, so
    /// exitCode means something only after true. Arguments left out fall back to 1000 players, 20
    /// requests, 32 at a time and no fault.
    /// </summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0) return false;
        if (args[0] != Command) return false;
        exitCode = Run(Arg(args, 1, 1000), Arg(args, 2, 20), Arg(args, 3, 32), args.Length > 4 ? args[4] : "none");
        return true;
    }

    /// <summary>
    /// The fallback covers only a missing argument; one that is present but not a whole number
    /// makes int.Parse throw.
    /// </summary>
    private static int Arg(string[] args, int i, int fallback) =>
        args.Length > i ? int.Parse(args[i], CultureInfo.InvariantCulture) : fallback;

    private sealed class ServerProcess(string connection) : IDisposable
    {
        /// <summary>
        /// Chosen once, when the object is made, so a restarted server comes back on the address
        /// the clients already hold.
        /// </summary>
        public int Port { get; } = FreePort();
        public string Address => $"http://127.0.0.1:{Port}";
        /// <summary>
        /// Null before Start and after Kill, which is what lets Kill and Dispose run in any state.
        /// </summary>
        private Process? process;

        /// <summary>
        /// Launches the server and blocks until its health address answers, for up to 60 seconds.
        /// On failure it throws with the process field still set, so Dispose can still end the
        /// child.
        /// </summary>
        public void Start()
        {
            // The server as it ships (its own entry point and runtime settings), built next to the bench.
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // The assembly path has to come first: dotnet hands whatever follows it to the server
            // as the server's own arguments.
            psi.ArgumentList.Add(typeof(ServerApp).Assembly.Location);
            foreach (var a in new[] { "--Urls=" + Address, "--ConnectionStrings:Jellmire=" + connection,
                         "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Microsoft.AspNetCore.HttpLogging=Warning",
                         // Every simulated player comes from 127.0.0.1: the per-address limit would stop the run, not a flood.
                         "--Jellmire:SignInsPerMinutePerAddress=1000000" })
                psi.ArgumentList.Add(a);
            process = Process.Start(psi)!;
            // Both streams are redirected, so both must be read, or a full pipe would block the
            // server in the middle of a write. Normal output is dropped and error lines are passed
            // on with the port in front.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 } l) Console.Error.WriteLine("[server " + Port + "] " + l); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            var until = Stopwatch.StartNew();
            while (until.Elapsed < TimeSpan.FromSeconds(60))
            {
                if (Healthy(http, Address)) return;
                Thread.Sleep(100);
            }
            throw new InvalidOperationException("a server did not come up");
        }

        /// <summary>
        /// Waits for the process to be gone before returning, so its port is released by the time
        /// Start uses it again. A second call finds null and does nothing.
        /// </summary>
        public void Kill()
        {
            process?.Kill(entireProcessTree: true); // SIGKILL: no shutdown of any kind
            process?.WaitForExit();
            process?.Dispose();
            process = null;
        }

        public void Dispose() => Kill();
    }

    // Synchronous, as the players' calls are: a blocked wait on an async call would need a pool thread that the players may hold.
    private static bool Healthy(HttpClient http, string address)
    {
        // A refused connection arrives as HttpRequestException and a timeout as
        // TaskCanceledException. Both mean "not yet" to the polling callers, as does a reply
        // outside the 2xx range.
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address + "/health");
            using var reply = http.Send(request);
            return reply.IsSuccessStatusCode;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException) { return false; }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port; the listener closes on return so that the
        // server can bind it.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>What one player's client saw: answered changes, and changes whose answer was lost.</summary>
    private sealed class Ledger
    {
        /// <summary>
        /// Sums of GX amounts, not counts of requests. Only the one loop body playing this player
        /// writes them, and they are read after that loop has ended, so they need no lock.
        /// </summary>
        public long AckedAdds, AckedSubtracts, UnknownAdds, UnknownSubtracts;
        /// <summary>
        /// Key to the value the server confirmed; the final check expects exactly these to be
        /// stored.
        /// </summary>
        public readonly Dictionary<string, string> AckedData = new(StringComparer.Ordinal);
        public readonly HashSet<string> UnknownData = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Returns 0 for a pass and 1 for a failed check; trouble in set-up, a server that does not
    /// come back or the time limit surfaces as an exception instead.
    /// </summary>
    private static int Run(int players, int requests, int parallel, string fault)
    {
        Console.WriteLine($"{players} players x {requests} requests, {parallel} at a time, two server processes, fault: {fault}");
        // The players block their threads in synchronous calls: without room in the pool, the
        // bench's own timers (the clients' timeouts) would wait behind them and be measured as the server's.
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 2 * parallel), io);
        using var cluster = new PostgresCluster();
        // The servers' own connect and command timeouts, as with a connection string like the README's.
        var settings = new NpgsqlConnectionStringBuilder(cluster.ConnectionString()) { MaxPoolSize = 60 };
        settings.Remove("Timeout");
        settings.Remove("Command Timeout");
        var connection = settings.ConnectionString;
        // The schema is in place before either server starts, and this data source is closed again
        // at once.
        using (var db = NpgsqlDataSource.Create(connection)) SchemaMigrator.Apply(db);
        // Declared after the cluster, so disposal in reverse order ends both servers before their
        // database.
        using var a = new ServerProcess(connection);
        using var b = new ServerProcess(connection);
        a.Start();
        b.Start();
        var addresses = new[] { a.Address, b.Address };
        var clients = addresses.Select(x => new HttpBackendService(x)).ToArray();
        var title = BackendSettings.DefaultTitleId;

        // Accounts first (not measured): sign-ups pay the password hash too.
        var ids = new string[players];
        var setUp = Stopwatch.StartNew();
        // Each server hashes a few passwords at a time; more sign-ups at once only queue there.
        Parallel.For(0, players, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(parallel, 12) }, i =>
        {
            // The load needs the complete ids array to pick friends, so one failed sign-up throws
            // and ends the run.
            var r = clients[i % 2].RegisterPlayFabUser(title, new RegistrationRequest { Username = "load" + i, Email = $"load{i}@example.com", Password = Password });
            ids[i] = r.Value?.PlayerId ?? throw new InvalidOperationException("sign-up failed: " + r.Error);
        });
        Console.WriteLine($"set-up: {players} sign-ups in {setUp.Elapsed.TotalSeconds:0.0} s");

        var latencies = new ConcurrentBag<double>();
        var signIns = new ConcurrentBag<double>();
        var errorLatencies = new ConcurrentBag<double>();
        var refused = new ConcurrentQueue<string>();
        var ledgers = Enumerable.Range(0, players).Select(_ => new Ledger()).ToArray();
        // Once this expires, the load's Parallel.For throws OperationCanceledException, so no
        // report or verdict is printed.
        using var stop = new CancellationTokenSource(Bound);
        var loadDone = new ManualResetEventSlim();

        var faults = Task.Run(() => Faults(fault, a, cluster, addresses, loadDone, stop.Token));
        var clock = Stopwatch.StartNew();
        Parallel.For(0, players, new ParallelOptions { MaxDegreeOfParallelism = parallel, CancellationToken = stop.Token }, i =>
        {
            // Seeded with the player's index, so a player draws the same amounts in every run.
            var random = new Random(i);
            var service = clients[i % 2]; // the load balancer's pick for this player
            var ledger = ledgers[i];
            // Times one call and sorts the outcome: successes go to the given bag, failures to
            // errorLatencies, so quick errors cannot flatter the percentiles. While a fault runs,
            // ServiceUnavailable is expected and not counted as refused; any other error is.
            bool Timed<T>(Func<ServiceResult<T>> call, ConcurrentBag<double> into, out ServiceResult<T> result) where T : class
            {
                var t = Stopwatch.GetTimestamp();
                result = call();
                var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                if (result.Succeeded) into.Add(ms);
                else
                {
                    errorLatencies.Add(ms);
                    // With no fault running, every request here should succeed.
                    if (fault == "none" || result.Error!.Error != BackendErrorCode.ServiceUnavailable)
                        refused.Enqueue($"player {i}: {result.Error!.GenerateErrorReport()}");
                }
                return result.Succeeded;
            }

            string? ticket = null;
            // Up to 50 tries with 200 ms between them give a restarting server at least ten
            // seconds. A player that never gets in sends nothing, so its ledger stays empty.
            for (var attempt = 0; ticket is null && attempt < 50 && !stop.IsCancellationRequested; attempt++)
            {
                if (Timed(() => service.LoginWithPlayFab(title, new UserNameSignInRequest { Username = "load" + i, Password = Password }), signIns, out var s))
                    ticket = s.Value!.SessionTicket;
                else Thread.Sleep(200); // a killed server comes back
            }
            if (ticket is null) return;

            for (var n = 0; n < requests; n++)
            {
                // A fixed rotation of seven kinds. With 20 requests, kinds 0 to 5 come three times
                // and the last twice, so a player spends at most 3 x 5 + 2 x 3 = 21 GX.
                switch (n % 7)
                {
                    case 0:
                        Timed(() => service.GetUserInventory(ticket, new InventoryRequest()), latencies, out _);
                        break;
                    case 1:
                        var add = random.Next(1, 11);
                        // ServiceUnavailable leaves open whether the change was stored, so the
                        // amount goes to the unknown sum. Other errors count as not applied.
                        if (Timed(() => service.AddUserVirtualCurrency(ticket, new CurrencyChangeRequest { VirtualCurrency = "GX", Amount = add }), latencies, out var added))
                            ledger.AckedAdds += add;
                        else if (added.Error!.Error == BackendErrorCode.ServiceUnavailable) ledger.UnknownAdds += add;
                        break;
                    case 2:
                        // A purchase: the charge and the item's add to the record in one request.
                        var price = random.Next(1, 6);
                        var buy = new CurrencyChangeRequest
                        {
                            VirtualCurrency = "GX", Amount = price, PurchaseKey = "SlimeInventory", PurchaseItem = "Item" + n, PurchaseId = $"{i}-{n}",
                        };
                        if (Timed(() => service.SubtractUserVirtualCurrency(ticket, buy), latencies, out var bought)) ledger.AckedSubtracts += price;
                        else if (bought.Error!.Error == BackendErrorCode.ServiceUnavailable) ledger.UnknownSubtracts += price;
                        break;
                    case 3:
                        Timed(() => service.GetUserData(ticket, new UserDataRequest()), latencies, out _);
                        break;
                    case 4:
                        // The key contains n, so a player never writes the same key twice and a
                        // confirmed value cannot be replaced later. Player 3's request 4 stores
                        // "3:4" under "note4".
                        var key = "note" + n;
                        var value = $"{i}:{n}";
                        if (Timed(() => service.UpdateUserData(ticket, new UserDataWriteRequest { Data = new() { [key] = value } }), latencies, out var wrote))
                            ledger.AckedData[key] = value;
                        else ledger.UnknownData.Add(key);
                        break;
                    case 5:
                        // Adding n moves to a new friend each time, and the remainder wraps at the
                        // end: of 1000 players, player 999 with n = 5 picks index 1005 % 1000 = 5.
                        var friend = ids[(i + 1 + n) % players];
                        Timed(() => service.AddFriend(ticket, new FriendAddRequest { FriendPlayFabId = friend }), latencies, out _);
                        break;
                    default:
                        var spend = random.Next(1, 4);
                        if (Timed(() => service.SubtractUserVirtualCurrency(ticket, new CurrencyChangeRequest { VirtualCurrency = "GX", Amount = spend }), latencies, out var spent))
                            ledger.AckedSubtracts += spend;
                        else if (spent.Error!.Error == BackendErrorCode.ServiceUnavailable) ledger.UnknownSubtracts += spend;
                        break;
                }
            }
        });
        // Taken before waiting for the fault task, whose remaining work would otherwise lower the
        // request rate.
        var elapsed = clock.Elapsed;
        loadDone.Set();
        // Lets a kill or restart under way finish, so the check does not start in the middle of an
        // outage. An exception in the fault task is rethrown here.
        faults.Wait();

        Report(latencies, signIns, errorLatencies, refused, elapsed);

        // The check, through a fresh sign-in on the server that was never killed.
        var checker = clients[1];
        var wrongBalances = 0;
        var lostWrites = 0;
        var notChecked = 0;
        Parallel.For(0, players, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(parallel, 12) }, i =>
        {
            string? t = null;
            for (var attempt = 0; t is null && attempt < 5; attempt++)
                t = checker.LoginWithPlayFab(title, new UserNameSignInRequest { Username = "load" + i, Password = Password }).Value?.SessionTicket;
            if (t is null) { Interlocked.Increment(ref notChecked); return; }
            var gx = checker.GetUserInventory(t, new InventoryRequest()).Value!.VirtualCurrency!["GX"];
            var l = ledgers[i];
            // Uncertain subtracts lower the floor and uncertain adds raise the ceiling. With 30
            // added, 12 subtracted, 5 perhaps added and 3 perhaps subtracted, the balance must lie
            // from 265 to 273. With nothing uncertain, both ends meet and the balance must match
            // exactly.
            long low = 250 + l.AckedAdds - l.AckedSubtracts - l.UnknownSubtracts, high = 250 + l.AckedAdds + l.UnknownAdds - l.AckedSubtracts;
            if (gx < low || gx > high) Interlocked.Increment(ref wrongBalances);
            var data = checker.GetUserData(t, new UserDataRequest()).Value!.Data!;
            // A missing key and a different value both count as lost; writes without a
            // confirmation are not judged.
            foreach (var (k, v) in l.AckedData)
                if (!data.TryGetValue(k, out var e) || e.Value != v) Interlocked.Increment(ref lostWrites);
        });

        Console.WriteLine($"balances outside start + adds - subtracts: {wrongBalances} of {players} ({notChecked} could not be signed in to check)");
        Console.WriteLine($"acknowledged data writes lost: {lostWrites}");
        foreach (var c in clients) c.Dispose();
        // The 20 ms limit on the 99th percentile applies only without a fault, since outages slow
        // requests by design.
        var ok = refused.IsEmpty && wrongBalances == 0 && lostWrites == 0 && notChecked == 0 && (fault != "none" || P99(latencies) <= 20);
        Console.WriteLine(ok ? "PASS" : "FAIL");
        return ok ? 0 : 1;
    }

    private static double P99(IEnumerable<double> latencies) => Percentile(latencies.Order().ToArray(), 0.99);

    /// <summary>
    /// Nearest rank on an ascending array: for five values and q = 0.5, the ceiling of 2.5 is 3, so
    /// index 2, the middle one. A q of 1 gives the largest, and an empty array gives 0.
    /// </summary>
    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

    private static void Report(IEnumerable<double> latencies, IEnumerable<double> signIns, IEnumerable<double> errors, IReadOnlyCollection<string> refused, TimeSpan elapsed)
    {
        var ms = latencies.Order().ToArray();
        var si = signIns.Order().ToArray();
        var errs = errors.Order().ToArray();
        // The rate counts successful requests other than sign-ins, but divides by the whole load
        // time, sign-ins included.
        Console.WriteLine($"load: {ms.Length} requests + {si.Length} sign-ins in {elapsed.TotalSeconds:0.0} s ({ms.Length / elapsed.TotalSeconds:0} requests/s)");
        Console.WriteLine($"non-sign-in latency: p50 {Percentile(ms, 0.5):0.0} ms, p99 {Percentile(ms, 0.99):0.0} ms, max {Percentile(ms, 1):0.0} ms");
        Console.WriteLine($"sign-in latency: p50 {Percentile(si, 0.5):0} ms, max {Percentile(si, 1):0} ms");
        Console.WriteLine($"refused that should have succeeded: {refused.Count}");
        foreach (var r in refused.Take(5)) Console.WriteLine("  " + r);
        Console.WriteLine($"errors seen: {errs.Length}, slowest error answer {Percentile(errs, 1):0} ms");
    }

    private static void Faults(string fault, ServerProcess victim, PostgresCluster cluster, string[] addresses, ManualResetEventSlim done, CancellationToken stop)
    {
        if (fault == "kill")
        {
            // The flags are read only between rounds, so a round that has begun always reaches
            // Start. A round takes over two seconds, so a short load sees fewer than ten kills.
            for (var k = 0; k < 10 && !done.IsSet && !stop.IsCancellationRequested; k++)
            {
                Thread.Sleep(1500);
                victim.Kill();
                Console.WriteLine($"killed server {victim.Port} ({k + 1})");
                Thread.Sleep(500);
                victim.Start();
            }
        }
        else if (fault == "restart")
        {
            // This branch does not look at done: the restart runs in full even if the load ends
            // first.
            Thread.Sleep(3000);
            var down = Stopwatch.StartNew();
            cluster.Stop();
            var stopped = down.Elapsed;
            Thread.Sleep(1000);
            cluster.Start();
            Console.WriteLine($"PostgreSQL stopped after {stopped.TotalSeconds:0.0} s and took connections again {down.Elapsed.TotalSeconds:0.0} s after the stop began");
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            // The servers are polled one after the other on the same stopwatch, so the second time
            // printed includes the wait for the first.
            foreach (var address in addresses)
            {
                while (!stop.IsCancellationRequested)
                {
                    if (Healthy(http, address)) break;
                    Thread.Sleep(50);
                }
                Console.WriteLine($"PostgreSQL restarted; {address}/health answers {down.Elapsed.TotalSeconds:0.0} s after the stop began");
            }
        }
    }
}
