/*
 * Checks the timed openings of "Level1Adventure" and "Level 1", the match clock that the
 * adventure's opening starts, and how pauses shift them. RunTo takes seconds since the load,
 * paused ones included, in frames of an eighth of a second unless a test asks for others. The
 * clock starts 9.5 s in, so its expected reading is the time given less 9.5 s, less any time
 * paused or stopped. The pause click's frame still counts as game time, but the resume click's
 * frame does not.
 */
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Levels;

public class IntroAndTimerTests
{
    private static string Label(LevelKit run) => run.Component<TimerScript>().timerText.Text;

    // What the adventure's opening shows: Title, youVEnemy, Defend, VsPanel (upper case = shown).
    [Theory]
    [InlineData(0.0, "T-dV", false)]
    [InlineData(2.875, "T-dV", false)]
    [InlineData(3.0, "-YdV", false)]
    [InlineData(7.875, "-YdV", false)]
    [InlineData(8.0, "-YDV", false)]
    [InlineData(9.375, "-YDV", false)]
    [InlineData(9.5, "-Ydv", true)]
    public void The_adventure_opens_with_its_title_then_the_match_up_then_Defend_and_starts_the_clock_at_nine_and_a_half_seconds(
        double at, string shown, bool running)
    {
        var run = LevelKit.AtLoad("Level1Adventure");
        var intro = run.Component<Level1Intro>();
        run.RunTo(at);
        // One letter per object makes a whole moment comparable as one string. The title lasts 3
        // s, the match-up 5 s and Defend 1.5 s, and the rows check the frame just before each
        // change as well as the change itself.
        var state = (intro.Title.ActiveSelf ? "T" : "-") + (intro.youVEnemy.ActiveSelf ? "Y" : "-") +
                    (intro.Defend.ActiveSelf ? "D" : "d") + (intro.VsPanel.ActiveSelf ? "V" : "v");
        Assert.Equal(shown, state);
        Assert.Equal(running, intro.GameTimer.isRunning);
        Assert.True(intro.Intro.ActiveSelf); // shown at the start and left shown
    }

    [Theory]
    [InlineData(9.5, "<color=#8C6BE8>--:--</color>")] // the scene's text until the clock first counts
    [InlineData(9.625, "00:00")]
    [InlineData(19.5, "00:10")]
    [InlineData(69.375, "00:59")]
    [InlineData(69.5, "01:00")]
    [InlineData(131.0, "02:01")]
    public void The_adventure_clock_shows_minutes_and_seconds_of_counting(double at, string text)
    {
        // At 9.5 s the clock is started but has counted nothing, so its text is untouched; one
        // frame later it reads 00:00. At 131 s it has counted 121.5 s, which is 02:01.
        var run = LevelKit.AtLoad("Level1Adventure");
        run.RunTo(at);
        Assert.Equal(text, Label(run));
    }

    [Fact]
    public void Fifty_nine_point_nine_seconds_of_counting_read_00_59_and_sixty_read_01_00()
    {
        var run = LevelKit.AtLoad("Level1Adventure");
        run.RunTo(9.5 + 59.875);
        // Frames of custom length reach values between the eighths: 59.875 + 0.025 = 59.9 s, then
        // 0.1 s more makes 60. The label cuts off fractions and does not round them.
        run.Game.Host.Frame(0.025f);
        Assert.Equal("00:59", Label(run));
        run.Game.Host.Frame(0.1f);
        Assert.Equal("01:00", Label(run));
    }

    [Fact]
    public void Stop_freezes_the_clock_start_resumes_it_and_reset_shows_00_00_at_once()
    {
        var run = LevelKit.AtLoad("Level1Adventure");
        var timer = run.Component<TimerScript>();
        run.RunTo(9.5 + 12.0);
        Assert.Equal("00:12", Label(run));
        timer.StopTimer();
        run.RunTo(9.5 + 30.0);
        Assert.Equal("00:12", Label(run));
        // Starting again keeps the 12 s counted, so three more seconds give 15; the 18 s spent
        // stopped are lost.
        timer.StartTimer();
        run.RunTo(9.5 + 33.0);
        Assert.Equal("00:15", Label(run));
        timer.StopTimer();
        timer.ResetTimer();
        // No frame runs between the reset and this check, so ResetTimer has to write the label
        // itself.
        Assert.Equal("00:00", Label(run));
        run.Game.Frames(16);
        Assert.Equal("00:00", Label(run));
        timer.StartTimer();
        // RunTo counts from the load: 2 s went by stopped in the 16 frames, and the other 2 s are
        // counted.
        run.RunTo(9.5 + 33.0 + 2.0 + 2.0);
        Assert.Equal("00:02", Label(run));
    }

    [Theory]
    [InlineData(3600f, "60:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(61.5f, "01:01")]
    public void Minutes_are_not_capped(float seconds, string text)
    {
        TimerScript timer = null!;
        var host = LevelFixture.Scene(b =>
        {
            var canvas = b.Engine.AddCanvas("Canvas");
            timer = b.Object("Clock").Add<TimerScript>();
            timer.timerText = canvas.AddRichLabel("Time", "", new System.Numerics.Vector2(200, 50));
        });
        // This scene has no intro to start the clock, so the test does it.
        timer.StartTimer();
        host.Frame(seconds / 2);
        host.Frame(seconds / 2);
        Assert.Equal(text, timer.timerText.Text);
    }

    [Fact]
    public void Pausing_during_the_intro_delays_the_clock_by_the_pause_and_resume_carries_on_exactly()
    {
        var run = LevelKit.AtLoad("Level1Adventure");
        run.RunTo(4.0);
        run.ClickPause();
        run.Game.Frames(40); // five seconds paused
        run.ClickResume();
        var pausedFor = 5.0 + 0.125; // the resume click's frame began paused too
        // With 5.125 s paused, the start moves from 9.5 s to 14.625 s, and 14.5 s is the frame
        // before it.
        run.RunTo(9.375 + pausedFor);
        Assert.False(run.Component<TimerScript>().isRunning);
        run.RunTo(9.5 + pausedFor);
        Assert.True(run.Component<TimerScript>().isRunning);
        run.RunTo(9.5 + pausedFor + 65.0);
        Assert.Equal("01:05", Label(run));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Pausing_halts_the_clock_mid_count_and_resume_continues_it()
    {
        var run = LevelKit.AtLoad("Level1Adventure");
        run.RunTo(9.5 + 20.0);
        var timer = run.Component<TimerScript>();
        run.ClickPause();
        // Read after the click, because the click's own frame still adds an eighth of a second.
        var held = timer.TimeElapsed;
        run.Game.Frames(100);
        Assert.Equal(held, timer.TimeElapsed);
        Assert.Equal("00:20", Label(run));
        run.ClickResume();
        run.Game.Frames(8);
        Assert.Equal(held + 1.0f, timer.TimeElapsed, 4);
    }

    [Fact]
    public void Pausing_level_1_mid_walk_stops_its_enemy_and_resume_continues_the_same_leg()
    {
        static string State(LevelKit r)
        {
            var c = r.Component<level1intro>();
            return string.Join(";", c.enemyParent.Children.Select(e => e.Position.ToString())) + $"|{c.endGameUI.ActiveSelf}";
        }
        var steady = LevelKit.AtLoad("Level 1", 1f / 60f);
        var paused = LevelKit.AtLoad("Level 1", 1f / 60f);
        steady.Game.Frames(720);
        // The pause click supplies frame 720, so both runs stop at the same point.
        paused.Game.Frames(719);
        paused.ClickPause();
        Assert.True(paused.Find("PausePanel").ActiveSelf);
        var held = State(paused);
        paused.Game.Frames(300);
        Assert.Equal(held, State(paused));
        paused.ClickResume();
        steady.Game.Frames(200);
        paused.Game.Frames(200);
        Assert.Equal(State(steady), State(paused));
        // Guards against an empty result: the two runs would also match if no enemy had moved at
        // all.
        Assert.NotEqual(held, State(paused));
    }

    [Fact]
    public void Pausing_the_count_down_holds_the_picture_shown()
    {
        var run = LevelKit.AtLoad("Level 1");
        var c = run.Component<level1intro>();
        run.RunTo(4.0);
        run.ClickPause();
        run.Game.Frames(80);
        Assert.True(c.number3.Enabled);
        run.ClickResume();
        // Of these 14.625 s, 10.125 s were paused, so the count-down stands at 4.5 s and has moved
        // on to the next picture.
        run.RunTo(4.0 + 0.125 + 10.0 + 0.5);
        Assert.True(c.number2.Enabled);
        Assert.False(c.number3.Enabled);
    }
}
