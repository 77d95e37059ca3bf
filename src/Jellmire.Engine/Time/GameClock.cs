namespace Jellmire.Engine.Time;

/// <summary>The engine's clock. Everything timed in the game reads it; nothing reads the wall clock.</summary>
public sealed class GameClock
{
    /// <summary>Slack for comparing accumulated times, so 150 frames of 0.02f s reach 3.0 s (float frame times are not exact).</summary>
    internal const double Epsilon = 1e-6;

    private float timeScale = 1f;

    internal GameClock(float fixedStep) => FixedStep = fixedStep;

    /// <summary>Scaled seconds since the last frame; 0 while the time scale is 0.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Real seconds since the last frame, whatever the time scale.</summary>
    public float UnscaledFrameTime { get; private set; }

    /// <summary>Scaled seconds since the app started (not since the scene started).</summary>
    public float GameTime => (float)GameTimeExact;

    public double GameTimeExact { get; private set; }

    /// <summary>Unscaled seconds since the app started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Seconds of scaled time per physics step.</summary>
    public float FixedStep { get; }

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Global factor on game time. It outlives scene loads.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), "The time scale must be 0 or more.");
            timeScale = value;
        }
    }

    internal void BeginFrame(float unscaledDt)
    {
        if (float.IsNaN(unscaledDt) || unscaledDt < 0f) unscaledDt = 0f;
        FrameCount++;
        UnscaledFrameTime = unscaledDt;
        FrameTime = unscaledDt * timeScale;
        GameTimeExact += FrameTime;
        RealTime += unscaledDt;
    }
}
