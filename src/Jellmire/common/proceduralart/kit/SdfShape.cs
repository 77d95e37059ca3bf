using System.Runtime.CompilerServices;
using System.Numerics;

namespace Jellmire.Common.ProceduralArt.Kit;

/// <summary>
/// A shape given by its signed distance: negative inside, positive outside, in drawing units.
/// Knowing the distance is what gives every edge its one-pixel anti-aliasing, and lets shapes
/// grow (outlines), blur (shadows) and melt into each other (blobs).
/// </summary>
public abstract class SdfShape
{
    public abstract float Distance(Vector2 p);

    /// <summary>A box that holds every point with distance ≤ 0.</summary>
    public abstract Box Bounds { get; }

    public SdfShape Union(SdfShape other) => new Combined(this, other, Combine.Union, 0);
    public SdfShape SmoothUnion(SdfShape other, float k) => new Combined(this, other, Combine.Smooth, k);
    public SdfShape Subtract(SdfShape other) => new Combined(this, other, Combine.Subtract, 0);
    public SdfShape Intersect(SdfShape other) => new Combined(this, other, Combine.Intersect, 0);

    /// <summary>Grows (or, with a negative amount, shrinks) the shape, rounding its corners.</summary>
    public SdfShape Grow(float by) => new Grown(this, by);

    /// <summary>A band of the given width centred on the edge.</summary>
    public SdfShape Ring(float width) => new Ringed(this, width / 2);

    public SdfShape Move(float dx, float dy) => new Transformed(this, Matrix3x2.CreateTranslation(dx, dy), 1);

    public SdfShape Rotate(float degrees, float cx, float cy) =>
        new Transformed(this, Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, new Vector2(cx, cy)), 1);

    public SdfShape Scale(float s, float cx, float cy) =>
        new Transformed(this, Matrix3x2.CreateScale(s, new Vector2(cx, cy)), s);

    /// <summary>Uneven scale; distances are kept on the safe (smaller) side, fine for squash and stretch.</summary>
    public SdfShape Scale(float sx, float sy, float cx, float cy) =>
        new Transformed(this, Matrix3x2.CreateScale(sx, sy, new Vector2(cx, cy)), MathF.Min(sx, sy));

    /// <summary>This shape plus its mirror image about the vertical line x = cx.</summary>
    public SdfShape MirrorX(float cx) => Union(new Transformed(this, Matrix3x2.CreateScale(-1, 1, new Vector2(cx, 0)), 1));

    public static SdfShape operator |(SdfShape a, SdfShape b) => a.Union(b);
    public static SdfShape operator -(SdfShape a, SdfShape b) => a.Subtract(b);
    public static SdfShape operator &(SdfShape a, SdfShape b) => a.Intersect(b);

    // ------------------------------------------------------------------ composites

    private enum Combine { Union, Smooth, Subtract, Intersect }

    private sealed class Combined(SdfShape a, SdfShape b, Combine how, float k) : SdfShape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            float da = a.Distance(p);
            switch (how)
            {
                case Combine.Union: return MathF.Min(da, b.Distance(p));
                case Combine.Subtract: return MathF.Max(da, -b.Distance(p));
                case Combine.Intersect: return MathF.Max(da, b.Distance(p));
                default:
                {
                    float db = b.Distance(p);
                    float h = Math.Clamp(0.5f + 0.5f * (db - da) / k, 0f, 1f);
                    return db + (da - db) * h - k * h * (1 - h);
                }
            }
        }

        public override Box Bounds => how switch
        {
            Combine.Union => a.Bounds.Union(b.Bounds),
            Combine.Smooth => a.Bounds.Union(b.Bounds).Grow(k * 0.25f),
            Combine.Subtract => a.Bounds,
            _ => a.Bounds.Intersect(b.Bounds),
        };
    }

    private sealed class Grown(SdfShape inner, float by) : SdfShape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => inner.Distance(p) - by;
        public override Box Bounds => inner.Bounds.Grow(MathF.Max(by, 0));
    }

    private sealed class Ringed(SdfShape inner, float half) : SdfShape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => MathF.Abs(inner.Distance(p)) - half;
        public override Box Bounds => inner.Bounds.Grow(half);
    }

    private sealed class Transformed : SdfShape
    {
        private readonly SdfShape inner;
        private readonly Matrix3x2 toInner;
        private readonly float scale;
        private readonly Box bounds;

        public Transformed(SdfShape inner, Matrix3x2 forward, float scale)
        {
            this.inner = inner;
            this.scale = scale;
            Matrix3x2.Invert(forward, out toInner);
            var b = inner.Bounds;
            bounds = Box.Around([
                Vector2.Transform(new(b.MinX, b.MinY), forward), Vector2.Transform(new(b.MaxX, b.MinY), forward),
                Vector2.Transform(new(b.MinX, b.MaxY), forward), Vector2.Transform(new(b.MaxX, b.MaxY), forward),
            ]);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public override float Distance(Vector2 p) => inner.Distance(Vector2.Transform(p, toInner)) * scale;
        public override Box Bounds => bounds;
    }
}
