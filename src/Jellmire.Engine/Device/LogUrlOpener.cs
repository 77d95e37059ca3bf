namespace Jellmire.Engine.Device;

/// <summary>
/// Writes the link to the log instead of opening it: the default where no browser is wired in
/// (headless runs); the desktop host puts a <see cref="ProcessUrlOpener"/> in its place.
/// </summary>
public sealed class LogUrlOpener(DebugLog log) : IUrlOpener
{
    public void Open(string url) => log.Info($"Link not opened (no browser here): {url}");
}
