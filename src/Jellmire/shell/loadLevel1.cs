/*
 * Loads the Level1Adventure scene by name when loadScene is called.
 */
using Jellmire.Engine;

namespace Jellmire.Shell;

public sealed class loadLevel1 : Component
{
    public void loadScene() => Scenes.Load(SceneNames.Level1Adventure);
}
