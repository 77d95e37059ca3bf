using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Levels.Enemies;

/// <summary>
/// A chaser: each frame it runs horizontally toward its target and, standing on ground, jumps when
/// a short ray toward the target meets an obstacle. Ground is any collider on the layer "Ground",
/// kept in one flag with no count: ending any one ground contact clears it. The jump is set in the
/// frame while contacts come from physics steps, so impulses can add up before the body lifts off.
/// </summary>
public sealed class EnemyMoving : Component, ICollisionHandler2D
{
    public SceneObject? target;
    public float speed = 3f;
    public float jumpForce = 5f;
    public float detectionRange = 2f;
    public LayerMask obstacleLayer = LayerMask.None;

    private Body2D? rb;
    private bool isGrounded;
    private bool idle;

    protected override void OnStart()
    {
        rb = Get<Body2D>();
        idle = !SceneChecks.AllSet(this, (nameof(rb) + " (a Body2D on its object)", rb));
    }

    protected override void OnFrame()
    {
        if (!idle) MoveTowardsTarget();
    }

    private void MoveTowardsTarget()
    {
        if (target == null) return;
        var at = Owner.Position;
        var u = VectorMath.Normalized(target.Position - at);
        rb!.Velocity = new Vector2(u.X * speed, rb.Velocity.Y);
        var hit = Engine.World2D.CastRay(new Vector2(at.X, at.Y), new Vector2(u.X, u.Y), detectionRange, obstacleLayer);
        if (hit is not null && isGrounded) Jump();
    }

    private void Jump() => rb!.AddImpulse(Vector2.UnitY * jumpForce);

    public void OnCollisionBegin(Contact2D contact)
    {
        if (contact.OtherLayer == Layers.NameToLayer("Ground")) isGrounded = true;
    }

    public void OnCollisionEnd(Contact2D contact)
    {
        if (contact.OtherLayer == Layers.NameToLayer("Ground")) isGrounded = false;
    }
}
