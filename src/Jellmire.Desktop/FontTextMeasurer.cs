using Jellmire.Engine.UI;

namespace Jellmire.Desktop;

/// <summary>Measures UI text with the real fonts, so layout wraps where the drawing does.</summary>
internal sealed class FontTextMeasurer(FontSet fonts) : ITextMeasurer
{
    public float Width(string text, float fontSize, bool bold) => text.Length == 0 ? 0 : fonts.MeasureWidth(text, fontSize, bold);
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
