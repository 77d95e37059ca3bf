/*
 * Tells TextLabelBase.Build where the block of lines starts vertically within the rect.
 */
namespace Jellmire.Engine.UI;

public enum TextVAlign { Top, Middle, Bottom }
