using Jellmire.Engine;

namespace Jellmire.Common.ProceduralArt.Kit;

/// <summary>A premultiplied colour: channels already scaled by alpha, so "over" and blending are plain sums.</summary>
public readonly record struct Rgba(float R, float G, float B, float A)
{
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public static Rgba From(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    public static implicit operator Rgba(Color c) => From(c);

    public Rgba Times(float k) => new(R * k, G * k, B * k, A * k);

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
