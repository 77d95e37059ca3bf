/*
 * Registers the game's art with one sprite library and loads each listed name up front. A name
 * that fails stays as null, so only asking for it throws.
 */
using Jellmire.Engine;

namespace Jellmire.Tests.Art;

/// <summary>Paints the whole set once for all the tests below.</summary>
public sealed class PaintedSet
{
    public PaintedSet()
    {
        Library = new SpriteLibrary();
        GameArt.Register(Library);
        Sprites = ArtNames.All.ToDictionary(n => n, n => Library.Load(n));
    }

    public SpriteLibrary Library { get; }
    public IReadOnlyDictionary<string, Sprite?> Sprites { get; }

    public Sprite this[string name] => Sprites[name] ?? throw new InvalidOperationException($"'{name}' did not load");
}
