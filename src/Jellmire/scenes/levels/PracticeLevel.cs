using Jellmire.Engine;

namespace Jellmire.Scenes.Levels;

/// <summary>"Level1Test": the practice grounds with endless waves, on the shared level frame.</summary>
internal static partial class PracticeLevel
{
    public static void Build(SceneBuilder b)
    {
        var frame = LevelScene.Build(b, new LevelScene.Info("Practice Grounds", "Warm up before the big day", NextButton: true));
        BuildEnemySide(b, frame);
        BuildPlayerSide(b, frame);
    }

    // Waves, walkers, intro, timer and cameras live in PracticeLevel.Enemies.cs.
    static partial void BuildEnemySide(SceneBuilder b, LevelScene.Frame frame);

    // Movement, aim sticks, shots, chaser, traps and emotes live in PracticeLevel.Player.cs.
    static partial void BuildPlayerSide(SceneBuilder b, LevelScene.Frame frame);
}
