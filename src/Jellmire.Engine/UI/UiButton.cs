namespace Jellmire.Engine.UI;

/// <summary>
/// A clickable element. A click is a press and a release of the same pointer on this button.
/// <see cref="Clicked"/> runs the calls the scene binds, then the listeners code added. A button
/// that is not interactable takes presses (so nothing under it gets them) but does nothing and
/// shows its disabled tint; a button whose component is off stays visible and takes no clicks.
/// State tints multiply the target image's own colour.
/// </summary>
public sealed class UiButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public SceneEvent Clicked = new();
    public SceneEvent Pressed = new();
    public SceneEvent Released = new();

    public bool Interactable = true;

    /// <summary>The image whose tint follows the state; the image on the button's own object when not set.</summary>
    public UiImage? TargetImage;

    public Color NormalTint = Color.White;
    public Color HighlightedTint = new(0.92f, 0.92f, 0.92f);
    public Color PressedTint = new(0.75f, 0.75f, 0.75f);
    public Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.55f);

    // Made at the first press: a long list's buttons are mostly never pressed.
    private HashSet<int>? pressingPointers;

    public ButtonState State { get; private set; }

    internal override void OnAttachedInternal() => UiSystem.For(Owner.Engine);

    protected internal override void OnCreate() => UpdateState(false, false);

    private UiImage? Target => TargetImage ?? Owner.Get<UiImage>();

    /// <summary>Presses and releases it in code, as a player's click would (ignored when not interactable or off).</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return;
        Clicked.Invoke();
    }

    public void OnPointerDown(PointerEventInfo e)
    {
        if (!Interactable) return;
        (pressingPointers ??= []).Add(e.PointerId);
        Pressed.Invoke();
    }

    public void OnPointerUp(PointerEventInfo e)
    {
        if (pressingPointers?.Remove(e.PointerId) != true) return;
        Released.Invoke();
        if (Interactable && IsActiveAndEnabled && e.IsOver(Owner)) Clicked.Invoke();
    }

    protected internal override void OnDisabled()
    {
        pressingPointers?.Clear();
        if (Target is { } img) img.StateTint = Interactable ? NormalTint : DisabledTint;
    }

    internal void UpdateState(bool hovered, bool pressedOver)
    {
        State = !Interactable ? ButtonState.Disabled
            : pressingPointers?.Count > 0 && pressedOver ? ButtonState.Pressed
            : hovered ? ButtonState.Highlighted
            : ButtonState.Normal;
        if (Target is { } img)
            img.StateTint = State switch
            {
                ButtonState.Disabled => DisabledTint,
                ButtonState.Pressed => PressedTint,
                ButtonState.Highlighted => HighlightedTint,
                _ => NormalTint,
            };
    }

    internal bool IsPressedBy(int pointer) => pressingPointers?.Contains(pointer) == true;
}
