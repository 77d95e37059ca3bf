using Jellmire.Engine;

namespace Jellmire.Shell;

/// <summary>From the login panel to the main-menu panel, after a sign-in.</summary>
public sealed class TransitionToMainMenu : CurtainTransition
{
    public SceneObject MainMenuPanel = null!;
    public SceneObject LoginPanel = null!;

    protected override void SwitchAtTrigger()
    {
        MainMenuPanel.SetActive(false);
        LoginPanel.SetActive(true);
    }

    protected override void SwitchAtOutSlide()
    {
        LoginPanel.SetActive(false);
        MainMenuPanel.SetActive(true);
    }
}
