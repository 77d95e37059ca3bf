using Jellmire.Engine;

namespace Jellmire.TestSupport;

/// <summary>Keeps the links it was asked to open, so a test can read them back.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];
    public void Open(string url) => Opened.Add(url);
}
