using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// The sounds of placed objects, made in code like the others: a door's creak and knock, the hammering of a
/// placement, and what breaking wood, metal and plants sounds like.
/// </summary>
public static class BarricadeSounds
{
    private const int RATE = 22050;
    public const string FOLDER = "Sounds/Barricades/";
    public const string GENERATOR = FOLDER + "generator";
    public const string FIRE = FOLDER + "fire";
    public const string FUSE = FOLDER + "fuse";

    public static IEnumerable<(string path, Func<AudioClip> make)> all()
    {
        yield return (FOLDER + "door", door);
        yield return (FOLDER + "debrisWood", () => debris("debrisWood", 0.7f, 180f, 0.35f, 51));
        yield return (FOLDER + "debrisMetal", () => debris("debrisMetal", 0.9f, 620f, 0.15f, 52));
        yield return (FOLDER + "debrisPlant", () => HandSounds.rustle("debrisPlant", 0.5f, 0.5f, 53));
        yield return (GENERATOR, generator);
        yield return (FIRE, () => VehicleSounds.noise("campfire", 3f, 0.3f, 0.12f, 55, loop: true));
        yield return (FOLDER + "harvest", () => HandSounds.rustle("harvest", 0.45f, 0.6f, 56));
        yield return (FOLDER + "snare", snare);
        yield return (FOLDER + "spike", () => HandSounds.thud("spike", 0.3f, 420f, 0.9f, 57));
        yield return (FOLDER + "electrocute", electrocute);
        yield return (FUSE, fuse);
    }

    public static void registerAll(ResourceRegistry resources)
    {
        foreach (var (path, make) in all())
            if (!resources.Contains(path)) resources.RegisterLazy(path, make);
    }

    private static AudioClip make(string name, float seconds, Func<float, float> sample)
    {
        int length = (int)(seconds * RATE);
        return AudioClip.Create(name, length, 1, RATE, data =>
        {
            for (int i = 0; i < length; i++) data[i] = Math.Clamp(sample(i / (float)RATE), -1f, 1f);
        });
    }

    /// <summary>A hinge's creak (a wavering tone through noise), then the knock of the leaf meeting its frame.</summary>
    private static AudioClip door()
    {
        var random = new MapRandom(50);
        float low = 0;
        return make("door", 0.75f, t =>
        {
            low += (random.value() * 2 - 1 - low) * 0.3f;
            float creak = t < 0.55f
                ? MathF.Sin(MathF.Tau * (310f + 60f * MathF.Sin(t * 23f)) * t) * (MathF.Sin(MathF.Tau * 40f * t) > 0.2f ? 0.35f : 0.1f) * MathF.Sin(MathF.PI * t / 0.55f)
                : 0f;
            float knock = t > 0.55f ? MathF.Sin(MathF.Tau * 95f * (t - 0.55f)) * MathF.Exp(-(t - 0.55f) * 35f) : 0f;
            return creak + knock * 0.8f + low * 0.08f;
        });
    }

    /// <summary>A small engine running: a low firing beat over its hum, seamless so it loops.</summary>
    private static AudioClip generator()
    {
        var random = new MapRandom(58);
        float low = 0;
        // Whole cycles of every tone in the two seconds, so the loop has no seam.
        return make("generator", 2f, t =>
        {
            low += (random.value() * 2 - 1 - low) * 0.15f;
            float beat = MathF.Max(0f, MathF.Sin(MathF.Tau * 25f * t));
            return 0.35f * MathF.Sin(MathF.Tau * 50f * t) * (0.6f + 0.4f * beat) + 0.12f * MathF.Sin(MathF.Tau * 100f * t) + low * 0.25f * beat;
        });
    }

    /// <summary>A snare pulling shut: a rope's swish and the snap of its peg.</summary>
    private static AudioClip snare()
    {
        var random = new MapRandom(59);
        return make("snare", 0.4f, t =>
        {
            float swish = (random.value() * 2 - 1) * 0.4f * MathF.Sin(MathF.PI * Math.Min(1f, t / 0.15f)) * (t < 0.15f ? 1f : 0f);
            float snap = t >= 0.15f ? (random.value() * 2 - 1) * MathF.Exp(-(t - 0.15f) * 60f) + MathF.Sin(MathF.Tau * 900f * (t - 0.15f)) * MathF.Exp(-(t - 0.15f) * 40f) * 0.5f : 0f;
            return swish + snap;
        });
    }

    /// <summary>A discharge: a harsh buzz of mains hum and arcing crackle.</summary>
    private static AudioClip electrocute()
    {
        var random = new MapRandom(60);
        return make("electrocute", 0.6f, t =>
        {
            float buzz = MathF.Sign(MathF.Sin(MathF.Tau * 120f * t)) * 0.3f;
            float arc = random.value() < 0.08f ? (random.value() * 2 - 1) : 0f;
            return (buzz + arc * 0.7f) * MathF.Exp(-t * 3f);
        });
    }

    /// <summary>A charge's timer: a sharp tick every half second.</summary>
    private static AudioClip fuse() => make("fuse", 1f, t =>
    {
        float since = t % 0.5f;
        return MathF.Sin(MathF.Tau * 2400f * since) * MathF.Exp(-since * 90f) * 0.6f;
    });

    /// <summary>Things breaking: a burst of noise with a ringing body, then falling pieces.</summary>
    private static AudioClip debris(string name, float seconds, float ring, float damping, int seed)
    {
        var random = new MapRandom(seed);
        float low = 0;
        float[] pieces = [0.18f, 0.29f, 0.41f, 0.52f];
        return make(name, seconds, t =>
        {
            low += (random.value() * 2 - 1 - low) * 0.4f;
            float v = low * MathF.Exp(-t * 9f) + MathF.Sin(MathF.Tau * ring * t) * MathF.Exp(-t / damping) * 0.4f;
            foreach (float at in pieces)
                if (t >= at) v += MathF.Sin(MathF.Tau * ring * 0.7f * (t - at)) * MathF.Exp(-(t - at) * 40f) * 0.3f;
            return v * 0.8f;
        });
    }

    /// <summary>Placing a barricade: three blows of a hammer.</summary>
    public static AudioClip hammer()
    {
        var random = new MapRandom(54);
        return make("hammer", 0.8f, t =>
        {
            float v = 0;
            foreach (float at in (float[])[0f, 0.27f, 0.54f])
                if (t >= at) v += (MathF.Sin(MathF.Tau * 240f * (t - at)) * 0.7f + (random.value() * 2 - 1) * 0.3f) * MathF.Exp(-(t - at) * 45f);
            return v;
        });
    }
}
