using Raylib_cs;

namespace Jellmire.Desktop.Tests;

/// <summary>
/// Pictures kept in fewer bytes a pixel must hold exactly what the four- or two-channel picture
/// held, or the screens would change: the narrower form is taken only when nothing is lost.
/// </summary>
public unsafe class AlphaTextureTests
{
    public static TheoryData<string, byte[], bool> Pictures() => new()
    {
        { "all clear", [0, 0, 0, 0, 0, 0, 0, 0], true },
        { "white at any alpha, clear between", [255, 255, 255, 255, 0, 0, 0, 0, 255, 255, 255, 1, 255, 255, 255, 0], true },
        { "black at half alpha", [255, 255, 255, 200, 0, 0, 0, 128], false },
        { "a tint", [255, 255, 255, 200, 255, 255, 254, 200], false },
        { "clear with a colour", [0, 0, 0, 0, 12, 0, 0, 0], false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Only_pictures_of_white_and_clear_pixels_go_up_as_gray_and_alpha(string what, byte[] rgba, bool narrower)
    {
        Assert.True(narrower == AlphaTexture.IsWhiteOrClear(rgba), what);
    }

    [Fact]
    public void A_white_atlas_keeps_its_alpha_as_its_one_channel_and_any_other_stays_two_channel()
    {
        byte[] white = [255, 0, 255, 17, 255, 255, 255, 128];
        var one = AlphaTexture.CoverageOf(GrayAlpha(white));
        try
        {
            Assert.Equal(PixelFormat.UncompressedGrayscale, one.Format);
            Assert.Equal((2, 2), (one.Width, one.Height));
            Assert.Equal(new byte[] { 0, 17, 255, 128 }, new ReadOnlySpan<byte>(one.Data, 4).ToArray());
        }
        finally { Raylib.UnloadImage(one); }

        byte[] gray = [255, 0, 254, 17, 255, 255, 255, 128]; // one pixel is not white: the gray matters
        var same = AlphaTexture.CoverageOf(GrayAlpha(gray));
        try
        {
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, same.Format);
            Assert.Equal(gray, new ReadOnlySpan<byte>(same.Data, 8).ToArray());
        }
        finally { Raylib.UnloadImage(same); }
    }

    // A 2 x 2 gray + alpha picture in the font library's memory, as its atlas maker leaves it.
    private static Image GrayAlpha(byte[] bytes)
    {
        var data = (byte*)Raylib.MemAlloc((uint)bytes.Length);
        bytes.CopyTo(new Span<byte>(data, bytes.Length));
        return new Image { Data = data, Width = 2, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }
}
