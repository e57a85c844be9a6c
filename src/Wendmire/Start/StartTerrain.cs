using Wendmire.Engine;

namespace Wendmire.App.Start;

/// <summary>
/// The start scene's land: rolling hills from layered value noise around a flat clearing at the centre, painted
/// sand by the water, grass, rock on the steep parts and snow on the tops.
/// </summary>
public static class StartTerrain
{
    public const float Size = 400f;
    public const int Cells = 160;
    public const float WaterLevel = 4f;
    public const float ClearingHeight = 8f;
    public const float ClearingRadius = 28f;

    /// <summary>Ground height at world (x, z); the terrain is centred on the origin.</summary>
    public static float Height(float x, float z)
    {
        float hills = 0, amplitude = 22, frequency = 1f / 90f;
        for (int octave = 0; octave < 5; octave++)
        {
            hills += amplitude * (ValueNoise(x * frequency, z * frequency, octave) - 0.35f);
            amplitude *= 0.48f;
            frequency *= 2.1f;
        }
        // A ridge to the north gives the view a skyline.
        float ridge = 30f * Mathf.SmoothStep(0, 1, (z - 60f) / 120f);
        float wild = ClearingHeight + hills + ridge;
        float d = MathF.Sqrt(x * x + z * z);
        float blend = Mathf.SmoothStep(0, 1, (d - ClearingRadius) / 40f);
        return Mathf.LerpUnclamped(ClearingHeight, wild, blend);
    }

    public static Color Paint(HeightfieldSample s)
    {
        var sand = new Color(0.78f, 0.72f, 0.52f);
        var grass = new Color(0.32f, 0.52f, 0.22f);
        var darkGrass = new Color(0.2f, 0.38f, 0.16f);
        var rock = new Color(0.46f, 0.43f, 0.4f);
        var snow = new Color(0.94f, 0.95f, 0.97f);

        float x = s.X - Size / 2, z = s.Z - Size / 2;
        var c = Color.Lerp(grass, darkGrass, ValueNoise(x / 14f, z / 14f, 9));
        c = Color.Lerp(sand, c, Mathf.SmoothStep(0, 1, (s.Height - WaterLevel - 0.4f) / 1.6f));
        c = Color.Lerp(c, rock, Mathf.SmoothStep(0, 1, (s.SlopeDegrees - 26f) / 12f));
        c = Color.Lerp(c, snow, Mathf.SmoothStep(0, 1, (s.Height - 34f) / 6f) * Mathf.SmoothStep(1, 0, (s.SlopeDegrees - 35f) / 10f));
        return c;
    }

    public static Mesh BuildMesh() =>
        MeshFactory.Heightfield(Size, Size, Cells, Cells, (x, z) => Height(x - Size / 2, z - Size / 2), Paint,
            origin: new System.Numerics.Vector3(-Size / 2, 0, -Size / 2), name: "Start terrain");

    /// <summary>Smooth noise in 0..1 from a hashed lattice; the seed picks an independent field.</summary>
    private static float ValueNoise(float x, float z, int seed)
    {
        int xi = (int)MathF.Floor(x), zi = (int)MathF.Floor(z);
        float fx = x - xi, fz = z - zi;
        float u = fx * fx * (3 - 2 * fx), v = fz * fz * (3 - 2 * fz);
        float a = Hash(xi, zi, seed), b = Hash(xi + 1, zi, seed), c = Hash(xi, zi + 1, seed), d = Hash(xi + 1, zi + 1, seed);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, u), Mathf.LerpUnclamped(c, d, u), v);
    }

    private static float Hash(int x, int z, int seed)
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
