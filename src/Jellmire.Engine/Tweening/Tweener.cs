using System.Numerics;

namespace Jellmire.Engine.Tweening;

/// <summary>
/// Tweens in scaled game time: they halt while the time scale is 0. Two tweens on one value
/// both run; the one started later writes last in each frame.
/// </summary>
public sealed class Tweener
{
    private readonly List<Tween> tweens = [];
    private readonly GameClock clock;

    internal Tweener(GameClock clock) => this.clock = clock;

    public int RunningCount => tweens.Count(t => !t.IsDone);

    /// <summary>Tweens a float from its current value (read now) to a target.</summary>
    public Tween Float(LiveRef target, Func<float> get, Action<float> set, float to, float duration, Ease ease)
    {
        var from = get();
        return Add(target, f => set(from + (to - from) * f), duration, ease);
    }

    public Tween Vector(LiveRef target, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration, Ease ease)
    {
        var from = get();
        return Add(target, f => set(from + (to - from) * f), duration, ease);
    }

    /// <summary>Scales an object's local scale to a target.</summary>
    public Tween Scale(SceneObject obj, Vector3 to, float duration, Ease ease = Ease.Linear) =>
        Vector(obj, () => obj.LocalScale, v => obj.LocalScale = v, to, duration, ease);

    private Tween Add(LiveRef target, Action<float> apply, float duration, Ease ease)
    {
        var t = new Tween(target, apply, clock.GameTimeExact, Math.Max(0f, duration), ease, clock.FrameCount + 1);
        tweens.Add(t);
        return t;
    }

    internal void Update()
    {
        var now = clock.GameTimeExact;
        // Tweens started from a setter wait for the next frame.
        for (int k = 0, n = tweens.Count; k < n; k++)
        {
            var t = tweens[k];
            if (t.IsDone || clock.FrameCount < t.FirstFrame) continue;
            if (t.Target.IsDestroyed) { t.IsDone = true; continue; }
            var elapsed = now - t.StartTime;
            var frac = t.Duration <= 0f ? 1f : (float)Math.Clamp(elapsed / t.Duration, 0.0, 1.0);
            if (elapsed + GameClock.Epsilon >= t.Duration) frac = 1f;
            try { t.Apply(frac >= 1f ? 1f : Easing.Apply(t.Ease, frac)); }
            catch (MissingObjectException) { t.IsDone = true; continue; }
            if (frac >= 1f) t.IsDone = true;
        }
        tweens.RemoveAll(t => t.IsDone);
    }
}
