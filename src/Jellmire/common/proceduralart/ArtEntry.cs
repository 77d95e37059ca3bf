using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Common.ProceduralArt;

/// <summary>One sprite of the art set: its name, size and placement, and the code that paints it.</summary>
public sealed record ArtEntry(
    string Name, int Width, int Height, float PixelsPerUnit, Vector2 Pivot, SliceBorder Border,
    bool FillsFrame, Func<ArtCanvas> Paint);
