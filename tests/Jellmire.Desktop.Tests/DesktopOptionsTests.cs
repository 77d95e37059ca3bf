/*
 * Holds the option parser and the help text to one table, EveryOption: one test goes from table to
 * help, the other from help back to the table.
 */
namespace Jellmire.Desktop.Tests;

public class DesktopOptionsTests
{
    public static TheoryData<string[], Func<DesktopOptions, bool>> EveryOption => new()
    {
        { ["--size", "800x600"], o => (o.Width, o.Height) == (800, 600) },
        { ["--script", "steps.txt"], o => o.ScriptPath == "steps.txt" },
        { ["--quit-after-frames", "5"], o => o.QuitAfterFrames == 5 },
        { ["--frame-report"], o => o.FrameReport },
    };

    [Theory]
    [MemberData(nameof(EveryOption))]
    public void Every_option_the_host_reads_is_listed_in_the_help(string[] args, Func<DesktopOptions, bool> took)
    {
        Assert.True(took(DesktopOptions.FromArgs(args)), $"{args[0]} was not read");
        // The added space demands the whole name, so "--script" would not match a line starting
        // "--scripts".
        Assert.Contains(DesktopOptions.Help.Split('\n'), line => line.TrimStart().StartsWith(args[0] + " ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_help_lists_nothing_the_host_does_not_read()
    {
        // Every help line must start with an option, as a heading or blank line would fail here.
        var listed = DesktopOptions.Help.Split('\n').Select(l => l.TrimStart().Split(' ')[0]).Order();
        Assert.Equal(EveryOption.Select(row => ((string[])row[0])[0]).Order(), listed);
    }
}
