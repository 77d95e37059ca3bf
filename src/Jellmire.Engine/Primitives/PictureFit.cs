using System.Numerics;

namespace Jellmire.Engine.Primitives;

/// <summary>
/// A picture of a fixed width-to-height ratio shown in the middle of an area of any shape: what
/// bars over the area's edges leave uncovered. Canvases and cameras use it so what they show
/// inside the picture looks the same at every window shape.
/// </summary>
public static class PictureFit
{
    /// <summary>The largest rect of this ratio centred in an area of the given size (same units).</summary>
    public static Rect Middle(Vector2 area, float aspect)
    {
        if (aspect <= 0f || area.X <= 0f || area.Y <= 0f) return new Rect(0, 0, area.X, area.Y);
        // Narrower than the picture: full width, bars above and below; else full height, bars at the sides.
        var narrower = area.X / area.Y < aspect;
        var w = narrower ? area.X : area.Y * aspect;
        var h = narrower ? area.X / aspect : area.Y;
        return new Rect((area.X - w) * 0.5f, (area.Y - h) * 0.5f, w, h);
    }

    /// <summary>
    /// How much a layout made for a <paramref name="reference"/>-sized area is scaled so that the
    /// picture in its middle fills the picture in the middle of <paramref name="screen"/>.
    /// </summary>
    public static float Scale(Vector2 reference, Vector2 screen, float aspect)
    {
        var r = Middle(reference, aspect);
        return r.Width > 0f ? Middle(screen, aspect).Width / r.Width : 1f;
    }
}
