using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Art;

/// <summary>One sprite of the art set: its name, size and placement, and the code that paints it.</summary>
public sealed record ArtEntry(
    string Name, int Width, int Height, float PixelsPerUnit, Vector2 Pivot, SliceBorder Border,
    bool FillsFrame, Func<Canvas> Paint);

/// <summary>The game's whole art set, made by code and registered by resource name.</summary>
public static class GameArt
{
    /// <summary>World sprites: 128 pixels make one world unit.</summary>
    public const float WorldPixelsPerUnit = 128f;

    /// <summary>UI images are laid out in pixels; this only matters if one is put in the world.</summary>
    public const float UiPixelsPerUnit = 100f;

    /// <summary>
    /// Pivots are fractions of the sprite's size, so one value fits art of any dimensions. Feet
    /// serves art that stands on something, such as slimes and crates; Middle serves tiles, flyers
    /// and all UI art.
    /// </summary>
    public static readonly Vector2 Feet = new(0.5f, 0f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>
    /// Lazy lets one thread build the list while others wait. It also keeps a failure: if
    /// BuildCatalog throws once, later reads of Catalog throw the same exception again.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<ArtEntry>> catalog = new(BuildCatalog);

    /// <summary>Every sprite, in the order of <see cref="ArtNames"/>.</summary>
    public static IReadOnlyList<ArtEntry> Catalog => catalog.Value;

    /// <summary>Registers every sprite; each is painted the first time it is loaded.</summary>
    public static void Register(SpriteLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var entry in Catalog)
        {
            var e = entry;
            library.Register(e.Name, () => Make(e));
        }
    }

    public static Sprite Make(ArtEntry e)
    {
        var canvas = e.Paint();
        if (canvas.Width != e.Width || canvas.Height != e.Height)
            throw new InvalidOperationException($"Sprite '{e.Name}' was painted {canvas.Width}x{canvas.Height}, not {e.Width}x{e.Height}.");
        return canvas.ToSprite(e.Name, e.PixelsPerUnit, e.Pivot, e.Border);
    }

    private static IReadOnlyList<ArtEntry> BuildCatalog()
    {
        var list = new List<ArtEntry>();

        void World(string name, int w, int h, Vector2 pivot, Func<Canvas> paint, bool fills = false, SliceBorder border = default) =>
            list.Add(new(name, w, h, WorldPixelsPerUnit, pivot, border, fills, paint));
        void Ui(string name, int w, int h, Func<Canvas> paint, SliceBorder border = default, bool fills = false) =>
            list.Add(new(name, w, h, UiPixelsPerUnit, Middle, border, fills, paint));

        // Slimes
        foreach (var (kind, names) in new[] { SlimeKind.Pibbo, SlimeKind.Magma, SlimeKind.Bubble, SlimeKind.Quartzel }.Zip(ArtNames.Slimes))
        {
            var k = kind;
            World(names.Idle, 128, 128, Feet, () => SlimeArt.World(k, SlimePose.Idle));
            World(names.IdleFrames[0], 128, 128, Feet, () => SlimeArt.World(k, SlimePose.Squash));
            World(names.IdleFrames[1], 128, 128, Feet, () => SlimeArt.World(k, SlimePose.Rise));
            World(names.IdleFrames[2], 128, 128, Feet, () => SlimeArt.World(k, SlimePose.Stretch));
            World(names.Jump, 128, 128, Feet, () => SlimeArt.World(k, SlimePose.Jump));
            World(names.Wink, 128, 128, Feet, () => SlimeArt.World(k, SlimePose.Wink));
            World(names.Death, 128, 128, Feet, () => SlimeArt.World(k, SlimePose.Death));
            Ui(names.Portrait, 256, 256, () => SlimeArt.Portrait(k));
            Ui(names.OverHead, 256, 256, () => SlimeArt.OverHead(k));
        }

        // Put the list in the order the names are declared, so dumps and sheets read in a stable order.
        var order = ArtNames.All.Select((n, i) => (n, i)).ToDictionary(t => t.n, t => t.i);
        return list.OrderBy(e => order.TryGetValue(e.Name, out var i) ? i : int.MaxValue).ToArray();
    }
}
