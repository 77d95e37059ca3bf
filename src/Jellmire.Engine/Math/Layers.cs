namespace Jellmire.Engine;

/// <summary>The game's named layers. Fixed at build time so scenes and physics agree on the numbers.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ground = 1;
    public const int Player = 2;
    public const int Enemy = 3;
    public const int Obstacle = 4;
    public const int UI = 5;
    public const int Projectile = 6;
    public const int Pickup = 7;

    private static readonly string[] Names = ["Default", "Ground", "Player", "Enemy", "Obstacle", "UI", "Projectile", "Pickup"];

    /// <summary>Layer number for a name (exact case), or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int layer) => layer >= 0 && layer < Names.Length ? Names[layer] : "";
}

/// <summary>A set of layers, one bit each.</summary>
public readonly record struct LayerMask(int Bits)
{
    public static readonly LayerMask None = new(0);
    public static readonly LayerMask All = new(~0);

    public bool Contains(int layer) => layer >= 0 && layer < 32 && (Bits & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers)
    {
        var bits = 0;
        foreach (var l in layers) bits |= 1 << l;
        return new LayerMask(bits);
    }

    /// <summary>Mask of named layers; an unknown name is a scene-data mistake and throws.</summary>
    public static LayerMask Named(params string[] names)
    {
        var bits = 0;
        foreach (var n in names)
        {
            var l = Layers.NameToLayer(n);
            if (l < 0) throw new ArgumentException($"No layer is named '{n}'.", nameof(names));
            bits |= 1 << l;
        }
        return new LayerMask(bits);
    }
}
