using Jellmire.Engine;

namespace Jellmire.Scenes.Levels;

/// <summary>"Level1": the slime meadow, on the shared level frame.</summary>
internal static partial class SlimeMeadowLevel
{
    public static void Build(SceneBuilder b)
    {
        var frame = LevelScene.Build(b, new LevelScene.Info("Slime Meadow", "Where every slime begins", NextButton: false));
        EarlierLoginScene.BuildLevelCard(b, frame);
        BuildEnemySide(b, frame);
        BuildPlayerSide(b, frame);
    }

    // Waves, walkers, intro, timer and cameras live in SlimeMeadowLevel.Enemies.cs.
    static partial void BuildEnemySide(SceneBuilder b, LevelScene.Frame frame);

    // Movement, aim sticks, shots, chaser, traps and emotes live in SlimeMeadowLevel.Player.cs.
    static partial void BuildPlayerSide(SceneBuilder b, LevelScene.Frame frame);
}
