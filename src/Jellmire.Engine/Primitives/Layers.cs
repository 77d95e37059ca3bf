namespace Jellmire.Engine.Primitives;

/// <summary>
/// Numbered layers (0 to 31) under the names the game declares at start-up, before any scene is
/// built, so scenes and physics agree on the numbers. Layer 0 is always "Default".
/// </summary>
public static class Layers
{
    public const int Default = 0;

    private static volatile string[] names = ["Default"];

    /// <summary>Names layers 0, 1, 2 and so on in this order; the first must be "Default".</summary>
    public static void Declare(params string[] layerNames)
    {
        if (layerNames.Length is 0 or > 32) throw new ArgumentException("There are 1 to 32 layers.", nameof(layerNames));
        if (layerNames[0] != "Default") throw new ArgumentException("Layer 0 is \"Default\".", nameof(layerNames));
        if (layerNames.Any(string.IsNullOrEmpty) || layerNames.Distinct().Count() != layerNames.Length)
            throw new ArgumentException("Layer names are non-empty and different.", nameof(layerNames));
        names = [.. layerNames];
    }

    /// <summary>Layer number for a name (exact case), or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(names, name);

    public static string LayerToName(int layer)
    {
        var n = names;
        return layer >= 0 && layer < n.Length ? n[layer] : "";
    }

    /// <summary>The layer the UI kit puts its objects on: the one named "UI", or Default when none is.</summary>
    internal static int Ui => Math.Max(NameToLayer("UI"), Default);
}
