/*
 * Checks how touching pairs in the 2D physics world turn into begin and end events, for collisions
 * and for triggers. Each test calls Host() for itself, builds a small world with the PhysicsKit
 * helpers, adds its ContactLog components before the first frame, runs frames and compares the
 * logs with the expected events. Several tests run on after the expected event, so that a repeated
 * or stray one fails them too.
 */
using System.Numerics;
using Jellmire.Engine;
using static Jellmire.Engine.Tests.Physics.PhysicsKit;

namespace Jellmire.Engine.Tests.Physics;

public class ContactEventTests
{
    [Fact]
    public void A_falling_body_reports_one_begin_with_the_grounds_tag_and_layer_and_an_end_when_it_leaves()
    {
        var host = Host();
        var e = host.Engine;
        // The floor is 1 high and centred on 0, so its top is at 0.5, and a slime of height 1
        // rests with its centre at 1. The contact points and the height asserted below follow from
        // these numbers.
        var ground = StaticBox(e, "Floor", new Vector2(0, 0), new Vector2(10, 1), TestLayers.Ground, tag: "ground");
        var groundLog = ground.Add<ContactLog>();
        var body = DynamicBox(e, "Slime", new Vector2(0, 3), new Vector2(1, 1), tag: "Player");
        var log = body.Owner.Add<ContactLog>();

        host.Frames(150); // falls for about 0.7 s, then rests

        var begin = Assert.Single(log.Begins);
        Assert.Same(ground, begin.OtherObject);
        Assert.Equal("ground", begin.OtherTag);
        Assert.Equal(TestLayers.Ground, begin.OtherLayer);
        Assert.Null(begin.OtherBody);
        // A normal points towards the object that hears the event: up for the slime on the floor,
        // and down in the ground's own event for the same contact.
        Assert.Equal(0f, begin.Normal.X, 3);
        Assert.Equal(1f, begin.Normal.Y, 3);
        Assert.NotEmpty(begin.Points);
        Assert.All(begin.Points, p => Assert.Equal(0.5f, p.Y, 1));
        Assert.Empty(log.Ends);
        Assert.Equal(1f, body.Owner.Y(), 1);

        var groundSide = Assert.Single(groundLog.Begins);
        Assert.Equal("Player", groundSide.OtherTag);
        Assert.Same(body, groundSide.OtherBody);
        Assert.Equal(-1f, groundSide.Normal.Y, 3);

        body.AddImpulse(new Vector2(0, 8));
        host.RunUntil(() => log.Ends.Count > 0, maxFrames: 20);
        var end = Assert.Single(log.Ends);
        Assert.Equal("ground", end.OtherTag);
        Assert.Single(groundLog.Ends);
        Assert.Single(log.Begins);

        // Landing again is a new contact and begins again.
        host.RunUntil(() => log.Begins.Count == 2, maxFrames: 200);
        // Rests for 50 more frames, so that a bounce or flicker after the landing would show up as
        // an extra begin or end.
        host.Frames(50);
        Assert.Equal(2, log.Begins.Count);
        Assert.Single(log.Ends);
    }

    [Fact]
    public void A_trigger_reports_begin_and_end_on_both_sides_and_never_a_collision()
    {
        var host = Host();
        var e = host.Engine;
        var cherry = StaticBox(e, "Cherry", new Vector2(0, 0), new Vector2(1, 1), TestLayers.Pickup, tag: "Cherry", trigger: true);
        var cherryLog = cherry.Add<ContactLog>();
        var trap = StaticBox(e, "Trap", new Vector2(0, -3), new Vector2(1, 1), TestLayers.Obstacle, tag: "Trap", trigger: true);
        StaticBox(e, "Floor", new Vector2(0, -8), new Vector2(10, 1));
        // With a half height of 0.25 the slime overlaps the cherry for centres between 0.75 and
        // -0.75, and the trap between -2.25 and -3.75. The gap between them puts the cherry's end
        // before the trap's begin, and the floor stops the slime near -7.25.
        var body = DynamicBox(e, "Slime", new Vector2(0, 3), new Vector2(0.5f, 0.5f));
        var log = body.Owner.Add<ContactLog>();

        host.Frames(200);

        Assert.Equal(["trigger begin Cherry", "trigger end Cherry", "trigger begin Trap", "trigger end Trap", "begin Floor"], log.Order);
        Assert.Equal("Cherry", log.TriggerBegins[0].Tag);
        Assert.Same(body.Owner, Assert.Single(cherryLog.TriggerBegins).Owner);
        Assert.Single(cherryLog.TriggerEnds);
        Assert.Empty(cherryLog.Begins);
        Assert.DoesNotContain(log.Begins, c => ReferenceEquals(c.OtherObject, trap));
        Assert.True(body.Owner.Y() < -7f); // fell through both
    }

    /// <summary>
    /// Kinematic triggers walked onto slimes by code, several in one frame (their pairs are looked
    /// for together): each pair begins in the very step after the move, not a step later.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Triggers_moved_by_code_onto_bodies_begin_in_the_next_step(int movers)
    {
        var host = Host();
        var e = host.Engine;
        var logs = new List<ContactLog>();
        var walkers = new List<SceneObject>();
        for (var i = 0; i < movers; i++)
        {
            // The slimes are 10 apart and have no gravity, so each can only meet its own walker
            // and stays at height 0 until it comes.
            var slime = DynamicBox(e, "Slime" + i, new Vector2(i * 10, 0), new Vector2(1, 1), gravityScale: 0f);
            logs.Add(slime.Owner.Add<ContactLog>());
            var walker = e.CreateObject("Walker" + i);
            walker.Position = new Vector3(i * 10, 5, 0);
            walker.Add<Body2D>().Kind = BodyKind2D.Kinematic;
            var circle = walker.Add<CircleShape2D>();
            circle.Radius = 0.4f;
            circle.IsTrigger = true;
            walkers.Add(walker);
        }
        // Brings the shapes into the simulation while they are still apart, so the later begin
        // comes from the move and not from shapes created overlapping.
        host.Frames(3);
        Assert.All(logs, l => Assert.Empty(l.TriggerBegins));

        // At 0.2 the circle's centre lies inside the slime's box. Only the position is written,
        // with no velocity, so the pair has to be found from the jump itself.
        foreach (var w in walkers) w.Position = new Vector3(w.Position.X, 0.2f, 0);
        host.Frames(1);

        for (var i = 0; i < movers; i++) Assert.Same(walkers[i], Assert.Single(logs[i].TriggerBegins).Owner);
        Assert.All(walkers, w => Assert.Equal(0.2f, w.Position.Y)); // nothing pushed a trigger
    }

    [Fact]
    public void A_trigger_on_a_solid_body_still_gives_trigger_events_only()
    {
        // The pair counts as a trigger pair when either side is a trigger: here the moving body is.
        var host = Host();
        var e = host.Engine;
        var floor = StaticBox(e, "Floor", new Vector2(0, 0), new Vector2(10, 1));
        var floorLog = floor.Add<ContactLog>();
        var body = DynamicBox(e, "Ghost", new Vector2(0, 2), new Vector2(1, 1));
        body.Owner.Get<BoxShape2D>()!.IsTrigger = true;

        host.Frames(60);

        Assert.Empty(floorLog.Begins);
        Assert.Single(floorLog.TriggerBegins);
        // Below -1 the ghost's top is under the floor's bottom at -0.5, so it has passed all the
        // way through.
        Assert.True(body.Owner.Y() < -1f);
    }

    [Fact]
    public void Standing_on_two_pieces_and_leaving_one_ends_only_that_one()
    {
        var host = Host();
        var e = host.Engine;
        // The pieces meet at x = 0, so the slime, reaching from -0.5 to 0.5, stands on both at
        // once.
        var left = StaticBox(e, "Left", new Vector2(-1, 0), new Vector2(2, 1));
        var right = StaticBox(e, "Right", new Vector2(1, 0), new Vector2(2, 1));
        var body = DynamicBox(e, "Slime", new Vector2(0, 1.2f), new Vector2(1, 1));
        var log = body.Owner.Add<ContactLog>();
        host.Frames(50);
        Assert.Equal(1, log.BeginsWith(left));
        Assert.Equal(1, log.BeginsWith(right));

        var walker = body.Owner.Add<StepProbe>();
        // The sideways speed is written again each time the probe is called, so friction can't
        // stop the walk. The vertical speed is handed back unchanged, which leaves falling and
        // resting to the simulation.
        walker.Frame = _ => body.Velocity = new Vector2(2f, body.Velocity.Y);
        // Past 1.2 the slime's left edge is beyond 0.7, well off the left piece, while its right
        // edge near 1.7 is still short of the right piece's end at 2.
        host.RunUntil(() => body.Owner.X() > 1.2f, maxFrames: 200);
        host.Frames(5);

        Assert.Equal(1, log.EndsWith(left));
        Assert.Equal(0, log.EndsWith(right));
        Assert.Equal(1, log.BeginsWith(right));
        Assert.Equal(1f, body.Owner.Y(), 1);
    }

    [Fact]
    public void Events_reach_the_object_that_carries_the_body_when_the_shape_sits_on_a_child()
    {
        var host = Host();
        var e = host.Engine;
        StaticBox(e, "Cherry", new Vector2(0, 0), new Vector2(1, 1), TestLayers.Pickup, tag: "Cherry", trigger: true);
        var player = e.CreateObject("Player");
        player.Position = new Vector3(0, 3, 0);
        // The body's own object has no shape. The only one is on the feet, whose lowest point is
        // 0.75 below the player, so they reach the cherry's top at 0.5 when the player is at about
        // 1.25.
        player.Add<Body2D>();
        var rootLog = player.Add<ContactLog>();
        var feet = e.CreateObject("Feet", player);
        feet.LocalPosition = new Vector3(0, -0.5f, 0);
        feet.Add<CircleShape2D>().Radius = 0.25f;
        var feetLog = feet.Add<ContactLog>();

        host.RunUntil(() => rootLog.TriggerBegins.Count > 0, maxFrames: 100);

        Assert.Equal("Cherry", Assert.Single(rootLog.TriggerBegins).Tag);
        Assert.Single(feetLog.TriggerBegins);
        // The child's shape rides on the parent's body.
        Assert.Same(player.Get<Body2D>(), feet.Get<CircleShape2D>()!.Body);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_handlers_still_get_their_call()
    {
        var host = Host();
        var e = host.Engine;
        StaticBox(e, "Floor", new Vector2(0, 0), new Vector2(10, 1));
        var body = DynamicBox(e, "Slime", new Vector2(0, 2), new Vector2(1, 1));
        var first = body.Owner.Add<ContactLog>();
        // ContactLog writes the begin down before it calls this, so the first log still counts one
        // although its callback throws.
        first.OnBegin = _ => throw new InvalidOperationException("boom");
        var second = body.Owner.Add<ContactLog>();

        host.Frames(80);

        Assert.Single(first.Begins);
        Assert.Single(second.Begins);
        Assert.Contains(host.Log.Lines(LogLevel.Error), l => l.Contains("boom") && l.Contains("collision begin"));
    }

    [Fact]
    public void A_disabled_handler_is_not_called()
    {
        var host = Host();
        var e = host.Engine;
        StaticBox(e, "Floor", new Vector2(0, 0), new Vector2(10, 1));
        var body = DynamicBox(e, "Slime", new Vector2(0, 2), new Vector2(1, 1));
        var off = body.Owner.Add<ContactLog>();
        off.Enabled = false;
        var on = body.Owner.Add<ContactLog>();

        host.Frames(80);

        Assert.Empty(off.Begins);
        // The enabled log on the same object shows that the landing did happen, so the other one
        // is empty because it is disabled.
        Assert.Single(on.Begins);
    }

    /// <summary>
    /// Changes that make the simulation drop and remake a touching pair, or keep it under another
    /// name, each against what the resting slime must hear: the ground rebuilt under it (new
    /// fixture, same shapes) says nothing; turned trigger, the pair ends as a collision and begins
    /// as a trigger in one step, ends first; taken away, the slime hears the end at the next step.
    /// </summary>
    [Theory]
    [InlineData("resized", new[] { "begin Floor" })]
    [InlineData("trigger", new[] { "begin Floor", "end Floor", "trigger begin Floor" })]
    [InlineData("destroyed", new[] { "begin Floor", "end Floor" })]
    [InlineData("switched off and on", new[] { "begin Floor" })]
    public void A_resting_pair_changed_under_the_slime_reports_only_the_net_change(string change, string[] expected)
    {
        var host = Host();
        var e = host.Engine;
        var floor = StaticBox(e, "Floor", new Vector2(0, 0), new Vector2(10, 1));
        var body = DynamicBox(e, "Slime", new Vector2(0, 1.2f), new Vector2(1, 1));
        var log = body.Owner.Add<ContactLog>();
        host.Frames(50);
        Assert.Equal(["begin Floor"], log.Order);

        var box = floor.Get<BoxShape2D>()!;
        switch (change)
        {
            case "resized": box.Size = new Vector2(10.5f, 1f); break;
            case "trigger": box.IsTrigger = true; break;
            case "destroyed": e.Destroy(floor); break;
            default:
                // The query below makes the simulation take in the disabled box, so the pair is
                // really dropped and remade instead of the two writes cancelling out. No step runs
                // in between, which is why the slime hears nothing.
                box.Enabled = false;
                host.Engine.World2D.CastRay(Vector2.Zero, Vector2.UnitY, 1f, LayerMask.All); // a sync in between
                box.Enabled = true;
                break;
        }
        // Destroying needs both frames: the floor goes at the end of the first, and the step in
        // the second reports the end. For the other changes the second frame shows that nothing
        // further is reported.
        host.Frames(2);

        Assert.Equal(expected, log.Order);
    }

    /// <summary>Many slimes landing and leaving in the same steps: every one hears exactly its own begin and end.</summary>
    [Fact]
    public void A_crowd_landing_and_jumping_together_gets_one_begin_and_one_end_each()
    {
        var host = Host();
        var e = host.Engine;
        StaticBox(e, "Floor", new Vector2(0, 0), new Vector2(200, 1));
        var bodies = new List<Body2D>();
        var logs = new List<ContactLog>();
        for (var i = 0; i < 60; i++)
        {
            // Centres run from -90 to 87 in steps of 3 on a floor reaching from -100 to 100, so
            // slimes of width 1 don't touch each other and the floor is all they can hear of.
            var b = DynamicBox(e, "Slime" + i, new Vector2(-90 + i * 3, 1.2f), new Vector2(1, 1));
            bodies.Add(b);
            logs.Add(b.Owner.Add<ContactLog>());
        }
        host.Frames(30);
        foreach (var b in bodies) b.AddImpulse(new Vector2(0, 8));
        host.RunUntil(() => logs.TrueForAll(l => l.Ends.Count == 1), maxFrames: 20);
        host.RunUntil(() => logs.TrueForAll(l => l.Begins.Count == 2), maxFrames: 300);
        host.Frames(30);

        Assert.All(logs, l => Assert.Equal(["begin Floor", "end Floor", "begin Floor"], l.Order));
    }
}
