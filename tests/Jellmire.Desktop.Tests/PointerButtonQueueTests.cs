/*
 * Checks that left-button presses and releases reach the engine once each and in order, whether
 * they come as window events or as polled edges. The Frame helper queues the given events and then
 * runs one frame, and the list of told states grows over the frames of a test, so an assertion
 * covers the whole sequence so far. xUnit builds a new instance for each test, so no queue state
 * carries over.
 */
namespace Jellmire.Desktop.Tests;

/// <summary>The window host's left-button queue: what the engine is told, frame by frame.</summary>
public class PointerButtonQueueTests
{
    private readonly PointerButtonQueue queue = new(hasEventStream: true);
    private readonly List<string> told = [];

    private void Frame(bool pressed = false, bool released = false, bool inWindow = true, params bool[] events)
    {
        foreach (var e in events) queue.Event(e);
        queue.Frame(pressed, released, inWindow, p => told.Add(p ? "down" : "up"));
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_arrive_as_a_click_in_order()
    {
        Frame(events: [true, false]);
        Assert.Equal(["down", "up"], told);
        Assert.False(queue.Down);
    }

    [Fact]
    public void Two_quick_clicks_in_one_frame_are_two_clicks()
    {
        Frame(events: [true, false, true, false]);
        Assert.Equal(["down", "up", "down", "up"], told);
    }

    [Theory]
    [InlineData(true)]  // the event stream runs ahead of the polled state
    [InlineData(false)] // or behind it
    public void With_an_event_stream_a_press_the_polled_state_also_shows_is_delivered_once(bool streamFirst)
    {
        // Only the whole sequence is compared, so the test does not fix in which frame each state
        // arrives, just that the second source adds nothing to what the first has already told.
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
        Assert.Equal(["down", "up"], told);
    }

    [Fact]
    public void Without_an_event_stream_the_polled_edges_are_delivered()
    {
        var polled = new PointerButtonQueue(hasEventStream: false);
        var got = new List<bool>();
        polled.Frame(true, false, true, got.Add);
        polled.Frame(false, false, true, got.Add);
        polled.Frame(false, true, true, got.Add);
        Assert.Equal([true, false], got);
    }

    [Fact]
    public void Presses_on_other_windows_are_ignored_but_a_release_outside_ends_a_drag()
    {
        // A press that starts outside the window is dropped together with its release. Below, the
        // press lands inside, so its release must still be told outside, or the engine would go on
        // holding the button.
        Frame(inWindow: false, events: [true, false]);
        Assert.Empty(told);
        Frame(events: [true]);
        Frame(inWindow: false, events: [false]);
        Assert.Equal(["down", "up"], told);
    }

    [Fact]
    public void After_a_reset_a_new_press_is_delivered_and_stale_events_are_dropped()
    {
        Frame(events: [true]);
        // No frame runs between this event and the reset, so the release is still waiting when the
        // queue is cleared. If it survived, an "up" would stand between the two "down" entries.
        queue.Event(false);
        queue.Reset(); // focus lost: the engine let go of everything
        Assert.False(queue.Down);
        Frame(events: [true]);
        Assert.Equal(["down", "down"], told);
    }
}
