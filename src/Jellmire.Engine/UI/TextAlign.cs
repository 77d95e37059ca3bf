/*
 * Tells TextLabelBase.Build which side of the rect each line is placed against; a sliding input
 * line ignores it.
 */
namespace Jellmire.Engine.UI;

public enum TextAlign { Left, Center, Right }
