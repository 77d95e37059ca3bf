/*
 * Checks the opener an engine has by default, which writes the link to the log.
 */
namespace Jellmire.Engine.Tests.Device;

public class LogUrlOpenerTests
{
    [Fact]
    public void Without_a_browser_wired_in_a_link_is_written_to_the_log_and_nothing_is_started()
    {
        var engine = new HeadlessHost().Engine;
        Assert.IsType<LogUrlOpener>(engine.Device.UrlOpener);
        // The semicolon and the $(x) must reach the log line unchanged.
        engine.Device.OpenUrl("https://example.com/?a=1;b=$(x)");
        Assert.Contains("Link not opened (no browser here): https://example.com/?a=1;b=$(x)", engine.Log.Lines(LogLevel.Info));
        Assert.Empty(engine.Log.Lines(LogLevel.Error));
    }
}
