using Jellmire.Engine;

namespace Jellmire.Desktop.Tests;

/// <summary>The window host's press queue for the left button and the editing keys: what the engine is told, frame by frame.</summary>
public class PressQueueTests
{
    private readonly PressQueue<MouseButton> queue = new(new HashSet<MouseButton> { MouseButton.Left });
    private readonly List<string> told = [];

    private void Frame(bool pressed = false, bool released = false, bool inWindow = true, params bool[] events)
    {
        foreach (var e in events) queue.Event(MouseButton.Left, e);
        queue.Polled(MouseButton.Left, pressed, released, Tell);
        queue.Frame(inWindow, Tell);
    }

    private void Tell<T>(T button, bool pressed) => told.Add($"{button} {(pressed ? "down" : "up")}");

    [Fact]
    public void A_press_and_release_inside_one_frame_arrive_as_a_click_in_order()
    {
        Frame(events: [true, false]);
        Assert.Equal(["Left down", "Left up"], told);
        Assert.False(queue.IsDown(MouseButton.Left));
    }

    [Fact]
    public void Two_quick_clicks_in_one_frame_are_two_clicks()
    {
        Frame(events: [true, false, true, false]);
        Assert.Equal(["Left down", "Left up", "Left down", "Left up"], told);
    }

    [Theory]
    [InlineData(true)]  // the event stream runs ahead of the polled state
    [InlineData(false)] // or behind it
    public void With_an_event_stream_a_press_the_polled_state_also_shows_is_delivered_once(bool streamFirst)
    {
        if (streamFirst)
        {
            Frame(events: [true]);
            Frame(pressed: true, events: [false]);
            Frame(released: true);
        }
        else
        {
            Frame(pressed: true);
            Frame(released: true, events: [true]);
            Frame(events: [false]);
        }
        Assert.Equal(["Left down", "Left up"], told);
    }

    [Fact]
    public void Without_an_event_stream_the_polled_edges_are_delivered()
    {
        var polled = new PressQueue<MouseButton>(new HashSet<MouseButton>());
        var got = new List<bool>();
        polled.Event(MouseButton.Left, true); // nothing streams it: ignored
        foreach (var (pressed, released) in new[] { (true, false), (false, false), (false, true) })
        {
            polled.Polled(MouseButton.Left, pressed, released, (_, p) => got.Add(p));
            polled.Frame(true, (_, p) => got.Add(p));
        }
        Assert.Equal([true, false], got);
    }

    [Fact]
    public void Presses_on_other_windows_are_ignored_but_a_release_outside_ends_a_drag()
    {
        Frame(inWindow: false, events: [true, false]);
        Assert.Empty(told);
        Frame(events: [true]);
        Frame(inWindow: false, events: [false]);
        Assert.Equal(["Left down", "Left up"], told);
    }

    [Fact]
    public void After_a_reset_a_new_press_is_delivered_and_stale_events_are_dropped()
    {
        Frame(events: [true]);
        queue.Event(MouseButton.Left, false);
        queue.Reset(); // focus lost: the engine let go of everything
        Assert.False(queue.IsDown(MouseButton.Left));
        Frame(events: [true]);
        Assert.Equal(["Left down", "Left down"], told);
    }

    [Fact]
    public void Streamed_editing_keys_arrive_press_by_press_in_order_and_the_other_keys_as_polled()
    {
        var keys = new PressQueue<Key>(new HashSet<Key> { Key.Backspace, Key.Left, Key.Enter });
        // One frame: two quick Backspaces, a Left held over, Enter; the polled state only sees Backspace
        // down at the end of the frame and would say "pressed" once.
        foreach (var (key, pressed) in new[] { (Key.Backspace, true), (Key.Backspace, false), (Key.Left, true), (Key.Backspace, true), (Key.Enter, true), (Key.Enter, false) })
            keys.Event(key, pressed);
        keys.Frame(true, Tell);
        keys.Polled(Key.Backspace, true, false, Tell);
        keys.Polled(Key.A, true, false, Tell);
        Assert.Equal(["Backspace down", "Backspace up", "Left down", "Backspace down", "Enter down", "Enter up", "A down"], told);
        Assert.True(keys.IsDown(Key.Backspace) && keys.IsDown(Key.Left) && keys.IsDown(Key.A));

        told.Clear();
        keys.Event(Key.Backspace, true); // the window's own repeat of a held key is not a new press
        keys.Event(Key.Left, false);
        keys.Frame(false, Tell); // another window has the focus: the release still counts
        Assert.Equal(["Left up"], told);
    }
}
