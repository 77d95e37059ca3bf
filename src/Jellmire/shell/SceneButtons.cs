using Jellmire.Common;
using Jellmire.Engine;

namespace Jellmire.Shell;

/// <summary>Goes to the next scene in build order.</summary>
public sealed class StartMenu : Component
{
    public void StartGame() => Scenes.Load(Scenes.ActiveIndex + 1);
}

public sealed class loadLevel1 : Component
{
    public void loadScene() => Scenes.Load(SceneNames.Level1Adventure);
}

public sealed class SceneLoader : Component
{
    // The name says Adventure, but the button has always led to the test level.
    public void LoadLevel1Adventure() => Scenes.Load(SceneNames.Level1Test);
}

public sealed class ReloadScene : Component
{
    public void reloadScene() => Scenes.Load(SceneNames.MainMenu);
}
