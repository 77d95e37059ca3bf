/*
 * Steps "Level 1" and "Level 2" through game time and checks their countdown or banner, the size
 * and timing of their waves, the enemies' walk and the end panel. A test loads a level with
 * LevelKit.AtLoad, takes the controller from the scene, then jumps to a moment with RunTo or lets
 * Watch record the enemies until the panel opens. Tests of pure timing cut the path to one point
 * before the first step, so that walking adds nothing to the clock.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Levels;

public class ScriptedWaveTests
{
    /// <summary>
    /// A size halfway between two whole numbers goes to the even one: 8.5 gives 8, but 9.5 gives 10
    /// and 1.5 gives 2. A factor of 0.4 gives an empty wave.
    /// </summary>
    [Theory]
    [InlineData(8.0f, 8)]
    [InlineData(8.5f, 8)]
    [InlineData(9.0f, 9)]
    [InlineData(9.5f, 10)]
    [InlineData(10.0f, 10)]
    [InlineData(1.0f, 1)]
    [InlineData(1.5f, 2)]
    [InlineData(0.4f, 0)]
    public void A_wave_size_is_its_scale_factor_rounded_with_halves_to_the_even_number(float scaleFactor, int enemies) =>
        Assert.Equal(enemies, WaveLevelController.EnemyCount(scaleFactor));

    // Which of the five pictures are drawn, in the order 3, 2, 1, Defend, level name.
    [Theory]
    [InlineData(0.0, "----N")]
    [InlineData(2.875, "----N")]
    [InlineData(3.0, "3----")]
    [InlineData(4.375, "3----")]
    [InlineData(4.5, "-2---")]
    [InlineData(6.0, "--1--")]
    [InlineData(7.5, "---D-")]
    [InlineData(8.875, "---D-")]
    public void Level_1_counts_down_from_its_name_through_3_2_1_to_Defend_for_the_last_one_and_a_half_seconds(double at, string shown)
    {
        // The sample times bracket the switches. The name holds for 3 s and each later picture for
        // 1.5 s, so changes fall at 3, 4.5, 6 and 7.5, and at 4.375 the 3 is still up.
        var run = LevelKit.AtLoad("Level 1");
        var c = run.Component<level1intro>();
        run.RunTo(at);
        string Mark(UiImage img, char on) => img.Enabled ? on.ToString() : "-";
        Assert.Equal(shown, Mark(c.number3, '3') + Mark(c.number2, '2') + Mark(c.number1, '1') + Mark(c.Defend, 'D') + Mark(c.levelnameImage, 'N'));
        Assert.True(c.intro.ActiveSelf);
        Assert.False(c.endGameUI.ActiveSelf); // the scene's own state until the waves begin
        Assert.Equal(0, c.enemyParent.ChildCount);
    }

    [Fact]
    public void Level_1_hides_the_intro_at_nine_seconds_and_its_pictures_go_with_it()
    {
        var run = LevelKit.AtLoad("Level 1");
        var c = run.Component<level1intro>();
        run.RunTo(8.875);
        Assert.True(run.Engine.Ui.Driver.IsVisible("Canvas/Intro/Defend"));
        run.RunTo(9.0);
        Assert.False(c.intro.ActiveSelf);
        Assert.True(c.Defend.Enabled); // nothing hides it again; it vanishes with the overlay
        Assert.False(run.Engine.Ui.Driver.IsVisible("Canvas/Intro/Defend"));
        Assert.Equal(1, c.enemyParent.ChildCount); // the first enemy appears as the waves begin
        Assert.True(c.Owner.ActiveInHierarchy);
    }

    /// <summary>Every enemy of a run: when it appeared and left, where it stood first and last, and its turn.</summary>
    private sealed record Sighting(SceneObject Enemy, double Born, Vector3 First, float Turn)
    {
        /// <summary>
        /// Stays 0 while the enemy lives; Watch fills it in on the first frame that finds the enemy
        /// removed.
        /// </summary>
        public double Gone;
        public Vector3 Last;
    }

    /// <summary>
    /// Steps the game until the end panel opens or the time limit is reached, and returns the
    /// enemies in order of appearance. The panel must be hidden at the call, or the list comes back
    /// empty. Times are read after each frame, so they are exact only to the frame.
    /// </summary>
    private static List<Sighting> Watch(LevelKit run, WaveLevelController c, double until, out int mostAtOnce)
    {
        var seen = new List<Sighting>();
        mostAtOnce = 0;
        while (!c.endGameUI.ActiveSelf && run.Elapsed < until)
        {
            run.Game.Frame();
            var live = c.enemyParent.Children;
            mostAtOnce = Math.Max(mostAtOnce, live.Count);
            // Identity decides whether an enemy is new, since a later one starts at the same point
            // with the same turn.
            foreach (var e in live)
                if (!seen.Any(s => ReferenceEquals(s.Enemy, e)))
                    seen.Add(new Sighting(e, run.Elapsed, e.Position, e.RotationZ));
            foreach (var s in seen)
            {
                // A removed object compares equal to null although its reference is still held.
                // The test for 0 keeps the first such time, and Last keeps the position from the
                // final frame alive.
                if (s.Enemy == null) { if (s.Gone == 0) s.Gone = run.Elapsed; }
                else s.Last = s.Enemy.Position;
            }
        }
        return seen;
    }

    [Fact]
    public void Level_1_releases_waves_of_8_8_9_10_and_10_one_enemy_at_a_time_turned_round_at_the_first_point_then_shows_the_end_panel()
    {
        var run = LevelKit.AtLoad("Level 1");
        var c = run.Component<level1intro>();
        var first = c.waypoints[0].Position;
        var last = c.waypoints[^1].Position;
        var seen = Watch(run, c, 600, out var mostAtOnce);

        Assert.True(c.endGameUI.ActiveSelf);
        Assert.Equal(1, mostAtOnce);
        Assert.All(seen, s =>
        {
            Assert.Equal(first, s.First); // made at point 0 and waiting there before its walk
            Assert.Equal(180f, MathF.Abs(s.Turn), 3);
            Assert.Equal(last, s.Last); // walked the whole path, removed at its end
        });

        // Waves are the runs of enemies with no pause between them (the 1 s + 3 s gap ends a wave).
        var waves = new List<int> { 1 };
        // The first enemy has already opened the first wave, so the loop starts at the second.
        // Measuring from the previous removal works because no two enemies were alive together;
        // the 3.5 s limit lies just under the 4 s between waves.
        for (var i = 1; i < seen.Count; i++)
        {
            if (seen[i].Born - seen[i - 1].Gone > 3.5) waves.Add(1);
            else waves[^1]++;
        }
        Assert.Equal([8, 8, 9, 10, 10], waves);
        Assert.Equal(seen[^1].Gone + 1.0 + 3.0, run.Elapsed, 6); // the panel comes after the last wave's closing waits
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void With_a_one_point_path_level_1_ends_at_51_5_seconds_and_its_enemies_never_move()
    {
        var run = LevelKit.AtLoad("Level 1");
        var c = run.Component<level1intro>();
        c.waypoints = [c.waypoints[0]];
        var seen = Watch(run, c, 100, out _);
        // The total is 9 s of intro, 45 enemies at 0.5 s each and five closing gaps of 4 s: 9 +
        // 22.5 + 20 = 51.5.
        Assert.Equal(51.5, run.Elapsed, 6);
        Assert.Equal(45, seen.Count);
        Assert.All(seen, s => Assert.Equal(s.First, s.Last));
        Assert.All(seen, s => Assert.Equal(0.5, s.Gone - s.Born, 6));
    }

    [Theory]
    [InlineData(0.0, "Wave: 1")]
    [InlineData(1.875, "Wave: 1")]
    [InlineData(2.0, "")]
    [InlineData(3.875, "")]
    [InlineData(4.0, "Wave: 2")]
    [InlineData(6.0, "")]
    [InlineData(9.0, "Wave: 3")]
    [InlineData(11.0, "")]
    [InlineData(12.0, "Wave: 4")]
    [InlineData(15.0, "Wave: 5")]
    [InlineData(17.0, "")]
    public void Level_2_banner_shows_each_wave_for_two_seconds(double at, string banner)
    {
        // A wave takes 2 s of banner, 1 s per enemy and 1 s of pause. Wave 1 with one enemy ends
        // at 4, wave 2 with two ends at 9, and the empty waves take 3 s each, starting at 9, 12
        // and 15.
        var run = LevelKit.AtLoad("Level 2");
        var c = run.Component<TowerDefenseController>();
        c.waypoints = [c.waypoints[0]];
        run.RunTo(at);
        Assert.Equal(banner, c.waveText.Text);
    }

    [Fact]
    public void Level_2_sends_one_then_two_enemies_unturned_and_none_in_waves_3_to_5_then_ends_at_21_seconds_on_a_one_point_path()
    {
        var run = LevelKit.AtLoad("Level 2");
        var c = run.Component<TowerDefenseController>();
        Assert.False(c.endGameUI.ActiveSelf); // hidden at scene start
        c.waypoints = [c.waypoints[0]];
        var seen = Watch(run, c, 100, out var mostAtOnce);
        // Wave 5 is over at 15 + 3 = 18, and the panel opens 3 s after that.
        Assert.Equal(21.0, run.Elapsed, 6);
        Assert.Equal(1, mostAtOnce);
        Assert.Equal([2.0, 6.0, 7.0], seen.Select(s => Math.Round(s.Born, 3)));
        Assert.All(seen, s => Assert.Equal(1.0, s.Gone - s.Born, 6));
        Assert.All(seen, s => Assert.Equal(0f, s.Turn, 3));
    }

    [Theory]
    [InlineData("PlayAgainButton", "Level 2")]
    [InlineData("EndHomeButton", "MainMenu")]
    public void The_end_panel_offers_another_go_or_the_way_home(string button, string scene)
    {
        var run = LevelKit.AtLoad("Level 2");
        var c = run.Component<TowerDefenseController>();
        c.waypoints = [c.waypoints[0]];
        run.RunTo(21.0);
        run.Game.Click($"Canvas/EndGamePanel/Card/{button}");
        Assert.Equal(scene, run.Game.Scene);
        Assert.True(c.Owner == null); // a fresh scene, not the finished one
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void Level_2_enemies_walk_the_path_with_the_banner_empty_meanwhile_and_land_exactly_on_every_point()
    {
        var run = LevelKit.AtLoad("Level 2", frameTime: 0.3f); // long frames: a step that would pass a point lands on it
        var c = run.Component<TowerDefenseController>();
        var points = c.waypoints.Select(p => p.Position).ToList();
        run.RunTo(3.0);
        var enemy = Assert.Single(c.enemyParent.Children);
        var visited = new List<Vector3>();
        // Runs until the enemy has been removed. Contains compares positions exactly, so a near
        // miss is no visit, and the check against the last entry drops repeated frames on the same
        // point.
        while (enemy != null)
        {
            var at = enemy.Position;
            if (points.Contains(at) && (visited.Count == 0 || visited[^1] != at)) visited.Add(at);
            Assert.Equal("", c.waveText.Text);
            run.Game.Frame();
        }
        Assert.Equal(points, visited);
    }

    [Fact]
    public void Moving_a_point_during_a_leg_redirects_later_legs_and_later_enemies_but_not_the_leg_in_progress()
    {
        var run = LevelKit.AtLoad("Level 2", frameTime: 0.05f);
        var c = run.Component<TowerDefenseController>();
        run.RunTo(3.1); // the first enemy is on its first leg
        var enemy = Assert.Single(c.enemyParent.Children);
        var target = c.waypoints[1].Position;
        // The first leg is level, so a step toward the raised point would show as a change in Y.
        var y0 = enemy.Position.Y;
        c.waypoints[1].Position = target + new Vector3(0, 5, 0);
        run.Game.Frames(3);
        Assert.Equal(y0, enemy.Position.Y); // still heading for where the point was

        // The first enemy has already left this point, so only a later one can show the move; the
        // loop waits for a different first child.
        c.waypoints[0].Position += new Vector3(0, 1, 0);
        while (c.enemyParent.ChildCount == 0 || ReferenceEquals(c.enemyParent.GetChild(0), enemy)) run.Game.Frame();
        Assert.Equal(c.waypoints[0].Position, c.enemyParent.GetChild(0).Position);
    }
}
