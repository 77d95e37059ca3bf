namespace Jellmire.Engine.UI;

/// <summary>Where a block of content sits inside a larger rect.</summary>
public enum BlockAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }
