namespace Jellmire.Engine.Rendering;

/// <summary>
/// A short animation started by a named trigger: sprite frames at a fixed rate and/or pose keys
/// blended linearly, then back to rest or held at the end.
/// </summary>
public sealed class TriggeredClip
{
    public required string Trigger { get; init; }
    public Sprite[] Frames { get; init; } = [];
    public float FrameTime { get; init; } = 0.1f;
    public PoseKey[] Keys { get; init; } = [];

    /// <summary>Keep the last frame and pose when done (a death); otherwise return to rest.</summary>
    public bool HoldAtEnd { get; init; }

    public float Duration => Math.Max(Frames.Length * FrameTime, Keys.Length > 0 ? Keys.Max(k => k.Time) : 0f);
}
