using System.Numerics;

namespace Jellmire.Engine.Physics;

/// <summary>
/// A small 3D body: velocity, gravity along world down and impulses, integrated in the fixed
/// steps. It collides with nothing; scene data may give it a floor height that it lands on.
/// Without a floor a body under gravity falls for ever, so give it no gravity or a floor.
/// Its object's transform is its position, so code may move the object as well.
/// </summary>
public sealed class Body3D : Component
{
    [SceneField] private float mass = 1f;
    [SceneField] private bool useGravity = true;
    [SceneField] private bool hasFloor;
    [SceneField] private float floorHeight;

    internal bool reportedBadMass;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "A body's mass must be a positive number.");
            mass = value;
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set => useGravity = value;
    }

    /// <summary>Whether the body lands on the plane y = FloorHeight.</summary>
    public bool HasFloor
    {
        get => hasFloor;
        set => hasFloor = value;
    }

    public float FloorHeight
    {
        get => floorHeight;
        set => floorHeight = value;
    }

    /// <summary>Velocity in world units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>An instant change of momentum: velocity changes by impulse / mass now.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!float.IsFinite(impulse.X) || !float.IsFinite(impulse.Y) || !float.IsFinite(impulse.Z))
            throw new ArgumentOutOfRangeException(nameof(impulse), "An impulse must be finite.");
        Velocity += impulse / EffectiveMass;
    }

    internal float EffectiveMass => mass > 0f && float.IsFinite(mass) ? mass : 1f;
}
