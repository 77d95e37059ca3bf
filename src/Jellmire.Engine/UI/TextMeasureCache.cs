namespace Jellmire.Engine.UI;

/// <summary>
/// Remembers what a measurer said about each piece of text at each size, so a word is measured
/// once however often labels are laid out again (the window's measurer asks the font library).
/// </summary>
internal sealed class TextMeasureCache(ITextMeasurer inner) : ITextMeasurer
{
    private const int Limit = 8192;
    private readonly Dictionary<(string, float, bool), float> widths = [];

    public ITextMeasurer Inner => inner;

    public float Width(string text, float fontSize, bool bold)
    {
        var key = (text, fontSize, bold);
        if (widths.TryGetValue(key, out var w)) return w;
        w = inner.Width(text, fontSize, bold);
        if (widths.Count >= Limit) widths.Clear(); // changing texts (timers, scores) must not grow it for ever
        widths[key] = w;
        return w;
    }

    public float LineHeight(float fontSize) => inner.LineHeight(fontSize);
}
