using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Levels.Scenery;

/// <summary>
/// Keeps a drawing upright and facing the way its parent moves, for movers that turn their
/// forward axis toward where they go (which would show a flat sprite edge-on).
/// </summary>
internal sealed class KeepUpright : Component
{
    private Vector3 last;

    protected override void OnStart() => last = Owner.Position;

    protected override void OnLateFrame()
    {
        Owner.Rotation = Quaternion.Identity;
        var now = Owner.Position;
        if (Owner.Get<SpriteView>() is { } v && MathF.Abs(now.X - last.X) > 1e-5f) v.FlipX = now.X < last.X;
        last = now;
    }
}
