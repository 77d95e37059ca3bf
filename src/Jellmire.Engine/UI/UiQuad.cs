namespace Jellmire.Engine.UI;

/// <summary>One textured rectangle: a rect in the element's local space and the sprite pixels it shows.</summary>
public readonly record struct UiQuad(Rect Local, Rect SourcePixels);
