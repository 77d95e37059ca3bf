using System.Numerics;

namespace Jellmire.Engine.Physics;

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
