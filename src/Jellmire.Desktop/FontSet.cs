using System.Numerics;
using Jellmire.Engine.UI;
using Raylib_cs;

namespace Jellmire.Desktop;

/// <summary>
/// The UI's TrueType fonts: DejaVu Sans (regular, bold, oblique when installed) at a few sizes
/// with bilinear filtering, so text is drawn from the nearest size and stays crisp. Each size is
/// baked the first time text asks for it (most screens use a few of them), which keeps start-up
/// short; the sizes every text is measured with have their glyphs drawn on another thread from
/// the start, while the window opens. Falls back to the window library's built-in font when the
/// files are missing.
/// An atlas holds one byte a pixel, its coverage: the font library makes it white with that
/// coverage as alpha, and the texture reads it back that way (<see cref="AlphaTexture"/>), so the
/// text is drawn exactly as from the library's two-channel atlas at half its memory.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const string FontFolder = "/usr/share/fonts/truetype/dejavu";
    private static readonly int[] Sizes = [18, 28, 44, 64, 96];
    private const int GlyphPadding = 4; // what the library's own TrueType loader leaves around each glyph

    /// <summary>One typeface file and the sizes baked from it so far.</summary>
    private sealed class Face(string path)
    {
        public readonly string Path = path;
        public readonly Font?[] Baked = new Font?[Sizes.Length];
        public readonly bool[] Failed = new bool[Sizes.Length];
        public readonly Task<Glyphs?>?[] Ahead = new Task<Glyphs?>?[Sizes.Length];
        public readonly bool Exists = File.Exists(path);
    }

    /// <summary>The half of a bake that needs no window: glyph metrics and the atlas picture (coverage only, see <see cref="AlphaTexture"/>).</summary>
    private sealed class Glyphs
    {
        public required GlyphInfo* Info;
        public required Rectangle* Recs;
        public required Image Atlas;
        public required int Count;
        public required GlyphWidths Widths;

        public void Free()
        {
            Raylib.UnloadImage(Atlas);
            Raylib.UnloadFontData(Info, Count);
            Raylib.MemFree(Recs);
        }
    }

    private readonly Face regular, bold, italic;
    private readonly List<Font> owned = [];
    private static readonly Lazy<int[]> codepoints = new(Codepoints);
    private volatile bool closing;

    public FontSet()
    {
        regular = new Face(Path.Combine(FontFolder, "DejaVuSans.ttf"));
        bold = new Face(Path.Combine(FontFolder, "DejaVuSans-Bold.ttf"));
        italic = new Face(Path.Combine(FontFolder, "DejaVuSans-Oblique.ttf"));
        UsesBuiltIn = !regular.Exists;
        // One thread draws them in this order; each is taken when it is done. (Plain loops: the
        // query form cost milliseconds of compiling on the way to the window.)
        var order = new List<AheadSize>(Ahead.Length);
        foreach (var (isBold, size) in Ahead)
        {
            var face = isBold ? bold : regular;
            if (!face.Exists) continue;
            var next = new AheadSize(face, Array.IndexOf(Sizes, size));
            face.Ahead[next.Index] = next.Done.Task;
            order.Add(next);
        }
        if (order.Count == 0) return;
        new Thread(() =>
        {
            foreach (var a in order)
            {
                if (closing) { a.Done.SetResult(null); continue; } // a quit does not wait for sizes nobody will see
                try { a.Done.SetResult(Rasterize(a.Face.Path, Sizes[a.Index])); }
                catch (Exception ex) { a.Done.SetException(ex); }
            }
        }) { IsBackground = true, Name = "Font glyphs ahead of need" }.Start();
    }

    private sealed class AheadSize(Face face, int index)
    {
        public readonly Face Face = face;
        public readonly int Index = index;
        public readonly TaskCompletionSource<Glyphs?> Done = new();
    }

    // Drawn ahead, before the window is up: the size every text is measured with, then the sizes
    // the splash's, login's and menu's text lands on in the default window. Regular 64 is drawn
    // there by nothing: its glyphs are measured and let go (see MeasuresWithoutWindow).
    private static readonly (bool Bold, int Size)[] Ahead =
        [(false, 64), (true, 64), (false, 28), (true, 44), (false, 18), (true, 18), (true, 28)];

    /// <summary>Turns one size whose glyphs were drawn ahead into a texture (one per frame, in a quiet moment).</summary>
    public void BakeAhead()
    {
        foreach (var face in new[] { regular, bold })
        {
            for (var i = 0; i < Sizes.Length; i++)
            {
                if (face.Ahead[i] is not { IsCompleted: true }) continue;
                Bake(face, i);
                return;
            }
        }
    }

    public bool UsesBuiltIn { get; }

    /// <summary>The font of a size, baked now if it is the first use; null when it cannot be made.</summary>
    private Font? Bake(Face face, int index)
    {
        if (face.Baked[index] is { } done) return done;
        if (face.Failed[index] || !face.Exists) return null;
        var glyphs = face.Ahead[index] is { } ahead ? ahead.Result : Rasterize(face.Path, Sizes[index]);
        face.Ahead[index] = null;
        if (glyphs is null)
        {
            face.Failed[index] = true;
            return null;
        }
        var f = new Font
        {
            BaseSize = Sizes[index], GlyphCount = glyphs.Count, GlyphPadding = GlyphPadding,
            Glyphs = glyphs.Info, Recs = glyphs.Recs, Texture = AlphaTexture.Load(glyphs.Atlas),
        };
        Raylib.UnloadImage(glyphs.Atlas);
        if (f.Texture.Id == 0)
        {
            Raylib.UnloadFontData(glyphs.Info, glyphs.Count);
            Raylib.MemFree(glyphs.Recs);
            face.Failed[index] = true;
            return null;
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        owned.Add(f);
        face.Baked[index] = f;
        return f;
    }

    /// <summary>
    /// Draws a face's glyphs at a pixel size and packs them into one atlas picture, as the
    /// library's own font loader does, without touching the window (so any thread may run it).
    /// Null when the file cannot be read as a font.
    /// </summary>
    private static Glyphs? Rasterize(string path, int size)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        var cps = codepoints.Value;
        GlyphInfo* info;
        fixed (byte* d = data)
        fixed (int* c = cps)
            info = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
        if (info is null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(info, &recs, cps.Length, size, GlyphPadding, 0);
        // Text is drawn from the atlas, so the glyphs' own pictures are only memory.
        for (var i = 0; i < cps.Length; i++)
        {
            Raylib.UnloadImage(info[i].Image);
            info[i].Image = default;
        }
        if (atlas.Data is null || recs is null)
        {
            Raylib.UnloadFontData(info, cps.Length);
            Raylib.MemFree(recs);
            return null;
        }
        // Halved here, on this thread, so an atlas waiting for its frame takes half the memory too.
        atlas = AlphaTexture.CoverageOf(atlas);
        return new Glyphs { Info = info, Recs = recs, Atlas = atlas, Count = cps.Length, Widths = new GlyphWidths(info, recs, cps.Length, size) };
    }

    /// <summary>
    /// A face at a size as the library's font loader would make it, but with no texture (which
    /// needs a window), and the widths kept from the same glyphs: for checking one against the other.
    /// </summary>
    internal static (Font Font, GlyphWidths Widths)? Untextured(string path, int size)
    {
        if (Rasterize(path, size) is not { } g) return null;
        Raylib.UnloadImage(g.Atlas);
        return (new Font { BaseSize = size, GlyphCount = g.Count, GlyphPadding = GlyphPadding, Glyphs = g.Info, Recs = g.Recs }, g.Widths);
    }

    // The smallest size at least as large as asked (the largest when none is), from the first
    // face that can make one: a missing bold or oblique file falls back to regular.
    private Font? Pick(Face face, float pixelSize)
    {
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize * 0.95f && Bake(face, i) is { } f) return f;
        for (var i = Sizes.Length - 1; i >= 0; i--)
            if (Bake(face, i) is { } f) return f;
        return null;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c); // Latin-1 and Latin Extended-A
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
                       0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0x25B6, 0x25C0]);
        return list.ToArray();
    }

    /// <summary>The font to draw with at a pixel size: the smallest size at least as large, else the largest.</summary>
    public Font For(bool isBold, bool isItalic, float pixelSize)
    {
        var face = isBold ? bold : isItalic ? italic : regular;
        return Pick(face, pixelSize) ?? (face != regular ? Pick(regular, pixelSize) : null) ?? Raylib.GetFontDefault();
    }

    /// <summary>Font size to pass to the built-in font so it is not drawn tiny.</summary>
    public float Spacing(float pixelSize) => UsesBuiltIn ? pixelSize / 10f : 0f;

    // The size text is measured with: every label is laid out with the same widths at any scale.
    private const int MeasureSize = 64;
    private GlyphWidths? regularWidths, boldWidths;

    /// <summary>
    /// Waits for the measuring size's glyphs and keeps their widths, so text can be measured on
    /// any thread, before the window is up (the first frame's layout is then done by the set-up).
    /// False when a face's glyphs could not be made: text is then measured through the window.
    /// </summary>
    public bool MeasuresWithoutWindow()
    {
        if (regularWidths is not null) return true;
        var i = Array.IndexOf(Sizes, MeasureSize);
        var r = regular.Ahead[i]?.Result;
        if (r is null) return false;
        Glyphs? b = null;
        if (bold.Exists && (b = bold.Ahead[i]?.Result) is null) return false;
        boldWidths = b?.Widths;
        regularWidths = r.Widths;
        // No screen draws regular text at the measuring size in the default window: its atlas would
        // be a texture nobody shows. A window large enough to want it bakes it on first use.
        r.Free();
        regular.Ahead[i] = null;
        return true;
    }

    public float MeasureWidth(string text, float size, bool isBold)
    {
        if (regularWidths is { } widths) return ((isBold ? boldWidths : null) ?? widths).Width(text, size, Spacing(size));
        var f = For(isBold, false, MeasureSize);
        return Raylib.MeasureTextEx(f, text, size, Spacing(size)).X;
    }

    public void Dispose()
    {
        closing = true;
        foreach (var face in new[] { regular, bold, italic })
        {
            for (var i = 0; i < Sizes.Length; i++)
            {
                if (face.Ahead[i] is not { } ahead) continue;
                ahead.Result?.Free();
                face.Ahead[i] = null;
            }
        }
        foreach (var f in owned) Raylib.UnloadFont(f);
        owned.Clear();
    }
}
