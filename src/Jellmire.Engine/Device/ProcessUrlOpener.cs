using System.Diagnostics;

namespace Jellmire.Engine.Device;

/// <summary>
/// Opens links with a desktop opener program (xdg-open by default). The link is handed over as
/// one argument, never through a shell, so nothing in it can run as a command.
/// </summary>
public sealed class ProcessUrlOpener : IUrlOpener
{
    public ProcessUrlOpener(string program = "xdg-open") => Program = program;

    public string Program { get; }

    public void Open(string url)
    {
        var psi = new ProcessStartInfo(Program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(url);
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"{Program} did not start.");
        // Nobody waits for the browser; just let the output drain so the child never blocks.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.EnableRaisingEvents = true;
        p.Exited += (_, _) => p.Dispose();
    }
}
