namespace Jellmire.Common;

/// <summary>Slime names as the record and the ownership checks store them.</summary>
public static class SlimeNames
{
    public const string Pibbo = "Pibbo";
    public const string Magma = "Magma";
    public const string Bubble = "Bubble";
    public const string Quartzel = "Quartzel";
}
