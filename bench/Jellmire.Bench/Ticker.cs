using Jellmire.Engine;

namespace Jellmire.Bench;

/// <summary>A step that does almost nothing, so the engine's dispatch is what is measured.</summary>
public sealed class Ticker : Component
{
    public int Ticks;
    protected internal override void OnFrame() => Ticks++;
}
