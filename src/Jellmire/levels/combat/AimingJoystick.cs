using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Levels.Combat;

/// <summary>
/// On-screen aim stick measured in screen pixels from the base's screen point, divided by half the
/// base's size; it also stretches and turns an aiming bar along the aim. The knob is the first child.
/// </summary>
public sealed class AimingJoystick : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler
{
    public UiElement? background;
    public UiElement? handle;
    public UiElement? aimingPanel;
    public float maxPanelLength = 200f;

    private Vector2 inputVector;
    private bool idle;

    protected override void OnStart()
    {
        background = Get<UiElement>();
        handle = SceneChecks.FromFirstChild(this, nameof(handle), handle);
        idle = !SceneChecks.AllSet(this, (nameof(background), background), (nameof(handle) + " (a first child element)", handle),
            (nameof(aimingPanel), aimingPanel));
    }

    public Vector2 GetInputVector() => inputVector;

    public void OnPointerDown(PointerEventInfo e) => OnPointerDrag(e);

    public void OnPointerDrag(PointerEventInfo e)
    {
        if (idle) return;
        var at = background!.Owner.Position;
        var c = e.PressCamera is { } cam ? cam.WorldToScreen(at) : new Vector2(at.X, at.Y);
        var h = background.Size * 0.5f;
        var value = VectorMath.ClampLength(new Vector2((e.Position.X - c.X) / h.X, (e.Position.Y - c.Y) / h.Y), 1f);
        inputVector = value;
        handle!.AnchoredPosition = new Vector2(h.X * value.X, h.Y * value.Y);
        UpdateAimingPanel(value);
    }

    public void OnPointerUp(PointerEventInfo e)
    {
        if (idle) return;
        inputVector = Vector2.Zero;
        handle!.AnchoredPosition = Vector2.Zero;
        aimingPanel!.SetWidth(0f); // the bar keeps its last turn
    }

    private void UpdateAimingPanel(Vector2 input)
    {
        aimingPanel!.SetWidth(input.Length() * maxPanelLength);
        aimingPanel.Owner.RotationZ = VectorMath.AngleDegrees(input);
    }
}
