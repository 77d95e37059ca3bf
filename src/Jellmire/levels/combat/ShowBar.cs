using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Levels.Combat;

/// <summary>
/// Draws a world bar that a fire scheme places and scales (length along x, thickness along y) at
/// a size that can always be seen: at least <see cref="minLength"/> long and <see cref="thickness"/> thick.
/// The drawing is a plain square sprite on this object.
/// </summary>
internal sealed class ShowBar : Component
{
    public SceneObject bar = null!;
    public float minLength = 0.9f;
    public float thickness = 0.14f;
    private Vector2 unit = Vector2.One;

    protected override void OnStart()
    {
        if (Get<SpriteView>()?.Sprite is { } s) unit = s.WorldSize;
        Place();
    }

    protected override void OnLateFrame() => Place();

    private void Place()
    {
        if (bar == null) return;
        Owner.Position = bar.Position;
        var length = MathF.Max(minLength, bar.LocalScale.X);
        Owner.LocalScale = new Vector3(length / unit.X, MathF.Max(thickness, bar.LocalScale.Y) / unit.Y, 1f);
    }
}
