using System.Collections;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Levels.Emotes;

/// <summary>
/// The starter slime's wink: closes the emote panel, hides the cancel button's object, shows the
/// emote button's object and shows the wink panel for 3 s of game time. It switches objects only,
/// so the button components stay as the emote manager last set them.
/// </summary>
public sealed class EmoteTimer : Component
{
    public UiButton? pibboWinkButton;
    public SceneObject? PibboPanel;
    public SceneObject? EmotePanel;
    public SceneObject? CancelButton;
    public SceneObject? EnableEmote;

    protected override void OnStart()
    {
        if (!SceneChecks.AllSet(this, (nameof(pibboWinkButton), pibboWinkButton), (nameof(PibboPanel), PibboPanel), (nameof(EmotePanel), EmotePanel),
                (nameof(CancelButton), CancelButton), (nameof(EnableEmote), EnableEmote))) return;
        pibboWinkButton!.Clicked.AddListener(EnablePibboWink);
    }

    private void EnablePibboWink() => StartRoutine(PibbWink());

    private IEnumerator PibbWink()
    {
        EmotePanel!.SetActive(false);
        CancelButton!.SetActive(false);
        EnableEmote!.SetActive(true);
        PibboPanel!.SetActive(true);
        yield return Wait.Seconds(3f);
        PibboPanel.SetActive(false);
    }
}
