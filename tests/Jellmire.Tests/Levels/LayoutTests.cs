/*
 * Compares what is drawn where, and what a press can reach, in the levels and the menu. Interface
 * elements report their own screen box, while world sprites and points go through the WorldCamera
 * first, so both can be compared in pixels, with y growing upward from the bottom of the window.
 * Each test loads its own scene, brings it to the state in question and then compares boxes, hits
 * or positions. Checks with a precision of 0 compare whole pixels.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Levels;

/// <summary>
/// What a player sees and can reach in the levels: panels that block what they cover, cards that
/// cover nothing a player needs, a fair start, aims drawn where the shots leave, Level 2 from above.
/// </summary>
public class LayoutTests
{
    private static Rect Bounds(LevelKit l, string name) => l.Find(name).Require<UiElement>().ScreenBounds();

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: one ending at x
    /// = 10 is clear of one starting there.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static Vector2 OnScreen(Jellmire.Engine.Engine e, Vector3 world) => e.FindComponent<WorldCamera>()!.WorldToScreen(world);

    /// <summary>A world sprite's box on screen, from its size, pivot and scale.</summary>
    private static Rect SpriteBounds(Jellmire.Engine.Engine e, SceneObject o)
    {
        // The pivot is a fraction of the size from the lower left corner: a sprite 2 wide at x = 5
        // with a pivot of 0.5 runs from 4 to 6. Rotation is left out, so the box fits only sprites
        // that are not turned.
        var sprite = o.Require<SpriteView>().Sprite!;
        var size = sprite.WorldSize * new Vector2(o.LossyScale.X, o.LossyScale.Y);
        var min = new Vector3(o.Position.X - size.X * sprite.Pivot.X, o.Position.Y - size.Y * sprite.Pivot.Y, 0);
        return Rect.FromMinMax(OnScreen(e, min), OnScreen(e, min + new Vector3(size, 0)));
    }

    private static bool IsWithin(SceneObject o, SceneObject root)
    {
        // The walk starts at the object itself, so the root counts as being within itself.
        for (var p = o; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    // ---- the end panels ----

    [Theory]
    [InlineData("Level 1", 51.5, "LeftButton")]
    [InlineData("Level 2", 21.0, "MoveStick")]
    public void The_shown_end_panel_covers_and_blocks_every_control_and_the_slime_stays_put(string scene, double endsAt, string control)
    {
        var run = LevelKit.AtLoad(scene, 0.1f);
        // A one-point path: every enemy is made and gone at once, so the panel comes on time.
        if (run.Engine.FindComponent<level1intro>() is { } scripted) scripted.waypoints = [scripted.waypoints[0]];
        // Only one of the two scripts is expected in a given scene, so each shortcut is taken only
        // where its script is found.
        if (run.Engine.FindComponent<TowerDefenseController>() is { } banner) banner.waypoints = [banner.waypoints[0]];
        run.RunTo(endsAt + 0.2);
        var panel = run.Find(LevelScene.EndGamePanelName);
        Assert.True(panel.ActiveInHierarchy);
        var canvas = run.Find("Canvas");
        Assert.Same(panel, canvas.Children[^2]); // under the pause panel only
        Assert.Same(run.Find(LevelScene.PausePanelName), canvas.Children[^1]);
        // Hidden children, such as the closed pause panel, are skipped. For all others, the
        // topmost object at their centre must belong to the end panel, which shows that it takes
        // the press and does not just cover the picture.
        foreach (var c in canvas.Children.Where(c => c != panel && c.ActiveInHierarchy && c.Get<UiElement>() is not null))
        {
            var hit = run.Ui.ObjectAt(run.Ui.CenterOf(c));
            Assert.True(hit is not null && IsWithin(hit, panel), $"'{c.Name}' is not covered by the end panel in {scene}");
        }

        var at = run.Player.Position;
        var press = run.CenterOf(control) + new Vector2(-120, 0); // on a button's face, or a stick pushed left
        run.PressAt(press);
        // A full second of holding gives a control that still worked time to move the slime
        // visibly.
        run.Game.Seconds(1f);
        run.ReleaseAt(press);
        Assert.Equal(at.X, run.Player.Position.X, 2);
        Assert.Equal(at.Y, run.Player.Position.Y, 2);
        Assert.Empty(run.Live("GooShot"));
    }

    // ---- cards that cover nothing a player needs ----

    [Fact]
    public void The_wink_card_and_the_emote_panel_leave_the_clock_the_coins_and_the_slime_card_in_view()
    {
        var l = new LevelKit("Level1Adventure");
        l.Click("EmoteButton");
        Assert.True(l.Ui.IsVisible("EmotePanel"));
        var panel = Bounds(l, "EmotePanel");
        foreach (var other in new[] { "EquippedLook", "TimerChip", "GelcoinCounter", "EmoteButton", "PauseButton" })
            Assert.False(Overlap(panel, Bounds(l, other)), $"the emote panel covers {other}");

        // The wink card is opened from the emote panel's state, and its list also includes the
        // title card.
        l.Click("WinkButton");
        Assert.True(l.Ui.IsVisible("PibboPanel"));
        var wink = Bounds(l, "PibboPanel");
        foreach (var other in new[] { "EquippedLook", "TimerChip", "GelcoinCounter", "EmoteButton", "PauseButton", "TitleCard" })
            Assert.False(Overlap(wink, Bounds(l, other)), $"the wink card covers {other}");
    }

    [Fact]
    public void Level_1_s_walking_buttons_sit_on_the_earth_below_the_grass_clear_of_the_menu_button()
    {
        var l = new LevelKit("Level 1", width: 1280, height: 720);
        // The grass line is a world height, so it has to be turned into pixels before the buttons'
        // top edges can be compared with it.
        var grass = OnScreen(l.Engine, new Vector3(0, LevelScene.GroundTop, 0)).Y;
        var home = Bounds(l, "MainMenuButton");
        foreach (var name in new[] { "LeftButton", "RightButton", "JumpButton" })
        {
            var r = Bounds(l, name);
            Assert.True(r.YMax < grass, $"{name} reaches {r.YMax}, the grass is at {grass}");
            Assert.True(r.Y >= 0, $"{name} is cut at the bottom of the window");
            Assert.False(Overlap(r, home), $"{name} covers the Main Menu button");
        }
        // The earth goes on under the lowered view: no gap below the ground strip.
        var bottom = l.Engine.FindComponent<WorldCamera>()!.ScreenToWorld(Vector2.Zero).Y;
        // Some block of earth must reach half a unit below its own position to the lowest world
        // height in view, or further.
        Assert.True(l.Engine.AllObjects().Any(o => o.Name.StartsWith("Dirt", StringComparison.Ordinal) && o.Position.Y - 0.5f <= bottom),
            "no earth at the bottom of the view");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_earlier_login_button_leaves_the_magma_mascot_whole(int width, int height)
    {
        var g = new GameTestHost(width: width, height: height);
        g.OpenMenu();
        var link = g.Find("EarlierLoginLink").Require<UiElement>().ScreenBounds();
        // The mascot is a world sprite and the button an interface element, so they can shift
        // against each other as the window changes; hence the two sizes.
        var magma = SpriteBounds(g.Engine, g.Engine.FindObject("MagmaMascot")!);
        Assert.False(Overlap(link, magma), $"the button {link} covers the mascot {magma}");
        Assert.False(Overlap(g.Find("FriendsButton").Require<UiElement>().ScreenBounds(), link));
    }

    // ---- a fair start in the adventure ----

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 240f)]
    public void With_no_input_the_slime_is_alive_and_in_control_when_the_clock_first_shows(float frameTime)
    {
        var l = LevelKit.AtLoad("Level1Adventure", frameTime);
        var anim = l.Player.Require<TriggerAnimator>();
        var clock = l.Find("TimerText").Require<RichTextLabel>();
        var chaser = l.Find("Chaser");
        var died = false;
        l.Game.RunUntil(() =>
        {
            // Checked after every frame and kept once true, so a death that is over before the
            // clock shows is still caught.
            died |= anim.Playing?.Trigger == "death" || anim.HeldClip == "death";
            return clock.Text == "00:00";
        }, 5000);
        // RunUntil also ends after 5000 frames, so the time shows that the clock really appeared.
        // At 240 frames a second, 9.5 s takes 2280 of them.
        Assert.InRange(l.Elapsed, 9.4, 9.6);
        Assert.False(died);
        Assert.True(chaser.Position.X - l.Player.Position.X > 8f, $"the chaser is at {chaser.Position.X}, the slime at {l.Player.Position.X}");

        // The keys move it, and only now does the chaser set off.
        var x = l.Player.Position.X;
        l.Hold(Key.Right);
        l.Game.Seconds(0.3f);
        l.LetGo(Key.Right);
        Assert.True(l.Player.Position.X > x + 1f);
        // Negative x is leftward, toward the slime, which is more than 8 units to the left at the
        // start.
        Assert.InRange(chaser.Require<Body2D>().Velocity.X, -3f, -2.9f);

        // Standing still from here, the chaser needs a few seconds to push the slime into the spikes.
        l.Game.Seconds(3f);
        // A held clip would be the death pose, so none means that the slime has survived these
        // seconds.
        Assert.Null(anim.HeldClip);
        Assert.DoesNotContain(l.Errors, e => !e.StartsWith("NotSignedInException", StringComparison.Ordinal)); // cherries, with nobody signed in
    }

    // ---- aims drawn where the shots leave ----

    [Fact]
    public void In_the_adventure_the_aim_marker_and_bar_ride_on_the_slime_s_shot_point()
    {
        var l = new LevelKit("Level1Adventure");
        l.Find("Chaser").SetActive(false);
        var shootPoint = l.Find("ShootPoint");
        var bar = l.Find("AimBar");
        foreach (var key in new[] { Key.Right, Key.Up, Key.Left })
        {
            l.Hold(key);
            l.Game.Seconds(0.6f); // the slime and the camera both move
            // Taken again for each key, since the point's place on screen changes with both the
            // slime and the camera.
            var at = OnScreen(l.Engine, shootPoint.Position);
            Assert.Equal(at.X, l.Ui.CenterOf(l.Find("AimDial")).X, 0);
            Assert.Equal(at.Y, l.Ui.CenterOf(l.Find("AimDial")).Y, 0);
            // The bar grows from the shot point.
            Assert.Equal(at.X, bar.Position.X, 0);
            Assert.Equal(at.Y, bar.Position.Y, 0);
            // A bar at rest has no width and would pass the position checks unseen, so it must
            // also be long enough to see.
            Assert.True(bar.Require<UiElement>().Width > 100f);
            l.LetGo(key);
        }
    }

    [Fact]
    public void In_level_2_the_red_bar_is_drawn_at_the_slime_not_on_the_stick()
    {
        var l = new LevelKit("Level 2");
        l.PressAt(l.CenterOf("MoveStick") + new Vector2(150, 0));
        // Walking first takes the fire point away from where it began, so a bar fixed to its
        // starting place would fail.
        l.Game.Seconds(1f);
        l.ReleaseAt(l.CenterOf("MoveStick") + new Vector2(150, 0));
        l.PressAt(l.CenterOf("AimStick") + new Vector2(0, 120));
        var bar = l.Find("AimBar");
        var at = OnScreen(l.Engine, l.Find("FirePoint").Position);
        Assert.Equal(at.X, bar.Position.X, 0);
        Assert.Equal(at.Y, bar.Position.Y, 0);
        Assert.False(Bounds(l, "AimStick").Contains(new Vector2(bar.Position.X, bar.Position.Y)));
        Assert.True(bar.Require<UiElement>().Width > 100f);
        var shot = Assert.Single(l.Live("GooShot"));
        // The shot flies straight up, so its x still equals that of the fire point it left.
        Assert.Equal(l.Find("FirePoint").Position.X, shot.Position.X, 2);
    }

    [Fact]
    public void In_practice_the_red_bar_shows_where_its_shots_leave_even_once_it_has_caught_its_mark()
    {
        var l = new LevelKit("Level1Test");
        l.Game.Seconds(1f);
        var bar = l.Find("AimBar");
        Assert.True(bar.LocalScale.X < 0.01f); // the bar itself has shrunk to nothing on its mark
        var look = l.Find("AimBarLook");
        var view = look.Require<SpriteView>();
        // What the player sees is a second object that follows the bar, because the bar itself is
        // too thin to see here.
        Assert.Equal(bar.Position, look.Position);
        Assert.True(view.Color.A > 0.5f && view.Color.R > view.Color.G, "the bar is not red");
        var drawn = SpriteBounds(l.Engine, look);
        Assert.True(drawn.Width > 30 && drawn.Height > 5, $"drawn {drawn}");

        // While the slime walks, the bar trails and grows.
        l.Click("RightButton");
        l.Game.Seconds(0.5f);
        Assert.Equal(bar.Position, look.Position);
        // The half pixel allows for rounding; the drawn bar may grow but must not get narrower
        // than it was on the mark.
        Assert.True(SpriteBounds(l.Engine, look).Width >= drawn.Width - 0.5f);
    }

    // ---- Level 2 seen from above ----

    [Fact]
    public void Level_2_is_a_lawn_seen_from_above_that_has_no_sky_and_no_side_on_meadow()
    {
        var l = new LevelKit("Level 2");
        foreach (var name in new[] { "Sky", "Hills", "GoalFlag", "Grass0", "Ceiling" })
            Assert.Null(l.Engine.FindObject(name));
        Assert.Equal(0f, l.PlayerBody.GravityScale);
        var (left, right, bottom, top) = LevelScene.Field;
        // The lawn covers the field the hedges close.
        var lawn = l.Find("Lawn").Children.Select(s => SpriteBounds(l.Engine, s.GetChild(0))).ToArray();
        var min = OnScreen(l.Engine, new Vector3(left, bottom, 0));
        var max = OnScreen(l.Engine, new Vector3(right, top, 0));
        // The strips are checked together across the field, by their outermost edges, but each one
        // alone has to run from the bottom hedge to the top one.
        Assert.Equal(min.X, lawn.Min(r => r.X), 0);
        Assert.Equal(max.X, lawn.Max(r => r.XMax), 0);
        Assert.All(lawn, r => Assert.Equal(min.Y, r.Y, 0));
        Assert.All(lawn, r => Assert.Equal(max.Y, r.YMax, 0));
        foreach (var spot in LevelScene.FieldCherrySpots) Assert.InRange(spot.X, left, right);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(0, -1)]
    [InlineData(1, 1)]
    [InlineData(-1, -1)]
    public void Level_2_s_hedges_keep_the_slime_on_the_lawn_and_in_view_whichever_way_it_goes(int x, int y)
    {
        var l = new LevelKit("Level 2");
        var (left, right, bottom, top) = LevelScene.Field;
        var push = l.CenterOf("MoveStick") + new Vector2(x, y) * 150f;
        l.PressAt(push);
        var camera = l.Engine.FindComponent<WorldCamera>()!;
        for (var i = 0; i < 480; i++) // 8 s: far more than the way to any hedge
        {
            l.Game.Frame();
            var p = l.Player.Position;
            // The tenth of a unit leaves room for slight overlap when the slime presses against a
            // hedge.
            Assert.InRange(p.X, left - 0.1f, right + 0.1f);
            Assert.InRange(p.Y, bottom - 0.1f, top + 0.1f);
            // The view is checked in every frame, so a camera that lags behind and loses the slime
            // for a moment fails too.
            var s = camera.WorldToScreen(p);
            Assert.InRange(s.X, 0, l.Engine.Screen.Width);
            Assert.InRange(s.Y, 0, l.Engine.Screen.Height);
        }
        l.ReleaseAt(push);
        // Still free to move back.
        var at = l.Player.Position;
        // The opposite push must move the slime more than one unit in half a second, so it cannot
        // be stuck in the hedge or the corner.
        l.PressAt(l.CenterOf("MoveStick") - new Vector2(x, y) * 150f);
        l.Game.Seconds(0.5f);
        Assert.True(Vector3.Distance(at, l.Player.Position) > 1f);
    }
}
