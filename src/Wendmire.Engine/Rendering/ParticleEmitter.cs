using System.Numerics;

namespace Wendmire.Engine;

/// <summary>One live particle of an emitter.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>Age as a fraction of the lifetime, 0 at birth and 1 at death.</summary>
    public readonly float Progress => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A CPU particle system: particles leave the object's position in a cone around its forward, fall by gravity and
/// fade from <see cref="StartColor"/> to <see cref="EndColor"/> over their lifetime. It simulates on the game clock
/// with its own seeded random source, so a test gets the same particles every run; a backend draws them.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    /// <summary>Earth gravity the emitter's <see cref="GravityModifier"/> scales.</summary>
    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    private Particle[] particles = new Particle[16];
    private int count;
    private float emitDebt;
    private float elapsed;
    private Random random = new(1);
    private int seed = 1;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Keeps emitting past <see cref="Duration"/>; otherwise emitting stops then.</summary>
    public bool Loop { get; set; } = true;

    public float Duration { get; set; } = 5f;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    public float StartLifetime { get; set; } = 5f;
    public float StartSpeed { get; set; } = 5f;
    public float StartSize { get; set; } = 1f;

    /// <summary>Size at death; null keeps the start size.</summary>
    public float? EndSize { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at death; null keeps the start colour.</summary>
    public Color? EndColor { get; set; }

    public float GravityModifier { get; set; }

    /// <summary>Half-angle of the emission cone around the object's forward, in degrees (0 a straight jet, 180 every way).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles start anywhere within this many metres of the object.</summary>
    public float ShapeRadius { get; set; }

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Particles stay where they were emitted when the object moves; off, they move with it.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Additive blending for fire and sparks; off blends by alpha (smoke, dust).</summary>
    public bool Additive { get; set; }

    /// <summary>Optional sprite for each particle; the backend draws a soft dot without one.</summary>
    public Texture? Texture { get; set; }

    public int Seed
    {
        get => seed;
        set
        {
            seed = value;
            random = new Random(value);
        }
    }

    /// <summary>True while emitting new particles.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while emitting or while particles emitted earlier are still alive.</summary>
    public bool IsEmittingOrAlive => IsPlaying || count > 0;

    public int ParticleCount => count;

    /// <summary>Live particles, in world space when <see cref="WorldSpace"/>, otherwise in the object's space.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public void Play()
    {
        if (!IsPlaying) elapsed = 0;
        IsPlaying = true;
    }

    /// <summary>Stops emitting; live particles run out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        emitDebt = 0;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles at once, playing or not.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n && count < MaxParticles; i++) Spawn();
    }

    public float SizeOf(in Particle p) => EndSize is { } end ? Mathf.LerpUnclamped(StartSize, end, p.Progress) : StartSize;

    public Color ColorOf(in Particle p) => EndColor is { } end ? Color.Lerp(StartColor, end, p.Progress) : StartColor;

    /// <summary>Advances the particles by <paramref name="dt"/> seconds and emits what the rate asks for.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var g = Gravity * GravityModifier * dt;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (!IsPlaying) return;
        elapsed += dt;
        emitDebt += MathF.Max(0, EmissionRate) * dt;
        int due = (int)emitDebt;
        emitDebt -= due;
        Emit(due);
        if (!Loop && elapsed >= Duration) IsPlaying = false;
    }

    // Play-on-awake waits for the start, so whoever adds the emitter can set it up first (prefab builders do).
    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnEnable()
    {
        if (started && PlayOnAwake) Play();
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    private void Spawn()
    {
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(Math.Max(16, count * 2), Math.Max(16, MaxParticles)));
        var dir = ConeDirection();
        var offset = ShapeRadius > 0 ? RandomInUnitSphere() * ShapeRadius : Vector3.Zero;
        Vector3 pos = offset, vel = dir * StartSpeed;
        if (WorldSpace)
        {
            pos = Transform.TransformPoint(offset);
            vel = Transform.TransformDirection(vel);
        }
        particles[count++] = new Particle { Position = pos, Velocity = vel, Age = 0, Lifetime = MathF.Max(1e-3f, StartLifetime) };
    }

    /// <summary>A direction within <see cref="ConeAngle"/> of local +z, spread evenly over the cap of the cone.</summary>
    private Vector3 ConeDirection()
    {
        float half = Math.Clamp(ConeAngle, 0f, 180f) * Mathf.Deg2Rad;
        float cosMin = MathF.Cos(half);
        float z = 1f - (float)random.NextDouble() * (1f - cosMin);
        float phi = (float)random.NextDouble() * 2 * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private Vector3 RandomInUnitSphere()
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            if (v.LengthSquared() <= 1) return v;
        }
    }

    internal override void ResetForClone(GameObject owner)
    {
        base.ResetForClone(owner);
        particles = (Particle[])particles.Clone();
        random = new Random(seed);
    }
}
