using Jellmire.Engine;

namespace Jellmire.Common.MusicSynth;

/// <summary>
/// The menu's background tune, synthesised once per run: a bouncy eight-bar loop of soft square
/// lead, round bass and a light shaker, made to repeat without a seam.
/// </summary>
public static class MusicLoop
{
    public const int SampleRate = 22050;
    private const double Bpm = 112;

    // Scale degrees in C major pentatonic-ish, -1 = rest. Eight bars of eight eighths.
    private static readonly int[] Lead =
    [
        0, 2, 4, 7, 4, 2, 4, -1,   5, 4, 2, 0, 2, 4, 2, -1,
        0, 2, 4, 7, 9, 7, 4, -1,   5, 4, 2, 4, 0, -1, 0, -1,
        4, 5, 7, 9, 7, 5, 4, -1,   2, 4, 5, 4, 2, 0, 2, -1,
        4, 5, 7, 9, 11, 9, 7, -1,  5, 4, 2, 1, 0, -1, -1, -1,
    ];

    private static readonly int[] BassRoots = [0, 5, 3, 4, 0, 5, 3, 4]; // one chord root per bar, in scale steps

    private static readonly int[] MajorSteps = [0, 2, 4, 5, 7, 9, 11];

    private static double NoteHz(int degree, int octave)
    {
        var oct = Math.DivRem(degree, 7, out var step);
        if (step < 0) { step += 7; oct--; }
        var semis = MajorSteps[step] + 12 * (oct + octave);
        return 261.6256 * Math.Pow(2, semis / 12.0); // relative to middle C
    }

    private static readonly Lazy<AudioClip> menu = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The tune every menu plays, made on first use (or ahead of it, on another thread).</summary>
    public static AudioClip Menu => menu.Value;

    public static AudioClip Create()
    {
        var eighth = 60.0 / Bpm / 2;
        var total = (int)(Lead.Length * eighth * SampleRate);
        var mix = new double[total];

        for (var i = 0; i < Lead.Length; i++)
        {
            if (Lead[i] < 0) continue;
            var len = eighth * (i + 1 < Lead.Length && Lead[i + 1] < 0 ? 1.8 : 0.95);
            AddTone(mix, i * eighth, len, NoteHz(Lead[i], 1), 0.16, square: true);
        }
        for (var bar = 0; bar < BassRoots.Length; bar++)
        {
            for (var beat = 0; beat < 4; beat++)
            {
                var t = (bar * 8 + beat * 2) * eighth;
                var degree = BassRoots[bar] + (beat % 2 == 1 ? 4 : 0);
                AddTone(mix, t, eighth * 1.6, NoteHz(degree, -1), 0.22, square: false);
            }
        }
        var rng = new Random(7); // fixed seed: the same tune every run
        for (var i = 0; i < Lead.Length; i++)
            AddNoise(mix, i * eighth, 0.05, i % 2 == 1 ? 0.05 : 0.025, rng);

        var samples = new short[total];
        for (var i = 0; i < total; i++)
            samples[i] = (short)Math.Round(Math.Tanh(mix[i] * 1.2) * 26000);
        return new AudioClip("menu-loop", SampleRate, 1, samples);
    }

    private static void AddTone(double[] mix, double start, double length, double hz, double gain, bool square)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        for (var k = 0; k < n; k++)
        {
            var idx = (s0 + k) % mix.Length; // wrap tails so the loop joins cleanly
            var t = k / (double)SampleRate;
            var phase = (hz * t) % 1.0;
            var wave = square ? (phase < 0.5 ? 1 : -1) * 0.6 + Math.Sin(2 * Math.PI * phase) * 0.4
                              : Math.Sin(2 * Math.PI * phase) + 0.3 * Math.Sin(4 * Math.PI * phase);
            var attack = Math.Min(1, t / 0.01);
            var release = Math.Min(1, (length - t) / 0.04);
            var decay = Math.Exp(-t * (square ? 3.5 : 2.0));
            mix[idx] += wave * gain * attack * Math.Max(0, release) * decay;
        }
    }

    private static void AddNoise(double[] mix, double start, double length, double gain, Random rng)
    {
        var s0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        var last = 0.0;
        for (var k = 0; k < n; k++)
        {
            var white = rng.NextDouble() * 2 - 1;
            var high = white - last; // crude high-pass for a shaker
            last = white;
            var env = Math.Exp(-k / (double)SampleRate * 60);
            mix[(s0 + k) % mix.Length] += high * gain * env;
        }
    }
}
