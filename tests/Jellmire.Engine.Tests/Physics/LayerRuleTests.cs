/*
 * Checks that the layer table of the 2D world decides which pairs produce events, that a change to
 * it or to an object's layer reaches pairs already overlapping, and that layer numbers outside 0
 * to 31 are refused. FloatingCircle builds the test objects: circles without gravity that stay
 * where they are put, each with a ContactLog, so a begin or end comes from the rule and not from
 * motion.
 */
using System.Numerics;
using Jellmire.Engine;
using static Jellmire.Engine.Tests.Physics.PhysicsKit;

namespace Jellmire.Engine.Tests.Physics;

public class LayerRuleTests
{
    private static (SceneObject Shot, ContactLog Log) FloatingCircle(Engine e, string name, Vector2 at, int layer, bool trigger)
    {
        var o = e.CreateObject(name);
        o.Position = new Vector3(at, 0f);
        o.Layer = layer;
        o.Add<Body2D>().GravityScale = 0f;
        var c = o.Add<CircleShape2D>();
        c.Radius = 0.5f;
        c.IsTrigger = trigger;
        return (o, o.Add<ContactLog>());
    }

    [Fact]
    public void Layers_that_do_not_meet_pass_through_without_events_while_others_still_meet()
    {
        var host = Host();
        var e = host.Engine;
        e.World2D.SetLayersMeet(TestLayers.Projectile, TestLayers.Projectile, false);
        // The four circles have radius 0.5 and their centres are at most 0.6 apart, less than the
        // 1.0 at which they would part. Each pair therefore overlaps, and only the layers decide
        // who hears of whom.
        var (a, aLog) = FloatingCircle(e, "ShotA", new Vector2(0, 0), TestLayers.Projectile, trigger: true);
        var (_, bLog) = FloatingCircle(e, "ShotB", new Vector2(0.3f, 0), TestLayers.Projectile, trigger: true);
        var (_, solidLog) = FloatingCircle(e, "SolidShot", new Vector2(-0.3f, 0), TestLayers.Projectile, trigger: false);
        var (_, enemyLog) = FloatingCircle(e, "Enemy", new Vector2(0, 0.3f), TestLayers.Enemy, trigger: true);

        host.Frames(5);

        Assert.False(e.World2D.LayersMeet(TestLayers.Projectile, TestLayers.Projectile));
        Assert.True(e.World2D.LayersMeet(TestLayers.Projectile, TestLayers.Enemy));
        // The shots overlap each other but hear only of the enemy; the enemy hears of all three.
        foreach (var log in new[] { aLog, bLog, solidLog })
            Assert.Equal(["Enemy"], log.TriggerBegins.Select(s => s.Owner.Name));
        // The enemy is a trigger, so even the solid circle hears of it as a trigger and not as a
        // collision.
        Assert.Empty(solidLog.Begins);
        Assert.Equal(["ShotA", "ShotB", "SolidShot"], enemyLog.TriggerBegins.Select(s => s.Owner.Name).Order());
        Assert.Equal(new Vector3(0, 0, 0), a.Position); // the solid shot pushed nothing
    }

    [Fact]
    public void Changing_a_layer_or_the_rule_takes_effect_at_the_next_step()
    {
        var host = Host();
        var e = host.Engine;
        e.World2D.SetLayersMeet(TestLayers.Projectile, TestLayers.Projectile, false);
        var (a, aLog) = FloatingCircle(e, "ShotA", new Vector2(0, 0), TestLayers.Projectile, trigger: true);
        FloatingCircle(e, "ShotB", new Vector2(0.3f, 0), TestLayers.Projectile, trigger: true);
        host.Frames(3);
        Assert.Empty(aLog.TriggerBegins);

        a.Layer = TestLayers.Pickup;
        host.Frames(2);
        Assert.Equal("ShotB", Assert.Single(aLog.TriggerBegins).Owner.Name);

        // Nothing moves here: going back to a layer that doesn't meet ShotB's ends the pair
        // although the circles still overlap.
        a.Layer = TestLayers.Projectile;
        host.Frames(2);
        Assert.Equal("ShotB", Assert.Single(aLog.TriggerEnds).Owner.Name);

        e.World2D.SetLayersMeet(TestLayers.Projectile, TestLayers.Projectile, true);
        host.Frames(2);
        Assert.Equal(2, aLog.TriggerBegins.Count);
    }

    [Fact]
    public void Every_layer_meets_every_other_until_told_otherwise_and_bad_layer_numbers_throw()
    {
        var w = Host().Engine.World2D;
        for (var a = 0; a < 32; a++)
            for (var b = 0; b < 32; b++)
                Assert.True(w.LayersMeet(a, b));
        // The number past the top is tried as the first argument and the negative one as the
        // second, so both arguments have to be checked.
        Assert.Throws<ArgumentOutOfRangeException>(() => w.SetLayersMeet(32, 0, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.SetLayersMeet(0, -1, false));
    }
}
