/*
 * Names the states of a button; Normal is the enum's default value.
 */
namespace Jellmire.Engine.UI;

public enum ButtonState { Normal, Highlighted, Pressed, Disabled }
