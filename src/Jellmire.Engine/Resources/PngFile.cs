using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Jellmire.Engine;

/// <summary>A PNG file that cannot be read: what is wrong is in the message.</summary>
public sealed class PngFormatException(string message) : FormatException("PNG: " + message);

/// <summary>
/// Writes 8-bit RGBA PNGs and reads the common non-interlaced kinds: 8-bit RGB, RGBA, grey and
/// grey with alpha, grey at 1/2/4 bits, and palette images at 1/2/4/8 bits, with every row filter.
/// </summary>
public static class PngFile
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    // Guards against files that claim a huge size to make us allocate it.
    public const long MaxPixels = 1L << 26;

    private const byte ColourGrey = 0, ColourRgb = 2, ColourPalette = 3, ColourGreyAlpha = 4, ColourRgba = 6;

    // ---------------------------------------------------------------- writing

    /// <summary>An 8-bit RGBA PNG of the given pixels (RGBA, top row first).</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A PNG needs a positive size.");
        if ((long)width * height > MaxPixels) throw new ArgumentOutOfRangeException(nameof(width), "Image too large to write.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data must hold width × height RGBA values.", nameof(rgba));

        var output = new MemoryStream();
        output.Write(Signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;             // bit depth
        header[9] = ColourRgba;
        header[10] = 0;            // deflate
        header[11] = 0;            // adaptive filtering
        header[12] = 0;            // no interlace
        WriteChunk(output, "IHDR", header);

        WriteChunk(output, "IDAT", Compress(FilterRows(width, height, rgba)));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    // Picks, per row, the filter whose output has the smallest sum of signed magnitudes: the usual
    // cheap guess at what deflate will pack best.
    private static byte[] FilterRows(int width, int height, byte[] rgba)
    {
        const int bpp = 4;
        int stride = width * bpp;
        var result = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = rgba.AsSpan(y * stride, stride);
            var prior = y > 0 ? rgba.AsSpan((y - 1) * stride, stride) : default;
            long bestScore = long.MaxValue;
            byte bestType = 0;
            for (byte type = 0; type <= 4; type++)
            {
                if (y == 0 && (type == 2 || type == 4)) continue; // same as Sub/None on the first row
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0;
                    int b = y > 0 ? prior[i] : 0;
                    int c = y > 0 && i >= bpp ? prior[i - bpp] : 0;
                    int predictor = type switch
                    {
                        1 => a,
                        2 => b,
                        3 => (a + b) >> 1,
                        4 => Paeth(a, b, c),
                        _ => 0,
                    };
                    byte v = (byte)(row[i] - predictor);
                    candidate[i] = v;
                    score += v < 128 ? v : 256 - v;
                }
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    candidate.AsSpan().CopyTo(best);
                }
            }
            int at = y * (stride + 1);
            result[at] = bestType;
            best.AsSpan().CopyTo(result.AsSpan(at + 1));
        }
        return result;
    }

    private static byte[] Compress(byte[] data)
    {
        var buffer = new MemoryStream();
        using (var z = new ZLibStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(data);
        return buffer.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        uint crc = Crc32.Update(Crc32.Start, typeBytes);
        crc = Crc32.Update(crc, data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Finish(crc));
        output.Write(word);
    }

    // ---------------------------------------------------------------- reading

    /// <summary>Reads a PNG into 8-bit RGBA, top row first. Throws <see cref="PngFormatException"/> on anything it cannot read.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (png.Length < Signature.Length || !png.AsSpan(0, Signature.Length).SequenceEqual(Signature))
            throw new PngFormatException("not a PNG file (bad signature).");

        int pos = Signature.Length;
        Header? header = null;
        byte[]? palette = null;      // RGBA entries
        int paletteSize = 0;
        byte[]? transparency = null; // tRNS payload as stored
        var compressed = new MemoryStream();
        bool sawIdat = false, idatEnded = false, sawEnd = false;

        while (!sawEnd)
        {
            if (png.Length - pos < 12) throw new PngFormatException("file is truncated (ends before the IEND chunk).");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
            if (length > int.MaxValue || length > png.Length - pos - 12)
                throw new PngFormatException($"file is truncated or corrupt (chunk at byte {pos} claims {length} bytes).");
            var typeSpan = png.AsSpan(pos + 4, 4);
            foreach (byte ch in typeSpan)
                if (!(ch is >= (byte)'A' and <= (byte)'Z' || ch is >= (byte)'a' and <= (byte)'z'))
                    throw new PngFormatException($"corrupt chunk type at byte {pos}.");
            string type = Encoding.ASCII.GetString(typeSpan);
            var data = png.AsSpan(pos + 8, (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + (int)length));
            uint actual = Crc32.Finish(Crc32.Update(Crc32.Update(Crc32.Start, typeSpan), data));
            if (stored != actual) throw new PngFormatException($"CRC mismatch in {type} chunk (the file is corrupt).");
            pos += 12 + (int)length;

            if (header is null && type != "IHDR") throw new PngFormatException("the first chunk must be IHDR.");
            if (sawIdat && type != "IDAT") idatEnded = true;

            switch (type)
            {
                case "IHDR":
                    if (header is not null) throw new PngFormatException("more than one IHDR chunk.");
                    header = ReadHeader(data);
                    break;
                case "PLTE":
                    if (sawIdat) throw new PngFormatException("PLTE chunk after image data.");
                    if (length % 3 != 0 || length == 0 || length > 256 * 3) throw new PngFormatException("PLTE chunk has a bad length.");
                    palette = new byte[256 * 4];
                    for (int i = 0; i < length / 3; i++)
                    {
                        palette[i * 4] = data[i * 3];
                        palette[i * 4 + 1] = data[i * 3 + 1];
                        palette[i * 4 + 2] = data[i * 3 + 2];
                        palette[i * 4 + 3] = 255;
                    }
                    paletteSize = (int)length / 3;
                    break;
                case "tRNS":
                    transparency = data.ToArray();
                    break;
                case "IDAT":
                    if (idatEnded) throw new PngFormatException("image data chunks are not consecutive.");
                    sawIdat = true;
                    compressed.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
                default:
                    // A capital first letter marks a chunk that a reader must understand.
                    if (char.IsUpper(type[0])) throw new PngFormatException($"unsupported critical chunk {type}.");
                    break;
            }
        }

        var h = header!.Value;
        if (!sawIdat) throw new PngFormatException("no image data (IDAT chunk missing).");
        if (h.ColourType == ColourPalette && palette is null) throw new PngFormatException("palette image without a PLTE chunk.");

        var raw = Inflate(compressed.ToArray(), h.RowBytes * (long)h.Height + h.Height);
        Unfilter(raw, h);
        return (h.Width, h.Height, ToRgba(raw, h, palette, paletteSize, transparency));
    }

    private readonly record struct Header(int Width, int Height, int BitDepth, byte ColourType)
    {
        public int Channels => ColourType switch
        {
            ColourGrey or ColourPalette => 1,
            ColourGreyAlpha => 2,
            ColourRgb => 3,
            _ => 4,
        };

        public int BitsPerPixel => Channels * BitDepth;

        // Bytes back to "the pixel to the left" for filtering; at least 1.
        public int FilterStep => Math.Max(1, BitsPerPixel / 8);

        public int RowBytes => (int)(((long)Width * BitsPerPixel + 7) / 8);
    }

    private static Header ReadHeader(ReadOnlySpan<byte> data)
    {
        if (data.Length != 13) throw new PngFormatException("IHDR chunk has a bad length.");
        int width = BinaryPrimitives.ReadInt32BigEndian(data);
        int height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
        byte depth = data[8], colour = data[9];
        if (width <= 0 || height <= 0) throw new PngFormatException($"bad image size {width}x{height}.");
        if ((long)width * height > MaxPixels) throw new PngFormatException($"image {width}x{height} is too large.");
        if (data[10] != 0) throw new PngFormatException($"unknown compression method {data[10]}.");
        if (data[11] != 0) throw new PngFormatException($"unknown filter method {data[11]}.");
        if (data[12] == 1) throw new PngFormatException("interlaced images are not supported.");
        if (data[12] != 0) throw new PngFormatException($"unknown interlace method {data[12]}.");
        bool supported = colour switch
        {
            ColourGrey => depth is 1 or 2 or 4 or 8,
            ColourPalette => depth is 1 or 2 or 4 or 8,
            ColourRgb or ColourGreyAlpha or ColourRgba => depth == 8,
            _ => throw new PngFormatException($"unknown colour type {colour}."),
        };
        if (!supported) throw new PngFormatException($"{depth}-bit images of colour type {colour} are not supported.");
        return new Header(width, height, depth, colour);
    }

    private static byte[] Inflate(byte[] compressed, long expected)
    {
        var raw = new byte[expected];
        try
        {
            using var z = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
            int got = 0;
            while (got < raw.Length)
            {
                int n = z.Read(raw, got, raw.Length - got);
                if (n == 0) break;
                got += n;
            }
            if (got < raw.Length) throw new PngFormatException($"image data is short ({got} of {raw.Length} bytes).");
        }
        catch (InvalidDataException ex)
        {
            throw new PngFormatException("image data does not decompress: " + ex.Message);
        }
        return raw;
    }

    private static void Unfilter(byte[] raw, Header h)
    {
        int stride = h.RowBytes, step = h.FilterStep;
        for (int y = 0; y < h.Height; y++)
        {
            int rowStart = y * (stride + 1) + 1;
            int priorStart = rowStart - (stride + 1);
            byte type = raw[rowStart - 1];
            switch (type)
            {
                case 0:
                    break;
                case 1:
                    for (int i = step; i < stride; i++)
                        raw[rowStart + i] += raw[rowStart + i - step];
                    break;
                case 2:
                    if (y > 0)
                        for (int i = 0; i < stride; i++)
                            raw[rowStart + i] += raw[priorStart + i];
                    break;
                case 3:
                    for (int i = 0; i < stride; i++)
                    {
                        int a = i >= step ? raw[rowStart + i - step] : 0;
                        int b = y > 0 ? raw[priorStart + i] : 0;
                        raw[rowStart + i] += (byte)((a + b) >> 1);
                    }
                    break;
                case 4:
                    for (int i = 0; i < stride; i++)
                    {
                        int a = i >= step ? raw[rowStart + i - step] : 0;
                        int b = y > 0 ? raw[priorStart + i] : 0;
                        int c = y > 0 && i >= step ? raw[priorStart + i - step] : 0;
                        raw[rowStart + i] += (byte)Paeth(a, b, c);
                    }
                    break;
                default:
                    throw new PngFormatException($"unknown filter type {type} on row {y}.");
            }
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] raw, Header h, byte[]? palette, int paletteSize, byte[]? trns)
    {
        var rgba = new byte[h.Width * h.Height * 4];
        int stride = h.RowBytes;
        // Colour-key transparency for grey and RGB images, as stored (16-bit samples).
        int keyGrey = -1, keyR = -1, keyG = -1, keyB = -1;
        if (trns is not null)
        {
            if (h.ColourType == ColourGrey && trns.Length >= 2) keyGrey = BinaryPrimitives.ReadUInt16BigEndian(trns);
            if (h.ColourType == ColourRgb && trns.Length >= 6)
            {
                keyR = BinaryPrimitives.ReadUInt16BigEndian(trns);
                keyG = BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2));
                keyB = BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4));
            }
            if (h.ColourType == ColourPalette && palette is not null)
            {
                if (trns.Length > paletteSize) throw new PngFormatException("tRNS chunk is longer than the palette.");
                for (int i = 0; i < trns.Length; i++) palette[i * 4 + 3] = trns[i];
            }
        }

        for (int y = 0; y < h.Height; y++)
        {
            int src = y * (stride + 1) + 1;
            int dst = y * h.Width * 4;
            switch (h.ColourType)
            {
                case ColourRgba:
                    Buffer.BlockCopy(raw, src, rgba, dst, h.Width * 4);
                    break;
                case ColourRgb:
                    for (int x = 0; x < h.Width; x++, src += 3, dst += 4)
                    {
                        byte r = raw[src], g = raw[src + 1], b = raw[src + 2];
                        rgba[dst] = r; rgba[dst + 1] = g; rgba[dst + 2] = b;
                        rgba[dst + 3] = r == keyR && g == keyG && b == keyB ? (byte)0 : (byte)255;
                    }
                    break;
                case ColourGreyAlpha:
                    for (int x = 0; x < h.Width; x++, src += 2, dst += 4)
                    {
                        byte v = raw[src];
                        rgba[dst] = v; rgba[dst + 1] = v; rgba[dst + 2] = v; rgba[dst + 3] = raw[src + 1];
                    }
                    break;
                case ColourGrey:
                {
                    int depth = h.BitDepth, max = (1 << depth) - 1;
                    for (int x = 0; x < h.Width; x++, dst += 4)
                    {
                        int sample = Sample(raw, src, x, depth);
                        byte v = (byte)(sample * 255 / max);
                        rgba[dst] = v; rgba[dst + 1] = v; rgba[dst + 2] = v;
                        rgba[dst + 3] = sample == keyGrey ? (byte)0 : (byte)255;
                    }
                    break;
                }
                case ColourPalette:
                {
                    for (int x = 0; x < h.Width; x++, dst += 4)
                    {
                        int index = Sample(raw, src, x, h.BitDepth);
                        if (index >= paletteSize) throw new PngFormatException($"palette index {index} out of range on row {y}.");
                        Buffer.BlockCopy(palette!, index * 4, rgba, dst, 4);
                    }
                    break;
                }
            }
        }
        return rgba;
    }

    // The x-th sample of a row packed at 1, 2, 4 or 8 bits, high bits first.
    private static int Sample(byte[] raw, int rowStart, int x, int depth)
    {
        if (depth == 8) return raw[rowStart + x];
        int bit = x * depth;
        int shift = 8 - depth - (bit & 7);
        return (raw[rowStart + (bit >> 3)] >> shift) & ((1 << depth) - 1);
    }
}

/// <summary>The CRC-32 that PNG and zlib's gzip use (polynomial 0xEDB88320, reflected).</summary>
public static class Crc32
{
    private static readonly uint[] Table = MakeTable();

    public const uint Start = 0xFFFFFFFFu;

    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static uint Finish(uint crc) => crc ^ 0xFFFFFFFFu;

    public static uint Compute(ReadOnlySpan<byte> data) => Finish(Update(Start, data));

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
