/*
 * Builds the timed half of the adventure level: the clock chip, the intro overlay and the camera
 * that follows the slime. BuildEnemySide only creates and connects; afterwards Level1Intro holds
 * the overlay's groups and the timer, and TimerScript holds the label it writes to. Build calls it
 * before BuildPlayerSide, and that order matters, because the chaser is tied to the timer made
 * here.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes.Levels;

internal static partial class AdventureLevel
{
    // The opening (title, the slime against the chaser, "Defend!") and the level clock, which
    // starts counting 9.5 s in. The camera follows the slime sideways and never sinks.
    static partial void BuildEnemySide(SceneBuilder b, LevelScene.Frame frame)
    {
        var style = frame.Style;

        var clock = style.Block(frame.Canvas, "TimerChip", new Vector2(260, 96), SceneStyle.Cream.WithAlpha(0.92f), new Vector2(0, -290),
            new Vector2(0.5f, 1));
        clock.RaycastTarget = false;
        var timerLabel = style.RichText(clock.Owner, "TimerText", "<color=#8C6BE8>--:--</color>", new Vector2(230, 80), 56, SceneStyle.Ink);
        timerLabel.Bold = true;
        // BuildPlayerSide finds this object by the name "GameTimer" and doesn't check for null, so
        // renaming it here alone breaks the level's build.
        var timer = b.Object("GameTimer").Add<TimerScript>();
        timer.timerText = timerLabel;

        // Comes after the clock on the canvas, so the intro draws over it.
        var intro = SceneStyle.Group(frame.Canvas, "Intro");
        var vsPanel = SceneStyle.Group(intro, "VsPanel");
        WaveScenery.Band(vsPanel, "Band", 460);
        var title = SceneStyle.Group(vsPanel, "Title");
        style.Title(title, "TitleText", "Into the thorny woods", new Vector2(1400, 140), 100, SceneStyle.Cream);

        var versus = SceneStyle.Group(vsPanel, "YouVsEnemy");
        Portrait(style, versus, "You", ArtNames.PibboPortrait, new Vector2(-380, 0), SceneStyle.Mint);
        Portrait(style, versus, "Enemy", ArtNames.ChaserRun1, new Vector2(380, 0), SceneStyle.Coral);
        style.Title(versus, "Vs", "VS", new Vector2(300, 160), 130, SceneStyle.Sun);

        var defend = SceneStyle.Group(vsPanel, "Defend");
        WaveScenery.Ribbon(style, defend, "DefendRibbon", "Defend!", SceneStyle.Coral, new Vector2(620, 170), new Vector2(0, -290), 84);
        // The only intro group that starts hidden; Level1Intro gets it along with the others.
        defend.SetActive(false);

        var introRun = b.Object("LevelIntro").Add<Level1Intro>();
        introRun.Intro = intro;
        introRun.GameTimer = timer;
        introRun.youVEnemy = versus;
        introRun.Title = title;
        introRun.Defend = defend;
        introRun.VsPanel = vsPanel;

        WaveScenery.FollowCameraOnSlime(b, frame);
    }

    /// <summary>
    /// The picture is a child of the coloured disc and smaller, 230 in 300, so about 35 of the disc
    /// shows around it as a ring. Neither takes clicks.
    /// </summary>
    private static void Portrait(SceneStyle style, SceneObject parent, string name, string art, Vector2 at, Color ring)
    {
        var disc = parent.AddImage(name, new Vector2(300, 300), ring, style.Art(ArtNames.UiRoundButton), at: at);
        disc.RaycastTarget = false;
        var img = disc.Owner.AddImage("Picture", new Vector2(230, 230), Color.White, style.Art(art), at: new Vector2(0, 8));
        img.PreserveAspect = true;
        img.RaycastTarget = false;
    }
}
