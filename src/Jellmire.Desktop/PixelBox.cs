namespace Jellmire.Desktop;

/// <summary>Window pixels X0..X1-1 by Y0..Y1-1 (y down): the pixels a draw can touch.</summary>
internal readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    // Far outside any window, and small enough that the box's ends never overflow.
    private const float Limit = 1 << 24;

    /// <summary>A box that overlaps every other: for draws whose reach is not known.</summary>
    public static readonly PixelBox Everywhere = new(-(1 << 24), -(1 << 24), 1 << 24, 1 << 24);

    public bool IsEmpty => X0 >= X1 || Y0 >= Y1;

    public bool Overlaps(PixelBox o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    public PixelBox Intersect(PixelBox o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));

    public PixelBox Union(PixelBox o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    // What the GL's own rounding may move a corner by, in pixels (it places them to 1/256).
    private const float Slack = 1f / 16;

    /// <summary>
    /// Every pixel a shape within these window coordinates can colour: a pixel is drawn when its
    /// centre (half a pixel in) is inside. NaN reaches everywhere.
    /// </summary>
    public static PixelBox Around(float minX, float minY, float maxX, float maxY)
    {
        if (float.IsNaN(minX) || float.IsNaN(minY) || float.IsNaN(maxX) || float.IsNaN(maxY)) return Everywhere;
        return new(First(minX), First(minY), Last(maxX) + 1, Last(maxY) + 1);
    }

    private static int First(float min) => (int)MathF.Ceiling(Math.Clamp(min - 0.5f - Slack, -Limit, Limit));
    private static int Last(float max) => (int)MathF.Floor(Math.Clamp(max - 0.5f + Slack, -Limit, Limit));
}
