using System.Numerics;

namespace Jellmire.Engine.UI;

/// <summary>
/// A vertical scroll area for lists: its own rect is the viewport (children are clipped to it),
/// <see cref="Content"/> is the scrolled child, usually a column that fits its content. Dragging
/// or the mouse wheel moves the content; it stops at the top and at the bottom.
/// </summary>
public sealed class ScrollArea : Component, IPointerDownHandler, IPointerDragHandler, IPointerScrollHandler, IClipsChildren
{
    bool IClipsChildren.ClipsNow => IsActiveAndEnabled;

    /// <summary>The scrolled element; the first child's when not set.</summary>
    public UiElement? Content;

    /// <summary>Canvas units per wheel step.</summary>
    public float WheelStep = 60f;

    internal override void OnAttachedInternal() => UiSystem.For(Owner.Engine);

    private UiElement? ContentElement => Content ?? (Owner.ChildCount > 0 ? Owner.GetChild(0).Get<UiElement>() : null);

    /// <summary>How far the content is scrolled down from its top, in canvas units.</summary>
    public float Offset
    {
        get => ContentElement is { } c ? c.AnchoredY - TopY(c) : 0f;
        set
        {
            if (ContentElement is not { } c) return;
            c.AnchoredY = TopY(c) + Math.Clamp(value, 0f, MaxOffset);
        }
    }

    /// <summary>The largest offset: content height minus viewport height (0 when it all fits).</summary>
    public float MaxOffset
    {
        get
        {
            var view = Owner.Get<UiElement>();
            if (view is null || ContentElement is not { } c) return 0f;
            return Math.Max(0f, c.Height - view.Height);
        }
    }

    // The anchored y at which the content's top edge meets the viewport's top edge.
    private float TopY(UiElement c)
    {
        var view = Owner.Get<UiElement>()!;
        var vr = view.LocalRect;
        var refY = c.AnchorMin.Y + (c.AnchorMax.Y - c.AnchorMin.Y) * c.Pivot.Y;
        var anchorY = vr.Y + vr.Height * refY;
        var pivotYForTop = vr.YMax - (1 - c.Pivot.Y) * c.Height;
        return pivotYForTop - anchorY;
    }

    public void OnPointerDown(PointerEventInfo e) { }

    public void OnPointerDrag(PointerEventInfo e)
    {
        var canvas = Owner.Get<UiElement>()?.Canvas;
        var s = canvas?.ScaleFactor ?? 1f;
        Offset += e.Delta.Y / s;
    }

    public void OnPointerScroll(Vector2 amount, PointerEventInfo e) => Offset -= amount.Y * WheelStep;

    /// <summary>The viewport's screen rect that children are clipped to.</summary>
    public Rect ClipRect() => Owner.Require<UiElement>().ScreenBounds();
}
