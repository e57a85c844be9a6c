using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// What a clip does when its time runs past its length, and how a texture is read past its edge. Textures use
/// <see cref="Repeat"/> and <see cref="Clamp"/>, the same values as looping and clamping a clip.
/// </summary>
public enum WrapMode
{
    /// <summary>Plays to the end once, then stops and lets go of the bones.</summary>
    Once,
    /// <summary>Starts over from the beginning.</summary>
    Loop,
    /// <summary>Holds the last frame for as long as it plays.</summary>
    ClampForever,
    /// <summary>A texture tiles past its edge.</summary>
    Repeat = Loop,
    /// <summary>A texture stretches its edge pixels outward.</summary>
    Clamp = ClampForever,
}

/// <summary>
/// A named set of key curves on bones, each bone named by its path below the object the <see cref="Animation"/>
/// sits on. Clips hold no per-object state, so one clip can drive any number of bodies.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<BoneCurve> curves = new();

    public AnimationClip(string name, float length, WrapMode wrap = WrapMode.Loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(length) || length < 0) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length is a finite number of seconds, 0 or more.");
        Name = name;
        Length = length;
        Wrap = wrap;
    }

    public string Name { get; }
    public float Length { get; }
    public WrapMode Wrap { get; set; }

    internal IReadOnlyList<BoneCurve> Curves => curves;

    /// <summary>True when the clip keys the bone at <paramref name="bonePath"/>, by place or by turn.</summary>
    public bool Animates(string bonePath)
    {
        foreach (var c in curves)
            if (c.Path == bonePath) return true;
        return false;
    }

    /// <summary>Bumped whenever a curve is added, so players resolve the new bones.</summary>
    internal int Version { get; private set; }

    /// <summary>
    /// Local rotation keys of the bone at <paramref name="bonePath"/>, as euler degrees the way
    /// <see cref="VectorMath.Euler(Vector3)"/> takes them. Between keys the rotation slerps; outside them it holds the end key.
    /// </summary>
    public AnimationClip Rotate(string bonePath, params (float time, Vector3 euler)[] keys)
    {
        var (times, values) = Sorted(bonePath, keys);
        var rotations = new Quaternion[values.Length];
        for (int i = 0; i < values.Length; i++) rotations[i] = VectorMath.Euler(values[i]);
        return Add(new BoneCurve(bonePath, times, rotations, null));
    }

    /// <summary>Local position keys of the bone at <paramref name="bonePath"/>; linear between keys, held outside them.</summary>
    public AnimationClip Move(string bonePath, params (float time, Vector3 position)[] keys)
    {
        var (times, values) = Sorted(bonePath, keys);
        return Add(new BoneCurve(bonePath, times, null, values));
    }

    public override string ToString() => $"AnimationClip({Name}, {Length}s, {Wrap})";

    private AnimationClip Add(BoneCurve curve)
    {
        curves.Add(curve);
        Version++;
        return this;
    }

    private (float[] Times, Vector3[] Values) Sorted(string bonePath, (float time, Vector3 value)[] keys)
    {
        ArgumentException.ThrowIfNullOrEmpty(bonePath);
        if (keys is null || keys.Length == 0) throw new ArgumentException($"Clip '{Name}' gives no keys for '{bonePath}'.", nameof(keys));
        foreach (var k in keys)
            if (!float.IsFinite(k.time)) throw new ArgumentException($"Clip '{Name}' has a key at a time that is not a number for '{bonePath}'.", nameof(keys));
        // A stable sort keeps keys given out of order usable and two keys at one time in the order written.
        var ordered = keys.Select((k, i) => (k, i)).OrderBy(x => x.k.time).ThenBy(x => x.i).Select(x => x.k).ToArray();
        return (ordered.Select(k => k.time).ToArray(), ordered.Select(k => k.value).ToArray());
    }
}

/// <summary>The keys of one bone property in a clip: rotations or positions, never both.</summary>
internal sealed class BoneCurve
{
    public BoneCurve(string path, float[] times, Quaternion[]? rotations, Vector3[]? positions)
    {
        Path = path;
        Times = times;
        Rotations = rotations;
        Positions = positions;
    }

    public string Path { get; }
    public float[] Times { get; }
    public Quaternion[]? Rotations { get; }
    public Vector3[]? Positions { get; }
    public bool IsRotation => Rotations is not null;

    /// <summary>The key pair around <paramref name="t"/> and how far between them it is (0 and the end key outside the keys).</summary>
    private (int A, int B, float U) Span(float t)
    {
        var times = Times;
        int last = times.Length - 1;
        if (t <= times[0]) return (0, 0, 0);
        if (t >= times[last]) return (last, last, 0);
        int i = 0;
        while (times[i + 1] <= t) i++;
        float span = times[i + 1] - times[i];
        return (i, i + 1, span > 0 ? (t - times[i]) / span : 1);
    }

    public Quaternion SampleRotation(float t)
    {
        var (a, b, u) = Span(t);
        return a == b ? Rotations![a] : Quaternion.Slerp(Rotations![a], Rotations[b], u);
    }

    public Vector3 SamplePosition(float t)
    {
        var (a, b, u) = Span(t);
        return a == b ? Positions![a] : Vector3.Lerp(Positions![a], Positions[b], u);
    }
}
