using System.Globalization;

namespace Jellmire.Engine.UI;

/// <summary>Every character is 0.55 of the font size wide (0.6 when bold); lines are 1.2 sizes high.</summary>
public sealed class SimpleTextMeasurer : ITextMeasurer
{
    public float Width(string text, float fontSize, bool bold) => new StringInfo(text).LengthInTextElements * fontSize * (bold ? 0.6f : 0.55f);
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
