using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Jellmire.Engine.Resources;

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
