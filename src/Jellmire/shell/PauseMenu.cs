using Jellmire.Engine;

namespace Jellmire.Shell;

/// <summary>The in-level pause menu. Pausing is nothing but the time scale and the panel's visibility.</summary>
public sealed class PauseMenu : Component
{
    [SceneField] private SceneObject pauseMenu = null!;

    public void Pause()
    {
        pauseMenu.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void Resume()
    {
        pauseMenu.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void Home()
    {
        Scenes.Load(SceneNames.MainMenu);
        Time.TimeScale = 1f;
    }

    public void Restart()
    {
        Scenes.Load(Scenes.ActiveIndex);
        Time.TimeScale = 1f;
    }
}
