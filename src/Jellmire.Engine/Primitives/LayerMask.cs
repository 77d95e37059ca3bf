namespace Jellmire.Engine.Primitives;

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
