using System.Numerics;

namespace Jellmire.Engine.UI;

/// <summary>
/// A piece of text in one style, placed in the element's local space (top-left of its line box).
/// <see cref="Width"/> is what layout measured for it, in the same units.
/// </summary>
public readonly record struct TextRun(string Text, Vector2 TopLeft, float FontSize, Color Color, bool Bold, bool Italic, float Width);
