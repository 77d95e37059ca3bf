using Jellmire.Engine;

namespace Jellmire.Scenes.Levels;

/// <summary>"Level1Adventure": the adventure run, on the shared level frame.</summary>
internal static partial class AdventureLevel
{
    public static void Build(SceneBuilder b)
    {
        var frame = LevelScene.Build(b, new LevelScene.Info("Adventure", "Into the thorny woods", NextButton: false));
        BuildEnemySide(b, frame);
        BuildPlayerSide(b, frame);
    }

    // Waves, walkers, intro, timer and cameras live in AdventureLevel.Enemies.cs.
    static partial void BuildEnemySide(SceneBuilder b, LevelScene.Frame frame);

    // Movement, aim sticks, shots, chaser, traps and emotes live in AdventureLevel.Player.cs.
    static partial void BuildPlayerSide(SceneBuilder b, LevelScene.Frame frame);
}
