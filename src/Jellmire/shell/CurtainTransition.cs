using System.Collections;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Shell;

/// <summary>
/// A full-width curtain that slides in from the left, holds while the panels behind it are
/// swapped, and slides back out. A trigger while a run is going is ignored.
/// </summary>
public abstract class CurtainTransition : Component
{
    public UiElement panel = null!;
    public float transitionDuration = 3.0f;
    private bool isTransitioning;

    internal bool IsTransitioning => isTransitioning;

    public void TriggerTransition()
    {
        if (isTransitioning) return;
        isTransitioning = true;
        SwitchAtTrigger();
        StartRoutine(Transition());
    }

    /// <summary>Panel switches made the moment the curtain is triggered.</summary>
    protected abstract void SwitchAtTrigger();

    /// <summary>Panel switches made behind the curtain, as it starts to slide out.</summary>
    protected abstract void SwitchAtOutSlide();

    private IEnumerator Transition()
    {
        Tweens.MoveAnchoredX(panel, 0f, transitionDuration / 3f, Ease.QuadOut);
        yield return Wait.Seconds(transitionDuration);

        var w = panel.Width;
        Tweens.MoveAnchoredX(panel, -w, transitionDuration / 3f, Ease.QuadIn);
        SwitchAtOutSlide();
        yield return Wait.Seconds(0.1f);

        isTransitioning = false;
    }
}
