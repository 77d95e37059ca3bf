namespace Jellmire.TestSupport.Window;

/// <summary>Stops the private display after the window tests.</summary>
public sealed class DisplayFixture : IDisposable
{
    public void Dispose() => WindowRun.StopDisplay();
}
