/*
 * Covers three parts of the engine: tweens that move a value over game time, scene events that
 * call listeners, and the rule for which fields scene data may set. Setup gives a host with an
 * empty scene and one object created after the load. Tween tests advance frames and read
 * LocalScale, while event tests bind methods of Target by name and read its call list. Binding
 * resolves the method at once, so a wrong name fails before any Invoke.
 */
using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Core;

public class TweenAndEventTests
{
    private static (HeadlessHost, SceneObject) Setup(float frameTime)
    {
        var host = TestScenes.Host(frameTime);
        host.Register("A", _ => { });
        host.Load("A");
        return (host, host.Engine.CreateObject("o"));
    }

    /// <summary>
    /// At 0.5, QuadIn gives 0.5 x 0.5 = 0.25 and QuadOut gives 1 - 0.25 = 0.75. BackIn goes below
    /// zero before it moves forward, so code that uses the fraction must not assume a range of 0 to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.QuadOut, 0.5f, 0.75f)]
    [InlineData(Ease.QuadIn, 0.5f, 0.25f)]
    [InlineData(Ease.BackIn, 0.5f, -0.0876975f)]
    public void Eases_give_the_covered_fraction(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Apply(ease, t), 5);

    [Fact]
    public void A_tween_runs_in_scaled_time_from_the_current_value_and_lands_exactly()
    {
        var (host, o) = Setup(0.25f);
        o.LocalScale = new Vector3(0, 0, 0);
        host.Engine.Tweens.Scale(o, new Vector3(1, 1, 0), 1.0f);
        host.Frame();
        // One frame covers 0.25 s of the 1 s tween. With no ease given, progress is linear.
        Assert.Equal(0.25f, o.LocalScale.X, 5);
        host.Engine.Time.TimeScale = 0f;
        host.Frames(4);
        Assert.Equal(0.25f, o.LocalScale.X, 5);
        host.Engine.Time.TimeScale = 1f;
        // Three frames would finish the tween; the two extra ones show that it stops at the end
        // value. The comparison below has no tolerance.
        host.Frames(5);
        Assert.Equal(new Vector3(1, 1, 0), o.LocalScale);
        Assert.Equal(0, host.Engine.Tweens.RunningCount);
    }

    [Fact]
    public void Two_tweens_on_one_value_both_run_and_the_later_writes_last()
    {
        var (host, o) = Setup(0.1f);
        host.Engine.Tweens.Scale(o, new Vector3(2, 2, 2), 1.0f);
        host.Engine.Tweens.Scale(o, Vector3.Zero, 0.5f, Ease.Linear);
        host.Frame();
        // Both tweens start from a scale of 1. After 0.1 s the first writes 1.1, then the second
        // writes 1 - 0.2 = 0.8 over it.
        Assert.Equal(0.8f, o.LocalScale.X, 5); // the second tween, from 1 toward 0
        host.Frames(4);
        Assert.Equal(0f, o.LocalScale.X, 5);
        host.Frame(); // the first tween is still running and now writes alone
        // After six frames the first tween alone gives about 1 + 0.6 = 1.6.
        Assert.True(o.LocalScale.X > 1f);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_stops_silently()
    {
        var (host, o) = Setup(0.1f);
        host.Engine.Tweens.Scale(o, Vector3.Zero, 1f);
        host.Engine.Destroy(o);
        host.Frames(3);
        Assert.Empty(host.Log.Lines(LogLevel.Error));
        Assert.Equal(0, host.Engine.Tweens.RunningCount);
    }

    private sealed class Target : Component
    {
        public List<string> calls = [];
        public void OpenLevel(int n) => calls.Add($"level {n}");
        public void OpenURL(string? url) => calls.Add($"url {url ?? "null"}");
        public void SetConnected(bool v) => calls.Add($"connected {v}");
        public void UpdateUsername(string text) => calls.Add($"name {text}");
        public void Fail() => throw new InvalidOperationException("listener failed");
        public void Plain() => calls.Add("plain");
    }

    [Fact]
    public void Scene_bindings_pass_constants_or_the_events_value_and_a_failing_listener_does_not_stop_the_others()
    {
        var (host, o) = Setup(0.1f);
        var t = o.Add<Target>();
        var click = new SceneEvent();
        click.Bind(t, nameof(Target.OpenLevel), 12);
        // The null is itself the bound constant: the method is called with null, which its call
        // list shows as "url null".
        click.Bind(t, nameof(Target.OpenURL), null);
        // Bound before SetConnected, so that the later entries in the list prove the event went on
        // after the exception. The exception becomes the one error line.
        click.Bind(t, nameof(Target.Fail));
        click.Bind(t, nameof(Target.SetConnected), true);
        // Kept in a variable because removal needs an equal delegate; a second lambda with the
        // same text would not match.
        Action code = () => t.calls.Add("code");
        click.AddListener(code);
        click.Invoke();
        Assert.Equal(["level 12", "url null", "connected True", "code"], t.calls);
        Assert.Single(host.Log.Lines(LogLevel.Error));

        click.RemoveListener(code);
        t.calls.Clear();
        click.Invoke();
        Assert.DoesNotContain("code", t.calls);
        // Counts the four Bind calls, including the one that throws. Listeners added from code are
        // not part of it.
        Assert.Equal(4, click.PersistentCalls.Count);

        var changed = new SceneEvent<string>();
        changed.Bind(t, nameof(Target.UpdateUsername));
        // Plain takes no parameter, so the event's value is left out for it, while UpdateUsername
        // receives "slimey".
        changed.Bind(t, nameof(Target.Plain));
        t.calls.Clear();
        changed.Invoke("slimey");
        Assert.Equal(["name slimey", "plain"], t.calls);
    }

    [Fact]
    public void Binding_a_method_that_does_not_exist_fails_when_the_scene_is_built()
    {
        var (_, o) = Setup(0.1f);
        var t = o.Add<Target>();
        Assert.Throws<MissingMethodException>(() => new SceneEvent().Bind(t, "Nope"));
        // The method exists, but a text does not fit its int parameter. A constant of the wrong
        // type is reported as a missing method too.
        Assert.Throws<MissingMethodException>(() => new SceneEvent().Bind(t, nameof(Target.OpenLevel), "not an int"));
    }

    private sealed class Guarded : Component
    {
        /// <summary>
        /// The attribute opens this private field to scene data. Its neighbour has none, so setting
        /// that one throws and leaves its value as it was.
        /// </summary>
        [SceneField] private float speed = 1f;
        private float smoothSpeed = 0.01f;
        public float Speed => speed;
        public float Smooth => smoothSpeed;
    }

    [Fact]
    public void Scene_data_may_set_public_and_marked_fields_but_not_private_state()
    {
        var (_, o) = Setup(0.1f);
        var g = o.Add<Guarded>();
        SceneFields.Set(g, "speed", 4f);
        Assert.Equal(4f, g.Speed);
        Assert.Throws<ArgumentException>(() => SceneFields.Set(g, "smoothSpeed", 1f));
        Assert.Equal(0.01f, g.Smooth);
    }
}
