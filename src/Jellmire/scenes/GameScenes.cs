using Jellmire.Engine;

namespace Jellmire.Scenes;

using Engine = Jellmire.Engine.Engine;

/// <summary>The build: every scene the game loads, in build order.</summary>
public static class GameScenes
{
    public const string Splash = "Splash";

    /// <summary>How many "Level N" scenes the level select offers.</summary>
    public const int LevelCount = 6;

    /// <summary>Build order: splash first (the app opens it), then the menu, then the levels.</summary>
    public static IReadOnlyList<string> BuildOrder { get; } =
    [
        Splash,
        SceneNames.MainMenu,
        .. Enumerable.Range(1, LevelCount).Select(SceneNames.Level),
        SceneNames.Level1Adventure,
        SceneNames.Level1Test,
        SceneNames.Level1,
        EarlierLoginScene.Name,
    ];

    public static void Register(Engine engine)
    {
        var s = engine.Scenes;
        s.Register(Splash, SplashScene.Build);
        s.Register(SceneNames.MainMenu, MainMenuScene.Build);
        s.Register(SceneNames.Level(1), LevelScene.Finished(Level1Defence.Build));
        s.Register(SceneNames.Level(2), LevelScene.Finished(Level2Defence.Build));
        for (var n = 3; n <= LevelCount; n++)
        {
            var number = n;
            s.Register(SceneNames.Level(n), LevelScene.Finished(b => LevelScene.Build(b, new LevelScene.Info($"Level {number}", "Meadow path", NextButton: false, Notice: true))));
        }
        s.Register(SceneNames.Level1Adventure, LevelScene.Finished(AdventureLevel.Build));
        s.Register(SceneNames.Level1Test, LevelScene.Finished(PracticeLevel.Build));
        s.Register(SceneNames.Level1, LevelScene.Finished(SlimeMeadowLevel.Build));
        s.Register(EarlierLoginScene.Name, EarlierLoginScene.Build);
    }
}
