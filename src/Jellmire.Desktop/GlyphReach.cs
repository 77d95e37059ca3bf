using Raylib_cs;

namespace Jellmire.Desktop;

/// <summary>
/// Where the font library puts a line's glyph quads, from the point it draws the line at (y down,
/// before turning it): it moves a pen from there by each glyph's advance (its width when it has
/// none) plus the spacing, and draws every glyph but spaces and tabs as its atlas rectangle grown
/// by the padding, placed by the glyph's offsets. Worked out once per text, font, size and spacing.
/// </summary>
internal sealed unsafe class GlyphReach
{
    private readonly Dictionary<nint, (Dictionary<int, int> Index, int Fallback)> fonts = [];
    private readonly Dictionary<(string Text, nint Font, float Size, float Spacing), (float X0, float Y0, float X1, float Y1)?> boxes = [];

    /// <summary>The box around the line's glyph quads (empty when it draws none); null when the text breaks lines.</summary>
    public (float X0, float Y0, float X1, float Y1)? Of(Font font, string text, float size, float spacing)
    {
        var key = (text, (nint)font.Glyphs, size, spacing);
        if (boxes.TryGetValue(key, out var box)) return box;
        box = Measure(font, text, size, spacing);
        if (boxes.Count >= 8192) boxes.Clear(); // sizes that tween and texts that tick must not grow it for ever
        boxes[key] = box;
        return box;
    }

    private (float, float, float, float)? Measure(Font font, string text, float size, float spacing)
    {
        if (font.Glyphs is null || font.Recs is null || font.GlyphCount <= 0) return null;
        var (index, fallback) = GlyphsOf(font);
        var scale = size / font.BaseSize;
        var pad = font.GlyphPadding * scale;
        float pen = 0, x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (c == 0) break; // the library's text ends there
            if (c == '\n') return null;
            var i = index.TryGetValue(c, out var found) ? found : fallback;
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            if (c != ' ' && c != '\t')
            {
                var left = pen + g.OffsetX * scale - pad;
                var top = g.OffsetY * scale - pad;
                x0 = MathF.Min(x0, left);
                y0 = MathF.Min(y0, top);
                x1 = MathF.Max(x1, left + r.Width * scale + 2 * pad);
                y1 = MathF.Max(y1, top + r.Height * scale + 2 * pad);
            }
            pen += (g.AdvanceX == 0 ? r.Width : g.AdvanceX) * scale + spacing;
        }
        return x0 <= x1 ? (x0, y0, x1, y1) : (0, 0, 0, 0);
    }

    // A codepoint's glyph is the first with its value; one the font lacks is drawn as the last question mark (or the first glyph).
    private (Dictionary<int, int>, int) GlyphsOf(Font font)
    {
        if (fonts.TryGetValue((nint)font.Glyphs, out var known)) return known;
        var index = new Dictionary<int, int>(font.GlyphCount);
        var fallback = 0;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            index.TryAdd(font.Glyphs[i].Value, i);
            if (font.Glyphs[i].Value == '?') fallback = i;
        }
        return fonts[(nint)font.Glyphs] = (index, fallback);
    }
}
