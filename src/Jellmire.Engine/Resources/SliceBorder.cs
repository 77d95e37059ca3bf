using System.Diagnostics.CodeAnalysis;

namespace Jellmire.Engine.Resources;

/// <summary>Nine-slice border in pixels: edges that keep their size when the sprite is stretched.</summary>
public readonly record struct SliceBorder(int Left, int Bottom, int Right, int Top)
{
    public bool IsEmpty => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}
