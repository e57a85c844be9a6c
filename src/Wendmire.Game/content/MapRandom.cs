using System.Runtime.CompilerServices;
namespace Wendmire.Game.Content;

/// <summary>
/// The maps' own random stream (SplitMix64), apart from the game's shared generator, so a map built from its
/// seed comes out the same every time and in every process. <see cref="fork"/> gives an independent stream per
/// purpose, so adding a tree does not move a house.
/// </summary>
public sealed class MapRandom
{
    private ulong state;

    public MapRandom(int seed) => state = Mix((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL);

    private MapRandom(ulong state) => this.state = state;

    /// <summary>A new stream, determined by this stream's seed and the salt only.</summary>
    public MapRandom fork(string salt)
    {
        ulong h = 1469598103934665603UL;
        foreach (char c in salt) h = (h ^ c) * 1099511628211UL;
        return new MapRandom(Mix(state ^ h));
    }

    public ulong nextBits()
    {
        state += 0x9E3779B97F4A7C15UL;
        return Mix(state);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float value() => (nextBits() >> 40) / (float)(1UL << 24);

    /// <summary>Uniform in [min, max).</summary>
    public float range(float min, float max) => min + (max - min) * value();

    /// <summary>Uniform integer in [min, max).</summary>
    public int range(int min, int max) => max <= min ? min : min + (int)(nextBits() % (ulong)(max - min));

    public bool chance(float p) => value() < p;

    public T pick<T>(IReadOnlyList<T> list) => list[range(0, list.Count)];

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

/// <summary>Smooth lattice noise for terrain shapes, seeded so each map has its own fields.</summary>
public static class MapNoise
{
    /// <summary>Value noise in [0, 1] with smooth interpolation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float value(float x, float z, int seed)
    {
        int xi = (int)MathF.Floor(x), zi = (int)MathF.Floor(z);
        float fx = x - xi, fz = z - zi;
        float u = fx * fx * (3 - 2 * fx), v = fz * fz * (3 - 2 * fz);
        float a = hash(xi, zi, seed), b = hash(xi + 1, zi, seed), c = hash(xi, zi + 1, seed), d = hash(xi + 1, zi + 1, seed);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>Fractal sum of <paramref name="octaves"/> layers, normalised back to [0, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float fbm(float x, float z, int seed, int octaves = 5, float lacunarity = 2.03f, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * value(x, z, seed + o * 101);
            norm += amp;
            amp *= gain;
            x = x * lacunarity + 17.3f;
            z = z * lacunarity - 9.1f;
        }
        return sum / norm;
    }

    /// <summary>Ridges: 1 along the noise's mid line, falling off either side; good for mountain crests.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float ridged(float x, float z, int seed, int octaves = 4)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            float n = 1 - MathF.Abs(value(x, z, seed + o * 131) * 2 - 1);
            sum += amp * n * n;
            norm += amp;
            amp *= 0.5f;
            x = x * 2.1f + 3.7f;
            z = z * 2.1f + 11.2f;
        }
        return sum / norm;
    }

    /// <summary>
    /// Value noise that repeats every <paramref name="period"/> lattice cells on both axes, summed over octaves
    /// (each doubling the period), in [0, 1]: for textures that must tile without a seam.
    /// </summary>
    public static float tiled(float x, float z, int period, int seed, int octaves = 3)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            int xi = (int)MathF.Floor(x), zi = (int)MathF.Floor(z);
            float fx = x - xi, fz = z - zi;
            float u = fx * fx * (3 - 2 * fx), v = fz * fz * (3 - 2 * fz);
            int s = seed + o * 101;
            float a = wrapped(xi, zi, period, s), b = wrapped(xi + 1, zi, period, s);
            float c = wrapped(xi, zi + 1, period, s), d = wrapped(xi + 1, zi + 1, period, s);
            sum += amp * (a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v);
            norm += amp;
            amp *= 0.5f;
            x *= 2;
            z *= 2;
            period *= 2;
        }
        return sum / norm;
    }

    private static float wrapped(int x, int z, int period, int seed) =>
        hash(((x % period) + period) % period, ((z % period) + period) % period, seed);

    private static float hash(int x, int z, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + z * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
