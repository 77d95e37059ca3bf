/*
 * Holds shape extents that the canvas turns into a pixel range. Methods return new boxes, and an
 * inverted box, with its maximum below its minimum, stands for no area.
 */
using System.Numerics;

namespace Jellmire.Common.ProceduralArt.Kit;

/// <summary>An axis-aligned box in drawing units (y down).</summary>
public readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
{
    public static readonly Box Everything = new(-1e6f, -1e6f, 1e6f, 1e6f);
    /// <summary>
    /// Inverted so that a union with it returns the other box unchanged for coordinates within a
    /// million units.
    /// </summary>
    public static readonly Box Nothing = new(1e6f, 1e6f, -1e6f, -1e6f);

    public bool IsEmpty => MaxX < MinX || MaxY < MinY;

    public Box Grow(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);

    public Box Union(Box o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    /// <summary>
    /// Disjoint boxes come out inverted, which IsEmpty reports.
    /// </summary>
    public Box Intersect(Box o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));

    public Box Move(float dx, float dy) => new(MinX + dx, MinY + dy, MaxX + dx, MaxY + dy);

    public static Box Around(IEnumerable<Vector2> points)
    {
        var b = Nothing;
        foreach (var p in points) b = new(MathF.Min(b.MinX, p.X), MathF.Min(b.MinY, p.Y), MathF.Max(b.MaxX, p.X), MathF.Max(b.MaxY, p.Y));
        return b;
    }
}
