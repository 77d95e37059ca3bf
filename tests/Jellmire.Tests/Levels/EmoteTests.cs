/*
 * Clicks through the emote panel and checks two separate things: whether an object is shown, and
 * whether its button component responds. Opening and cancelling switch the components, while the
 * wink switches only objects, which is why the emote button can be visible and dead afterwards.
 * The wink tests count frames of 0.05 s or use a pause to pin down its three seconds of game time.
 * The last test builds its own scene to leave the animator out.
 */
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Levels;

/// <summary>"Level1Adventure"'s emote panel, the wink and the emote animation.</summary>
public class EmoteTests
{
    private static UiButton Button(LevelKit l, string name) => l.Find(name).Require<UiButton>();

    [Fact]
    public void The_emote_button_opens_the_panel_and_cancel_closes_it_each_switching_the_other_buttons_component()
    {
        var l = new LevelKit("Level1Adventure");
        Assert.False(l.Ui.IsVisible("EmotePanel"));
        l.Click("EmoteButton");
        Assert.True(l.Ui.IsVisible("EmotePanel"));
        Assert.False(Button(l, "EmoteButton").Enabled);
        Assert.True(Button(l, "CancelButton").Enabled);
        Assert.True(l.Ui.IsVisible("EmoteButton")); // still shown, just unresponsive
        // A click on the switched-off button must change nothing; if it toggled the panel, the
        // panel would close here.
        l.Click("EmoteButton");
        Assert.True(l.Ui.IsVisible("EmotePanel"));

        l.Click("CancelButton");
        Assert.False(l.Ui.IsVisible("EmotePanel"));
        Assert.True(Button(l, "EmoteButton").Enabled);
        Assert.False(Button(l, "CancelButton").Enabled);
    }

    [Fact]
    public void The_wink_closes_the_panel_at_once_and_shows_for_three_seconds_of_game_time()
    {
        // At 0.05 s a frame, three seconds are 60 frames, so the panel must last through 59 more
        // and go on the next.
        var l = new LevelKit("Level1Adventure", frameTime: 0.05f);
        l.Click("EmoteButton");
        l.Click("WinkButton");
        Assert.False(l.Ui.IsVisible("EmotePanel"));
        Assert.True(l.Ui.IsVisible("PibboPanel"));
        l.Frames(59); // 2.95 s after the click's frame
        Assert.True(l.Ui.IsVisible("PibboPanel"));
        l.Frames(1);
        Assert.False(l.Ui.IsVisible("PibboPanel"));

        // The wink switched objects only: the emote button is back, still off; the cancel button is hidden.
        Assert.True(l.Ui.IsVisible("EmoteButton"));
        Assert.False(Button(l, "EmoteButton").Enabled);
        Assert.False(l.Find("CancelButton").ActiveSelf);
        // The component is still off, so this click cannot open the panel again.
        l.Click("EmoteButton");
        Assert.False(l.Ui.IsVisible("EmotePanel"));
    }

    [Fact]
    public void A_second_wink_after_two_seconds_does_not_keep_the_panel_up_past_the_first_one()
    {
        var l = new LevelKit("Level1Adventure", frameTime: 0.05f);
        l.Click("EmoteButton");
        l.Click("WinkButton");
        l.Frames(40); // 2 s after the first click
        var timer = l.Component<EmoteTimer>();
        // The wink button went away with the emote panel, so its click is raised directly and not
        // through the pointer.
        timer.pibboWinkButton!.Click();
        Assert.True(l.Ui.IsVisible("PibboPanel"));
        l.Frames(20); // 3 s after the first
        // The first wink's timer hides the panel although the second wink is only 1 s old.
        Assert.False(l.Ui.IsVisible("PibboPanel"));
        // That makes 61 frames since the second click, so its own timer has run out too and must
        // not bring the panel back.
        l.Frames(41); // past the second's end
        Assert.False(l.Ui.IsVisible("PibboPanel"));
    }

    [Fact]
    public void A_pause_holds_the_wink_panel_up_until_play_resumes()
    {
        var l = new LevelKit("Level1Adventure");
        l.Click("EmoteButton");
        l.Click("WinkButton");
        l.Click("PauseButton");
        // These 5 s would outlast the wink, but game time stands still during the pause.
        l.Seconds(5f);
        Assert.True(l.Find("PibboPanel").ActiveSelf);
        l.Click("ResumeButton");
        l.Seconds(3.1f);
        Assert.False(l.Find("PibboPanel").ActiveSelf);
    }

    [Fact]
    public void The_laugh_button_plays_the_slimes_emote_animation_on_every_click()
    {
        var l = new LevelKit("Level1Adventure");
        var anim = l.Player.Require<TriggerAnimator>();
        l.Click("EmoteButton");
        l.Click("LaughButton");
        Assert.Equal("Play", anim.Playing?.Trigger);
        // A second is enough for the clip to end, so the next click has to start it afresh.
        l.Seconds(1f);
        Assert.Null(anim.Playing);
        l.Click("LaughButton");
        Assert.Equal("Play", anim.Playing?.Trigger);
    }

    [Fact]
    public void A_button_without_an_animator_logs_the_line_once_and_its_clicks_do_nothing()
    {
        UiButton button = null!;
        var host = ShellTestKit.Host().WithScene("Emote", b =>
        {
            var canvas = b.Canvas();
            button = canvas.AddButton("Laugh", "Laugh", new System.Numerics.Vector2(200, 100));
            // Only the button is set, so the animator is the missing reference.
            b.Object("Emotes").Add<AnimateOnButtonPress>().button = button;
        });
        host.Load("Emote");
        host.Frame();
        button.Click();
        host.Frames(3);
        Assert.Equal(["Button or Animator reference is missing!"], host.Log.Lines(LogLevel.Error));
        // The component never subscribed, so the click above had no one to call.
        Assert.Equal(0, button.Clicked.ListenerCount);
    }
}
