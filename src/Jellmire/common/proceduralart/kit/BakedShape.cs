using System.Runtime.CompilerServices;
using System.Numerics;

namespace Jellmire.Common.ProceduralArt.Kit;

/// <summary>
/// A shape whose distances were worked out once on a pixel grid and are read back by bilinear
/// lookup: a complicated body used by a dozen layers is then evaluated once per pixel.
/// </summary>
public sealed class BakedShape : SdfShape
{
    private readonly SdfShape source;
    private readonly float[] field;
    private readonly int cols, rows;
    private readonly float x0, y0, step;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    internal BakedShape(SdfShape source, Box area, float step)
    {
        this.source = source;
        this.step = step;
        x0 = area.MinX;
        y0 = area.MinY;
        cols = Math.Max(2, (int)MathF.Ceiling((area.MaxX - area.MinX) / step) + 1);
        rows = Math.Max(2, (int)MathF.Ceiling((area.MaxY - area.MinY) / step) + 1);
        field = new float[cols * rows];
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
                field[j * cols + i] = source.Distance(new Vector2(x0 + i * step, y0 + j * step));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p)
    {
        float gx = (p.X - x0) / step, gy = (p.Y - y0) / step;
        int i = (int)MathF.Floor(gx), j = (int)MathF.Floor(gy);
        if (i < 0 || j < 0 || i >= cols - 1 || j >= rows - 1) return source.Distance(p);
        float fx = gx - i, fy = gy - j;
        int k = j * cols + i;
        float top = field[k] + (field[k + 1] - field[k]) * fx;
        float bottom = field[k + cols] + (field[k + cols + 1] - field[k + cols]) * fx;
        return top + (bottom - top) * fy;
    }

    public override Box Bounds => source.Bounds;
}
