using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Levels.Enemies;

/// <summary>
/// A chaser: each frame it runs horizontally toward its target and, standing on ground, jumps when
/// a short ray toward the target meets an obstacle. Ground is any collider on the layer "Ground";
/// the flag holds while any ground contact lasts. The jump is decided per frame but contacts only
/// change in physics steps, so it jumps at most once per physics step: faster frames must not add
/// impulses up before the body has lifted off.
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
    private readonly GroundContacts ground = new();
    private bool jumpedSinceStep;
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

    protected override void OnPhysicsStep() => jumpedSinceStep = false;

    private void MoveTowardsTarget()
    {
        if (target == null) return;
        var at = Owner.Position;
        var u = VectorMath.Normalized(target.Position - at);
        rb!.Velocity = new Vector2(u.X * speed, rb.Velocity.Y);
        var hit = Engine.World2D.CastRay(new Vector2(at.X, at.Y), new Vector2(u.X, u.Y), detectionRange, obstacleLayer);
        if (hit is not null && isGrounded && !jumpedSinceStep) Jump();
    }

    private void Jump()
    {
        rb!.AddImpulse(Vector2.UnitY * jumpForce);
        jumpedSinceStep = true;
    }

    public void OnCollisionBegin(Contact2D contact)
    {
        if (contact.OtherLayer != Layers.NameToLayer("Ground")) return;
        ground.Begin(contact);
        isGrounded = true;
    }

    public void OnCollisionEnd(Contact2D contact)
    {
        if (contact.OtherLayer != Layers.NameToLayer("Ground")) return;
        ground.End(contact);
        isGrounded = ground.Any;
    }
}
