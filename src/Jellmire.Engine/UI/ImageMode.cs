namespace Jellmire.Engine.UI;

public enum ImageMode
{
    /// <summary>The whole sprite stretched over the rect.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's border keeps its size, the middle stretches.</summary>
    Sliced,
}
