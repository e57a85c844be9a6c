using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// The lights one camera's view is drawn with: its two brightest suns, which every draw takes, and the point and
/// spot lights that reach into it, of which each draw takes only the strongest few that reach its own box.
/// </summary>
internal sealed class ViewLights
{
    /// <summary>Beyond this many point and spot lights in view, only the nearest to the eye light anything.</summary>
    public const int MaxLocal = 256;

    /// <summary>Lights this close that shine alike (the two heads of one lamp) go out as one.</summary>
    public const float TwinDistance = 0.5f;

    private readonly List<Light> suns = new(), local = new();
    private readonly List<float> gains = new();
    private readonly List<(float Score, int Index)> reaching = new();
    /// <summary>The point and spot lights in view with where they stand and point, nearest first; after twins merge, beside <see cref="local"/>.</summary>
    private readonly List<(float Distance, Light Light, Vector3 At, Vector3 Direction)> seen = new();
    private Bounds reach;

    /// <summary>What the tests of reach need of each of <see cref="Local"/>, read once a view.</summary>
    private readonly struct Reaching(Vector3 position, float range, Vector3 direction, float cosHalf, float sinHalf, bool spot, float strength)
    {
        public readonly Vector3 Position = position, Direction = direction;
        public readonly float Range = range, CosHalf = cosHalf, SinHalf = sinHalf, Strength = strength;
        public readonly bool Spot = spot;
    }

    private Reaching[] data = new Reaching[16];

    /// <summary>The brightest directional lights, at most two, brightest first.</summary>
    public IReadOnlyList<Light> Suns => suns;

    /// <summary>The point and spot lights that reach the view, nearest to the eye first, twins merged.</summary>
    public IReadOnlyList<Light> Local => local;

    /// <summary>Beside <see cref="Local"/>: how many lights of its own strength each stands for.</summary>
    public IReadOnlyList<float> Gains => gains;

    /// <summary>Takes the view's lights from <paramref name="all"/>.</summary>
    public void Gather(IReadOnlyList<Light> all, Vector3 eye, Frustum frustum)
    {
        suns.Clear();
        local.Clear();
        gains.Clear();
        seen.Clear();
        // Where each light stands and points is read once: a light's place is worked out through its parents.
        foreach (var l in all)
        {
            if (!l.IsActiveAndEnabled || !(l.Intensity > 0) || !(l.Range > 0) && l.Type != LightType.Directional) continue;
            if (l.Type == LightType.Directional)
            {
                suns.Add(l);
                continue;
            }
            var at = l.Transform.Position;
            if (frustum.IntersectsSphere(at, l.Range))
                seen.Add((Vector3.DistanceSquared(at, eye), l, at, l.Type == LightType.Spot ? VectorMath.SafeNormalize(l.Direction) : Vector3.UnitZ));
        }
        suns.Sort((a, b) => b.Intensity.CompareTo(a.Intensity));
        if (suns.Count > 2) suns.RemoveRange(2, suns.Count - 2);
        seen.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        if (seen.Count > MaxLocal) seen.RemoveRange(MaxLocal, seen.Count - MaxLocal);
        MergeTwins();
        if (data.Length < local.Count) data = new Reaching[Math.Max(local.Count, data.Length * 2)];
        for (int i = 0; i < local.Count; i++)
        {
            var l = local[i];
            var (_, _, at, direction) = seen[i];
            float half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad;
            data[i] = new Reaching(at, l.Range, direction, MathF.Cos(half), MathF.Sin(half),
                l.Type == LightType.Spot, l.Intensity * gains[i]);
            var box = new Bounds(at, new Vector3(l.Range * 2));
            if (i == 0) reach = box;
            else reach.Encapsulate(box);
        }
    }

    /// <summary>
    /// Lights that stand within a hand's breadth of each other and shine alike go out as one of their added
    /// strength: a field of lamps then takes half the slots, and looks the same.
    /// </summary>
    private void MergeTwins()
    {
        int kept = 0;
        for (int i = 0; i < seen.Count; i++)
        {
            var l = seen[i];
            int twin = -1;
            for (int j = 0; j < kept && twin < 0; j++)
                if (Twins(seen[j], l)) twin = j;
            if (twin >= 0)
            {
                gains[twin] += l.Light.Intensity / local[twin].Intensity;
                continue;
            }
            seen[kept++] = l;
            local.Add(l.Light);
            gains.Add(1f);
        }
        seen.RemoveRange(kept, seen.Count - kept);
    }

    private static bool Twins(in (float Distance, Light Light, Vector3 At, Vector3 Direction) a, in (float Distance, Light Light, Vector3 At, Vector3 Direction) b) =>
        Vector3.DistanceSquared(a.At, b.At) <= TwinDistance * TwinDistance &&
        a.Light.Type == b.Light.Type && a.Light.Color == b.Light.Color && a.Light.Range == b.Light.Range && a.Light.SpotAngle == b.Light.SpotAngle &&
        (a.Light.Type != LightType.Spot || Vector3.Dot(a.Direction, b.Direction) > 0.995f);

    /// <summary>Whether any point or spot light of the view reaches <paramref name="box"/>.</summary>
    public bool Reach(Bounds box)
    {
        if (local.Count == 0 || !box.Intersects(reach)) return false;
        for (int i = 0; i < local.Count; i++)
            if (Lights(data[i], box)) return true;
        return false;
    }

    /// <summary>
    /// Puts the suns and then the strongest point and spot lights that reach <paramref name="box"/>, at most
    /// <paramref name="most"/> of those, into <paramref name="lights"/>, and how many each stands for into
    /// <paramref name="lightGains"/>. Strength is what a light gives the box's nearest point.
    /// </summary>
    public void For(Bounds box, int most, List<Light> lights, List<float> lightGains)
    {
        lights.Clear();
        lightGains.Clear();
        lights.AddRange(suns);
        foreach (var _ in suns) lightGains.Add(1f);
        if (most <= 0 || local.Count == 0 || !box.Intersects(reach)) return;
        reaching.Clear();
        for (int i = 0; i < local.Count; i++)
        {
            ref readonly var l = ref data[i];
            if (!Lights(l, box)) continue;
            float k = 1f - MathF.Sqrt(box.SqrDistance(l.Position)) / l.Range;
            reaching.Add((l.Strength * k * k, i));
        }
        // Strongest first; among equals the nearer to the eye, so the choice does not flicker from frame to frame.
        if (reaching.Count > most) reaching.Sort(static (a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score) : a.Index.CompareTo(b.Index));
        for (int i = 0; i < reaching.Count && i < most; i++)
        {
            lights.Add(local[reaching[i].Index]);
            lightGains.Add(gains[reaching[i].Index]);
        }
    }

    /// <summary>
    /// Whether a light can light anything in <paramref name="box"/>: within its range, and for a spot within its
    /// cone (tested against the sphere round the box, so a box is never wrongly left out).
    /// </summary>
    private static bool Lights(in Reaching light, Bounds box)
    {
        if (box.SqrDistance(light.Position) > light.Range * light.Range) return false;
        if (!light.Spot) return true;
        var toBox = box.Center - light.Position;
        float d = toBox.Length(), r = box.Extents.Length();
        if (d <= r) return true;
        // The sphere is seen from the light within an angle b of its middle (sin b = r / d); the cone's edge at
        // half its angle off its axis. They meet when the middle lies within half + b of the axis (under 180
        // degrees, as a spot's half angle is under 90), so comparing cosines does.
        float sinB = r / d, cosB = MathF.Sqrt(1f - sinB * sinB);
        return Vector3.Dot(light.Direction, toBox) / d >= light.CosHalf * cosB - light.SinHalf * sinB;
    }
}
