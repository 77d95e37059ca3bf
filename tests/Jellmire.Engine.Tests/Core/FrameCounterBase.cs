using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Core;

/// <summary>Gets its per-frame step only from its base class.</summary>
public class FrameCounterBase : Component
{
    public int frames;
    protected internal override void OnFrame() => frames++;
}
