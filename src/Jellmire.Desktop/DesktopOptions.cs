namespace Jellmire.Desktop;

/// <summary>Window settings, usually from the command line (see <see cref="FromArgs"/>).</summary>
public sealed class DesktopOptions
{
    public string Title { get; init; } = "Jellmire";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>A step file to run (see <see cref="ScriptRunner"/>); null plays normally.</summary>
    public string? ScriptPath { get; init; }

    /// <summary>Closes the window after this many frames have been shown (start-up timing); 0 runs on.</summary>
    public int QuitAfterFrames { get; init; }

    /// <summary>Writes a line about frame times when the window closes (first frame, longest frame, slow frames).</summary>
    public bool FrameReport { get; init; }

    /// <summary>The options <see cref="FromArgs"/> reads, one a line, for a program's --help.</summary>
    public const string Help =
        "  --size WIDTHxHEIGHT     window size (default 1280x720)\n" +
        "  --script FILE           run a step file instead of reading input (tests)\n" +
        "  --quit-after-frames N   close the window after N frames (start-up timing)\n" +
        "  --frame-report          on closing, print the time to the first frame and the longest later frame";

    /// <summary>
    /// Reads "--script PATH", "--size WIDTHxHEIGHT", "--quit-after-frames N" and "--frame-report";
    /// other arguments are left to the game.
    /// </summary>
    public static DesktopOptions FromArgs(IReadOnlyList<string> args)
    {
        string? script = null;
        int w = 1280, h = 720, quitAfter = 0;
        var report = false;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--script" && i + 1 < args.Count) script = args[++i];
            else if (args[i] == "--frame-report") report = true;
            else if (args[i] == "--quit-after-frames" && i + 1 < args.Count)
            {
                if (!int.TryParse(args[++i], out quitAfter) || quitAfter <= 0)
                    throw new ArgumentException($"--quit-after-frames wants a positive number, not '{args[i]}'.");
            }
            else if (args[i] == "--size" && i + 1 < args.Count)
            {
                var parts = args[++i].Split('x');
                if (parts.Length != 2 || !int.TryParse(parts[0], out w) || !int.TryParse(parts[1], out h) || w <= 0 || h <= 0)
                    throw new ArgumentException($"--size wants WIDTHxHEIGHT, not '{args[i]}'.");
            }
        }
        return new DesktopOptions { ScriptPath = script, Width = w, Height = h, QuitAfterFrames = quitAfter, FrameReport = report };
    }
}
