using Jellmire.Engine;

namespace Jellmire.Shell;

public sealed class SceneLoader : Component
{
    // The name says Adventure, but the button has always led to the test level.
    public void LoadLevel1Adventure() => Scenes.Load(SceneNames.Level1Test);
}
