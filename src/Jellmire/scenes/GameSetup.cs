using Jellmire.Art;
using Jellmire.Backend;
using Jellmire.Engine;

namespace Jellmire.Scenes;

using Engine = Jellmire.Engine.Engine;

/// <summary>Everything a fresh engine needs before the first scene: art, scenes, device and backend.</summary>
public static class GameSetup
{
    /// <summary>Sets up an engine for the game. The backend client becomes an engine service that every scene shares.</summary>
    public static void Configure(Engine engine, BackendClient backend, string? dataFolder = null)
    {
        GameArt.Register(engine.Sprites);
        engine.Services.Set(backend);
        if (dataFolder is not null) engine.Device.DataFolderPath = dataFolder;
        GameScenes.Register(engine);
    }
}
