/*
 * Measures write latency on one database file shared by several processes, using the running
 * program itself as the writer. TryRun sends the first argument to Parent or Child. Parent creates
 * the account, launches the children, waits for "ready" from each, then sends "go" over standard
 * input. Each child times its writes, then prints one latency per line and a closing "refused"
 * line, which Parent gathers before it reopens the database and compares the balance.
 */
using System.Diagnostics;
using System.Globalization;
using Jellmire.Backend;
using Jellmire.Backend.Embedded;

namespace Jellmire.Bench.Backend;

/// <summary>
/// Several game processes writing to one backend.db at once: each process signs in to the same
/// account and adds 1 GX per write from several threads. Prints the write latencies and checks
/// that the balance adds up.
/// <c>dotnet run -c Release --project bench/Jellmire.Bench -- write-load [processes] [threads] [writes per thread]</c>
/// </summary>
public static class WriteLoad
{
    public const string Command = "write-load";
    private const string ChildCommand = "write-load-child";
    private const string Device = "write-load-device";

    private static readonly BackendSettings Settings = new() { PasswordIterations = 1000 };

    /// <summary>
    /// Returns false for arguments meant for something else, so the caller can carry on with its
    /// own handling. The child form needs the database path in args[1].
    /// </summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0) return false;
        if (args[0] == Command) { exitCode = Parent(args); return true; }
        if (args[0] == ChildCommand) { exitCode = Child(args[1], Arg(args, 2, 4), Arg(args, 3, 2000)); return true; }
        return false;
    }

    /// <summary>
    /// Falls back only when the argument is missing; text that is not a whole number throws.
    /// </summary>
    private static int Arg(string[] args, int i, int fallback) =>
        args.Length > i ? int.Parse(args[i], CultureInfo.InvariantCulture) : fallback;

    private static int Parent(string[] args)
    {
        int processes = Arg(args, 1, 2), threads = Arg(args, 2, 4), writes = Arg(args, 3, 2000);
        var folder = Path.Combine(Path.GetTempPath(), "jellmire-write-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var db = Path.Combine(folder, "backend.db");
        // The account has to exist before any child starts, because children sign in without
        // CreateAccount. The service is disposed before the first launch.
        using (var setUp = new SqliteBackendService(db, Settings))
            if (!setUp.LoginWithCustomID(Settings.TitleId, new DeviceSignInRequest { CustomId = Device, CreateAccount = true }).Succeeded)
                throw new InvalidOperationException("could not make the account");

        var children = new List<Process>();
        for (var i = 0; i < processes; i++)
        {
            var psi = Launch();
            // The order must match what TryRun reads for a child: path at 1, threads at 2, writes
            // at 3.
            foreach (var a in new[] { ChildCommand, db, threads.ToString(CultureInfo.InvariantCulture), writes.ToString(CultureInfo.InvariantCulture) })
                psi.ArgumentList.Add(a);
            // Both streams carry the handshake and the results, and redirecting them requires
            // UseShellExecute to be false.
            psi.RedirectStandardInput = psi.RedirectStandardOutput = true;
            psi.UseShellExecute = false;
            children.Add(Process.Start(psi)!);
        }
        // Everyone is signed in before anyone writes, so the writes overlap.
        foreach (var c in children)
            if (c.StandardOutput.ReadLine() != "ready") throw new InvalidOperationException("a writer process did not start");
        var clock = Stopwatch.StartNew();
        foreach (var c in children) { c.StandardInput.WriteLine("go"); c.StandardInput.Flush(); }

        var latencies = new List<double>();
        var refused = 0;
        // Children are drained one after another. One that waits on a full pipe does not spoil its
        // figures, since it prints only after its last write is timed.
        foreach (var c in children)
        {
            string? line;
            while ((line = c.StandardOutput.ReadLine()) is not null)
            {
                // The prefix is 8 characters long, so "refused 3" adds 3.
                if (line.StartsWith("refused ", StringComparison.Ordinal)) refused += int.Parse(line[8..], CultureInfo.InvariantCulture);
                else latencies.Add(double.Parse(line, CultureInfo.InvariantCulture));
            }
            c.WaitForExit();
            c.Dispose();
        }
        // Covers everything from just before the first "go" until the last child has exited,
        // including the transfer of results.
        var seconds = clock.Elapsed.TotalSeconds;

        int balance;
        using (var check = new SqliteBackendService(db, Settings))
        {
            var me = check.LoginWithCustomID(Settings.TitleId, new DeviceSignInRequest { CustomId = Device }).Value!.SessionTicket;
            balance = check.GetUserInventory(me, new InventoryRequest()).Value!.VirtualCurrency!["GX"];
        }
        Directory.Delete(folder, recursive: true);

        latencies.Sort();
        // Nearest-rank percentile over the sorted list: with 16000 latencies, q = 0.5 gives rank
        // 8000, index 7999.
        double P(double q) => latencies[Math.Min(latencies.Count - 1, (int)Math.Ceiling(q * latencies.Count) - 1)];
        // Each accepted write adds 1, so the defaults with no refusals expect 250 + 2 x 4 x 2000 =
        // 16250.
        var expected = 250 + processes * threads * writes - refused;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{processes} processes x {threads} threads x {writes} writes = {latencies.Count} writes in {seconds:F2} s ({latencies.Count / seconds:F0}/s), {refused} refused"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"write latency ms: median {P(0.5):F3}  p99 {P(0.99):F3}  p99.9 {P(0.999):F3}  max {latencies[^1]:F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"under 50 ms: {100.0 * latencies.Count(l => l < 50) / latencies.Count:F3}%  balance {balance} (expected {expected})"));
        // A single refused write fails the run, even when the balance adds up.
        return balance == expected && refused == 0 ? 0 : 1;
    }

    /// <summary>
    /// Under the dotnet host the process path is dotnet itself, so the assembly must be its first
    /// argument, ahead of those Parent appends.
    /// </summary>
    private static ProcessStartInfo Launch()
    {
        var self = Environment.ProcessPath!;
        if (Path.GetFileNameWithoutExtension(self) != "dotnet") return new ProcessStartInfo(self);
        var psi = new ProcessStartInfo(self);
        psi.ArgumentList.Add(typeof(WriteLoad).Assembly.Location);
        return psi;
    }

    private static int Child(string db, int threads, int writes)
    {
        using var service = new SqliteBackendService(db, Settings);
        var ticket = service.LoginWithCustomID(Settings.TitleId, new DeviceSignInRequest { CustomId = Device }).Value!.SessionTicket;
        Console.WriteLine("ready");
        // A closed input reads as null and also ends here, before any write.
        if (Console.ReadLine() != "go") return 1;

        var times = new double[threads][];
        var refused = 0;
        // ToList creates the threads once, so Start and Join act on the same ones. Each thread
        // fills only its own row of times; the refused count is shared and needs Interlocked.
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            var mine = times[t] = new double[writes];
            var add = new CurrencyChangeRequest { VirtualCurrency = "GX", Amount = 1 };
            for (var i = 0; i < writes; i++)
            {
                var start = Stopwatch.GetTimestamp();
                var r = service.AddUserVirtualCurrency(ticket, add);
                mine[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (!r.Succeeded) Interlocked.Increment(ref refused);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        // Built after all threads have joined, so formatting and printing stay out of the measured
        // times.
        var output = new System.Text.StringBuilder();
        foreach (var list in times)
            foreach (var ms in list) output.Append(ms.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        output.Append("refused ").Append(refused.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Console.Out.Write(output);
        Console.Out.Flush();
        return 0;
    }
}
