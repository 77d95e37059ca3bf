using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Levels.Player;

/// <summary>
/// Side-scrolling mover driven by on-screen buttons that the scene binds to the press and release
/// operations. Each frame: ground test with a small circle, horizontal velocity from the held
/// buttons (left wins), facing, then a pending jump once the body stands on ground.
/// </summary>
public sealed class CharacterMovement : Component
{
    public float moveSpeed = 5f;
    public float jumpForce = 5f;
    public SceneObject? groundCheck;
    public float groundCheckRadius = 0.2f;
    public LayerMask groundLayer = LayerMask.None;
    public SpriteView? spriteRenderer;

    private Body2D? rb;
    private bool isGrounded;
    private bool moveLeft;
    private bool moveRight;
    private bool jump;
    private bool idle;

    protected override void OnStart()
    {
        rb = Get<Body2D>();
        idle = !SceneChecks.AllSet(this, (nameof(groundCheck), groundCheck), (nameof(spriteRenderer), spriteRenderer), (nameof(rb) + " (a Body2D on its object)", rb));
    }

    public void OnMoveLeftPressed() => moveLeft = true;
    public void OnMoveLeftReleased() => moveLeft = false;
    public void OnMoveRightPressed() => moveRight = true;
    public void OnMoveRightReleased() => moveRight = false;

    /// <summary>Only a press made on ground is kept; it waits for the next grounded frame.</summary>
    public void OnJumpPressed()
    {
        if (isGrounded) jump = true;
    }

    protected override void OnFrame()
    {
        if (idle) return;
        var at = groundCheck!.Position;
        isGrounded = Engine.World2D.FirstInCircle(new Vector2(at.X, at.Y), groundCheckRadius, groundLayer) is not null;

        var body = rb!;
        var v = body.Velocity;
        if (moveLeft)
        {
            body.Velocity = new Vector2(-moveSpeed, v.Y);
            spriteRenderer!.FlipX = true;
        }
        else if (moveRight)
        {
            body.Velocity = new Vector2(moveSpeed, v.Y);
            spriteRenderer!.FlipX = false;
        }
        else body.Velocity = new Vector2(0f, v.Y);

        if (jump && isGrounded)
        {
            body.Velocity = new Vector2(body.Velocity.X, jumpForce);
            jump = false;
        }
    }
}
