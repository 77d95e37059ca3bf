using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Levels.Player;

/// <summary>Whether a pointer is held down on this element, from its press to that press's release.</summary>
public sealed class ButtonHold : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool isPressed;

    public void OnPointerDown(PointerEventInfo e) => isPressed = true;

    public void OnPointerUp(PointerEventInfo e) => isPressed = false;

    public bool IsPressed() => isPressed;
}
