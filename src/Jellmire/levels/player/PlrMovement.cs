using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Levels.Player;

/// <summary>
/// Keyboard side-scroller: every physics step the horizontal velocity follows the "Horizontal"
/// axis; Space jumps while the body touches a collider tagged "ground" (any of them: leaving one
/// while standing on another keeps the flag).
/// </summary>
public sealed class PlrMovement : Component, ICollisionHandler2D
{
    public float moveSpeed = 5f;
    public float jumpForce = 10f;
    public Body2D? rb;
    public SceneObject? groundCheck; // read by nothing
    public LayerMask groundLayer = LayerMask.None; // read by nothing

    private bool isGrounded;
    private readonly GroundContacts ground = new();
    private bool idle;

    protected override void OnStart()
    {
        rb = Get<Body2D>();
        idle = !SceneChecks.AllSet(this, (nameof(rb) + " (a Body2D on its object)", rb));
    }

    protected override void OnPhysicsStep()
    {
        if (idle) return;
        rb!.Velocity = new Vector2(Engine.Input.GetAxis("Horizontal") * moveSpeed, rb.Velocity.Y);
    }

    protected override void OnFrame()
    {
        if (idle) return;
        if (isGrounded && Engine.Input.KeyWentDown(Key.Space)) Jump();
    }

    /// <summary>Lasts until the next physics step writes the axis value again.</summary>
    public void MoveRight()
    {
        if (rb is not null) rb.Velocity = new Vector2(moveSpeed, rb.Velocity.Y);
    }

    public void MoveLeft()
    {
        if (rb is not null) rb.Velocity = new Vector2(-moveSpeed, rb.Velocity.Y);
    }

    /// <summary>No ground test of its own: the per-frame step only calls it while grounded.</summary>
    public void Jump()
    {
        if (rb is not null) rb.Velocity = new Vector2(rb.Velocity.X, jumpForce);
    }

    public void OnCollisionBegin(Contact2D contact)
    {
        if (contact.OtherTag != Tags.Ground) return;
        ground.Begin(contact);
        isGrounded = true;
    }

    public void OnCollisionEnd(Contact2D contact)
    {
        if (contact.OtherTag != Tags.Ground) return;
        ground.End(contact);
        isGrounded = ground.Any;
    }
}
