using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Levels.Camera;

/// <summary>
/// After every frame's movement: eases toward the player's x and height, never aiming below its
/// own starting height, never changing its depth and never turning.
/// </summary>
public sealed class CameraFollow : Component
{
    public SceneObject player = null!;
    public float followSpeed = 2.0f;
    private float initialY;

    protected override void OnStart()
    {
        initialY = Owner.Position.Y;
        SceneChecks.AllSet(this, (nameof(player), player));
    }

    protected override void OnLateFrame()
    {
        if (player == null)
        {
            SceneChecks.GoIdle(this, $"its '{nameof(player)}' is gone");
            return;
        }
        var p = Owner.Position;
        var q = player.Position;
        var goal = new Vector3(q.X, MathF.Max(q.Y, initialY), p.Z);
        Owner.Position = p + (goal - p) * Math.Clamp(followSpeed * Time.FrameTime, 0f, 1f);
    }
}
