using Jellmire.Engine;

namespace Jellmire.Shell;

/// <summary>Goes to the next scene in build order.</summary>
public sealed class StartMenu : Component
{
    public void StartGame() => Scenes.Load(Scenes.ActiveIndex + 1);
}
