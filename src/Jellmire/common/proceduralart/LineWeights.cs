namespace Jellmire.Common.ProceduralArt;

/// <summary>Shared line weights, so everything sits together on screen.</summary>
public static class LineWeights
{
    /// <summary>Outline width, in units of a 128-unit sprite.</summary>
    public const float Outline = 5f;

    /// <summary>Outline of icons, a touch heavier so they read at 32 px.</summary>
    public const float IconOutline = 6.5f;
}
