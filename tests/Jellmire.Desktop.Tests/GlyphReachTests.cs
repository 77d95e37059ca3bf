using Raylib_cs;

namespace Jellmire.Desktop.Tests;

/// <summary>
/// The box around a line's glyph quads, which decides what text may be drawn out of order: it
/// must hold every glyph the font library draws, from the point the line is drawn at.
/// </summary>
public unsafe class GlyphReachTests
{
    private static readonly Lazy<Font> Regular = new(() =>
        FontSet.Untextured(Path.Combine(FontSet.FontFolder, "DejaVuSans.ttf"), 64)?.Font ?? throw new InvalidOperationException("DejaVu Sans is needed (fonts-dejavu-core)"));

    public static TheoryData<string, float, float> Lines => new()
    {
        { "Sign in", 18, 0 }, { "Welcome to Jellmire", 44, 0.8f }, { "jumpy Qg", 28, -0.5f }, { "ÄÖü Łódź €5 … — “quoted”", 37.3f, 0 },
        { "emoji 😀 and a bad \uD800 half", 64, 0 }, { "tab\there", 18, 2 }, { "cut\0after", 18, 0 }, { new string('W', 200), 18, 0 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_box_reaches_as_far_as_the_library_measures_and_holds_every_glyph_drawn(string text, float size, float spacing)
    {
        var font = Regular.Value;
        var (x0, y0, x1, y1) = new GlyphReach().Of(font, text, size, spacing) ?? throw new InvalidOperationException("no box");
        var measured = Raylib.MeasureTextEx(font, text, size, spacing);
        // The library measures from the pen's start to the last advance; the padded glyph quads end near there.
        Assert.InRange(x0, -size, 0);
        Assert.InRange(x1, measured.X - size / 4, measured.X + size);
        // Every glyph's quad sits inside, however tall or deep (the padding is the same all round).
        var scale = size / font.BaseSize;
        var drawn = text.Split('\0')[0];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            if (!drawn.Contains((char)font.Glyphs[i].Value) || font.Glyphs[i].Value is ' ' or '\t') continue;
            var top = (font.Glyphs[i].OffsetY - font.GlyphPadding) * scale;
            Assert.InRange(top, y0, y1);
            Assert.InRange(top + (font.Recs[i].Height + 2 * font.GlyphPadding) * scale, y0, y1 + 0.001f);
        }
    }

    [Fact]
    public void Only_spaces_reach_nothing_and_a_line_break_is_not_bounded()
    {
        var reach = new GlyphReach();
        var (x0, _, x1, _) = reach.Of(Regular.Value, "   ", 18, 0) ?? throw new InvalidOperationException("no box");
        Assert.Equal(x0, x1);
        Assert.Null(reach.Of(Regular.Value, "two\nlines", 18, 0));
    }

    [Fact]
    public void More_spacing_reaches_further_right_and_a_bigger_size_further_every_way()
    {
        var reach = new GlyphReach();
        var small = reach.Of(Regular.Value, "Sign Up", 18, 0)!.Value;
        var spaced = reach.Of(Regular.Value, "Sign Up", 18, 3)!.Value;
        var big = reach.Of(Regular.Value, "Sign Up", 36, 0)!.Value;
        Assert.Equal(small.X1 + 6 * 3, spaced.X1, 3);
        Assert.Equal(small.X1 * 2, big.X1, 3);
        Assert.Equal(small.Y1 * 2, big.Y1, 3);
    }
}
