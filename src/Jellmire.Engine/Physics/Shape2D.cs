using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Jellmire.Engine.Physics;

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
