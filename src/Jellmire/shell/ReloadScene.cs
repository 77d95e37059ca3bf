/*
 * Loads the main menu, whichever scene is active when reloadScene is called.
 */
using Jellmire.Engine;

namespace Jellmire.Shell;

public sealed class ReloadScene : Component
{
    public void reloadScene() => Scenes.Load(SceneNames.MainMenu);
}
