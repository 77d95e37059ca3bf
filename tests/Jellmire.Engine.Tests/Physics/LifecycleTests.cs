/*
 * Checks that the simulation follows what happens to scene objects: destroying, switching off and
 * on, copying, loading another scene, adding a body late and mending a shape without area. Tests
 * about an existing contact start from Resting; the others build their own world. Destroy takes
 * effect at the end of a frame, so its end event comes with the next frame's step, while SetActive
 * already shows in the next step. World queries and ContactLogs are used side by side, to see that
 * a body is gone and that the other side was told.
 */
using System.Numerics;
using Jellmire.Engine;
using static Jellmire.Engine.Tests.Physics.PhysicsKit;

namespace Jellmire.Engine.Tests.Physics;

public class LifecycleTests
{
    /// <summary>
    /// Hands back a slime that has dropped from 1.5 to its rest at 1 on a floor whose top is at
    /// 0.5. The logs already hold that landing, so a second landing in a test makes the begin count
    /// 2, not 1.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Floor, ContactLog FloorLog, Body2D Body, ContactLog BodyLog) Resting()
    {
        var host = Host();
        var e = host.Engine;
        var floor = StaticBox(e, "Floor", new Vector2(0, 0), new Vector2(10, 1), tag: "ground");
        var floorLog = floor.Add<ContactLog>();
        var body = DynamicBox(e, "Slime", new Vector2(0, 1.5f), Vector2.One, tag: "Player");
        var bodyLog = body.Owner.Add<ContactLog>();
        host.Frames(60);
        Assert.Single(bodyLog.Begins);
        return (host, floor, floorLog, body, bodyLog);
    }

    [Fact]
    public void A_destroyed_objects_body_is_gone_and_the_other_side_gets_the_end()
    {
        var (host, floor, floorLog, body, _) = Resting();
        var e = host.Engine;
        var bodiesBefore = e.World2D.SimulatedBodyCount;

        e.Destroy(body.Owner);
        host.Frame(); // destroyed at the end of this frame
        host.Frame(); // the next step reports the end

        Assert.Equal(bodiesBefore - 1, e.World2D.SimulatedBodyCount);
        var end = Assert.Single(floorLog.Ends);
        // The event still carries the slime's tag and layer, though its object is already
        // destroyed.
        Assert.Equal("Player", end.OtherTag);
        Assert.Equal(TestLayers.Player, end.OtherLayer);
        // The circle covers heights 0.8 to 1.2, above the floor's top at 0.5, so the slime is all
        // it could find.
        Assert.Null(e.World2D.FirstInCircle(new Vector2(0, 1), 0.2f, LayerMask.All));
        Assert.Empty(host.Log.Lines(LogLevel.Error));
        host.Frames(10);
        Assert.Single(floorLog.Ends);
        Assert.False(floor.IsDestroyed);
    }

    [Fact]
    public void Destroying_the_ground_ends_the_contact_and_the_body_falls()
    {
        var (host, floor, _, body, bodyLog) = Resting();

        host.Engine.Destroy(floor);
        host.Frames(40);

        var end = Assert.Single(bodyLog.Ends);
        Assert.Equal("ground", end.OtherTag);
        Assert.Same(floor, end.OtherObject);
        Assert.True(body.Owner.Y() < 0f);
    }

    [Fact]
    public void Deactivating_the_ground_ends_the_contact_and_reactivating_it_begins_a_new_one()
    {
        var (host, floor, _, body, bodyLog) = Resting();

        floor.SetActive(false);
        // One frame is enough, as switching off doesn't wait for the end of the frame the way
        // Destroy does.
        host.Frame();
        Assert.Single(bodyLog.Ends);

        floor.SetActive(true); // the body still overlaps it after one step of falling
        host.Frames(30);
        Assert.Equal(2, bodyLog.Begins.Count);
        Assert.Single(bodyLog.Ends);
    }

    [Fact]
    public void A_deactivated_body_leaves_the_world_and_comes_back_where_its_object_is()
    {
        var (host, floor, floorLog, body, _) = Resting();
        var e = host.Engine;

        body.Owner.SetActive(false);
        host.Frame();
        Assert.False(body.IsSimulated);
        Assert.Single(floorLog.Ends);
        Assert.Null(e.World2D.FirstInCircle(new Vector2(0, 1), 0.2f, new LayerMask(~LayerMask.Named("Ground").Bits)));

        // Moved while out of the world, to a spot still above the floor, which reaches to x = 5.
        // The body must take up this new place and drop half a unit to its rest at 1.
        body.Owner.Position = new Vector3(3f, 1.5f, 0f);
        body.Owner.SetActive(true);
        host.Frames(30);
        Assert.True(body.IsSimulated);
        Assert.Equal(3f, body.Owner.X(), 3);
        Assert.InRange(body.Owner.Y(), 0.99f, 1.01f);
        Assert.Equal(2, floorLog.Begins.Count);
    }

    [Fact]
    public void A_body_spawned_by_a_contact_handler_joins_the_world_at_the_next_step()
    {
        var host = Host();
        var e = host.Engine;
        StaticBox(e, "Floor", new Vector2(0, 0), new Vector2(10, 1));
        var template = e.CreateTemplate("Drop");
        template.Add<Body2D>();
        template.Add<BoxShape2D>().Size = new Vector2(0.5f, 0.5f);
        template.Add<ContactLog>();

        var body = DynamicBox(e, "Slime", new Vector2(0, 2), Vector2.One);
        var copies = new List<SceneObject>();
        // The copy is made while events are being delivered. The template's ContactLog is given no
        // OnBegin, so the copy's landing makes no further copy, and x = 3 keeps it clear of the
        // slime.
        body.Owner.Add<ContactLog>().OnBegin = c =>
        {
            var copy = e.Copy(template, new Vector3(3, 2, 0), Quaternion.Identity);
            copy.Get<Body2D>()!.Velocity = new Vector2(0f, -1f);
            copies.Add(copy);
        };

        host.Frames(120);

        var drop = Assert.Single(copies);
        Assert.True(drop.Get<Body2D>()!.IsSimulated);
        Assert.Single(drop.Get<ContactLog>()!.Begins);
        // The floor's top at 0.5 plus half the drop's height, 0.25, gives 0.75.
        Assert.InRange(drop.Y(), 0.74f, 0.76f);
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_handler_may_switch_objects_off_and_query_the_world_while_events_are_delivered()
    {
        var host = Host();
        var e = host.Engine;
        var floor = StaticBox(e, "Floor", new Vector2(0, 0), new Vector2(10, 1));
        var floorLog = floor.Add<ContactLog>();
        var a = DynamicBox(e, "A", new Vector2(-2, 1.5f), Vector2.One);
        var b = DynamicBox(e, "B", new Vector2(2, 1.5f), Vector2.One);
        var aLog = a.Owner.Add<ContactLog>();
        var bLog = b.Owner.Add<ContactLog>();
        // Both land in the same step; whichever hears of it first switches the other off.
        aLog.OnBegin = _ => SwitchOff(b);
        bLog.OnBegin = _ => SwitchOff(a);

        host.Frames(40);

        // A failed check inside SwitchOff throws within a handler, where the engine logs it
        // instead of passing it on, so this line is what brings it to light.
        Assert.Empty(host.Log.Lines(LogLevel.Error));
        Assert.Equal(1, aLog.Begins.Count + bLog.Begins.Count); // the other was off before its turn
        Assert.Equal(2, floorLog.Begins.Count);                 // the floor heard of both
        Assert.Single(floorLog.Ends);                           // and that one left

        void SwitchOff(Body2D other)
        {
            other.Owner.SetActive(false);
            // The query must already leave out the body that was just switched off, without
            // waiting for a step.
            Assert.Null(e.World2D.FirstInCircle(other.Position, 0.1f, LayerMask.All));
        }
    }

    [Fact]
    public void A_scene_load_clears_the_old_scenes_bodies()
    {
        var host = Host();
        var e = host.Engine;
        e.Scenes.Register("One", s =>
        {
            var o = s.Object("Floor");
            o.Add<BoxShape2D>().Size = new Vector2(10, 1);
            o.Add<Body2D>().Kind = BodyKind2D.Static;
        });
        e.Scenes.Register("Two", _ => { });
        host.Load("One");
        host.Frame();
        Assert.Equal(1, e.World2D.SimulatedBodyCount);

        e.Scenes.Load("Two");
        host.Frame();

        Assert.Equal(0, e.World2D.SimulatedBodyCount);
        Assert.Null(e.World2D.FirstInCircle(Vector2.Zero, 1f, LayerMask.All));
    }

    [Fact]
    public void A_body_added_later_takes_over_the_shapes_of_its_object_and_children()
    {
        var host = Host();
        var e = host.Engine;
        var crate = StaticBox(e, "Crate", new Vector2(0, 5), Vector2.One, TestLayers.Obstacle);
        var lid = e.CreateObject("Lid", crate);
        // Half the crate (0.5) plus half the lid (0.25) puts the lid flush on top.
        lid.LocalPosition = new Vector3(0, 0.75f, 0);
        lid.Add<BoxShape2D>().Size = new Vector2(1, 0.5f);
        host.Frames(10);
        // Without a body the crate stays fixed, so the fall checked below can only come from the
        // body added next.
        Assert.Equal(5f, crate.Y());

        var body = crate.Add<Body2D>();
        host.Frames(10);

        Assert.True(crate.Y() < 5f);
        Assert.Same(body, crate.Get<BoxShape2D>()!.Body);
        Assert.Same(body, lid.Get<BoxShape2D>()!.Body);
        // The lid rides along: still found just above the crate.
        Assert.Same(lid, e.World2D.FirstInCircle(new Vector2(0, crate.Y() + 0.75f), 0.1f, LayerMask.All)?.Owner);
    }

    [Fact]
    public void A_shape_without_area_is_left_out_and_reported_once()
    {
        var host = Host();
        var e = host.Engine;
        var o = StaticBox(e, "Flat", Vector2.Zero, new Vector2(2, 0));

        host.Frames(3);

        Assert.False(o.Get<BoxShape2D>()!.IsSimulated);
        // Three frames ran, yet one error line names the object: the report isn't repeated at each
        // step.
        Assert.Single(host.Log.Lines(LogLevel.Error), l => l.Contains("'Flat'"));
        // Being left out isn't final: once the box has a height, the next frame takes it in.
        o.Get<BoxShape2D>()!.Size = new Vector2(2, 1);
        host.Frame();
        Assert.True(o.Get<BoxShape2D>()!.IsSimulated);
    }

    /// <summary>
    /// Waves of copies and destroys, with an old still body woken now and then: every copy falls
    /// from its first step on, every woken one moves, nothing destroyed moves again, and each
    /// copy lands on the ground exactly once (they stand side by side, so they also touch each other).
    /// </summary>
    [Fact]
    public void Bodies_copied_and_destroyed_frame_after_frame_all_step_and_land_once()
    {
        var host = Host();
        var e = host.Engine;
        StaticBox(e, "Floor", new Vector2(0, 0), new Vector2(400, 1));
        var sleeper = e.CreateObject("Sleeper");
        sleeper.Position = new Vector3(-150, 5, 0);
        var sleeperBody = sleeper.Add<Body2D>();
        sleeperBody.Kind = BodyKind2D.Kinematic;
        sleeper.Add<BoxShape2D>().Size = Vector2.One;
        var template = e.CreateTemplate("Drop");
        template.Add<Body2D>();
        template.Add<BoxShape2D>().Size = Vector2.One;
        template.Add<ContactLog>();

        var alive = new Queue<SceneObject>();
        var gone = new List<(SceneObject Object, Vector3 At)>();
        var goingNow = new List<SceneObject>();
        for (var frame = 0; frame < 120; frame++)
        {
            // Each frame adds three copies one unit apart, at x from -100 to 99, starting over
            // after 200: frame 67 begins with 201 % 200 = 1, so x = -99. As only the newest 60 are
            // kept, no two living copies are dropped at the same place.
            for (var i = 0; i < 3; i++)
                alive.Enqueue(e.Copy(template, new Vector3(-100 + (frame * 3 + i) % 200, 3, 0), Quaternion.Identity));
            while (alive.Count > 60)
            {
                var o = alive.Dequeue();
                e.Destroy(o); // at the end of the frame: this frame's step still moves it
                goingNow.Add(o);
            }
            if (frame == 40) sleeperBody.Velocity = new Vector2(1, 0);
            // Taken after the oldest have left the queue, so heights and copies pair up in the
            // same order after the frame. A copy below 1.1 counts as landed, since it rests at 1,
            // and need not have fallen further.
            var heights = alive.Select(o => o.Position.Y).ToArray();
            host.Frames(1);
            // Read after the frame, since its step still moved them; from here on the place must
            // stay the same.
            foreach (var o in goingNow) gone.Add((o, o.Position));
            goingNow.Clear();
            // Copies made this frame have had one step: they are already falling.
            Assert.All(alive.Zip(heights), p => Assert.True(p.First.Position.Y < p.Second || p.First.Position.Y < 1.1f, $"{p.First.Name} did not step"));
        }
        host.Frames(60);

        Assert.True(sleeper.Position.X > -150f + 1f); // woken late, it still moved
        Assert.All(gone, g => Assert.Equal(g.At, g.Object.Position));
        // Copies also hear of their neighbours, so only entries about the floor are compared. An
        // end with the floor would pass the filter too, so a bounce would fail the check.
        Assert.All(alive, o => Assert.Equal(["begin Floor"], o.Get<ContactLog>()!.Order.Where(x => x.EndsWith("Floor", StringComparison.Ordinal))));
    }
}
