using Jellmire.Engine;

namespace Jellmire.Common.ProceduralArt.Kit;

/// <summary>Colour helpers used while picking shades.</summary>
public static class Colors
{
    /// <summary>Towards white by t.</summary>
    public static Color Lighter(this Color c, float t) => Color.Lerp(c, Color.White.WithAlpha(c.A), t);

    /// <summary>Towards a deep indigo rather than black, so shadows stay colourful.</summary>
    public static Color Darker(this Color c, float t) => Color.Lerp(c, new Color(0.11f, 0.08f, 0.24f, c.A), t);
}
