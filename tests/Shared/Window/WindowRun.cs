using System.Diagnostics;
using System.Globalization;
using Jellmire.Engine;
using System.Text;

namespace Jellmire.TestSupport.Window;

/// <summary>
/// Starts window programs as separate processes on a display: the one in DISPLAY, or a private
/// Xvfb started for the test run. Never opens a window inside the test process.
/// </summary>
public static class WindowRun
{
    private static readonly object Gate = new();
    private static string? display;
    private static Process? xvfb;

    public static string? XvfbPath => FindOnPath("Xvfb");

    /// <summary>The tool that plays real mouse and key events into the display, when installed.</summary>
    public static string? XdotoolPath => FindOnPath("xdotool");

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
            // Big enough for every window shape the tests open (up to 1800 x 600 and 1920 x 1080).
            foreach (var a in new[] { "-displayfd", "1", "-terminate", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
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

    /// <summary>
    /// Runs a .NET program on the display with software GL; kills it when it overruns. The game's
    /// data goes to <paramref name="dataFolder"/>, or to a fresh folder of this run's own that is
    /// removed afterwards (so two checkouts testing at once never share one). <paramref name="alongside"/>
    /// runs on this thread once the program has started (to play real input into it) and may end it.
    /// </summary>
    public static Result RunDotnet(string dll, IEnumerable<string> args, TimeSpan timeout, string? dataFolder = null,
        Action<Process>? alongside = null)
    {
        if (dataFolder is null)
        {
            var own = Directory.CreateTempSubdirectory("jellmire-window-data-");
            try { return RunDotnet(dll, args, timeout, own.FullName, alongside); }
            finally { try { own.Delete(recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
        }
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display();
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["JELLMIRE_DATA_DIR"] = dataFolder;
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try { alongside?.Invoke(p); }
        catch
        {
            Kill(p);
            throw;
        }
        if (!p.WaitForExit(timeout))
        {
            Kill(p);
            throw new TimeoutException($"{Path.GetFileName(dll)} did not finish within {timeout.TotalSeconds} s. Output:\n{output}");
        }
        p.WaitForExit();
        LetPrivateDisplayEnd();
        lock (output) return new Result(p.ExitCode, output.ToString());
    }

    // Our Xvfb ends by itself once its last client has gone; the next run must not catch it on the
    // way out (a program that connects to a closing server crashes), so give it the moment it takes.
    private static void LetPrivateDisplayEnd()
    {
        lock (Gate) xvfb?.WaitForExit(1000);
    }

    private static void Kill(Process? p)
    {
        try { if (p is { HasExited: false }) p.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
    }
}
