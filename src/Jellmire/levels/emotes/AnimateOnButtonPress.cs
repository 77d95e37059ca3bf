using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Levels.Emotes;

/// <summary>A button whose every click fires the trigger "Play" on an animator (the emote animation).</summary>
public sealed class AnimateOnButtonPress : Component
{
    public TriggerAnimator? animator;
    public UiButton? button;

    protected override void OnStart()
    {
        if (button == null || animator == null)
        {
            Log.Error("Button or Animator reference is missing!");
            return;
        }
        button.Clicked.AddListener(PlayAnimation);
    }

    private void PlayAnimation() => animator!.SetTrigger("Play");
}
