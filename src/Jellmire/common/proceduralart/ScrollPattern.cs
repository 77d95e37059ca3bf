using System.Runtime.CompilerServices;
using Jellmire.Engine;

namespace Jellmire.Common.ProceduralArt;

/// <summary>
/// The menu background's moving layer: one wide sprite of drops and sparkles on a one-unit grid.
/// Because the grid repeats every unit, the scroller's jump back from (0, 1) to (1, 0) lands on
/// the same picture, so the drift looks endless.
/// </summary>
internal static class ScrollPattern
{
    public const int PixelsPerUnit = 64;

    // Painted once per drop sprite: every return to the main menu reuses it (and its texture).
    private static readonly ConditionalWeakTable<Sprite, Sprite> Painted = new();

    /// <summary>The main menu's layer: wide and high enough to cover the view on its diagonal drift.</summary>
    public static Sprite Menu(Sprite drop, Sprite sparkle) => Make(drop, sparkle, 26, 15);

    public static Sprite Make(Sprite drop, Sprite sparkle, int unitsWide, int unitsHigh) =>
        Painted.GetValue(drop, _ => Paint(drop, sparkle, unitsWide, unitsHigh));

    private static Sprite Paint(Sprite drop, Sprite sparkle, int unitsWide, int unitsHigh)
    {
        var w = unitsWide * PixelsPerUnit;
        var h = unitsHigh * PixelsPerUnit;
        var px = new byte[w * h * 4];
        for (var gy = 0; gy < unitsHigh; gy++)
        for (var gx = 0; gx < unitsWide; gx++)
        {
            Stamp(px, w, h, drop, gx * PixelsPerUnit + PixelsPerUnit / 4, gy * PixelsPerUnit + PixelsPerUnit / 4, 0.5f, 0.13f);
            Stamp(px, w, h, sparkle, gx * PixelsPerUnit + PixelsPerUnit * 3 / 4, gy * PixelsPerUnit + PixelsPerUnit * 3 / 4, 0.4f, 0.18f);
        }
        return new Sprite("MenuScrollPattern", w, h, px, PixelsPerUnit)
            .CanRemakePixels(() => Paint(drop, sparkle, unitsWide, unitsHigh).Pixels);
    }

    /// <summary>Draws a sprite scaled down around a centre point, at a given opacity, over what is there.</summary>
    private static void Stamp(byte[] dst, int w, int h, Sprite s, int cx, int cy, float scale, float opacity)
    {
        var texels = s.Pixels;
        var sw = (int)(s.Width * scale);
        var sh = (int)(s.Height * scale);
        for (var y = 0; y < sh; y++)
        for (var x = 0; x < sw; x++)
        {
            var dx = cx - sw / 2 + x;
            var dy = cy - sh / 2 + y;
            if (dx < 0 || dy < 0 || dx >= w || dy >= h) continue;
            // Box-filter the source texels that fall in this destination pixel.
            float r = 0, g = 0, b = 0, a = 0;
            var x0 = (int)(x / scale); var x1 = Math.Max(x0 + 1, (int)((x + 1) / scale));
            var y0 = (int)(y / scale); var y1 = Math.Max(y0 + 1, (int)((y + 1) / scale));
            var n = 0;
            for (var sy = y0; sy < y1 && sy < s.Height; sy++)
            for (var sx = x0; sx < x1 && sx < s.Width; sx++)
            {
                var i = (sy * s.Width + sx) * 4;
                var sa = texels[i + 3] / 255f;
                r += texels[i] / 255f * sa; g += texels[i + 1] / 255f * sa; b += texels[i + 2] / 255f * sa; a += sa;
                n++;
            }
            if (n == 0 || a <= 0) continue;
            r /= n; g /= n; b /= n; a = a / n * opacity;
            r *= opacity; g *= opacity; b *= opacity;
            var d = (dy * w + dx) * 4;
            var da = dst[d + 3] / 255f;
            var outA = a + da * (1 - a);
            if (outA <= 0) continue;
            for (var c = 0; c < 3; c++)
            {
                var src = c == 0 ? r : c == 1 ? g : b; // premultiplied
                var dc = dst[d + c] / 255f * da;
                dst[d + c] = (byte)Math.Clamp(MathF.Round((src + dc * (1 - a)) / outA * 255f), 0, 255);
            }
            dst[d + 3] = (byte)Math.Clamp(MathF.Round(outA * 255f), 0, 255);
        }
    }
}
