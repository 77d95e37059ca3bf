/*
 * One recorded texture draw, carrying the tint current at recording.
 */
namespace Jellmire.Engine.Core;

public readonly record struct GuiDrawCommand(Rect ScreenRect, GuiTexture Texture, Color Tint);
