using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Core;

/// <summary>Runs an action in its per-frame step, once.</summary>
public sealed class Director : Component
{
    public Action? act;

    protected internal override void OnFrame()
    {
        var a = act;
        act = null;
        a?.Invoke();
    }
}
