using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Levels.Emotes;

/// <summary>
/// The emote button opens the emote panel and the cancel button closes it. Only the two buttons'
/// components are switched (the objects stay shown): off for the emote button while the panel is
/// open, on for the cancel button, and the reverse once it is closed.
/// </summary>
public sealed class emoteManager : Component
{
    public UiButton? emoteButton;
    public UiButton? CancelButton;
    public SceneObject? EmotePanel;

    protected override void OnStart()
    {
        if (!SceneChecks.AllSet(this, (nameof(emoteButton), emoteButton), (nameof(CancelButton), CancelButton), (nameof(EmotePanel), EmotePanel))) return;
        emoteButton!.Clicked.AddListener(EnableEmote);
        CancelButton!.Clicked.AddListener(DisableEmote);
    }

    private void EnableEmote()
    {
        EmotePanel!.SetActive(true);
        CancelButton!.Enabled = true;
        emoteButton!.Enabled = false;
    }

    private void DisableEmote()
    {
        EmotePanel!.SetActive(false);
        CancelButton!.Enabled = false;
        emoteButton!.Enabled = true;
    }
}
