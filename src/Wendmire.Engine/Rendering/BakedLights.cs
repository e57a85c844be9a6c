using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// A point or spot light as the shaders take it: position and one over its range; the direction towards it from
/// what it shines on and its cone's scale; its colour times its strength and its cone's offset. <see cref="At"/>
/// adds it up the way the shaders' light loop does, so light worked out here and light worked out there match.
/// </summary>
internal readonly record struct PackedLight(Vector4 Position, Vector4 Direction, Vector4 Color)
{
    /// <summary>Dark and out of reach of everything: what pads a light loop's unused slots.</summary>
    public static readonly PackedLight Dark = new(new Vector4(0, -1e6f, 0, 100f), new Vector4(0, 1, 0, 0), new Vector4(0, 0, 0, 1));

    /// <summary><paramref name="l"/> standing for <paramref name="gain"/> lights of its own strength.</summary>
    public static PackedLight Of(Light l, float gain)
    {
        // A spot fades in from the edge of its cone over a quarter of the way to its middle: the cone term is
        // clamp(cos * scale + offset), smoothed, where cos is the angle's cosine off the light's direction.
        float scale = 0, offset = 1;
        if (l.Type == LightType.Spot)
        {
            float edge = MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
            scale = 1f / MathF.Max(1e-4f, 0.25f * (1f - edge));
            offset = -edge * scale;
        }
        var c = l.Color * (l.Intensity * gain);
        return new PackedLight(new Vector4(l.Transform.Position, 1f / MathF.Max(0.01f, l.Range)),
            new Vector4(-VectorMath.SafeNormalize(l.Direction), scale), new Vector4(c.R, c.G, c.B, offset));
    }

    /// <summary>What this light gives point <paramref name="p"/> with unit normal <paramref name="n"/>.</summary>
    public Vector3 At(Vector3 p, Vector3 n)
    {
        var toLight = new Vector3(Position.X, Position.Y, Position.Z) - p;
        float d2 = MathF.Max(toLight.LengthSquared(), 1e-8f);
        float inv = 1f / MathF.Sqrt(d2);
        var l = toLight * inv;
        float k = Math.Clamp(1f - d2 * inv * Position.W, 0f, 1f);
        float c = Math.Clamp(Vector3.Dot(l, new Vector3(Direction.X, Direction.Y, Direction.Z)) * Direction.W + Color.W, 0f, 1f);
        return new Vector3(Color.X, Color.Y, Color.Z) * (MathF.Max(Vector3.Dot(n, l), 0f) * k * k * c * c * (3f - 2f * c));
    }
}

/// <summary>
/// Which lights have stood still, unchanged, long enough for the light they throw on still surfaces to be worked
/// out once and kept (<see cref="BakedCorners"/>): a switched-on lamp is added up at the corners by the shaders
/// for a few frames, then baked; a carried torch that moves every frame never is.
/// </summary>
internal sealed class StillLights
{
    /// <summary>Frames a light must stay as it is before its light is kept.</summary>
    public const int SettleFrames = 8;

    private readonly Dictionary<Light, (PackedLight Seen, int Since, int Last)> seen = new(ReferenceEqualityComparer.Instance);
    private int frame;

    /// <summary>Starts a frame; lights not asked about for a while are forgotten.</summary>
    public void NextFrame()
    {
        frame++;
        if (frame % 600 != 0) return;
        foreach (var l in seen.Where(kv => frame - kv.Value.Last > 600).Select(kv => kv.Key).ToList()) seen.Remove(l);
    }

    /// <summary>Whether <paramref name="packed"/>, <paramref name="l"/> as it shines now, is what it has been for <see cref="SettleFrames"/> frames.</summary>
    public bool IsStill(Light l, in PackedLight packed)
    {
        if (seen.TryGetValue(l, out var s) && s.Seen == packed)
        {
            if (s.Last != frame) seen[l] = s with { Last = frame };
            return frame - s.Since >= SettleFrames;
        }
        seen[l] = (packed, frame, frame);
        return false;
    }
}

/// <summary>
/// The light of still lamps at each corner of one still mesh, kept until the lamps, the mesh or where it stands
/// change. The shaders add it to the sun's at the corners, so the surface needs no light loop for them.
/// </summary>
internal sealed class BakedCorners
{
    private readonly List<PackedLight> lights = new();
    private Mesh? mesh;
    private int version = -1;
    private Matrix4x4 world;

    /// <summary>Each corner's light, in the mesh's corner order (the fourth value unused).</summary>
    public Vector4[] Light { get; private set; } = [];

    /// <summary>
    /// Works the corners' light out afresh if anything it stands on changed; true when it did (and the copy the
    /// graphics card holds is then out of date).
    /// </summary>
    public bool Update(Mesh m, Matrix4x4 at, IReadOnlyList<PackedLight> now)
    {
        if (ReferenceEquals(mesh, m) && version == m.Version && world == at && lights.SequenceEqual(now)) return false;
        mesh = m;
        version = m.Version;
        world = at;
        lights.Clear();
        lights.AddRange(now);
        var positions = m.Vertices;
        var normals = m.Normals;
        int n = positions.Length;
        if (Light.Length != n) Light = new Vector4[n];
        var normalMatrix = Matrix4x4.Invert(at, out var inverse) ? Matrix4x4.Transpose(inverse) : at;
        bool hasNormals = normals.Length == n;
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(positions[i], at);
            var normal = hasNormals ? VectorMath.SafeNormalize(Vector3.TransformNormal(normals[i], normalMatrix)) : VectorMath.Up;
            var sum = Vector3.Zero;
            foreach (var l in lights) sum += l.At(p, normal);
            Light[i] = new Vector4(sum, 0f);
        }
        return true;
    }
}
