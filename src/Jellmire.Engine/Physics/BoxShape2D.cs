using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Jellmire.Engine.Physics;

/// <summary>An axis-aligned box in its object's frame.</summary>
public sealed class BoxShape2D : Shape2D
{
    [SceneField] private Vector2 size = Vector2.One;

    /// <summary>Full width and height, in the object's local units.</summary>
    public Vector2 Size
    {
        get => size;
        set { size = value; SettingChanged(); }
    }

    internal override ShapeGeometry? Measure(Vector2 center, float angle, Vector2 scale)
    {
        var s = size * scale;
        if (!(s.X > 0f) || !(s.Y > 0f) || !float.IsFinite(s.X) || !float.IsFinite(s.Y)) return null;
        return new ShapeGeometry(ShapeForm.Box, center, angle, s);
    }
}
