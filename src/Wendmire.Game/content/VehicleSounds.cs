using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// The vehicles' sounds, made in code: an engine loop whose pitch the vehicle raises with its speed, the starter's
/// crank, a two-tone horn, a wailing siren, the crackle of a burning wreck, a blast, a crash, a tyre's skid, a
/// door, and the thud of a body run over.
/// </summary>
public static class VehicleSounds
{
    private const int RATE = 22050;

    public const string ENGINE = "Sounds/Vehicles/engine";
    public const string IGNITION = "Sounds/Vehicles/ignition";
    public const string HORN = "Sounds/Vehicles/horn";
    public const string SIREN = "Sounds/Vehicles/siren";
    public const string FIRE = "Sounds/Vehicles/fire";
    public const string CRASH = "Sounds/Vehicles/crash";
    public const string SKID = "Sounds/Vehicles/skid";
    public const string DOOR = "Sounds/Vehicles/door";
    public const string BOMB = "Sounds/Projectiles/bomb";
    public const string FLESH = "Sounds/Impacts/flesh";
    public const string CLICK = "Sounds/General/firemode";

    public static IEnumerable<(string path, Func<AudioClip> make)> all()
    {
        yield return (ENGINE, engine);
        yield return (IGNITION, ignition);
        yield return (HORN, horn);
        yield return (SIREN, siren);
        yield return (FIRE, () => noise("fire", 2f, 0.35f, 0.08f, 4, loop: true));
        yield return (CRASH, crash);
        yield return (SKID, skid);
        yield return (DOOR, door);
        yield return (BOMB, bomb);
        yield return (FLESH, () => noise("flesh", 0.25f, 0.12f, 0.5f, 11));
        yield return (CLICK, click);
    }

    /// <summary>Registers each sound no other content has made already.</summary>
    public static void registerAll(ResourceRegistry resources)
    {
        foreach (var (path, make) in all())
            if (!resources.Contains(path)) resources.RegisterLazy(path, make);
    }

    private static AudioClip clip(string name, float seconds, Func<float, float> sample)
    {
        int length = (int)(seconds * RATE);
        return AudioClip.Create(name, length, 1, RATE, data =>
        {
            for (int i = 0; i < length; i++) data[i] = Math.Clamp(sample(i / (float)RATE), -1f, 1f);
        });
    }

    private static float sin(float f, float t) => MathF.Sin(MathF.Tau * f * t);

    /// <summary>
    /// An idling four-cylinder: firing pulses at 30 Hz with their harmonics and a little rough noise. One second holds
    /// a whole number of every cycle, so the loop has no seam; the vehicle bends its pitch with the speed.
    /// </summary>
    public static AudioClip engine()
    {
        var random = new MapRandom(31);
        float low = 0;
        return clip("engine", 1f, t =>
        {
            low += (random.value() * 2 - 1 - low) * 0.05f;
            float pulse = MathF.Pow(MathF.Max(0, sin(30, t)), 3);
            float body = 0.5f * sin(60, t) + 0.3f * sin(90, t) + 0.2f * sin(120, t) + 0.1f * sin(240, t);
            return 0.45f * (pulse * 0.8f + body * 0.5f) * (1 + 0.3f * low) + low * 0.3f;
        });
    }

    /// <summary>The starter grinding three times, then the engine catching.</summary>
    public static AudioClip ignition()
    {
        var random = new MapRandom(32);
        return clip("ignition", 1.3f, t =>
        {
            if (t < 0.75f)
            {
                float crank = MathF.Max(0, sin(6, t));
                return (0.35f * sin(180 + 40 * crank, t) + 0.25f * (random.value() * 2 - 1)) * crank * 0.8f;
            }
            float u = t - 0.75f;
            float rev = 30 + 40 * MathF.Exp(-u * 4);
            return 0.5f * MathF.Pow(MathF.Max(0, sin(rev, t)), 3) * MathF.Exp(-u * 2.5f) + 0.3f * sin(rev * 2, t) * MathF.Exp(-u * 3);
        });
    }

    /// <summary>Two reedy tones a third apart.</summary>
    public static AudioClip horn() => clip("horn", 0.6f, t =>
    {
        float env = MathF.Min(1, t / 0.02f) * MathF.Min(1, (0.6f - t) / 0.05f);
        float a = MathF.Sign(sin(420, t)) * 0.3f + sin(420, t) * 0.3f;
        float b = MathF.Sign(sin(525, t)) * 0.25f + sin(525, t) * 0.3f;
        return (a + b) * 0.45f * env;
    });

    /// <summary>A wail that rises and falls once in 1.434 s (two turns of the light), looping without a seam.</summary>
    public static AudioClip siren()
    {
        float phase = 0;
        const float seconds = 1.434f;
        return clip("siren", seconds, t =>
        {
            float sweep = 0.5f - 0.5f * MathF.Cos(MathF.Tau * t / seconds);
            float f = 650 + 550 * sweep;
            phase += f / RATE;
            return 0.45f * MathF.Sin(MathF.Tau * phase) + 0.15f * MathF.Sin(MathF.Tau * phase * 2);
        });
    }

    /// <summary>Filtered noise, with crackles when it is a fire.</summary>
    public static AudioClip noise(string name, float seconds, float brightness, float crackle, int seed, bool loop = false)
    {
        var random = new MapRandom(seed);
        float low = 0;
        return clip(name, seconds, t =>
        {
            low += (random.value() * 2 - 1 - low) * brightness;
            float env = loop ? 1f : MathF.Exp(-t * 14f);
            float pop = random.value() < crackle * 0.01f ? (random.value() * 2 - 1) * 1.5f : 0;
            return (low * 1.8f + pop) * env;
        });
    }

    /// <summary>Metal folding: a hard hit, a ring of panels and glass tinkling after.</summary>
    public static AudioClip crash()
    {
        var random = new MapRandom(33);
        float low = 0;
        return clip("crash", 1.2f, t =>
        {
            low += (random.value() * 2 - 1 - low) * 0.3f;
            float hit = low * 2f * MathF.Exp(-t * 6);
            float ring = (0.3f * sin(310, t) + 0.2f * sin(737, t)) * MathF.Exp(-t * 4);
            float glassBits = t > 0.1f && random.value() < 0.004f ? sin(4200, t) * 0.6f : 0;
            return hit + ring + glassBits;
        });
    }

    /// <summary>Rubber squealing on the road.</summary>
    public static AudioClip skid()
    {
        var random = new MapRandom(34);
        return clip("skid", 0.8f, t =>
        {
            float env = MathF.Min(1, t / 0.05f) * MathF.Min(1, (0.8f - t) / 0.2f);
            float f = 1400 + 120 * sin(7, t);
            return (0.35f * sin(f, t) + 0.15f * sin(f * 1.5f, t) + 0.1f * (random.value() * 2 - 1)) * env;
        });
    }

    /// <summary>A car door shutting: a latch click and a low thump.</summary>
    public static AudioClip door()
    {
        var random = new MapRandom(35);
        return clip("door", 0.35f, t =>
        {
            float thump = sin(75, t) * MathF.Exp(-t * 18) * 0.9f;
            float latch = t < 0.02f ? (random.value() * 2 - 1) * 0.6f : 0;
            return thump + latch;
        });
    }

    /// <summary>A blast: a deep boom with a long rumbling tail.</summary>
    public static AudioClip bomb()
    {
        var random = new MapRandom(36);
        float low = 0, lower = 0;
        return clip("bomb", 2.5f, t =>
        {
            low += (random.value() * 2 - 1 - low) * 0.2f;
            lower += (low - lower) * 0.05f;
            float boom = sin(45 * MathF.Exp(-t * 1.5f) + 20, t) * MathF.Exp(-t * 3);
            return (boom * 0.8f + lower * 6f * MathF.Exp(-t * 1.2f) + low * MathF.Exp(-t * 10)) * 0.9f;
        });
    }

    /// <summary>The switch of the lights and the siren.</summary>
    public static AudioClip click() => clip("click", 0.05f, t => (sin(2400, t) * 0.5f + sin(3700, t) * 0.3f) * MathF.Exp(-t * 120));
}
