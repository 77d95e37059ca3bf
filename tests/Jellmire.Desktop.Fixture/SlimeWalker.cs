using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Desktop.Fixture;

/// <summary>Walks the slime with the joystick or the arrow keys, facing where it goes.</summary>
public sealed class SlimeWalker : Component
{
    public FixedJoystick? Stick;
    public float Speed = 3f;

    protected override void OnFrame()
    {
        var h = Stick is { } s && s.Horizontal != 0 ? s.Horizontal : Engine.Input.Horizontal;
        if (h == 0) return;
        var p = Owner.Position;
        p.X = Math.Clamp(p.X + h * Speed * Time.FrameTime, -6f, 6f);
        Owner.Position = p;
        if (Owner.Get<SpriteView>() is { } v) v.FlipX = h < 0;
    }
}
