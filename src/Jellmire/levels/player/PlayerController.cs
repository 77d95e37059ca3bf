using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Levels.Player;

/// <summary>
/// Top-down mover on the fixed on-screen joystick: each frame the object turns its up axis along
/// the stick; each physics step the body moves by the last reading.
/// </summary>
public sealed class PlayerController : Component
{
    public FixedJoystick? joystick;
    public float moveSpeed; // no default: the scene sets it or the player only turns

    private Body2D? rb;
    private Vector2 move;
    private bool idle;

    protected override void OnStart()
    {
        rb = Get<Body2D>();
        idle = !SceneChecks.AllSet(this, (nameof(joystick), joystick), (nameof(rb) + " (a Body2D on its object)", rb));
    }

    protected override void OnFrame()
    {
        if (idle) return;
        move = new Vector2(joystick!.Horizontal, joystick.Vertical);
        var z = MathF.Atan2(move.X, move.Y) * -VectorMath.RadToDeg;
        Owner.Rotation = VectorMath.FromEuler(0f, 0f, z);
    }

    protected override void OnPhysicsStep()
    {
        if (idle) return;
        rb!.MovePosition(rb.Position + move * moveSpeed * Time.FixedStep);
    }
}
