using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Levels.Combat;

/// <summary>
/// On-screen aim stick measured in the base's own rectangle space from its pivot, divided by half
/// the base's size and clamped to the unit circle. The knob is the first child.
/// </summary>
public sealed class NewJoystick : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler
{
    public UiElement? background;
    public UiElement? handle;

    private Vector2 inputVector;
    private bool idle;

    protected override void OnStart()
    {
        background = Get<UiElement>();
        handle = SceneChecks.FromFirstChild(this, nameof(handle), handle);
        idle = !SceneChecks.AllSet(this, (nameof(background), background), (nameof(handle) + " (a first child element)", handle));
    }

    public float Horizontal() => inputVector.X;
    public float Vertical() => inputVector.Y;

    public void OnPointerDown(PointerEventInfo e) => OnPointerDrag(e);

    public void OnPointerDrag(PointerEventInfo e)
    {
        if (idle) return;
        if (!background!.TryScreenToLocal(e.Position, e.PressCamera, out var p)) return;
        var size = background.Size;
        var value = VectorMath.ClampLength(new Vector2(p.X / size.X * 2f, p.Y / size.Y * 2f), 1f);
        inputVector = value;
        handle!.AnchoredPosition = new Vector2(size.X * 0.5f * value.X, size.Y * 0.5f * value.Y);
    }

    public void OnPointerUp(PointerEventInfo e)
    {
        if (idle) return;
        inputVector = Vector2.Zero;
        handle!.AnchoredPosition = Vector2.Zero;
    }
}
