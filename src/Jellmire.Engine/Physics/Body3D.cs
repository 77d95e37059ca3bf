using System.Numerics;

namespace Jellmire.Engine;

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

/// <summary>Steps the 3D bodies in the engine's fixed steps (semi-implicit Euler: velocity first, then position).</summary>
public sealed class Bodies3D : IEngineSystem
{
    private readonly List<Body3D> bodies = [];
    private readonly DebugLog log;

    internal Bodies3D(DebugLog log) => this.log = log;

    /// <summary>Gravity of the 3D bodies in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    void IEngineSystem.ComponentAdded(Component component)
    {
        if (component is Body3D b) bodies.Add(b);
    }

    void IEngineSystem.ComponentRemoved(Component component)
    {
        if (component is Body3D b) bodies.Remove(b);
    }

    void IEngineSystem.PhysicsStep(float step)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsActiveAndEnabled) continue;
            if (!(b.Mass > 0f) && !b.reportedBadMass)
            {
                b.reportedBadMass = true;
                log.Error($"Body3D on object '{b.Owner.Name}' has mass {b.Mass}; it moves as if its mass were 1.");
            }
            var v = b.Velocity;
            if (b.UseGravity) v += Gravity * step;
            var p = b.Owner.Position + v * step;
            if (b.HasFloor && p.Y <= b.FloorHeight)
            {
                p.Y = b.FloorHeight;
                if (v.Y < 0f) v.Y = 0f;
            }
            b.Velocity = v;
            b.Owner.Position = p;
        }
    }
}
