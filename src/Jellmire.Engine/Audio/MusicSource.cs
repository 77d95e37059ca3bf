namespace Jellmire.Engine.Audio;

/// <summary>Plays a clip on the object, looping if asked. The host does the actual sound.</summary>
public sealed class MusicSource : Component
{
    public AudioClip? Clip;
    public bool Loop = true;
    public bool PlayOnStart = true;
    public float Volume = 0.6f;

    private bool playing;

    /// <summary>Asked to play and on an active object: what the host should be sounding.</summary>
    public bool IsPlaying => playing && IsActiveAndEnabled && Clip is not null;

    public void Play() => playing = true;

    public void Stop() => playing = false;

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }
}
