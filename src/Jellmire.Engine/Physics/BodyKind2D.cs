using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Jellmire.Engine.Physics;

/// <summary>How a 2D body takes part in the simulation.</summary>
public enum BodyKind2D
{
    /// <summary>Moved by gravity, velocity, impulses and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity or by code; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,
    /// <summary>Does not move unless code moves its object.</summary>
    Static,
}
