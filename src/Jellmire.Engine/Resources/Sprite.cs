using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Jellmire.Engine;

/// <summary>Nine-slice border in pixels: edges that keep their size when the sprite is stretched.</summary>
public readonly record struct SliceBorder(int Left, int Bottom, int Right, int Top)
{
    public bool IsEmpty => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}

/// <summary>
/// A picture in memory: RGBA bytes, row by row from the top. Hosts turn it into a texture;
/// the headless engine only needs its size. A sprite that knows how to make its bytes again
/// may let a host drop them once it holds its own copy (a texture); reading them after that
/// makes them again.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba, float pixelsPerUnit = 100f,
                  Vector2? pivot = null, SliceBorder border = default)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data must hold width × height RGBA values.", nameof(rgba));
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Name = name;
        Width = width;
        Height = height;
        pixels = rgba;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    private byte[]? pixels;
    private Func<byte[]>? remake;
    private readonly object remaking = new();

    /// <summary>RGBA, 4 bytes per pixel, top row first. Made again here if they were dropped.</summary>
    public byte[] Pixels
    {
        get
        {
            if (Volatile.Read(ref pixels) is { } held) return held;
            lock (remaking)
            {
                if (pixels is { } other) return other;
                var made = remake!();
                if (made is null || made.Length != Width * Height * 4)
                    throw new InvalidOperationException($"{this} was made again with the wrong number of pixels.");
                Volatile.Write(ref pixels, made);
                return made;
            }
        }
    }

    /// <summary>True while the bytes are in memory (false once dropped and not read since).</summary>
    public bool HoldsPixels => Volatile.Read(ref pixels) is not null;

    /// <summary>Says how to make the same bytes again, so a host may drop them with <see cref="DropPixels"/>.</summary>
    public Sprite CanRemakePixels(Func<byte[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        lock (remaking) remake = make;
        return this;
    }

    /// <summary>
    /// Frees the bytes when they can be made again (a host that uploaded them keeps its own copy);
    /// false, and nothing dropped, for a sprite that cannot remake them.
    /// </summary>
    public bool DropPixels()
    {
        lock (remaking)
        {
            if (remake is null) return false;
            Volatile.Write(ref pixels, null);
            return true;
        }
    }

    /// <summary>How many pixels make one world unit when drawn by a sprite renderer.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The sprite's origin as a fraction of its size, from the bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    public SliceBorder Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public override string ToString() => $"Sprite '{Name}' {Width}x{Height}";
}

/// <summary>
/// Sprites found by resource name. Each is made once, on first use. Loading is safe from any
/// thread, so art can be made ahead of need: a load of a sprite still being made waits for it.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Func<Sprite>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Lazy<Sprite?>> cache = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly DebugLog? log;
    private readonly ConcurrentQueue<Sprite> ahead = new();

    public SpriteLibrary(DebugLog? log = null) => this.log = log;

    /// <summary>
    /// Says a sprite made ahead of need will be drawn soon (from any thread), so a host can get
    /// it ready (a texture) in a quiet frame instead of in the frame that first shows it.
    /// </summary>
    public void OfferAhead(Sprite sprite) => ahead.Enqueue(sprite ?? throw new ArgumentNullException(nameof(sprite)));

    /// <summary>The oldest sprite offered ahead and not taken yet.</summary>
    public bool TryTakeAhead([MaybeNullWhen(false)] out Sprite sprite) => ahead.TryDequeue(out sprite);

    public void Register(string name, Func<Sprite> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        lock (gate)
        {
            factories[name] = factory;
            cache.Remove(name);
        }
    }

    public void Register(Sprite sprite) => Register(sprite.Name, () => sprite);

    public IReadOnlyCollection<string> Names
    {
        get { lock (gate) return factories.Keys.ToArray(); }
    }

    /// <summary>The sprite with this resource name, or null when there is none or it cannot be made.</summary>
    public Sprite? Load(string name)
    {
        if (name is null) return null;
        Lazy<Sprite?>? made;
        lock (gate)
        {
            if (!cache.TryGetValue(name, out made))
            {
                if (!factories.TryGetValue(name, out var f)) return null;
                made = new Lazy<Sprite?>(() => Make(name, f), LazyThreadSafetyMode.ExecutionAndPublication);
                cache[name] = made;
            }
        }
        return made.Value;
    }

    private Sprite? Make(string name, Func<Sprite> factory)
    {
        try { return factory(); }
        catch (Exception ex)
        {
            log?.Exception(ex, $"making sprite '{name}'");
            return null;
        }
    }
}
