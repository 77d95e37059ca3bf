namespace Jellmire.Desktop;

/// <summary>Window pixels X0..X1-1 by Y0..Y1-1 (y down): the pixels a draw can touch.</summary>
internal readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    // Far outside any window, and small enough that the margins below never overflow.
    private const float Limit = 1 << 24;

    /// <summary>A box that overlaps every other: for draws whose reach is not known.</summary>
    public static readonly PixelBox Everywhere = new(-(1 << 24), -(1 << 24), 1 << 24, 1 << 24);

    public bool IsEmpty => X0 >= X1 || Y0 >= Y1;

    public bool Overlaps(PixelBox o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    public PixelBox Intersect(PixelBox o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));

    public PixelBox Union(PixelBox o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    /// <summary>
    /// Every pixel a shape within these window coordinates can colour (a pixel is drawn when its
    /// centre is inside), with a pixel to spare for the GL's own rounding. NaN reaches everywhere.
    /// </summary>
    public static PixelBox Around(float minX, float minY, float maxX, float maxY)
    {
        if (float.IsNaN(minX) || float.IsNaN(minY) || float.IsNaN(maxX) || float.IsNaN(maxY)) return Everywhere;
        return new(Floor(minX) - 1, Floor(minY) - 1, Ceiling(maxX) + 1, Ceiling(maxY) + 1);
    }

    private static int Floor(float v) => (int)MathF.Floor(Math.Clamp(v, -Limit, Limit));
    private static int Ceiling(float v) => (int)MathF.Ceiling(Math.Clamp(v, -Limit, Limit));
}
