/*
 * Copies X and Y unchanged between System.Numerics vectors and the simulation's own vector type.
 */
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Jellmire.Engine.Physics;

internal static class Convert2D
{
    public static AVector2 To(Vector2 v) => new(v.X, v.Y);
    public static Vector2 From(AVector2 v) => new(v.X, v.Y);
}
