using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes.Levels;

internal static partial class AdventureLevel
{
    // Arrow keys or A/D walk, Space jumps, and the same keys aim: from the first aim on, goo flies
    // every fifth of a second the last way aimed. A chaser runs at the slime and jumps the crate;
    // the spikes on the left play the slime's death. Emotes sit under the pause button.
    static partial void BuildPlayerSide(SceneBuilder b, LevelScene.Frame frame)
    {
        var style = frame.Style;
        var player = frame.Player;
        var mover = player.Add<PlrMovement>();
        mover.jumpForce = 7f;
        mover.groundCheck = player.FindChild(LevelScene.GroundCheckName);
        player.Add<PlayerLife>();
        player.Add<OnKeyboardMovement>();

        // The aim marker rides on the slime's shot point, and the bar grows out of it the way shots fly.
        var shootPoint = PlayerSideKit.PointOnPlayer(b, frame, "ShootPoint");
        var dial = PlayerSideKit.AimMarker(style, frame.Canvas, "AimDial", shootPoint);
        var bar = dial.Owner.AddImage("AimBar", new Vector2(0, 18), SceneStyle.Coral.WithAlpha(0.9f), style.Art(ArtNames.UiPill),
            ImageMode.Sliced, pivot: new Vector2(0, 0.5f));
        bar.RaycastTarget = false;
        var shooting = player.Add<NewAimedShooting>();
        shooting.shootPoint = shootPoint;
        shooting.aimPanel = bar.Element;
        shooting.maxAimPanelLength = 220f;
        shooting.projectileTemplate = PlayerSideKit.ShotTemplate(b, style, "GooShot", gravityScale: 0f, lifetime: null);

        BuildChaser(b, style, player, b.Engine.FindObject("GameTimer")!.Require<TimerScript>());
        BuildTrap(b, style);
        BuildEmotes(b, frame);

        var data = b.Object("LevelData");
        data.Add<MiniMap>();
        data.Add<StaticData>();
    }

    private static void BuildChaser(SceneBuilder b, SceneStyle style, SceneObject player, TimerScript clock)
    {
        // The object sits at the middle of the body, so its ray meets what stands in its way. It
        // waits at the far side until the clock runs, then needs a few seconds to reach the slime.
        var chaser = b.Object("Chaser");
        chaser.Layer = GameLayers.Enemy;
        chaser.Position = new Vector3(8.5f, LevelScene.GroundTop + 0.45f, 0);
        var body = chaser.Add<Body2D>();
        body.FixedRotation = true;
        var shape = chaser.Add<BoxShape2D>();
        shape.Size = new Vector2(0.9f, 0.9f);
        shape.Friction = 0f;
        var look = b.Object("Look", chaser);
        look.LocalPosition = new Vector3(0, -0.45f, 0);
        var view = look.Add<SpriteView>();
        view.Sprite = style.Art(ArtNames.ChaserRun1);
        view.FlipX = true; // drawn facing right; it sets off to the left
        var run = chaser.Add<EnemyMoving>();
        run.target = player;
        run.obstacleLayer = LayerMask.Of(GameLayers.Obstacle);
        chaser.Add<ChaseWithClock>().clock = clock;
    }

    private static void BuildTrap(SceneBuilder b, SceneStyle style)
    {
        var spikes = b.Object("Spikes");
        spikes.Tag = Tags.Trap;
        spikes.Position = new Vector3(-8f, LevelScene.GroundTop, 0); // a few steps behind the slime, near the wall
        spikes.LocalScale = new Vector3(1.1f, 1.1f, 1);
        spikes.Add<SpriteView>().Sprite = style.Art(ArtNames.Spikes);
        var shape = spikes.Add<BoxShape2D>();
        shape.Size = new Vector2(0.86f, 0.4f);
        shape.Offset = new Vector2(0, 0.23f);
    }

    private static void BuildEmotes(SceneBuilder b, LevelScene.Frame frame)
    {
        var style = frame.Style;
        var canvas = frame.Canvas;
        var emoteButton = style.RoundIcon(canvas, "EmoteButton", ArtNames.EmoteHeartEyes, 120, SceneStyle.Grape, new Vector2(-130, -320), new Vector2(1, 1));
        emoteButton.Owner.Add<ButtonHold>();

        // Under the slime card, and the wink card takes its place: neither covers the clock or the coins.
        var panel = style.Card(canvas, "EmotePanel", new Vector2(420, 200), new Vector2(-420, -390), anchor: new Vector2(1, 1));
        var wink = style.RoundIcon(panel.Owner, "WinkButton", ArtNames.EmoteWink, 120, SceneStyle.Sun, new Vector2(-120, 0));
        var laugh = style.RoundIcon(panel.Owner, "LaughButton", ArtNames.EmoteLaugh, 120, SceneStyle.Mint, new Vector2(20, 0));
        var cancel = style.RoundIcon(panel.Owner, "CancelButton", ArtNames.IconClose, 90, SceneStyle.Coral, new Vector2(145, 0));
        cancel.Enabled = false;
        panel.Owner.SetActive(false);

        var winkPanel = style.Card(canvas, "PibboPanel", new Vector2(340, 300), new Vector2(-420, -440), anchor: new Vector2(1, 1));
        var face = winkPanel.Owner.AddImage("Wink", new Vector2(190, 190), Color.White, style.Art(ArtNames.PibboWink), at: new Vector2(0, 35));
        face.PreserveAspect = true;
        face.RaycastTarget = false;
        style.Title(winkPanel.Owner, "WinkText", "Wink!", new Vector2(300, 56), 42, SceneStyle.Ink, new Vector2(0, -95));
        winkPanel.Owner.SetActive(false);

        var emotes = b.Object("Emotes");
        var manager = emotes.Add<emoteManager>();
        manager.emoteButton = emoteButton;
        manager.CancelButton = cancel;
        manager.EmotePanel = panel.Owner;
        var timer = emotes.Add<EmoteTimer>();
        timer.pibboWinkButton = wink;
        timer.PibboPanel = winkPanel.Owner;
        timer.EmotePanel = panel.Owner;
        timer.CancelButton = cancel.Owner;
        timer.EnableEmote = emoteButton.Owner;
        var play = emotes.Add<AnimateOnButtonPress>();
        play.button = laugh;
        play.animator = frame.Player.Get<TriggerAnimator>();
    }
}
