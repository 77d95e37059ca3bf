using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Jellmire.Engine.Physics;

/// <summary>What a fixture was built from; a change means the fixture is built again.</summary>
internal readonly record struct ShapeGeometry(ShapeForm Form, Vector2 Center, float Angle, Vector2 Extent);
