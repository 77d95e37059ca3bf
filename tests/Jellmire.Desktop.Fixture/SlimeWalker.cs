/*
 * Moves its owner sideways each frame by stick or key input and flips the sprite when heading
 * left.
 */
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Desktop.Fixture;

/// <summary>Walks the slime with the joystick or the arrow keys, facing where it goes.</summary>
public sealed class SlimeWalker : Component
{
    public FixedJoystick? Stick;
    public float Speed = 3f;

    private float Keyboard() =>
        (Engine.Input.KeyHeld(Key.Right) || Engine.Input.KeyHeld(Key.D) ? 1f : 0f) - (Engine.Input.KeyHeld(Key.Left) || Engine.Input.KeyHeld(Key.A) ? 1f : 0f);

    protected override void OnFrame()
    {
        // Keys count only while the stick is missing or reads 0; left and right held together
        // cancel to 0, leaving position and facing as they were.
        var h = Stick is { } s && s.Horizontal != 0 ? s.Horizontal : Keyboard();
        if (h == 0) return;
        var p = Owner.Position;
        p.X = Math.Clamp(p.X + h * Speed * Time.FrameTime, -6f, 6f);
        Owner.Position = p;
        if (Owner.Get<SpriteView>() is { } v) v.FlipX = h < 0;
    }
}
