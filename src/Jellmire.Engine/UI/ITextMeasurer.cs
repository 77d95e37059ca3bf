namespace Jellmire.Engine.UI;

/// <summary>
/// Measures text for layout. The desktop host installs one backed by its real font; the default
/// is a fixed-width estimate so layout and tests work without a window.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of a piece of text at a font size, in the same units as the size.</summary>
    float Width(string text, float fontSize, bool bold);

    /// <summary>Height of one line at a font size.</summary>
    float LineHeight(float fontSize);
}
