using Raylib_cs;

namespace Jellmire.Desktop;

/// <summary>
/// A baked size's advance widths, measured the way the font library measures a line of text
/// (so layout wraps exactly where drawing ends), without the library's call or its window.
/// </summary>
internal sealed unsafe class GlyphWidths
{
    private readonly Dictionary<int, float> widths = [];
    private readonly float missing;
    private readonly int baseSize;

    public GlyphWidths(GlyphInfo* info, Rectangle* recs, int count, int baseSize)
    {
        this.baseSize = baseSize;
        var fallback = -1;
        for (var i = 0; i < count; i++)
        {
            widths.TryAdd(info[i].Value, WidthOf(info, recs, i));
            if (info[i].Value == '?' && fallback < 0) fallback = i;
        }
        // A character the font lacks is drawn, and measured, as its question mark.
        missing = count == 0 ? 0 : WidthOf(info, recs, fallback >= 0 ? fallback : 0);
    }

    private static float WidthOf(GlyphInfo* info, Rectangle* recs, int i) =>
        info[i].AdvanceX > 0 ? info[i].AdvanceX : recs[i].Width + info[i].OffsetX;

    public float Width(string text, float fontSize, float spacing)
    {
        if (text.Length == 0 || text[0] == '\0') return 0;
        float width = 0, widest = 0;
        int count = 0, most = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == 0) break; // the library's text ends there
            count++;
            if (rune.Value != '\n') width += widths.TryGetValue(rune.Value, out var w) ? w : missing;
            else
            {
                if (widest < width) widest = width;
                count = 0;
                width = 0;
            }
            if (most < count) most = count;
        }
        if (widest < width) widest = width;
        return widest * (fontSize / baseSize) + (most - 1) * spacing;
    }
}
