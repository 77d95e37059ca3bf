/*
 * Keeps a list of 3D bodies through the component added and removed callbacks, and on each physics
 * step moves the active ones by gravity and velocity, stopping them at an optional flat floor.
 */
using System.Numerics;

namespace Jellmire.Engine.Physics;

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
            // Written as a negation so that NaN is reported too; the body's flag limits this to
            // one error, and mass plays no part in the motion below.
            if (!(b.Mass > 0f) && !b.reportedBadMass)
            {
                b.reportedBadMass = true;
                log.Error($"Body3D on object '{b.Owner.Name}' has mass {b.Mass}; it moves as if its mass were 1.");
            }
            var v = b.Velocity;
            // With the default gravity and a 0.02 step, a resting body gets v.Y = -0.1962 and
            // drops 0.003924 in that same step.
            if (b.UseGravity) v += Gravity * step;
            var p = b.Owner.Position + v * step;
            if (b.HasFloor && p.Y <= b.FloorHeight)
            {
                p.Y = b.FloorHeight;
                // Only downward speed is cleared, so a body launched upward from the floor keeps
                // its velocity.
                if (v.Y < 0f) v.Y = 0f;
            }
            b.Velocity = v;
            b.Owner.Position = p;
        }
    }
}
