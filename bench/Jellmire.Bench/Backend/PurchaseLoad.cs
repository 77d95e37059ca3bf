using System.Diagnostics;
using System.Globalization;
using Jellmire.Account.Shop;
using Jellmire.Backend;
using Jellmire.Backend.Embedded;
using Jellmire.Common;
using Jellmire.Engine;
using Jellmire.Startup;

namespace Jellmire.Bench.Backend;

/// <summary>
/// Two game processes buying on one account in one data folder: each runs the real main menu
/// headless, signed in to the same account through its own embedded service on the shared
/// backend.db, and presses the shop's offers through their own purchase components. Each round
/// both press at once (two different slimes, or the same one), and the run checks the balance
/// and the record exactly. The last rounds kill one copy (SIGKILL) as soon as its charge has
/// been answered, before its own add, and check that the slime it paid for is there.
/// <c>dotnet run -c Release --project bench/Jellmire.Bench -- purchase-load [rounds] [kill rounds]</c>
/// </summary>
public static class PurchaseLoad
{
    public const string Command = "purchase-load";
    private const string ChildCommand = "purchase-load-child";
    private const string Name = "buyer1";
    private const string Password = "buyer-pass-1";
    private const int StartGx = 1_000_000;
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    private static readonly BackendSettings Settings = new()
    {
        PasswordIterations = 1000,
        StartingBalances = new Dictionary<string, int> { [CurrencyCodes.Gelcoin] = StartGx, [CurrencyCodes.Fizzlets] = 1000 },
    };

    private static readonly Dictionary<string, int> Prices = new() { [SlimeNames.Magma] = 500, [SlimeNames.Bubble] = 200 };

    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0) return false;
        if (args[0] == Command) { exitCode = Parent(Arg(args, 1, 20), Arg(args, 2, 5)); return true; }
        if (args[0] == ChildCommand) { exitCode = Child(args[1]); return true; }
        return false;
    }

    private static int Arg(string[] args, int i, int fallback) =>
        args.Length > i ? int.Parse(args[i], CultureInfo.InvariantCulture) : fallback;

    private sealed class Copy(Process process)
    {
        public Process Process { get; } = process;

        public string Ask(string line)
        {
            Process.StandardInput.WriteLine(line);
            Process.StandardInput.Flush();
            return Read();
        }

        public string Read()
        {
            var read = Process.StandardOutput.ReadLineAsync();
            if (!read.Wait(Bound)) throw new TimeoutException($"game copy {Process.Id} went silent");
            return read.Result ?? "(exited)";
        }
    }

    private static int Parent(int rounds, int killRounds)
    {
        var folder = Path.Combine(Path.GetTempPath(), "jellmire-purchase-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var db = Path.Combine(folder, "backend.db");
        using var check = new SqliteBackendService(db, Settings);
        var ticket = check.RegisterPlayFabUser(Settings.TitleId, new RegistrationRequest
        {
            Username = Name, Email = Name + "@example.com", Password = Password,
        }).Value!.SessionTicket;

        int Gx() => check.GetUserInventory(ticket, new InventoryRequest()).Value!.VirtualCurrency![CurrencyCodes.Gelcoin];
        string Record() => check.GetUserData(ticket, new UserDataRequest()).Value!.Data!.GetValueOrDefault(SlimeInventoryRecord.Key)?.Value ?? "";
        void Reset() => check.UpdateUserData(ticket, new UserDataWriteRequest { Data = new() { [SlimeInventoryRecord.Key] = SlimeNames.Pibbo } });

        var a = Start(db);
        var b = Start(db);
        var exact = 0;
        var failures = new List<string>();
        var clock = Stopwatch.StartNew();
        for (var round = 0; round < rounds + killRounds; round++)
        {
            Reset();
            var before = Gx();
            var kill = round >= rounds;
            var same = !kill && round % 2 == 1;
            var (first, second) = same ? (SlimeNames.Bubble, SlimeNames.Bubble) : (SlimeNames.Magma, SlimeNames.Bubble);
            string answerA, answerB;
            if (kill)
            {
                // Copy A is killed right after its charge is answered; copy B buys at the same time.
                a.Process.StandardInput.WriteLine("buy-and-die " + first);
                a.Process.StandardInput.Flush();
                answerB = b.Ask("buy " + second);
                answerA = a.Read();
                a.Process.WaitForExit(Bound);
                a.Process.Dispose();
                a = Start(db);
            }
            else
            {
                // Both hear "buy" before either answers, so the purchases overlap.
                a.Process.StandardInput.WriteLine("buy " + first);
                a.Process.StandardInput.Flush();
                answerB = b.Ask("buy " + second);
                answerA = a.Read();
            }

            var spent = before - Gx();
            var record = SlimeInventoryRecord.Parse(Record());
            var wantSpent = same ? Prices[first] : Prices[first] + Prices[second];
            var want = same ? new[] { SlimeNames.Pibbo, first } : [SlimeNames.Pibbo, first, second];
            var ok = spent == wantSpent && record.Count == want.Length && want.All(n => record.Count(r => r == n) == 1);
            if (ok) exact++;
            else failures.Add($"round {round} ({(kill ? "kill" : same ? "same slime" : "two slimes")}): spent {spent}, expected {wantSpent}; record \"{Record()}\"; copies said \"{answerA}\" / \"{answerB}\"");
        }
        var seconds = clock.Elapsed.TotalSeconds;
        foreach (var c in new[] { a, b })
        {
            c.Process.StandardInput.WriteLine("quit");
            c.Process.StandardInput.Flush();
            c.Process.WaitForExit(Bound);
            c.Process.Dispose();
        }

        foreach (var f in failures) Console.WriteLine(f);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{rounds} rounds of two copies buying at once ({(rounds + 1) / 2} two slimes, {rounds / 2} the same slime) and {killRounds} with one copy killed after its charge: {exact} of {rounds + killRounds} exact ({seconds:F1} s)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance {Gx()} GX after starting at {StartGx}"));
        check.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        return failures.Count == 0 ? 0 : 1;
    }

    private static Copy Start(string db)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self);
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(PurchaseLoad).Assembly.Location);
        psi.ArgumentList.Add(ChildCommand);
        psi.ArgumentList.Add(db);
        psi.RedirectStandardInput = psi.RedirectStandardOutput = true;
        psi.UseShellExecute = false;
        var copy = new Copy(Process.Start(psi)!);
        if (copy.Read() != "ready") throw new InvalidOperationException("a game copy did not start");
        return copy;
    }

    /// <summary>One copy of the game: the real main menu, headless, answering "buy NAME", "buy-and-die NAME" and "quit".</summary>
    private static int Child(string db)
    {
        var host = new HeadlessHost();
        using var service = new SqliteBackendService(db, Settings);
        using var client = new BackendClient(host.Engine.MainThread, host.Log, new BackendSettings { Service = service });
        GameSetup.Configure(host.Engine, client);
        host.Load(SceneNames.MainMenu);
        var signedIn = false;
        client.LoginWithPlayFab(new UserNameSignInRequest { Username = Name, Password = Password }, _ => signedIn = true,
            e => Console.Error.WriteLine(e.GenerateErrorReport()));
        Pump(host, () => signedIn);
        Pump(host, 60);
        Console.WriteLine("ready");

        string? line;
        while ((line = Console.ReadLine()) is not null && line != "quit")
        {
            var parts = line.Split(' ');
            var offer = host.Engine.FindComponents<SlimeOffer>().Single(o => o.slimeName == parts[1]);
            if (parts[0] == "buy-and-die")
                host.Log.Written += entry =>
                {
                    // Inside the charge's reply, before the purchase's own add is sent.
                    if (entry.Text != "Currency subtracted successfully!") return;
                    Console.WriteLine("killed after the charge");
                    Console.Out.Flush();
                    Process.GetCurrentProcess().Kill(); // SIGKILL: no clean-up of any kind
                };
            offer.PurchaseSlime();
            Pump(host, () => !offer.IsPending);
            Pump(host, 10); // the refreshes the purchase set off
            Console.WriteLine(offer.IsPending ? "still pending" : "bought");
        }
        return 0;
    }

    private static void Pump(HeadlessHost host, Func<bool> until)
    {
        var clock = Stopwatch.StartNew();
        while (!until())
        {
            if (clock.Elapsed > Bound) throw new TimeoutException("the game copy did not finish in time");
            host.Frame();
            Thread.Sleep(1);
        }
    }

    private static void Pump(HeadlessHost host, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Frame();
            Thread.Sleep(1);
        }
    }
}
