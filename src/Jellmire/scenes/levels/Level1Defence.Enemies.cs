using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Scenes.Levels;

internal static partial class Level1Defence
{
    // The scripted defence: the level's name, 3-2-1, "Defend!", five waves of thornbugs along
    // the meadow path (right to left, over the crate), then the end-game panel.
    static partial void BuildEnemySide(SceneBuilder b, LevelScene.Frame frame)
    {
        var style = frame.Style;
        var y = WaveScenery.GroundY;
        var path = WaveScenery.Path(b, style, "Path",
            new Vector2(8.3f, y), new Vector2(4.4f, y), new Vector2(3.8f, -2.22f), new Vector2(3.2f, -2.22f),
            new Vector2(2.6f, y), new Vector2(-9.6f, y));

        // The controller turns every enemy 180 degrees; the art turns back so bugs walk upright, facing left.
        var enemy = WaveScenery.Thornbug(b, style, "Thornbug", faceLeft: true, counterTurn: 180f);
        var enemies = b.Object("Enemies");

        var intro = SceneStyle.Group(frame.Canvas, "Intro");
        WaveScenery.Band(intro, "Band", 380);
        var levelName = WaveScenery.Ribbon(style, intro, "LevelName", "Level 1  \u00b7  Meadow path", SceneStyle.Grape,
            new Vector2(900, 150), new Vector2(0, 0), 64);
        var three = style.Icon(intro, "Number3", ArtNames.Count3, 300);
        var two = style.Icon(intro, "Number2", ArtNames.Count2, 300);
        var one = style.Icon(intro, "Number1", ArtNames.Count1, 300);
        var defend = WaveScenery.Ribbon(style, intro, "Defend", "Defend!", SceneStyle.Coral, new Vector2(620, 170), new Vector2(0, 0), 84);
        foreach (var picture in new[] { three, two, one, defend }) picture.Enabled = false;

        var endGame = WaveScenery.EndGamePanel(b, frame, "Meadow defended!", "Every wave has walked the path.");

        // Not inside the intro or the end-game panel: the controller switches both off.
        var controller = b.Object("WaveController").Add<level1intro>();
        controller.number3 = three;
        controller.number2 = two;
        controller.number1 = one;
        controller.intro = intro;
        controller.Defend = defend;
        controller.levelnameImage = levelName;
        controller.waypoints = path;
        controller.enemyTemplate = enemy;
        controller.endGameUI = endGame;
        controller.enemyParent = enemies;

        WaveScenery.LowerViewOverEarth(b, style, 1.5f);
        WaveScenery.PlayerCameraOnSlime(b, frame);
    }
}
