/*
 * Decodes a saved PNG into RGBA bytes, from which tests sample one pixel or count the matching
 * ones in a Box.
 */
using Jellmire.Engine;

namespace Jellmire.TestSupport.Window;

/// <summary>A screenshot a window run saved.</summary>
public sealed record Shot(int Width, int Height, byte[] Rgba)
{
    public static Shot Load(string path)
    {
        var (w, h, rgba) = PngFile.Decode(File.ReadAllBytes(path));
        return new Shot(w, h, rgba);
    }

    public (int R, int G, int B) At(float x, float y)
    {
        // A point outside the image reads the nearest edge pixel: at width 100, x = 120 gives
        // column 99.
        int xi = Math.Clamp((int)x, 0, Width - 1), yi = Math.Clamp((int)y, 0, Height - 1);
        // Four bytes per pixel, row by row: at width 100, pixel (2, 1) starts at byte 408.
        var i = (yi * Width + xi) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>How many pixels of a rect match.</summary>
    public int Count(Box b, Func<(int R, int G, int B), bool> match)
    {
        var n = 0;
        for (var y = (int)b.Y; y < (int)(b.Y + b.H); y++)
            for (var x = (int)b.X; x < (int)(b.X + b.W); x++)
                if (match(At(x, y))) n++;
        return n;
    }
}
