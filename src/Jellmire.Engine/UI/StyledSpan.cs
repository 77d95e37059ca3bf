namespace Jellmire.Engine.UI;

/// <summary>A piece of text in one style, before it is placed.</summary>
public readonly record struct StyledSpan(string Text, float FontSize, Color Color, bool Bold, bool Italic);
