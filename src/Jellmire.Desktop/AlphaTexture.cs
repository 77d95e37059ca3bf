using System.Runtime.InteropServices;
using Raylib_cs;

namespace Jellmire.Desktop;

/// <summary>
/// Pictures that are white with a varying alpha kept in fewer bytes a pixel: font atlases in one
/// (the texture holds the alpha and reads back as white with it, so the window library's default
/// shader draws it exactly as the two-channel picture), pictures of white and clear pixels in two.
/// </summary>
internal static unsafe class AlphaTexture
{
    /// <summary>
    /// The alpha of a white gray + alpha picture as a one-channel picture, freeing the original;
    /// a picture with any gray that is not white is returned as it is.
    /// </summary>
    public static Image CoverageOf(Image grayAlpha)
    {
        if (grayAlpha.Format != PixelFormat.UncompressedGrayAlpha || grayAlpha.Mipmaps != 1) return grayAlpha;
        var n = grayAlpha.Width * grayAlpha.Height;
        var src = (byte*)grayAlpha.Data;
        for (var i = 0; i < n; i++)
            if (src[2 * i] != 255) return grayAlpha;
        var alpha = (byte*)Raylib.MemAlloc((uint)n);
        for (var i = 0; i < n; i++) alpha[i] = src[2 * i + 1];
        var one = grayAlpha with { Data = alpha, Format = PixelFormat.UncompressedGrayscale };
        Raylib.UnloadImage(grayAlpha);
        return one;
    }

    /// <summary>True when every pixel of an RGBA picture is white (at any alpha) or clear (all zero); found out at the first other pixel.</summary>
    public static bool IsWhiteOrClear(byte[] rgba)
    {
        if (!BitConverter.IsLittleEndian) return false;
        foreach (var p in MemoryMarshal.Cast<byte, uint>(rgba))
            if (p != 0 && (p & 0x00FFFFFFu) != 0x00FFFFFFu) return false; // little-endian RGBA: alpha is the top byte
        return true;
    }

    /// <summary>
    /// Uploads an RGBA picture that <see cref="IsWhiteOrClear"/> as gray + alpha, which holds
    /// exactly the same values; the texture reads back as (gray, gray, gray, alpha). The two-byte
    /// copy lives only for the upload.
    /// </summary>
    public static Texture2D LoadGrayAlpha(int width, int height, byte[] rgba)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        var ga = (byte*)NativeMemory.Alloc((nuint)pixels.Length * 2);
        try
        {
            for (var i = 0; i < pixels.Length; i++)
            {
                ga[2 * i] = (byte)pixels[i];
                ga[2 * i + 1] = (byte)(pixels[i] >> 24);
            }
            return Raylib.LoadTextureFromImage(new Image { Data = ga, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        }
        finally { NativeMemory.Free(ga); }
    }

    /// <summary>
    /// Uploads a picture from <see cref="CoverageOf"/>. Where the one channel cannot be read as
    /// alpha (no way to set the texture's channel order), it goes up as gray + alpha after all.
    /// </summary>
    public static Texture2D Load(Image picture)
    {
        if (picture.Format != PixelFormat.UncompressedGrayscale) return Raylib.LoadTextureFromImage(picture);
        var tex = Raylib.LoadTextureFromImage(picture);
        if (tex.Id == 0 || ReadAsWhiteWithAlpha(tex.Id)) return tex;
        Raylib.UnloadTexture(tex);
        var n = picture.Width * picture.Height;
        var ga = (byte*)Raylib.MemAlloc((uint)(2 * n));
        var src = (byte*)picture.Data;
        for (var i = 0; i < n; i++)
        {
            ga[2 * i] = 255;
            ga[2 * i + 1] = src[i];
        }
        tex = Raylib.LoadTextureFromImage(picture with { Data = ga, Format = PixelFormat.UncompressedGrayAlpha });
        Raylib.MemFree(ga);
        return tex;
    }

    // The texture's channels read as (1, 1, 1, its one channel): a core part of the GL the window
    // library asks for (3.3). Reached through the GL library the window has loaded.
    private static bool ReadAsWhiteWithAlpha(uint textureId)
    {
        if (!OperatingSystem.IsLinux()) return false;
        Rlgl.EnableTexture(textureId);
        try
        {
            int* order = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
            TexParameteriv(GlTexture2D, GlTextureSwizzleRgba, order);
            return true;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
        finally { Rlgl.DisableTexture(); }
    }

    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlOne = 1, GlRed = 0x1903;

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteriv")]
    private static extern void TexParameteriv(int target, int name, int* values);
}
