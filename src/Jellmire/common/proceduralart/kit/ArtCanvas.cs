using System.Runtime.CompilerServices;
using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Common.ProceduralArt.Kit;

/// <summary>
/// A picture being painted: premultiplied float RGBA, y down. Drawing happens in "units" that
/// map to pixels through <see cref="Scale"/>, so the same drawing code gives a 128 px sprite
/// and a crisp 256 px portrait.
/// </summary>
public sealed class ArtCanvas
{
    private readonly float[] px;

    public ArtCanvas(int width, int height, float scale = 1f, float originX = 0f, float originY = 0f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Scale = scale;
        OriginX = originX;
        OriginY = originY;
        px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels per drawing unit.</summary>
    public float Scale { get; }

    /// <summary>Where unit (0, 0) lands, in pixels.</summary>
    public float OriginX { get; }
    public float OriginY { get; }

    /// <summary>The picture's size in drawing units.</summary>
    public float UnitWidth => Width / Scale;
    public float UnitHeight => Height / Scale;

    /// <summary>An empty canvas of the same size and mapping, to paint on and then lay over this one.</summary>
    public ArtCanvas Layer() => new(Width, Height, Scale, OriginX, OriginY);

    public Rgba this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return new(px[i], px[i + 1], px[i + 2], px[i + 3]);
        }
    }

    /// <summary>
    /// The same shape, with its distances worked out once at this canvas's pixel centres (plus a
    /// margin in units). Use it for a shape that many layers share.
    /// </summary>
    public SdfShape Bake(SdfShape shape, float margin = 8f)
    {
        // One sample every two pixels: a smooth distance field barely changes in between, and
        // the bilinear lookup is then well within a hundredth of a pixel on curved edges.
        const float stepPx = 2f;
        var b = shape.Bounds.Grow(margin);
        float m = margin * Scale;
        float px0 = MathF.Max(-m, b.MinX * Scale + OriginX), py0 = MathF.Max(-m, b.MinY * Scale + OriginY);
        float px1 = MathF.Min(Width + m, b.MaxX * Scale + OriginX), py1 = MathF.Min(Height + m, b.MaxY * Scale + OriginY);
        if (px1 <= px0 || py1 <= py0) return shape;
        var area = new Box((px0 - OriginX) / Scale, (py0 - OriginY) / Scale, (px1 - OriginX) / Scale, (py1 - OriginY) / Scale);
        return new BakedShape(shape, area, stepPx / Scale);
    }

    // ------------------------------------------------------------------ painting

    /// <summary>
    /// Paints a shape over the picture. The edge is one pixel of anti-aliasing, or, with a
    /// softness (in units), a feathered edge that wide: shadows, glows, soft shading.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(SdfShape shape, Paint paint, float soft = 0f, float opacity = 1f)
    {
        if (opacity <= 0) return;
        float edge = MathF.Max(1f, soft * Scale);
        bool feathered = soft * Scale > 1f;
        bool solid = paint.IsSolid;
        Rgba flat = solid ? paint.At(Vector2.Zero) : default;

        if (!PixelRange(shape.Bounds, edge, out int x0, out int y0, out int x1, out int y1)) return;
        float inv = 1f / Scale;
        // Work in blocks: one distance at a block's centre tells whether the whole block is
        // clear outside or deep inside, so only blocks on an edge need a distance per pixel.
        const int B = 8;
        float reach = B * 0.7072f * 1.5f + edge * 0.5f + 1f;
        var data = px;
        for (int by = y0; by < y1; by += B)
        {
            int bh = Math.Min(B, y1 - by);
            for (int bx = x0; bx < x1; bx += B)
            {
                int bw = Math.Min(B, x1 - bx);
                var centre = new Vector2((bx + bw * 0.5f - OriginX) * inv, (by + bh * 0.5f - OriginY) * inv);
                float dc = shape.Distance(centre) * Scale;
                if (dc > reach) continue;
                bool inside = dc < -reach;
                for (int y = by; y < by + bh; y++)
                {
                    float uy = (y + 0.5f - OriginY) * inv;
                    int i = (y * Width + bx) * 4;
                    for (int x = bx; x < bx + bw; x++, i += 4)
                    {
                        var u = new Vector2((x + 0.5f - OriginX) * inv, uy);
                        float cover = opacity;
                        if (!inside)
                        {
                            float t = Math.Clamp(0.5f - shape.Distance(u) * Scale / edge, 0f, 1f);
                            if (t <= 0f) continue;
                            cover *= feathered ? t * t * (3f - 2f * t) : t;
                        }
                        var c = solid ? flat : paint.At(u);
                        float a = c.A * cover, keep = 1f - a;
                        data[i] = c.R * cover + data[i] * keep;
                        data[i + 1] = c.G * cover + data[i + 1] * keep;
                        data[i + 2] = c.B * cover + data[i + 2] * keep;
                        data[i + 3] = a + data[i + 3] * keep;
                    }
                }
            }
        }
    }

    /// <summary>A soft shadow of a shape, moved and blurred (units).</summary>
    public void Shadow(SdfShape shape, Color colour, float blur, float dx = 0f, float dy = 0f, float spread = 0f) =>
        Fill(shape.Move(dx, dy).Grow(spread), colour, soft: blur);

    /// <summary>Paints a band of the given width (units) just outside the shape's edge.</summary>
    public void Outline(SdfShape shape, Paint paint, float width) => Fill(shape.Grow(width).Subtract(shape.Grow(-0.5f)), paint);

    /// <summary>
    /// A glossy highlight: a tilted white ellipse, kept inside the shape it lights (inset so
    /// it never touches the outline).
    /// </summary>
    public void Highlight(SdfShape within, float x, float y, float rx, float ry, float degrees = -35f, float alpha = 0.85f, float inset = 3f) =>
        Fill(Sdf.Ellipse(x, y, rx, ry).Rotate(degrees, x, y) & within.Grow(-inset), Palette.White.WithAlpha(alpha));

    /// <summary>Removes paint where the shape is (a cut-out), keeping the edge anti-aliased.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Erase(SdfShape shape, float soft = 0f)
    {
        float edge = MathF.Max(1f, soft * Scale);
        bool feathered = soft * Scale > 1f;
        if (!PixelRange(shape.Bounds, edge, out int x0, out int y0, out int x1, out int y1)) return;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float cover = Coverage(shape.Distance(UnitAt(x, y)) * Scale, edge, feathered);
                if (cover <= 0f) continue;
                int i = (y * Width + x) * 4;
                float keep = 1f - cover;
                px[i] *= keep; px[i + 1] *= keep; px[i + 2] *= keep; px[i + 3] *= keep;
            }
    }

    /// <summary>Keeps paint only inside the shape: everything outside goes transparent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ClipTo(SdfShape shape, float soft = 0f)
    {
        float edge = MathF.Max(1f, soft * Scale);
        bool feathered = soft * Scale > 1f;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                if (px[i + 3] <= 0f) continue;
                float keep = Coverage(shape.Distance(UnitAt(x, y)) * Scale, edge, feathered);
                if (keep >= 1f) continue;
                px[i] *= keep; px[i + 1] *= keep; px[i + 2] *= keep; px[i + 3] *= keep;
            }
    }

    /// <summary>Lays another canvas of the same size over this one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(ArtCanvas layer, float opacity = 1f)
    {
        if (layer.Width != Width || layer.Height != Height) throw new ArgumentException("Layers must match the canvas size.");
        for (int p = 0; p < Width * Height; p++)
        {
            int i = p * 4;
            float a = layer.px[i + 3] * opacity;
            if (a <= 0f) continue;
            float keep = 1f - a;
            px[i] = layer.px[i] * opacity + px[i] * keep;
            px[i + 1] = layer.px[i + 1] * opacity + px[i + 1] * keep;
            px[i + 2] = layer.px[i + 2] * opacity + px[i + 2] * keep;
            px[i + 3] = a + px[i + 3] * keep;
        }
    }

    // ------------------------------------------------------------------ output

    /// <summary>
    /// The finished picture as a sprite (straight-alpha bytes). Fully transparent pixels take
    /// the colour of their painted neighbours, so filtered edges do not show a dark fringe.
    /// </summary>
    public Sprite ToSprite(string name, float pixelsPerUnit, Vector2? pivot = null, SliceBorder border = default) =>
        new(name, Width, Height, ToBytes(), pixelsPerUnit, pivot, border);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public byte[] ToBytes()
    {
        var bytes = new byte[Width * Height * 4];
        for (int p = 0; p < Width * Height; p++)
        {
            int i = p * 4;
            float a = Math.Clamp(px[i + 3], 0f, 1f);
            byte ab = ToByte(a);
            if (ab == 0) continue;
            float inv = 1f / a;
            bytes[i] = ToByte(px[i] * inv);
            bytes[i + 1] = ToByte(px[i + 1] * inv);
            bytes[i + 2] = ToByte(px[i + 2] * inv);
            bytes[i + 3] = ab;
        }
        Bleed(bytes, Width, Height);
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // Gives transparent pixels beside painted ones the average colour of those neighbours.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bleed(byte[] b, int w, int h)
    {
        var sum = new int[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int p = y * w + x;
                if (b[p * 4 + 3] == 0) continue;
                // Only painted pixels on the rim have anything to give.
                bool rim = x == 0 || y == 0 || x == w - 1 || y == h - 1
                        || b[(p - 1) * 4 + 3] == 0 || b[(p + 1) * 4 + 3] == 0 || b[(p - w) * 4 + 3] == 0 || b[(p + w) * 4 + 3] == 0
                        || b[(p - w - 1) * 4 + 3] == 0 || b[(p - w + 1) * 4 + 3] == 0 || b[(p + w - 1) * 4 + 3] == 0 || b[(p + w + 1) * 4 + 3] == 0;
                if (!rim) continue;
                for (int ny = Math.Max(0, y - 1); ny <= Math.Min(h - 1, y + 1); ny++)
                    for (int nx = Math.Max(0, x - 1); nx <= Math.Min(w - 1, x + 1); nx++)
                    {
                        int q = ny * w + nx;
                        if (b[q * 4 + 3] != 0) continue;
                        sum[q * 4] += b[p * 4]; sum[q * 4 + 1] += b[p * 4 + 1]; sum[q * 4 + 2] += b[p * 4 + 2]; sum[q * 4 + 3]++;
                    }
            }
        for (int q = 0; q < w * h; q++)
        {
            int n = sum[q * 4 + 3];
            if (n == 0) continue;
            b[q * 4] = (byte)(sum[q * 4] / n); b[q * 4 + 1] = (byte)(sum[q * 4 + 1] / n); b[q * 4 + 2] = (byte)(sum[q * 4 + 2] / n);
        }
    }

    // ------------------------------------------------------------------ helpers

    private Vector2 UnitAt(int x, int y) => new((x + 0.5f - OriginX) / Scale, (y + 0.5f - OriginY) / Scale);

    private static float Coverage(float d, float edge, bool feathered)
    {
        float t = Math.Clamp(0.5f - d / edge, 0f, 1f);
        return feathered ? t * t * (3f - 2f * t) : t;
    }

    private bool PixelRange(Box b, float edgePx, out int x0, out int y0, out int x1, out int y1)
    {
        float pad = edgePx * 0.5f + 1f;
        x0 = Math.Max(0, (int)MathF.Floor(b.MinX * Scale + OriginX - pad));
        y0 = Math.Max(0, (int)MathF.Floor(b.MinY * Scale + OriginY - pad));
        x1 = (int)Math.Min(Width, MathF.Ceiling(b.MaxX * Scale + OriginX + pad));
        y1 = (int)Math.Min(Height, MathF.Ceiling(b.MaxY * Scale + OriginY + pad));
        return x1 > x0 && y1 > y0;
    }
}
