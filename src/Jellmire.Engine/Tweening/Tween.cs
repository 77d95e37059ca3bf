namespace Jellmire.Engine.Tweening;

/// <summary>A running tween. It goes on by itself; nothing needs to keep it.</summary>
public sealed class Tween
{
    internal Tween(LiveRef target, Action<float> apply, double startTime, float duration, Ease ease, long firstFrame)
    {
        Target = target; Apply = apply; StartTime = startTime; Duration = duration; Ease = ease; FirstFrame = firstFrame;
    }

    internal LiveRef Target { get; }
    internal Action<float> Apply { get; } // eased fraction → write
    internal double StartTime { get; }
    public float Duration { get; }
    public Ease Ease { get; }
    internal long FirstFrame { get; }

    public bool IsDone { get; internal set; }
}
