using Jellmire.Engine;

namespace Jellmire.Shell;

/// <summary>From the preparing-game panel to the login panel, when the start-up bar is full.</summary>
public sealed class SceneTransition : CurtainTransition
{
    public SceneObject PreparingGamePanel = null!;
    public SceneObject MainMenuPanel = null!;
    public SceneObject LoginPanel = null!;

    protected override void SwitchAtTrigger()
    {
        MainMenuPanel.SetActive(false);
        LoginPanel.SetActive(false);
        PreparingGamePanel.SetActive(true);
    }

    protected override void SwitchAtOutSlide()
    {
        LoginPanel.SetActive(true);
        PreparingGamePanel.SetActive(false);
    }
}
