using System.Numerics;
using Jellmire.Engine;
using Jellmire.Levels.Enemies;

namespace Jellmire.Scenes;

internal static partial class Level2Defence
{
    // The banner defence: "Wave: n" before each of five waves, thornbugs walking left to right
    // over the crate, then the end-game panel. The camera follows the slime sideways.
    static partial void BuildEnemySide(SceneBuilder b, LevelScene.Frame frame)
    {
        var style = frame.Style;
        var y = WaveScenery.GroundY;
        var path = WaveScenery.Path(b, style, "Path",
            new Vector2(-12.2f, y), new Vector2(2.6f, y), new Vector2(3.2f, -2.22f), new Vector2(3.8f, -2.22f),
            new Vector2(4.4f, y), new Vector2(6.6f, y));
        var enemy = WaveScenery.Thornbug(b, style, "Thornbug", faceLeft: false);
        var enemies = b.Object("Enemies");

        var banner = style.RichText(frame.Canvas, "WaveBanner", "", new Vector2(900, 140), 96, Style.Ink, new Vector2(0, 250));
        banner.Bold = true;
        var endGame = WaveScenery.EndGamePanel(b, frame, "Path held!", "The last wave has gone by.");

        var controller = b.Object("WaveController").Add<TowerDefenseController>();
        controller.waypoints = path;
        controller.enemyTemplate = enemy;
        controller.waveText = banner;
        controller.endGameUI = endGame;
        controller.enemyParent = enemies;

        WaveScenery.FollowCameraOnSlime(b, frame);
    }
}
