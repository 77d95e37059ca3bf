using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Levels.Camera;

/// <summary>In every physics step: covers a fixed fraction of the way to the target plus an offset, then looks at the target.</summary>
public sealed class PlayerCamera : Component
{
    public SceneObject target = null!;
    public float smoothSpeed = 0.125f;
    public Vector3 offset;

    protected override void OnStart() => SceneChecks.AllSet(this, (nameof(target), target));

    protected override void OnPhysicsStep()
    {
        if (target == null)
        {
            SceneChecks.GoIdle(this, $"its '{nameof(target)}' is gone");
            return;
        }
        var goal = target.Position + offset;
        var p = Owner.Position;
        Owner.Position = p + (goal - p) * Math.Clamp(smoothSpeed, 0f, 1f);
        Owner.LookAt(target.Position);
    }
}
