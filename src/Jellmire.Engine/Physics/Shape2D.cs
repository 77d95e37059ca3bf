using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Jellmire.Engine;

/// <summary>
/// A 2D collision shape on a scene object. It belongs to the nearest <see cref="Body2D"/> on its
/// object or above it, and is out of the simulation while that body is; without a body it is a
/// static shape that stays where its object is (code may move the object). Its layer and tag are
/// its object's. Sizes and offsets are in the object's local units (scaled with it).
/// </summary>
public abstract class Shape2D : Component
{
    [SceneField] private Vector2 offset;
    [SceneField] private bool isTrigger;
    [SceneField] private float friction = 0.4f;
    [SceneField] private float restitution;

    // Bookkeeping of the world; never scene data.
    internal Fixture? fixture;
    internal Body2D? host;
    internal AetherBody? ownBody; // the static body of a shape without a Body2D
    internal ShapeGeometry geometry;
    internal Vector2 syncedPosition;
    internal Quaternion syncedRotation;
    internal bool reportedBadSize;

    /// <summary>Centre of the shape relative to its object, in the object's local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { offset = value; SettingChanged(); }
    }

    /// <summary>A trigger only reports overlaps; nothing collides with it.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; SettingChanged(); }
    }

    public float Friction
    {
        get => friction;
        set { friction = value; SettingChanged(); }
    }

    /// <summary>Bounciness: 0 (the default) does not bounce, 1 keeps all speed.</summary>
    public float Restitution
    {
        get => restitution;
        set { restitution = value; SettingChanged(); }
    }

    /// <summary>The body this shape moves with, or null while it is a static shape.</summary>
    public Body2D? Body => host is not null && !host.IsDestroyed ? host : null;

    /// <summary>True while the shape is in the simulation and the queries.</summary>
    public bool IsSimulated => fixture is not null;

    public string Tag => Owner.Tag;
    public int Layer => Owner.Layer;

    /// <summary>The shape's geometry in world units, relative to the body frame it sits in; null when it has no area.</summary>
    internal abstract ShapeGeometry? Measure(Vector2 center, float angle, Vector2 scale);
}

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
        var r = radius * MathF.Max(scale.X, scale.Y);
        if (!(r > 0f) || !float.IsFinite(r)) return null;
        return new ShapeGeometry(ShapeForm.Circle, center, angle, new Vector2(r, r));
    }
}

internal enum ShapeForm { None, Box, Circle }

/// <summary>What a fixture was built from; a change means the fixture is built again.</summary>
internal readonly record struct ShapeGeometry(ShapeForm Form, Vector2 Center, float Angle, Vector2 Extent);
