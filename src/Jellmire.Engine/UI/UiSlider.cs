using System.Numerics;

namespace Jellmire.Engine.UI;

/// <summary>
/// A value in a range, shown by a fill (stretched from the left to the value) and an optional
/// handle. The value is always clamped to the range. Dragging sets it when interactable.
/// </summary>
public sealed class UiSlider : Component, IPointerDownHandler, IPointerDragHandler
{
    [SceneField] private float minValue;
    [SceneField] private float maxValue = 1f;
    [SceneField] private float value;

    /// <summary>The fill's element: its anchors are set to span 0..value of its parent.</summary>
    public UiElement? Fill;

    /// <summary>The handle's element: anchored at the value along its parent.</summary>
    public UiElement? Handle;

    public bool Interactable = true;
    public bool WholeNumbers;

    public SceneEvent<float> ValueChanged = new();

    internal override void OnAttachedInternal() => UiSystem.For(Owner.Engine);

    protected internal override void OnStart() => UpdateVisuals();

    public float MinValue { get => minValue; set { minValue = value; SetValue(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; SetValue(this.value, true); } }

    public float Value { get => value; set => SetValue(value, true); }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueQuietly(float v) => SetValue(v, false);

    /// <summary>Where the value sits in the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    private void SetValue(float v, bool notify)
    {
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) ValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        if (Owner is null) return;
        var t = NormalizedValue;
        if (Fill is { } f)
        {
            f.AnchorMin = new Vector2(0, 0);
            f.AnchorMax = new Vector2(t, 1);
            f.SizeOffset = Vector2.Zero;
            f.AnchoredPosition = Vector2.Zero;
        }
        if (Handle is { } h)
        {
            var size = h.Size;
            h.AnchorMin = new Vector2(t, 0);
            h.AnchorMax = new Vector2(t, 1);
            h.SizeOffset = new Vector2(size.X, 0);
            h.AnchoredPosition = Vector2.Zero;
        }
    }

    public void OnPointerDown(PointerEventInfo e) => DragTo(e);
    public void OnPointerDrag(PointerEventInfo e) => DragTo(e);

    private void DragTo(PointerEventInfo e)
    {
        if (!Interactable) return;
        var track = Fill?.Owner.Parent?.Get<UiElement>() ?? Owner.Get<UiElement>();
        if (track is null || !track.TryScreenToLocal(e.Position, e.PressCamera, out var local)) return;
        var r = track.LocalRect;
        if (r.Width <= 0) return;
        NormalizedValue = (local.X - r.X) / r.Width;
    }
}
