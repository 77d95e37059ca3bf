using System.Numerics;

namespace Jellmire.Engine.Physics;

/// <summary>The first shape a ray met.</summary>
public readonly record struct RayHit2D(Shape2D Shape, SceneObject Object, Vector2 Point, float Distance, Vector2 Normal);
