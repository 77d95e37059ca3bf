/*
 * Proves that two processes can write to one database file at the same time. The test creates a
 * shared account, starts this assembly twice as a child process and talks to the children over
 * standard input and output: each prints "ready", waits for "go", writes from several threads and
 * prints "done". RunWriter is the child's side of that exchange, so a change to the words or
 * arguments must be made on both sides. At the end the test reads the balance and data through its
 * own service and compares them with computed totals.
 */
using System.Diagnostics;
using System.Globalization;
using Jellmire.Backend.Embedded;

namespace Jellmire.Backend.Tests;

/// <summary>
/// Two game processes on one data folder, each with several threads writing for the same
/// player at once. Every write must be taken (none refused as busy) and none lost.
/// </summary>
public sealed class TwoProcessTests : IDisposable
{
    private const string WriterCommand = "backend-writer";
    private const string Device = "shared-device";
    private const int Threads = 4;
    private const int Rounds = 40;
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "jellmire-backend-tests", Guid.NewGuid().ToString("N"));
    private readonly List<Process> writers = [];

    /// <summary>
    /// Children still running after a failed test are killed first, as they would hold the database
    /// open and could block deleting the folder.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in writers)
        {
            // Kill throws InvalidOperationException when the process has already ended, which can
            // happen between the check and the call.
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Two_processes_writing_at_once_lose_and_refuse_nothing_and_the_balance_adds_up()
    {
        var db = Path.Combine(folder, "backend.db");
        using var service = new SqliteBackendService(db, TestBackend.Quick());
        // The account must exist before the writers start, because they sign in without asking for
        // it to be created.
        var ticket = service.LoginWithCustomID(service.TitleId, new DeviceSignInRequest { CustomId = Device, CreateAccount = true }).Value!.SessionTicket;

        foreach (var tag in new[] { "A", "B" }) writers.Add(StartWriter(db, tag));
        // Both are signed in and waiting before either writes, so their writes overlap.
        foreach (var p in writers) Assert.Equal("ready", Within(p.StandardOutput.ReadLineAsync(), p));
        foreach (var p in writers) { p.StandardInput.WriteLine("go"); p.StandardInput.Flush(); }
        foreach (var p in writers)
        {
            // Completes when the child closes its output, normally at its exit. Reading before
            // waiting keeps a child with much to report from blocking on a full pipe.
            var output = Within(p.StandardOutput.ReadToEndAsync(), p);
            Assert.True(p.WaitForExit(Bound), "a writer did not exit");
            Assert.True(p.ExitCode == 0 && output.Trim() == "done", $"writer failed (exit {p.ExitCode}):\n{output}{p.StandardError.ReadToEnd()}");
        }

        // Each round adds 3 GX and spends 1, in every thread of both processes.
        var gx = service.GetUserInventory(ticket, new InventoryRequest()).Value!.VirtualCurrency!["GX"];
        // Each round nets 2 GX, so 2 processes with 4 threads and 40 rounds add 640 to the
        // starting 250, giving 890. A lost update would show as a different sum.
        Assert.Equal(250 + 2 * Threads * Rounds * 2, gx);
        var data = service.GetUserData(ticket, new UserDataRequest()).Value!.Data!;
        // Eight keys, A0 to A3 and B0 to B3, each written by one thread only. The last round must
        // have won, so each holds "39".
        foreach (var tag in new[] { "A", "B" })
            for (var t = 0; t < Threads; t++)
                Assert.Equal((Rounds - 1).ToString(CultureInfo.InvariantCulture), data[$"{tag}{t}"].Value);
    }

    /// <summary>
    /// Waits for a read from a child, but not for longer than Bound, so a hung child fails the test
    /// instead of stopping the run.
    /// </summary>
    private static T Within<T>(Task<T> read, Process p)
    {
        if (!read.Wait(Bound)) Assert.Fail($"writer {p.Id} went silent");
        return read.Result;
    }

    private static Process StartWriter(string db, string tag)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // The assembly path is for the dotnet host; the other three are what RunWriter matches.
        // ArgumentList quotes each entry itself, so a path with spaces stays in one piece.
        foreach (var a in new[] { typeof(TwoProcessTests).Assembly.Location, WriterCommand, db, tag }) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Finds the program that can run the assembly. The current process is used only if it is
    /// dotnet itself, since a test runner may have its own executable. Next comes DOTNET_HOST_PATH,
    /// unless unset or empty, and last a plain "dotnet" looked up on the search path.
    /// </summary>
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }

    /// <summary>The second process: signs in to the shared account, waits for "go", then writes from several threads.</summary>
    internal static int RunWriter(string[] args)
    {
        // Matches exactly three arguments, the first being the command word. Exit code 2 means
        // wrong arguments; 1 means a failed sign-in, a missing "go" or a refused write.
        if (args is not [WriterCommand, var db, var tag]) return 2;
        using var service = new SqliteBackendService(db, TestBackend.Quick());
        var signIn = service.LoginWithCustomID(service.TitleId, new DeviceSignInRequest { CustomId = Device });
        if (!signIn.Succeeded) { Console.WriteLine(signIn.Error); return 1; }
        var ticket = signIn.Value!.SessionTicket;
        Console.WriteLine("ready");
        if (Console.ReadLine() != "go") return 1;

        // Filled by all the writer threads at once, hence a concurrent queue.
        var refused = new System.Collections.Concurrent.ConcurrentQueue<string>();
        void Check<T>(ServiceResult<T> r) where T : class
        {
            if (!r.Succeeded) refused.Enqueue(r.Error!.GenerateErrorReport());
        }
        var threads = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            for (var round = 0; round < Rounds; round++)
            {
                // Adding before spending keeps the balance from dropping below its start, so no
                // subtract can be refused for lack of funds and a refusal points to the
                // overlapping writes.
                Check(service.AddUserVirtualCurrency(ticket, new CurrencyChangeRequest { VirtualCurrency = "GX", Amount = 3 }));
                Check(service.SubtractUserVirtualCurrency(ticket, new CurrencyChangeRequest { VirtualCurrency = "GX", Amount = 1 }));
                Check(service.UpdateUserData(ticket, new UserDataWriteRequest
                {
                    Data = new() { [$"{tag}{t}"] = round.ToString(CultureInfo.InvariantCulture) },
                }));
            }
        })).ToList();
        // The list made above matters: a lazy query would create new threads for Join instead of
        // waiting for those started.
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // Printed before "done", so with a refusal the output is no longer just "done" and the
        // parent shows these lines in its failure message.
        foreach (var line in refused) Console.WriteLine(line);
        Console.WriteLine("done");
        return refused.IsEmpty ? 0 : 1;
    }
}
