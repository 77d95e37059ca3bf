using System.Numerics;

namespace Jellmire.Engine.UI;

/// <summary>
/// The fixed on-screen joystick: a base (this element) and a knob (a child element anchored at
/// the base's centre). While a pointer presses or drags on the base, the value is
/// (pointer − centre) / radius per axis, clamped to the unit circle, and the knob follows it;
/// on release the value and the knob return to (0, 0). The base never moves.
/// </summary>
public sealed class FixedJoystick : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler
{
    /// <summary>The knob; the first child's element when not set.</summary>
    public UiElement? Knob;

    private Vector2 value;
    private int? pointer;

    public Vector2 Value => value;
    public float Horizontal => value.X;
    public float Vertical => value.Y;

    internal override void OnAttachedInternal() => UiSystem.For(Owner.Engine);

    private UiElement? KnobElement => Knob ?? (Owner.ChildCount > 0 ? Owner.GetChild(0).Get<UiElement>() : null);

    public void OnPointerDown(PointerEventInfo e)
    {
        pointer ??= e.PointerId;
        Follow(e);
    }

    public void OnPointerDrag(PointerEventInfo e) => Follow(e);

    public void OnPointerUp(PointerEventInfo e)
    {
        if (pointer != e.PointerId) return;
        pointer = null;
        value = Vector2.Zero;
        if (KnobElement is { } k) k.AnchoredPosition = Vector2.Zero;
    }

    protected internal override void OnDisabled()
    {
        pointer = null;
        value = Vector2.Zero;
        if (KnobElement is { } k && !k.IsDestroyed) k.AnchoredPosition = Vector2.Zero;
    }

    private void Follow(PointerEventInfo e)
    {
        if (pointer != e.PointerId) return;
        var baseRect = Owner.Require<UiElement>();
        if (!baseRect.TryScreenToLocal(e.Position, e.PressCamera, out var local)) return;
        var r = baseRect.LocalRect;
        var half = r.Size * 0.5f;
        if (half.X <= 0 || half.Y <= 0) return;
        var v = (local - r.Center) / half;
        value = VectorMath.ClampLength(v, 1f);
        if (KnobElement is { } k) k.AnchoredPosition = value * half;
    }
}
