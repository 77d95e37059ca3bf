using System.Runtime.InteropServices;
using System.Text;
using Jellmire.Engine;
using Raylib_cs;

namespace Jellmire.Desktop;

using Engine = Jellmire.Engine.Engine;

/// <summary>
/// Sounds the engine's playing music sources through the audio device. Without a device the
/// game runs silently; that is said once in the log.
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    private sealed class Stream
    {
        public required Music Music;
        public required GCHandle Pinned; // the stream reads its WAV bytes for as long as it plays
        public bool Playing;
    }

    private readonly Engine engine;
    private readonly Dictionary<AudioClip, Stream> streams = new(ReferenceEqualityComparer.Instance);
    private readonly Task<bool> opening;
    private bool? ready;

    /// <param name="opening">The device being opened (<see cref="OpenDevice"/>), started as early as can be.</param>
    public AudioPlayer(Engine engine, Task<bool> opening)
    {
        this.engine = engine;
        this.opening = opening;
    }

    /// <summary>
    /// Opening the device can take a while (a sound server to reach), so it runs on a thread of
    /// its own; it needs no window, so it can start while the window opens.
    /// </summary>
    public static Task<bool> OpenDevice() => Task.Factory.StartNew(() =>
    {
        Raylib.InitAudioDevice();
        return (bool)Raylib.IsAudioDeviceReady();
    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    // Until the device is open nothing sounds; the sources keep their state and start once it is.
    private bool Ready()
    {
        if (ready is { } r) return r;
        if (!opening.IsCompleted) return false;
        ready = opening.Result;
        if (ready == false) engine.Log.Info("No audio device was found; the game plays without sound.");
        return ready.Value;
    }

    public void Update()
    {
        if (!Ready()) return;
        var wanted = new Dictionary<AudioClip, MusicSource>(ReferenceEqualityComparer.Instance);
        foreach (var s in engine.FindComponents<MusicSource>())
            if (s.IsPlaying && s.Clip is { } clip) wanted.TryAdd(clip, s);

        foreach (var (clip, source) in wanted)
        {
            if (!streams.TryGetValue(clip, out var st))
            {
                var wav = ToWav(clip);
                var handle = GCHandle.Alloc(wav, GCHandleType.Pinned);
                var type = Encoding.ASCII.GetBytes(".wav\0");
                Music music;
                fixed (byte* t = type)
                    music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, (byte*)handle.AddrOfPinnedObject(), wav.Length);
                if (!Raylib.IsMusicValid(music))
                {
                    handle.Free();
                    engine.Log.Error($"The music '{clip.Name}' could not be played.");
                    continue;
                }
                st = new Stream { Music = music, Pinned = handle };
                streams[clip] = st;
            }
            st.Music.Looping = source.Loop;
            Raylib.SetMusicVolume(st.Music, Math.Clamp(source.Volume, 0f, 1f));
            if (!st.Playing)
            {
                Raylib.PlayMusicStream(st.Music);
                st.Playing = true;
            }
            Raylib.UpdateMusicStream(st.Music);
        }
        foreach (var (clip, st) in streams)
        {
            if (wanted.ContainsKey(clip) || !st.Playing) continue;
            Raylib.StopMusicStream(st.Music);
            st.Playing = false;
        }
    }

    /// <summary>A 16-bit PCM WAV file of the clip.</summary>
    internal static byte[] ToWav(AudioClip clip)
    {
        var dataBytes = clip.Samples.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)clip.Channels);
        w.Write(clip.SampleRate); w.Write(clip.SampleRate * clip.Channels * 2);
        w.Write((short)(clip.Channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in clip.Samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    public void Dispose()
    {
        foreach (var st in streams.Values)
        {
            Raylib.StopMusicStream(st.Music);
            Raylib.UnloadMusicStream(st.Music);
            st.Pinned.Free();
        }
        streams.Clear();
        Close(opening);
    }

    /// <summary>Closes a device from <see cref="OpenDevice"/> once it is open (waits for the opening).</summary>
    public static void Close(Task<bool> opening)
    {
        if (opening.Result) Raylib.CloseAudioDevice();
    }
}
