using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Scenes.Levels;

internal static partial class Level2Defence
{
    // The banner defence: "Wave: n" before each of five waves, thornbugs winding across the lawn
    // from the left hedge to the right one, then the end-game panel. The camera follows the slime sideways.
    static partial void BuildEnemySide(SceneBuilder b, LevelScene.Frame frame)
    {
        var style = frame.Style;
        var path = WaveScenery.Path(b, style, "Path",
            new Vector2(-9.3f, 0.4f), new Vector2(-6.5f, 0.4f), new Vector2(-6.5f, -3.2f), new Vector2(-1.5f, -3.2f),
            new Vector2(-1.5f, 1.8f), new Vector2(2.0f, 1.8f), new Vector2(2.0f, -2.0f), new Vector2(6.0f, -2.0f),
            new Vector2(6.0f, 0.8f), new Vector2(9.3f, 0.8f));
        var enemy = WaveScenery.Thornbug(b, style, "Thornbug", faceLeft: false);
        var enemies = b.Object("Enemies");

        var banner = style.RichText(frame.Canvas, "WaveBanner", "", new Vector2(900, 140), 96, SceneStyle.Ink, new Vector2(0, 250));
        banner.Bold = true;
        var endGame = WaveScenery.EndGamePanel(b, frame, "Path held!", "The last wave has gone by.");

        var controller = b.Object("WaveController").Add<TowerDefenseController>();
        controller.waypoints = path;
        controller.enemyTemplate = enemy;
        controller.waveText = banner;
        controller.endGameUI = endGame;
        controller.enemyParent = enemies;

        WaveScenery.MainCamera(b).Add<CameraFollow>().player = frame.Player; // the lawn needs no widening
    }
}
