using Jellmire.Engine;

namespace Jellmire.Scenes.Levels;

/// <summary>"Level 1": scripted defence waves, on the shared level frame.</summary>
internal static partial class Level1Defence
{
    public static void Build(SceneBuilder b)
    {
        var frame = LevelScene.Build(b, new LevelScene.Info("Level 1", "Meadow path", NextButton: false));
        BuildEnemySide(b, frame);
        BuildPlayerSide(b, frame);
    }

    // Waves, walkers, intro, timer and cameras live in Level1Defence.Enemies.cs.
    static partial void BuildEnemySide(SceneBuilder b, LevelScene.Frame frame);

    // Movement, aim sticks, shots, chaser, traps and emotes live in Level1Defence.Player.cs.
    static partial void BuildPlayerSide(SceneBuilder b, LevelScene.Frame frame);
}
