/*
 * Measures a circle from its radius and the scale passed in, giving null unless the result is
 * positive and finite.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Jellmire.Engine.Physics;

/// <summary>A circle; a non-uniform scale uses the larger of the two factors.</summary>
public sealed class CircleShape2D : Shape2D
{
    [SceneField] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; SettingChanged(); }
    }

    internal override ShapeGeometry? Measure(Vector2 center, float angle, Vector2 scale)
    {
        // Radius 0.5 under scale (2, 3) gives 1.5; if both factors are negative, r falls below
        // zero and yields null.
        var r = radius * MathF.Max(scale.X, scale.Y);
        if (!(r > 0f) || !float.IsFinite(r)) return null;
        return new ShapeGeometry(ShapeForm.Circle, center, angle, new Vector2(r, r));
    }
}
