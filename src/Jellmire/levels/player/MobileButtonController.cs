using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Levels.Player;

/// <summary>
/// On-screen-button mover that wires its own buttons: a click on left or right starts moving (by
/// frame time, in the object's own axes, no physics) until the scene calls a stop; a click on jump
/// adds an upward impulse to the object's 3D body, with no ground test.
/// </summary>
public sealed class MobileButtonController : Component
{
    public float moveSpeed = 5f;
    public float jumpForce = 10f;
    public UiButton? leftButton;
    public UiButton? rightButton;
    public UiButton? jumpButton;

    private bool moveLeft;
    private bool moveRight;
    private bool idle;

    protected override void OnStart()
    {
        // The wiring stops at the first missing button, and then nothing moves.
        if (!SceneChecks.AllSet(this, (nameof(leftButton), leftButton))) { idle = true; return; }
        leftButton!.Clicked.AddListener(StartMoveLeft);
        if (!SceneChecks.AllSet(this, (nameof(rightButton), rightButton))) { idle = true; return; }
        rightButton!.Clicked.AddListener(StartMoveRight);
        if (!SceneChecks.AllSet(this, (nameof(jumpButton), jumpButton))) { idle = true; return; }
        jumpButton!.Clicked.AddListener(Jump);
    }

    protected override void OnDestroyed()
    {
        leftButton?.Clicked.RemoveListener(StartMoveLeft);
        rightButton?.Clicked.RemoveListener(StartMoveRight);
        jumpButton?.Clicked.RemoveListener(Jump);
    }

    private void StartMoveLeft() => moveLeft = true;
    private void StartMoveRight() => moveRight = true;

    public void StopMoveLeft() => moveLeft = false;
    public void StopMoveRight() => moveRight = false;

    protected override void OnFrame()
    {
        if (idle) return;
        if (moveLeft) MoveLeft();
        if (moveRight) MoveRight();
    }

    private void MoveLeft() => Owner.TranslateLocal(new Vector3(-moveSpeed * Time.FrameTime, 0f, 0f));
    private void MoveRight() => Owner.TranslateLocal(new Vector3(moveSpeed * Time.FrameTime, 0f, 0f));

    // Looked up at every jump; a missing 3D body is logged by the click and nothing happens.
    private void Jump() => Require<Body3D>().AddImpulse(Vector3.UnitY * jumpForce);
}
