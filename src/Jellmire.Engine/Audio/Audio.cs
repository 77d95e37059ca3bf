namespace Jellmire.Engine;

/// <summary>A sound in memory: 16-bit PCM samples, interleaved by channel.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        if (samples.Length % channels != 0) throw new ArgumentException("Samples must fill whole frames.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public short[] Samples { get; }
    public float Seconds => Samples.Length / (float)(SampleRate * Channels);
}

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
