namespace Jellmire.Common.ProceduralArt.Kit;

/// <summary>Deterministic value noise: the same seed gives the same picture on every run.</summary>
public static class Noise
{
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>Smooth noise in 0..1; with a period it repeats every that many cells, both ways.</summary>
    public static float Value(float x, float y, int seed, int period = 0)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int x0 = Wrap(ix, period), x1 = Wrap(ix + 1, period), y0 = Wrap(iy, period), y1 = Wrap(iy + 1, period);
        float a = Hash(x0, y0, seed), b = Hash(x1, y0, seed);
        float c = Hash(x0, y1, seed), d = Hash(x1, y1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static int Wrap(int i, int period) => period > 0 ? ((i % period) + period) % period : i;

    public static float Fractal(float x, float y, int seed, int period = 0) =>
        Value(x, y, seed, period) * 0.6f + Value(x * 2, y * 2, seed + 17, period * 2) * 0.3f + Value(x * 4, y * 4, seed + 31, period * 4) * 0.1f;

    /// <summary>A small deterministic random stream for scattering details.</summary>
    public sealed class Stream(int seed)
    {
        private int index;
        public float Next() => Hash(index++, 7, seed);
        public float Range(float lo, float hi) => lo + (hi - lo) * Next();
    }
}
