using System.Numerics;

namespace Jellmire.Engine;

/// <summary>
/// One side's view of a collision between two solid shapes. Tag and layer are taken when the
/// event is made, so they hold even when the other object is gone by the time an end arrives.
/// </summary>
public sealed class Contact2D
{
    internal Contact2D(Shape2D self, Shape2D other, Vector2 normal, IReadOnlyList<Vector2> points)
    {
        Self = self;
        Other = other;
        OtherObject = other.Owner;
        OtherTag = other.Owner.Tag;
        OtherLayer = other.Owner.Layer;
        OtherBody = other.Body;
        Normal = normal;
        Points = points;
    }

    /// <summary>The shape of the receiving side.</summary>
    public Shape2D Self { get; }

    /// <summary>The shape touched.</summary>
    public Shape2D Other { get; }

    public SceneObject OtherObject { get; }
    public string OtherTag { get; }
    public int OtherLayer { get; }
    public Body2D? OtherBody { get; }

    /// <summary>Unit vector from the other shape toward this one (up for a body standing on ground); zero on ends.</summary>
    public Vector2 Normal { get; }

    /// <summary>World contact points when the contact began; empty on ends.</summary>
    public IReadOnlyList<Vector2> Points { get; }
}

/// <summary>
/// Collision begins and ends of solid shapes, called after the physics step on every enabled
/// component of both objects (and of the objects that carry their bodies).
/// </summary>
public interface ICollisionHandler2D
{
    void OnCollisionBegin(Contact2D contact) { }
    void OnCollisionEnd(Contact2D contact) { }
}

/// <summary>Overlap begins and ends of pairs in which either shape is a trigger.</summary>
public interface ITriggerHandler2D
{
    void OnTriggerBegin(Shape2D other) { }
    void OnTriggerEnd(Shape2D other) { }
}

/// <summary>The first shape a ray met.</summary>
public readonly record struct RayHit2D(Shape2D Shape, SceneObject Object, Vector2 Point, float Distance, Vector2 Normal);
