using System.Runtime.CompilerServices;
using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Common.ProceduralArt.Kit;

/// <summary>What fills a shape: a colour that may change across the picture.</summary>
public abstract class Paint
{
    public abstract Rgba At(Vector2 p);

    /// <summary>Whether the colour is the same everywhere (lets the canvas skip per-pixel work).</summary>
    public virtual bool IsSolid => false;

    public static implicit operator Paint(Color c) => new Solid(c);

    public static Paint Linear(float x0, float y0, float x1, float y1, params (float T, Color C)[] stops) =>
        new LinearGradient(new(x0, y0), new(x1, y1), new Stops(stops));

    /// <summary>Top-to-bottom gradient between two heights.</summary>
    public static Paint Vertical(float top, float bottom, Color a, Color b) => Linear(0, top, 0, bottom, (0, a), (1, b));

    public static Paint Vertical(float top, float bottom, params (float T, Color C)[] stops) => Linear(0, top, 0, bottom, stops);

    public static Paint Radial(float cx, float cy, float radius, params (float T, Color C)[] stops) =>
        new RadialGradient(new(cx, cy), new(radius, radius), new Stops(stops));

    public static Paint Radial(float cx, float cy, float rx, float ry, params (float T, Color C)[] stops) =>
        new RadialGradient(new(cx, cy), new(rx, ry), new Stops(stops));

    /// <summary>A colour with soft value noise over it, for earth, stone and wood grain.</summary>
    /// <summary>A colour with soft value noise over it, for earth, stone and wood grain. With a width
    /// the noise repeats across it, so tiles meet without a seam.</summary>
    public static Paint Noisy(Paint under, Color speck, float cellSize, float amount, int seed, float stretchX = 1, float tileWidth = 0) =>
        new NoisePaint(under, speck, cellSize, amount, seed, stretchX, tileWidth);

    /// <summary>Soft-edged parallel stripes over another paint, at an angle in degrees.</summary>
    public static Paint Stripes(Paint under, Color stripe, float period, float width, float degrees) =>
        new StripePaint(under, stripe, period, width, degrees);

    private sealed class StripePaint(Paint under, Color stripe, float period, float width, float degrees) : Paint
    {
        private readonly Vector2 across = new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));
        private readonly Rgba colour = Rgba.From(stripe.WithAlpha(1));
        private readonly float strength = stripe.A;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Rgba At(Vector2 p)
        {
            float t = Vector2.Dot(p, across);
            t -= MathF.Floor(t / period) * period;
            float d = MathF.Abs(t - period / 2) - width / 2;
            float k = Math.Clamp(0.5f - d, 0f, 1f);
            var b = under.At(p);
            return k <= 0 ? b : Rgba.Lerp(b, colour.Times(b.A), k * strength);
        }
    }

    private sealed class Solid(Color c) : Paint
    {
        private readonly Rgba value = Rgba.From(c);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Rgba At(Vector2 p) => value;
        public override bool IsSolid => true;
    }

    private sealed class Stops
    {
        // Looked up from a table: gradients are filled per pixel, so this is hot.
        private const int Steps = 1024;
        private readonly Rgba[] table = new Rgba[Steps + 1];
        private readonly float first, span;

        public Stops((float T, Color C)[] stops)
        {
            if (stops.Length == 0) throw new ArgumentException("A gradient needs at least one stop.");
            var sorted = stops.OrderBy(s => s.T).ToArray();
            var t = sorted.Select(s => s.T).ToArray();
            var c = sorted.Select(s => Rgba.From(s.C)).ToArray();
            first = t[0];
            span = MathF.Max(t[^1] - t[0], 1e-6f);
            for (int k = 0; k <= Steps; k++)
                table[k] = Exact(t, c, first + span * k / Steps);
        }

        private static Rgba Exact(float[] t, Rgba[] c, float x)
        {
            if (x <= t[0]) return c[0];
            for (int i = 1; i < t.Length; i++)
                if (x <= t[i])
                {
                    float gap = t[i] - t[i - 1];
                    float f = gap <= 0 ? 1 : (x - t[i - 1]) / gap;
                    // Smooth the blend so gradients have no visible bands at the stops.
                    f = f * f * (3 - 2 * f);
                    return Rgba.Lerp(c[i - 1], c[i], f);
                }
            return c[^1];
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public Rgba At(float x)
        {
            float k = (x - first) / span * Steps;
            if (k <= 0) return table[0];
            if (k >= Steps) return table[Steps];
            return table[(int)(k + 0.5f)];
        }
    }

    private sealed class LinearGradient(Vector2 a, Vector2 b, Stops stops) : Paint
    {
        private readonly Vector2 axis = (b - a) / Math.Max((b - a).LengthSquared(), 1e-6f);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Rgba At(Vector2 p) => stops.At(Vector2.Dot(p - a, axis));
    }

    private sealed class RadialGradient(Vector2 c, Vector2 r, Stops stops) : Paint
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Rgba At(Vector2 p) => stops.At(((p - c) / r).Length());
    }

    private sealed class NoisePaint(Paint under, Color speck, float cell, float amount, int seed, float stretchX, float tileWidth) : Paint
    {
        private readonly Rgba speckColour = Rgba.From(speck);
        private readonly int period = tileWidth > 0 ? Math.Max(1, (int)MathF.Round(tileWidth / (cell * stretchX))) : 0;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public override Rgba At(Vector2 p)
        {
            var baseColour = under.At(p);
            // A tile repeats both ways: x and y run over the same whole number of cells.
            float x = period > 0 ? p.X / tileWidth * period : p.X / (cell * stretchX);
            float y = period > 0 ? p.Y / tileWidth * period : p.Y / cell;
            float n = Noise.Fractal(x, y, seed, period);
            float k = Math.Clamp((n - 0.5f) * 2f * amount, 0f, 1f);
            return Rgba.Lerp(baseColour, speckColour.Times(baseColour.A), k);
        }
    }
}
