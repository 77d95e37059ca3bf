using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Jellmire.Engine;

namespace Jellmire.Engine.Tests;

public class PngFileTests
{
    // ------------------------------------------------------------ helpers

    private static byte[] Chunk(string type, byte[] data)
    {
        var t = Encoding.ASCII.GetBytes(type);
        var result = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(result, data.Length);
        t.CopyTo(result, 4);
        data.CopyTo(result, 8);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(8 + data.Length), Crc32.Compute([.. t, .. data]));
        return result;
    }

    private static byte[] Header(int w, int h, byte depth, byte colour, byte interlace = 0)
    {
        var d = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(d, w);
        BinaryPrimitives.WriteInt32BigEndian(d.AsSpan(4), h);
        d[8] = depth; d[9] = colour; d[12] = interlace;
        return Chunk("IHDR", d);
    }

    private static byte[] Zlib(byte[] raw)
    {
        var m = new MemoryStream();
        using (var z = new ZLibStream(m, CompressionLevel.Fastest, true)) z.Write(raw);
        return m.ToArray();
    }

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private static byte[] Png(params byte[][] chunks) => [.. Signature, .. chunks.SelectMany(c => c)];

    private static byte[] Image(int w, int h, byte depth, byte colour, byte[] scanlines, byte[]? plte = null, byte[]? trns = null)
    {
        var chunks = new List<byte[]> { Header(w, h, depth, colour) };
        if (plte is not null) chunks.Add(Chunk("PLTE", plte));
        if (trns is not null) chunks.Add(Chunk("tRNS", trns));
        chunks.Add(Chunk("tEXt", Encoding.ASCII.GetBytes("Comment\0ignored"))); // ancillary: skipped
        var z = Zlib(scanlines);
        // Split the data over two IDAT chunks, as many writers do.
        chunks.Add(Chunk("IDAT", z[..(z.Length / 2)]));
        chunks.Add(Chunk("IDAT", z[(z.Length / 2)..]));
        chunks.Add(Chunk("IEND", []));
        return Png([.. chunks]);
    }

    private static byte[] Grey(params byte[] v) => v.SelectMany(g => new byte[] { g, g, g, 255 }).ToArray();

    // ------------------------------------------------------------ checksums and round trip

    [Fact]
    public void Crc32_matches_the_standard_check_value()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        // The IEND chunk's CRC is fixed in every PNG.
        Assert.Equal(0xAE426082u, Crc32.Compute("IEND"u8));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(17, 5)]
    [InlineData(64, 64)]
    [InlineData(300, 7)]
    public void Encoded_images_decode_to_the_same_pixels(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        var rng = new Random(w * 1000 + h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Half smooth gradient, half noise, so every filter gets chosen somewhere.
                bool noisy = (x / 4 + y) % 2 == 0;
                rgba[i] = noisy ? (byte)rng.Next(256) : (byte)(x * 7);
                rgba[i + 1] = noisy ? (byte)rng.Next(256) : (byte)(y * 5);
                rgba[i + 2] = (byte)(x + y);
                rgba[i + 3] = noisy ? (byte)rng.Next(256) : (byte)255;
            }

        var png = PngFile.Encode(w, h, rgba);

        Assert.Equal(Signature, png[..8]);
        Assert.Equal("IHDR", Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(8, png[24]);  // bit depth
        Assert.Equal(6, png[25]);  // RGBA
        Assert.Equal("IEND", Encoding.ASCII.GetString(png, png.Length - 8, 4));
        var (dw, dh, back) = PngFile.Decode(png);
        Assert.Equal((w, h), (dw, dh));
        Assert.Equal(rgba, back);
    }

    [Fact]
    public void Encode_refuses_pixel_data_of_the_wrong_length()
    {
        Assert.Throws<ArgumentException>(() => PngFile.Encode(2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => PngFile.Encode(0, 2, []));
    }

    // ------------------------------------------------------------ hand-made files

    [Fact]
    public void Every_filter_type_is_undone()
    {
        // 3x6 grey image; each row's filtered bytes worked out by hand.
        byte[] scanlines =
        [
            1, 10, 10, 10,      // Sub:     10  20  30
            2, 5, 5, 5,         // Up:      15  25  35
            3, 33, 13, 60,      // Average: 40  45 100
            4, 10, 216, 25,     // Paeth:   50  10  70  (predicts above, left, upper-left)
            0, 200, 220, 240,   // None:   200 220 240
            3, 150, 20, 14,     // Average with left + above over 255: 250 255 5
        ];
        var (w, h, rgba) = PngFile.Decode(Image(3, 6, 8, 0, scanlines));

        Assert.Equal((3, 6), (w, h));
        Assert.Equal(Grey(10, 20, 30, 15, 25, 35, 40, 45, 100, 50, 10, 70, 200, 220, 240, 250, 255, 5), rgba);
    }

    public static TheoryData<string, int, int, byte, byte, byte[], byte[]?, byte[]?, byte[]> Kinds => new()
    {
        // Sub steps back a whole pixel (3 bytes) in RGB.
        { "rgb, sub", 2, 1, 8, 2, [1, 10, 20, 30, 30, 30, 30], null, null, [10, 20, 30, 255, 40, 50, 60, 255] },
        // RGB colour key in tRNS makes that colour transparent.
        { "rgb, colour key", 2, 1, 8, 2, [0, 1, 2, 3, 4, 5, 6], null, [0, 4, 0, 5, 0, 6], [1, 2, 3, 255, 4, 5, 6, 0] },
        { "rgba, up", 1, 2, 8, 6, [0, 1, 2, 3, 4, 2, 1, 1, 1, 1], null, null, [1, 2, 3, 4, 2, 3, 4, 5] },
        { "grey+alpha, paeth", 2, 1, 8, 4, [4, 100, 50, 10, 10], null, null, [100, 100, 100, 50, 110, 110, 110, 60] },
        // 2-bit grey: 0, 1, 2, 3 scale to 0, 85, 170, 255.
        { "grey 2-bit", 4, 1, 2, 0, [0, 0b00_01_10_11], null, null, [.. Grey(0, 85, 170, 255)] },
        { "grey 1-bit, odd width", 3, 1, 1, 0, [0, 0b101_00000], null, null, [.. Grey(255, 0, 255)] },
        // 4-bit palette with alpha for the first entry only.
        { "palette 4-bit", 3, 1, 4, 3, [0, 0x01, 0x20], [255, 0, 0, 0, 255, 0, 0, 0, 255], [128],
          [255, 0, 0, 128, 0, 255, 0, 255, 0, 0, 255, 255] },
        { "palette 8-bit, sub on indices", 2, 1, 8, 3, [1, 1, 1], [9, 9, 9, 1, 2, 3, 7, 8, 9], null, [1, 2, 3, 255, 7, 8, 9, 255] },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Colour_types_become_rgba(string kind, int w, int h, byte depth, byte colour, byte[] scanlines,
                                         byte[]? plte, byte[]? trns, byte[] expected)
    {
        var (dw, dh, rgba) = PngFile.Decode(Image(w, h, depth, colour, scanlines, plte, trns));
        Assert.Equal((w, h), (dw, dh));
        Assert.True(expected.SequenceEqual(rgba), kind);
    }

    // ------------------------------------------------------------ bad files

    public static TheoryData<string, byte[], string> BadFiles()
    {
        var good = PngFile.Encode(2, 2, [.. Enumerable.Range(0, 16).Select(i => (byte)(i * 9))]);
        var flipped = (byte[])good.Clone();
        flipped[42] ^= 0x10; // inside the IDAT data
        byte[] oneRow = [0, 1, 2, 3, 4, 5, 6, 7, 8];
        return new()
        {
            { "not a png", Encoding.ASCII.GetBytes("GIF89a, surely not"), "signature" },
            { "empty", [], "signature" },
            { "flipped bit", flipped, "CRC mismatch" },
            { "cut short", good[..(good.Length - 20)], "truncated" },
            { "no IEND", good[..(good.Length - 12)], "IEND" },
            { "no IHDR first", Png(Chunk("IDAT", Zlib([0])), Chunk("IEND", [])), "IHDR" },
            { "no image data", Png(Header(1, 1, 8, 6), Chunk("IEND", [])), "IDAT" },
            { "16-bit", Png(Header(1, 1, 16, 6), Chunk("IDAT", Zlib(new byte[9])), Chunk("IEND", [])), "not supported" },
            { "interlaced", Png(Header(1, 1, 8, 6, interlace: 1), Chunk("IDAT", Zlib(new byte[5])), Chunk("IEND", [])), "interlaced" },
            { "unknown filter", Image(2, 1, 8, 2, [7, 1, 2, 3, 4, 5, 6]), "filter type 7" },
            { "short data", Image(3, 1, 8, 2, oneRow[..5]), "short" },
            { "garbage data", Png(Header(1, 1, 8, 6), Chunk("IDAT", [1, 2, 3, 4, 5]), Chunk("IEND", [])), "decompress" },
            { "palette missing", Image(1, 1, 8, 3, [0, 0]), "PLTE" },
            { "index past palette", Image(1, 1, 8, 3, [0, 5], plte: [1, 2, 3]), "out of range" },
            { "huge size", Png(Header(100_000, 100_000, 8, 6), Chunk("IEND", [])), "too large" },
            { "unknown critical chunk", Png(Header(1, 1, 8, 6), Chunk("ZZZZ", []), Chunk("IEND", [])), "ZZZZ" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Broken_files_give_a_clear_error(string kind, byte[] file, string says)
    {
        var ex = Assert.Throws<PngFormatException>(() => PngFile.Decode(file));
        Assert.True(ex.Message.Contains(says, StringComparison.Ordinal), $"{kind}: '{ex.Message}' should mention '{says}'");
        Assert.StartsWith("PNG: ", ex.Message);
    }
}
