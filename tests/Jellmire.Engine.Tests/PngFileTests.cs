/*
 * Tests PngFile by encoding RGBA pixels and decoding them again, and by feeding Decode broken
 * files. The round trip also looks at fixed byte positions in the encoded file, so an encoder and
 * decoder that merely agree with each other would not pass. BadFiles supplies the broken inputs,
 * some of them built by HeaderOnly, each with a phrase the error must contain.
 */
using System.Buffers.Binary;
using System.Text;
using Jellmire.Engine;

namespace Jellmire.Engine.Tests;

public class PngFileTests
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    // A file that stops after its header chunk (the checksum is left zero: the size check comes first).
    private static byte[] HeaderOnly(uint w, uint h)
    {
        // A chunk takes 4 bytes of length, 4 of type, its data and 4 of checksum, so a 13-byte
        // header chunk needs 25.
        var file = new byte[Signature.Length + 25];
        Signature.CopyTo(file, 0);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(8), 13);
        "IHDR"u8.CopyTo(file.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(16), w);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(20), h);
        file[24] = 8; file[25] = 6;
        return file;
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
        // Seeding from the size gives the same noise on every run, so a failure can be repeated.
        var rng = new Random(w * 1000 + h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Half smooth gradient, half noise, so every filter gets chosen somewhere.
                bool noisy = (x / 4 + y) % 2 == 0;
                // The cast keeps only the low byte, so the gradient wraps: at x = 40, 280 becomes
                // 24.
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
        // The last chunk has no data, so its type sits just before the 4 checksum bytes, 8 from
        // the end.
        Assert.Equal("IEND", Encoding.ASCII.GetString(png, png.Length - 8, 4));
        var (dw, dh, back) = PngFile.Decode(png);
        Assert.Equal((w, h), (dw, dh));
        Assert.Equal(rgba, back);
    }

    [Fact]
    public void Encode_refuses_pixel_data_of_the_wrong_length()
    {
        // A 2 by 2 image needs 2 * 2 * 4 = 16 bytes, so 15 is one short. Assert.Throws wants the
        // exact exception type, so the two refusals must stay distinct.
        Assert.Throws<ArgumentException>(() => PngFile.Encode(2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => PngFile.Encode(0, 2, []));
    }

    public static TheoryData<string, byte[], string> BadFiles()
    {
        var good = PngFile.Encode(2, 2, [.. Enumerable.Range(0, 16).Select(i => (byte)(i * 9))]);
        // 100,000 * 100,000 is 10 billion, past what an int holds, so the size check must not be
        // fooled by a wrapped product.
        return new()
        {
            { "not a png", Encoding.ASCII.GetBytes("GIF89a, surely not"), "signature" },
            { "empty", [], "signature" },
            { "cut short", good[..(good.Length / 2)], "corrupt" },
            { "huge size", HeaderOnly(100_000, 100_000), "too large" },
            { "size past 32 bits", HeaderOnly(uint.MaxValue, uint.MaxValue), "too large" },
            { "no pixels", HeaderOnly(0, 5), "no pixels" },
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
