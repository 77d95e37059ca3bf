namespace Jellmire.Engine.Routines;

/// <summary>
/// What a routine step waits for. A routine may also yield null (one frame), a Routine it
/// started (until that one finishes) or another IEnumerator (started on the same owner and awaited).
/// </summary>
public abstract class Wait
{
    private Wait() { }

    /// <summary>Waits a number of seconds of scaled game time; ends on the first frame at or after it.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Waits one frame, whatever the time scale.</summary>
    public static readonly Wait NextFrame = new FrameWait();

    internal sealed class SecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class FrameWait : Wait;
}
