/*
 * Draws the fixture's sprites in code, pixel by pixel. The public methods each hand Paint a size
 * and a shading function; Paint calls that function once per pixel and packs the results into the
 * bytes of a new Sprite. Shapes are signed distances, negative inside, and Cover turns a distance
 * into an alpha. Panels, buttons and circles come out white or grey so that an image colour can
 * tint them, while slimes, coin and ground carry their own colours.
 */
using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Desktop.Fixture;

/// <summary>The fixture's own little sprites, drawn with signed distances and soft edges.</summary>
internal static class FixtureArt
{
    private delegate (float r, float g, float b, float a) Shader(float x, float y);

    /// <summary>
    /// Rows are stored from the top, four bytes a pixel: with h = 96 the first row is shaded at y =
    /// 95.5 and the last at 0.5. The colour is stored as returned, not multiplied by alpha.
    /// </summary>
    private static Sprite Paint(string name, int w, int h, Shader shade, float ppu = 100f, SliceBorder border = default)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // Pixel centres, y up from the bottom so shapes read like the game's coordinates.
            var (r, g, b, a) = shade(x + 0.5f, h - y - 0.5f);
            var i = (y * w + x) * 4;
            px[i] = B(r); px[i + 1] = B(g); px[i + 2] = B(b); px[i + 3] = B(a);
        }
        return new Sprite(name, w, h, px, ppu, border: border);

        // Clamps before the cast, because a channel of 1.2 rounds to 306, which a byte can't hold.
        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
    }

    /// <summary>
    /// Gives an edge one pixel wide: distance -0.5 or less is 1, 0 is 0.5, and 0.5 or more is 0. It
    /// expects pixels, so scaled distances must be converted first.
    /// </summary>
    private static float Cover(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    /// <summary>
    /// The box spans (0, 0) to (w, h). For w = h = 52 and r = 24, the centre gives qx = qy = -2, so
    /// 0 - 2 - 24 = -26, half the width inside the edge.
    /// </summary>
    private static float RoundedBox(float x, float y, float w, float h, float r)
    {
        var qx = MathF.Abs(x - w / 2) - (w / 2 - r);
        var qy = MathF.Abs(y - h / 2) - (h / 2 - r);
        var outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>A white rounded rectangle for nine-slicing (tinted by the image colour).</summary>
    public static Sprite Rounded(string name, int radius)
    {
        // Radius 24 gives 52 pixels; borders of 25 on both sides leave 2 in the middle to stretch,
        // clear of the corner curves.
        var size = radius * 2 + 4;
        return Paint(name, size, size, (x, y) => (1, 1, 1, Cover(RoundedBox(x, y, size, size, radius))),
            border: new SliceBorder(radius + 1, radius + 1, radius + 1, radius + 1));
    }

    /// <summary>A rounded rectangle with a soft darker lip at the bottom, for buttons.</summary>
    public static Sprite ButtonShape(string name, int radius)
    {
        // The two largest borders add up to 2 * radius + 7, so at least one pixel is left to
        // stretch on either axis.
        var size = radius * 2 + 8;
        return Paint(name, size, size, (x, y) =>
        {
            var body = Cover(RoundedBox(x, y + 3, size, size - 3, radius));
            var lip = Cover(RoundedBox(x, y, size, size - 3, radius));
            var shade = body > 0 ? 1f : 0.72f;
            return (shade, shade, shade, MathF.Max(body, lip));
        }, border: new SliceBorder(radius + 2, radius + 5, radius + 2, radius + 2));
    }

    public static Sprite Circle(string name, int diameter, float ring = 0)
    {
        return Paint(name, diameter, diameter, (x, y) =>
        {
            // The added 1 makes the radius one pixel smaller than half the image, so the soft edge
            // isn't cut off at the border.
            var d = Vector2.Distance(new Vector2(x, y), new Vector2(diameter / 2f)) - diameter / 2f + 1;
            var a = Cover(d);
            // With ring = 10, pixels more than about 10 inside the edge drop to alpha 0.25,
            // leaving an opaque band around a faint disc.
            if (ring > 0) a = MathF.Min(a, 1 - Cover(d + ring) * 0.75f);
            return (1, 1, 1, a);
        });
    }

    /// <summary>A slime: a jelly dome in a colour, with a shine and two eyes.</summary>
    public static Sprite Slime(string name, Color body, int size = 128)
    {
        var w = size;
        var h = (int)(size * 0.82f);
        return Paint(name, w, h, (x, y) =>
        {
            var cx = w / 2f;
            // A dome: an ellipse squashed at the bottom.
            var nx = (x - cx) / (w * 0.47f);
            var ny = (y - h * 0.08f) / (h * 0.86f);
            var dome = MathF.Sqrt(nx * nx + ny * ny) - 1f;
            var flat = -(y - h * 0.06f);
            // The larger of two distances keeps what lies inside both shapes, which cuts the dome
            // off at 6% of the height. Both are in relative units, so the factor brings them
            // roughly to pixels for Cover.
            var d = MathF.Max(dome, flat / (h * 0.5f)) * w * 0.45f;
            var a = Cover(d);
            if (a <= 0) return (0, 0, 0, 0);
            var shade = 0.78f + 0.22f * Math.Clamp(ny, 0, 1);
            float r = body.R * shade, g = body.G * shade, b = body.B * shade;
            // Shine.
            var sd = Vector2.Distance(new Vector2(x, y), new Vector2(cx - w * 0.2f, h * 0.66f)) - w * 0.07f;
            var shine = Cover(sd) * 0.7f;
            r += (1 - r) * shine; g += (1 - g) * shine; b += (1 - b) * shine;
            // Eyes: dark ovals with a white glint.
            foreach (var ex in new[] { cx - w * 0.14f, cx + w * 0.14f })
            {
                var ed = new Vector2((x - ex) / (w * 0.055f), (y - h * 0.42f) / (h * 0.1f)).Length() - 1f;
                var eye = Cover(ed * w * 0.05f);
                // The order matters: eyes darken the shine already mixed in, and the glint then
                // goes over the eye. Alpha stays the dome's own.
                r *= 1 - eye * 0.9f; g *= 1 - eye * 0.9f; b *= 1 - eye * 0.85f;
                var gd = Vector2.Distance(new Vector2(x, y), new Vector2(ex + w * 0.015f, h * 0.46f)) - w * 0.016f;
                var glint = Cover(gd);
                r += (1 - r) * glint; g += (1 - g) * glint; b += (1 - b) * glint;
            }
            return (r, g, b, a);
        }, ppu: 100f);
    }

    /// <summary>A gold coin with a rim.</summary>
    public static Sprite Coin(string name, int d = 64) => Paint(name, d, d, (x, y) =>
    {
        var dist = Vector2.Distance(new Vector2(x, y), new Vector2(d / 2f)) - d / 2f + 1;
        var a = Cover(dist);
        // The face starts 14% of the diameter inside the edge, about 9 pixels for d = 64; the
        // blend below moves from rim colour to face colour.
        var inner = Cover(dist + d * 0.14f);
        float r = 0.93f, g = 0.68f - 0.1f * inner, b = 0.18f;
        r = r * (1 - inner) + 1.0f * inner; g = g * (1 - inner) + 0.84f * inner; b = b * (1 - inner) + 0.3f * inner;
        return (r, g, b, a);
    });

    /// <summary>A grassy ground strip for the world.</summary>
    public static Sprite Ground(string name, int w = 512, int h = 96) => Paint(name, w, h, (x, y) =>
    {
        // The surface waves 4 pixels either way, so with h = 96 it lies between 74 and 82. The 16
        // pixels under it are grass, the rest soil.
        var top = h - 18 + 4 * MathF.Sin(x * 0.09f);
        if (y > top + 1) return (0, 0, 0, 0);
        var grass = y > top - 16;
        var a = Cover(y - top);
        return grass ? (0.36f, 0.72f, 0.38f, a) : (0.42f - 0.05f * MathF.Sin(x * 0.3f + y * 0.2f), 0.3f, 0.24f, a);
    }, ppu: 64f);
}
