using System.Numerics;
using Jellmire.Engine.UI;
using Raylib_cs;

namespace Jellmire.Desktop;

/// <summary>
/// The UI's TrueType fonts: DejaVu Sans (regular, bold, oblique when installed) loaded at a few
/// sizes with bilinear filtering, so text is drawn from the nearest size and stays crisp.
/// Falls back to the window library's built-in font when the files are missing.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string FontFolder = "/usr/share/fonts/truetype/dejavu";
    private static readonly int[] Sizes = [18, 28, 44, 64, 96];

    private readonly List<(int Size, Font Font)> regular = [], bold = [], italic = [];
    private readonly List<Font> owned = [];

    public FontSet(Action<string> log)
    {
        var codepoints = Codepoints();
        Load(regular, Path.Combine(FontFolder, "DejaVuSans.ttf"), codepoints);
        Load(bold, Path.Combine(FontFolder, "DejaVuSans-Bold.ttf"), codepoints);
        Load(italic, Path.Combine(FontFolder, "DejaVuSans-Oblique.ttf"), codepoints);
        UsesBuiltIn = regular.Count == 0;
        if (UsesBuiltIn)
        {
            log("DejaVu Sans was not found; text uses the built-in font.");
            regular.Add((10, Raylib.GetFontDefault()));
        }
        if (bold.Count == 0) bold.AddRange(regular);
        if (italic.Count == 0) italic.AddRange(regular);
    }

    public bool UsesBuiltIn { get; }

    private void Load(List<(int, Font)> into, string path, int[] codepoints)
    {
        if (!File.Exists(path)) return;
        foreach (var size in Sizes)
        {
            var f = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (f.GlyphCount <= 0 || f.Texture.Id == 0) continue;
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            into.Add((size, f));
            owned.Add(f);
        }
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

    /// <summary>The font to draw with at a pixel size: the smallest loaded size at least as large, else the largest.</summary>
    public Font For(bool isBold, bool isItalic, float pixelSize)
    {
        var set = isBold ? bold : isItalic ? italic : regular;
        foreach (var (size, font) in set)
            if (size >= pixelSize * 0.95f) return font;
        return set[^1].Font;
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
