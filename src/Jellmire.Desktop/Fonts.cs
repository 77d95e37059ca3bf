using System.Numerics;
using Jellmire.Engine.UI;
using Raylib_cs;

namespace Jellmire.Desktop;

/// <summary>
/// The UI's TrueType fonts: DejaVu Sans (regular, bold, oblique when installed) at a few sizes
/// with bilinear filtering, so text is drawn from the nearest size and stays crisp. Each size is
/// baked the first time text asks for it (most screens use a few of them), which keeps start-up
/// short. Falls back to the window library's built-in font when the files are missing.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const string FontFolder = "/usr/share/fonts/truetype/dejavu";
    private static readonly int[] Sizes = [18, 28, 44, 64, 96];

    /// <summary>One typeface file and the sizes baked from it so far.</summary>
    private sealed class Face(string path)
    {
        public readonly string Path = path;
        public readonly Font?[] Baked = new Font?[Sizes.Length];
        public readonly bool[] Failed = new bool[Sizes.Length];
        public readonly bool Exists = File.Exists(path);
    }

    private readonly Face regular, bold, italic;
    private readonly List<Font> owned = [];
    private readonly Lazy<int[]> codepoints = new(Codepoints);

    public FontSet(Action<string> log)
    {
        regular = new Face(Path.Combine(FontFolder, "DejaVuSans.ttf"));
        bold = new Face(Path.Combine(FontFolder, "DejaVuSans-Bold.ttf"));
        italic = new Face(Path.Combine(FontFolder, "DejaVuSans-Oblique.ttf"));
        UsesBuiltIn = !regular.Exists;
        if (UsesBuiltIn) log("DejaVu Sans was not found; text uses the built-in font.");
    }

    public bool UsesBuiltIn { get; }

    /// <summary>The font of a size, baked now if it is the first use; null when it cannot be made.</summary>
    private Font? Bake(Face face, int index)
    {
        if (face.Baked[index] is { } done) return done;
        if (face.Failed[index] || !face.Exists) return null;
        var cps = codepoints.Value;
        var f = Raylib.LoadFontEx(face.Path, Sizes[index], cps, cps.Length);
        if (f.GlyphCount <= 0 || f.Texture.Id == 0)
        {
            face.Failed[index] = true;
            return null;
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        // The loader keeps a picture of every glyph for drawing into images; text is drawn from
        // the atlas texture, so those copies are only memory.
        for (var i = 0; i < f.GlyphCount; i++)
        {
            Raylib.UnloadImage(f.Glyphs[i].Image);
            f.Glyphs[i].Image = default;
        }
        owned.Add(f);
        face.Baked[index] = f;
        return f;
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

    public Vector2 Measure(string text, float size, bool isBold)
    {
        var f = For(isBold, false, 64);
        return Raylib.MeasureTextEx(f, text, size, Spacing(size));
    }

    public void Dispose()
    {
        foreach (var f in owned) Raylib.UnloadFont(f);
        owned.Clear();
    }
}

/// <summary>Measures UI text with the real fonts, so layout wraps where the drawing does.</summary>
internal sealed class FontTextMeasurer(FontSet fonts) : ITextMeasurer
{
    public float Width(string text, float fontSize, bool bold) => text.Length == 0 ? 0 : fonts.Measure(text, fontSize, bold).X;
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
