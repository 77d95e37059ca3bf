using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Jellmire.Bench;

/// <summary>
/// The main thread's CPU time and minor page faults per steady frame: the game at its main menu
/// beside the bare window (as it is, given the game's C heap setting, and paced as the game paces its frames), taken by turns in one
/// run, each process reporting the frames after its fourth second. Needs a display and the
/// Release builds of the game and the bare window:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Jellmire.Bench -- menu-frames [rounds] [frames]</c>
/// </summary>
public static partial class MenuFrames
{
    public const string Command = "menu-frames";

    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0 || args[0] != Command) return false;
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;
        exitCode = Run(rounds, frames);
        return true;
    }

    private static int Run(int rounds, int frames)
    {
        var n = frames.ToString(CultureInfo.InvariantCulture);
        var bare = Path.GetFullPath("bench/BareWindow/bin/Release/net10.0/BareWindow");
        var game = Path.GetFullPath("src/Jellmire/bin/Release/net10.0/Jellmire");
        foreach (var exe in new[] { bare, game })
            if (!File.Exists(exe)) { Console.Error.WriteLine($"{exe} is missing: build it with -c Release first."); return 2; }
        var data = Path.Combine(Path.GetTempPath(), "jellmire-menu-frames-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var runs = new (string Name, string Exe, string[] Args)[]
        {
            ("bare window", bare, ["--frames", n]),
            ("bare window, game's C heap", bare, ["--frames", n, "--game-heap"]),
            ("bare window, game's pacing", bare, ["--frames", n, "--game-pacer"]),
            ("game at the main menu", game, ["--frame-report", "--quit-after-frames", n]),
        };
        try
        {
            Measure(game, ["--quit-after-frames", "60"], data); // paints and keeps the art once, as a player's later starts find it
            var results = runs.Select(_ => new List<(double Cpu, double Faults)>()).ToArray();
            for (var r = 0; r < rounds; r++)
                for (var i = 0; i < runs.Length; i++)
                    if (Measure(runs[i].Exe, runs[i].Args, data) is { } m) results[i].Add(m);
            var baseCpu = Median(results[0].Select(m => m.Cpu));
            Console.WriteLine($"{"",-28} {"CPU ms/frame",14} {"vs bare",8} {"minor faults/frame",20}");
            for (var i = 0; i < runs.Length; i++)
            {
                var cpu = Median(results[i].Select(m => m.Cpu));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{runs[i].Name,-28} {cpu,14:F3} {cpu / baseCpu,7:F2}x {Median(results[i].Select(m => m.Faults)),20:F1}   (runs: {string.Join(", ", results[i].Select(m => m.Cpu.ToString("F2", CultureInfo.InvariantCulture)))})"));
            }
            return 0;
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    private static (double Cpu, double Faults)? Measure(string exe, string[] args, string data)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["JELLMIRE_DATA_DIR"] = data;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = SteadyLine().Match(output);
        if (!m.Success) return null;
        return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    [GeneratedRegex(@"main thread ([\d.]+) ms CPU and ([\d.]+) minor faults a frame")]
    private static partial Regex SteadyLine();
}
