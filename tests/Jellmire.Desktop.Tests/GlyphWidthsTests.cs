using Raylib_cs;

namespace Jellmire.Desktop.Tests;

/// <summary>
/// Layout measures text with widths kept from the baked glyphs instead of asking the font
/// library, so it can run before the window is up; the two must agree to the last bit, or
/// labels would wrap where the drawing does not end.
/// </summary>
public class GlyphWidthsTests
{
    public static TheoryData<string, string, float, float> Cases()
    {
        var data = new TheoryData<string, string, float, float>();
        string[] texts =
        [
            "Sign In", "Hello, world!", "", "a", "  two  spaces  ", "first\nsecond, the longer line", "\n", "ends with\n",
            "short\nlonger line\nmid", "ÄÖü Łódź €5 … — “quoted”", "emoji 😀 here", "bad \uD800 half", "tab\there",
            "cut\0after the nul", "\0", "★ ♥ ✓ ✕ ▶ ◀ ← ↑ → ↓", "Not SIgned in so sign in or sign up sto add pibbo",
            new string('W', 300),
        ];
        foreach (var face in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" })
        foreach (var text in texts)
        foreach (var (size, spacing) in new[] { (64f, 0f), (18f, 0f), (37.333336f, 0f), (28.5f, 2.85f), (50.666668f, -0.5f) })
            data.Add(face, text, size, spacing);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Kept_widths_measure_text_exactly_as_the_font_library_does(string face, string text, float size, float spacing)
    {
        var path = Path.Combine(FontSet.FontFolder, face);
        Assert.True(File.Exists(path), $"{path} is needed (the fonts-dejavu-core package)");
        var (font, widths) = Fonts.Value[face] ?? throw new InvalidOperationException($"{face} could not be read");
        Assert.Equal(Raylib.MeasureTextEx(font, text, size, spacing).X, widths.Width(text, size, spacing));
    }

    // Made once per face for the whole table (no window: the library measures without a texture then).
    private static readonly Lazy<Dictionary<string, (Font, GlyphWidths)?>> Fonts = new(() =>
        new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" }.ToDictionary(f => f, f => FontSet.Untextured(Path.Combine(FontSet.FontFolder, f), 64)));
}
