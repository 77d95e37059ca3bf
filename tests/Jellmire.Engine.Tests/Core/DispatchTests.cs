/*
 * Pins down which steps a component still gets when it is disabled, hidden, destroyed, added or
 * moved while the engine runs. Row sets up a director and some probes that write their steps to
 * one shared journal. A test gives the director an action, which runs once inside the next frame
 * pass, and then compares the whole journal, so the order of entries matters as much as their
 * presence.
 */
using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Core;

public class DispatchTests
{
    private static (HeadlessHost Host, List<string> Journal, Director Director, Probe[] Probes) Row(int probes)
    {
        var host = TestScenes.Host(0.02f);
        var journal = new List<string>();
        // The director is created before the probes, so its action runs ahead of their frame steps
        // but after the physics pass of the same frame.
        var director = host.Engine.CreateObject("director").Add<Director>();
        var list = new Probe[probes];
        for (var i = 0; i < probes; i++)
        {
            list[i] = host.Engine.CreateObject("p" + i).Add<Probe>();
            list[i].label = "p" + i;
            list[i].journal = journal;
        }
        // One frame gets the probes' start steps over with, and clearing the journal leaves only
        // what the test itself causes. At 0.02 s a frame holds exactly one physics step.
        host.Frame();
        journal.Clear();
        return (host, journal, director, list);
    }

    [Fact]
    public void A_component_disabled_or_hidden_earlier_in_a_pass_misses_the_rest_of_the_frame()
    {
        var (host, journal, director, p) = Row(3);
        director.act = () =>
        {
            p[0].Enabled = false;
            p[1].Owner.SetActive(false);
        };

        host.Frame();

        // The disable entries come straight from the director's action, before p2 has had its
        // frame step.
        Assert.Equal(
            ["p0.physics", "p1.physics", "p2.physics", "p0.disable", "p1.disable",
             "p2.frame", "p2.frame-end", "p2.late", "p2.gui"],
            journal);
    }

    [Fact]
    public void A_component_destroyed_in_a_pass_keeps_this_frames_steps_and_then_has_none()
    {
        var (host, journal, director, p) = Row(2);
        director.act = () => director.Destroy(p[0]);

        host.Frame();
        // Destruction waits for the end of the frame: p0's disable and destroy entries follow the
        // last gui step.
        Assert.Equal(
            ["p0.physics", "p1.physics", "p0.frame", "p0.frame-end", "p1.frame", "p1.frame-end",
             "p0.late", "p1.late", "p0.gui", "p1.gui", "p0.disable", "p0.destroy"],
            journal);

        journal.Clear();
        host.Frame();
        Assert.DoesNotContain(journal, l => l.StartsWith("p0."));
        Assert.Contains("p1.late", journal);
    }

    [Fact]
    public void A_component_added_in_a_pass_is_stepped_from_the_next_frame_in_creation_order()
    {
        var (host, journal, director, p) = Row(2);
        Probe added = null!;
        director.act = () =>
        {
            // Creation happens inside Add, before the journal is handed over, so no "new.create"
            // shows up in either list below.
            added = p[0].Owner.Add<Probe>();
            added.label = "new";
            added.journal = journal;
        };

        host.Frame();
        Assert.Equal(
            ["p0.physics", "p1.physics", "p0.frame", "p0.frame-end", "p1.frame", "p1.frame-end",
             "p0.late", "p1.late", "p0.gui", "p1.gui"],
            journal);

        journal.Clear();
        host.Frame();
        // The new probe sits on p0's object yet runs after p1: order follows the creation of
        // components, not the object they belong to.
        Assert.Equal(
            ["new.start", "p0.physics", "p1.physics", "new.physics", "p0.frame", "p0.frame-end", "p1.frame", "p1.frame-end",
             "new.frame", "new.frame-end", "p0.late", "p1.late", "new.late", "p0.gui", "p1.gui", "new.gui"],
            journal);
    }

    [Fact]
    public void Inherited_steps_are_dispatched_and_components_without_steps_are_still_created_and_found()
    {
        var host = TestScenes.Host();
        var o = host.Engine.CreateObject("o");
        var counter = o.Add<InheritedFrameCounter>();
        var passive = o.Add<Passive>();

        host.Frames(3);

        Assert.Equal(3, counter.frames);
        Assert.Equal(1, passive.creations);
        Assert.Same(passive, host.Engine.FindComponent<Passive>());
    }

    [Fact]
    public void Moving_an_object_under_a_hidden_parent_stops_its_steps_and_moving_it_back_resumes_them()
    {
        var (host, journal, _, p) = Row(1);
        var hidden = host.Engine.CreateObject("hidden");
        hidden.SetActive(false);

        p[0].Owner.SetParent(hidden);
        host.Frame();
        Assert.Equal(["p0.disable"], journal);

        journal.Clear();
        p[0].Owner.SetParent(null);
        host.Frame();
        // Coming back gives an enable only; the probe is neither created nor started a second
        // time.
        Assert.Equal(["p0.enable", "p0.physics", "p0.frame", "p0.frame-end", "p0.late", "p0.gui"], journal);
    }
}
