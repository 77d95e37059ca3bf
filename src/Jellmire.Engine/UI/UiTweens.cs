namespace Jellmire.Engine.UI;

/// <summary>Tweens of UI elements, on the engine's tweener (scaled time).</summary>
public static class UiTweens
{
    /// <summary>Moves an element's anchored x from where it is now to a target.</summary>
    public static Tween MoveAnchoredX(this Tweener tweens, UiElement element, float to, float duration, Ease ease = Ease.Linear) =>
        tweens.Float(element, () => element.AnchoredX, v => element.AnchoredX = v, to, duration, ease);

    public static Tween MoveAnchoredY(this Tweener tweens, UiElement element, float to, float duration, Ease ease = Ease.Linear) =>
        tweens.Float(element, () => element.AnchoredY, v => element.AnchoredY = v, to, duration, ease);
}
