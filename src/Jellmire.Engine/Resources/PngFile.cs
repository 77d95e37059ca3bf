using System.Buffers.Binary;
using StbImageSharp;
using StbImageWriteSharp;

namespace Jellmire.Engine.Resources;

/// <summary>
/// Writes 8-bit RGBA PNGs and reads PNGs into 8-bit RGBA, through the stb image coders. The size
/// a file claims is checked before any pixel memory is taken.
/// </summary>
public static class PngFile
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    // Guards against files that claim a huge size to make us allocate it.
    public const long MaxPixels = 1L << 26;

    /// <summary>An 8-bit RGBA PNG of the given pixels (RGBA, top row first).</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A PNG needs a positive size.");
        if ((long)width * height > MaxPixels) throw new ArgumentOutOfRangeException(nameof(width), "Image too large to write.");
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException("Pixel data must hold width × height RGBA values.", nameof(rgba));

        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>Reads a PNG into 8-bit RGBA, top row first. Throws <see cref="PngFormatException"/> on anything it cannot read.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (png.Length < Signature.Length || !png.AsSpan(0, Signature.Length).SequenceEqual(Signature))
            throw new PngFormatException("not a PNG file (bad signature).");
        // The header chunk comes first: length, "IHDR", then width and height.
        if (png.Length < 24 || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            throw new PngFormatException("the first chunk must be IHDR.");
        long w = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16));
        long h = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20));
        if (w == 0 || h == 0) throw new PngFormatException("the image has no pixels.");
        if (w * h > MaxPixels) throw new PngFormatException($"image too large ({w} x {h}).");

        ImageResult image;
        try { image = ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new PngFormatException($"the file is corrupt or of a kind that is not supported ({ex.Message}).");
        }
        if (image.Data is null || image.Width != w || image.Height != h || image.Data.Length != w * h * 4)
            throw new PngFormatException("the file is corrupt (its pixels do not match its header).");
        return (image.Width, image.Height, image.Data);
    }
}
