using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Physics;

/// <summary>Runs a piece of code in every per-frame or physics step of its object.</summary>
internal sealed class StepProbe : Component
{
    internal Action<StepProbe>? Frame;
    internal Action<StepProbe>? Physics;

    protected internal override void OnFrame() => Frame?.Invoke(this);
    protected internal override void OnPhysicsStep() => Physics?.Invoke(this);
}
