using Jellmire.Engine;

namespace Jellmire.Scenes.Levels;

/// <summary>"Level 2": the wave-banner defence, on the shared level frame.</summary>
internal static partial class Level2Defence
{
    public static void Build(SceneBuilder b)
    {
        var frame = LevelScene.Build(b, new LevelScene.Info("Level 2", "Meadow path", NextButton: false, SeenFromAbove: true));
        BuildEnemySide(b, frame);
        BuildPlayerSide(b, frame);
    }

    // Waves, walkers, intro, timer and cameras live in Level2Defence.Enemies.cs.
    static partial void BuildEnemySide(SceneBuilder b, LevelScene.Frame frame);

    // Movement, aim sticks, shots, chaser, traps and emotes live in Level2Defence.Player.cs.
    static partial void BuildPlayerSide(SceneBuilder b, LevelScene.Frame frame);
}
