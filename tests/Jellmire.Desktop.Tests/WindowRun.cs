using System.Diagnostics;
using System.Text;

namespace Jellmire.Desktop.Tests;

/// <summary>
/// Starts window programs as separate processes on a display: the one in DISPLAY, or a private
/// Xvfb started for the test run. Never opens a window inside the test process.
/// </summary>
internal static class WindowRun
{
    private static readonly object Gate = new();
    private static string? display;
    private static Process? xvfb;

    public static string? XvfbPath => FindOnPath("Xvfb");

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return XvfbPath is null ? "No DISPLAY is set and Xvfb is not installed (apt-get install xvfb), so the window test cannot run." : null;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The display to use, starting Xvfb once if there is none.</summary>
    public static string Display()
    {
        lock (Gate)
        {
            var own = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(own)) return own;
            if (display is not null && xvfb is { HasExited: false }) return display;
            // -displayfd: Xvfb picks a free display and writes its number once it accepts clients.
            // -terminate: it exits by itself when its last client goes, so none is left behind
            // even when the test process is killed; the next run starts a new one.
            var psi = new ProcessStartInfo(XvfbPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-terminate", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            xvfb = Process.Start(psi)!;
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            var line = xvfb.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
            {
                Kill(xvfb);
                throw new InvalidOperationException("Xvfb did not report a display within 20 s.");
            }
            return display = ":" + line.Result.Trim();
        }
    }

    /// <summary>Stops the Xvfb this run started, if it is still there.</summary>
    public static void StopDisplay()
    {
        lock (Gate)
        {
            Kill(xvfb);
            xvfb?.Dispose();
            xvfb = null;
            display = null;
        }
    }

    public sealed record Result(int ExitCode, string Output);

    /// <summary>Runs a .NET program on the display with software GL; kills it when it overruns.</summary>
    public static Result RunDotnet(string dll, IEnumerable<string> args, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display();
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["JELLMIRE_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "jellmire-window-test-data");
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            Kill(p);
            throw new TimeoutException($"{Path.GetFileName(dll)} did not finish within {timeout.TotalSeconds} s. Output:\n{output}");
        }
        p.WaitForExit();
        lock (output) return new Result(p.ExitCode, output.ToString());
    }

    private static void Kill(Process? p)
    {
        try { if (p is { HasExited: false }) p.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
    }
}

/// <summary>Stops the private display after the window tests.</summary>
public sealed class DisplayFixture : IDisposable
{
    public void Dispose() => WindowRun.StopDisplay();
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>;

/// <summary>A test that needs a display; skipped with the reason when there is neither one nor Xvfb.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRun.Unavailable() is { } why) Skip = why;
    }
}
