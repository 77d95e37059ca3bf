/*
 * Paints the art set in one go and saves it for viewing. Run fills a new SpriteLibrary through
 * GameArt.Register, loads each name, which is when the painting happens, and keeps the results in
 * a list. Image files are written after the whole list has loaded, so a sprite that cannot be made
 * ends the run with 1 and no PNG written. ContactSheet then shrinks the same sprites onto one
 * opaque grid, in the library's name order.
 */
using System.Diagnostics;
using Jellmire.Engine;

namespace Jellmire.Common.ProceduralArt;

/// <summary>Writes the art set to a folder as PNGs, with one contact sheet of everything.</summary>
public static class ArtDump
{
    public const string SheetName = "_contact-sheet.png";

    public static int Run(string folder, TextWriter log)
    {
        var library = new SpriteLibrary();
        GameArt.Register(library);
        Directory.CreateDirectory(folder);

        var sprites = new List<Sprite>();
        var clock = Stopwatch.StartNew();
        foreach (var name in library.Names)
        {
            var sprite = library.Load(name);
            // A null stops at the first failure; exceptions from painting or from writing files
            // are not caught here and reach the caller.
            if (sprite is null)
            {
                log.WriteLine($"could not make sprite '{name}'");
                return 1;
            }
            sprites.Add(sprite);
        }
        // Read before the encoding and disk writes, so the logged time covers loading and painting
        // alone.
        var painting = clock.Elapsed;

        foreach (var s in sprites)
            File.WriteAllBytes(Path.Combine(folder, SafeFileName(s.Name) + ".png"), PngFile.Encode(s.Width, s.Height, s.Pixels));
        var (w, h, sheet) = ContactSheet(sprites);
        File.WriteAllBytes(Path.Combine(folder, SheetName), PngFile.Encode(w, h, sheet));

        log.WriteLine($"{sprites.Count} sprites painted in {painting.TotalMilliseconds:0} ms, written to {Path.GetFullPath(folder)}");
        return 0;
    }

    // Sprite names are our own constants, but keep the file names plain whatever they hold.
    private static string SafeFileName(string name) =>
        new(name.Select(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_' ? ch : '_').ToArray());

    /// <summary>All sprites on a grid of equal cells over a light checkerboard, each shrunk to fit its cell.</summary>
    public static (int Width, int Height, byte[] Rgba) ContactSheet(IReadOnlyList<Sprite> sprites, int cell = 136, int columns = 10)
    {
        // Rounds up to whole rows: 23 sprites in 10 columns give 32 / 10 = 3. An empty list still
        // gets one blank row.
        int rows = Math.Max(1, (sprites.Count + columns - 1) / columns);
        int w = columns * cell, h = rows * cell;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                byte v = ((x / 8 + y / 8) & 1) == 0 ? (byte)236 : (byte)248;
                if (x % cell == 0 || y % cell == 0) v = 200;
                int i = (y * w + x) * 4;
                rgba[i] = v; rgba[i + 1] = v; rgba[i + 2] = v; rgba[i + 3] = 255;
            }

        for (int n = 0; n < sprites.Count; n++)
        {
            var s = sprites[n];
            int fit = cell - 8;
            // Capped at 1, so small sprites keep their size. With the default cell, fit is 128: a
            // 256-pixel portrait gets scale 0.5 and a 4-pixel margin on each side.
            float scale = MathF.Min(1f, MathF.Min((float)fit / s.Width, (float)fit / s.Height));
            int dw = Math.Max(1, (int)(s.Width * scale)), dh = Math.Max(1, (int)(s.Height * scale));
            int ox = (n % columns) * cell + (cell - dw) / 2, oy = (n / columns) * cell + (cell - dh) / 2;
            for (int y = 0; y < dh; y++)
                for (int x = 0; x < dw; x++)
                {
                    // Average the source pixels that fall in this one (premultiplied, so edges stay clean).
                    int sx0 = x * s.Width / dw, sx1 = Math.Max(sx0 + 1, (x + 1) * s.Width / dw);
                    // At least one source row is taken, which keeps count above zero. Shrinking
                    // 256 to 128, target row 5 averages source rows 10 and 11.
                    int sy0 = y * s.Height / dh, sy1 = Math.Max(sy0 + 1, (y + 1) * s.Height / dh);
                    float r = 0, g = 0, b = 0, a = 0;
                    for (int sy = sy0; sy < sy1; sy++)
                        for (int sx = sx0; sx < sx1; sx++)
                        {
                            int j = (sy * s.Width + sx) * 4;
                            float al = s.Pixels[j + 3] / 255f;
                            r += s.Pixels[j] * al; g += s.Pixels[j + 1] * al; b += s.Pixels[j + 2] * al; a += al;
                        }
                    int count = (sx1 - sx0) * (sy1 - sy0);
                    r /= count; g /= count; b /= count; a /= count;
                    int i = ((oy + y) * w + ox + x) * 4;
                    // The colour already carries its alpha, so just the background is scaled.
                    // White at half cover over 236 gives 127.5 + 118, stored as 245.
                    rgba[i] = (byte)Math.Clamp(r + rgba[i] * (1 - a), 0, 255);
                    rgba[i + 1] = (byte)Math.Clamp(g + rgba[i + 1] * (1 - a), 0, 255);
                    rgba[i + 2] = (byte)Math.Clamp(b + rgba[i + 2] * (1 - a), 0, 255);
                }
        }
        return (w, h, rgba);
    }
}
