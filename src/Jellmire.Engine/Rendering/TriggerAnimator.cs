using System.Numerics;

namespace Jellmire.Engine.Rendering;

/// <summary>
/// Plays <see cref="TriggeredClip"/>s on its object when their trigger is set: the sprite of the
/// sprite renderer on the same object, and the object's local pose (relative to its pose when the
/// clip starts). A trigger no clip answers does nothing. Runs in scaled time.
/// </summary>
public sealed class TriggerAnimator : Component
{
    public List<TriggeredClip> Clips = [];

    private TriggeredClip? playing;
    private float elapsed;
    private Sprite? restSprite;
    private Vector3 restPosition, restScale;
    private Quaternion restRotation;

    public TriggeredClip? Playing => playing;
    public bool IsPlaying => playing is not null;

    /// <summary>The trigger of the last clip that ran to its end while holding it, or null.</summary>
    public string? HeldClip { get; private set; }

    /// <summary>Starts the clip of this trigger from its beginning; an unknown trigger does nothing.</summary>
    public void SetTrigger(string trigger)
    {
        var clip = Clips.FirstOrDefault(c => c.Trigger == trigger);
        if (clip is null) return;
        if (playing is not null) Restore();
        var view = Owner.Get<SpriteView>();
        restSprite = view?.Sprite;
        restPosition = Owner.LocalPosition;
        restScale = Owner.LocalScale;
        restRotation = Owner.LocalRotation;
        playing = clip;
        HeldClip = null;
        elapsed = 0f;
        Apply(0f);
    }

    protected internal override void OnFrame()
    {
        if (playing is null) return;
        elapsed += Time.FrameTime;
        if (elapsed >= playing.Duration)
        {
            if (playing.HoldAtEnd)
            {
                Apply(playing.Duration);
                HeldClip = playing.Trigger;
                playing = null;
            }
            else
            {
                Restore();
            }
            return;
        }
        Apply(elapsed);
    }

    private void Restore()
    {
        if (Owner.Get<SpriteView>() is { } v && playing is { Frames.Length: > 0 }) v.Sprite = restSprite;
        if (playing is { Keys.Length: > 0 })
        {
            Owner.LocalPosition = restPosition;
            Owner.LocalScale = restScale;
            Owner.LocalRotation = restRotation;
        }
        playing = null;
    }

    private void Apply(float t)
    {
        var clip = playing!;
        if (clip.Frames.Length > 0 && Owner.Get<SpriteView>() is { } v)
        {
            var i = clip.FrameTime > 0 ? (int)(t / clip.FrameTime) : 0;
            v.Sprite = clip.Frames[Math.Clamp(i, 0, clip.Frames.Length - 1)];
        }
        if (clip.Keys.Length > 0)
        {
            var pose = Sample(clip.Keys, t);
            Owner.LocalPosition = restPosition + pose.Offset;
            Owner.LocalScale = restScale * pose.Scale;
            Owner.LocalRotation = restRotation * VectorMath.RotationZ(pose.TurnDegrees);
        }
    }

    private static PoseKey Sample(PoseKey[] keys, float t)
    {
        if (t <= keys[0].Time) return keys[0];
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var f = b.Time > a.Time ? (t - a.Time) / (b.Time - a.Time) : 1f;
            return new PoseKey(t, Vector3.Lerp(a.Scale, b.Scale, f), a.TurnDegrees + (b.TurnDegrees - a.TurnDegrees) * f,
                Vector3.Lerp(a.Offset, b.Offset, f));
        }
        return keys[^1];
    }
}
