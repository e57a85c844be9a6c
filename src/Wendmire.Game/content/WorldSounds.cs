using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// The sounds of the world, made in code like the footsteps: a tree cracking and crashing down, a rock bursting,
/// the ambience loops (sea and wind by day, wind and crickets by night), the whispers a drugged player hears,
/// the clicks of a gun's handling, and what placed objects make when they work or break.
/// </summary>
public static class WorldSounds
{
    private const int RATE = 22050;

    public const string AMBIENCE = "Sounds/Ambience/";
    public const string SPOOKY = "Sounds/Spooky/spooky_";
    public const int SPOOKY_COUNT = 6;
    public const string BOOMBOX = "Sounds/Easter/boombox/";

    public static IEnumerable<(string path, Func<AudioClip> make)> all()
    {
        yield return (SpawnResources.TIMBER, timber);
        yield return (SpawnResources.SMASH, smash);
        yield return (AMBIENCE + "day", () => ambience("day", night: false));
        yield return (AMBIENCE + "night", () => ambience("night", night: true));
        for (int i = 0; i < SPOOKY_COUNT; i++)
        {
            int n = i;
            yield return (SPOOKY + n, () => whisper(n));
        }
        yield return ("Sounds/General/firemode", () => click("firemode", 1800f, 0.04f, 61));
        yield return ("Sounds/General/casing", () => click("casing", 3200f, 0.18f, 62));
        yield return ("Sounds/General/silencer", () => HandSounds.rustle("silencer", 0.12f, 0.6f, 63));
        yield return ("Sounds/General/sneakybeaky", () => HandSounds.rustle("sneakybeaky", 0.3f, 0.15f, 64));
        yield return ("Sounds/Barricades/door", () => HandSounds.thud("door", 0.35f, 70f, 0.7f, 71));
        yield return ("Sounds/Barricades/harvest", () => HandSounds.rustle("harvest", 0.4f, 0.35f, 72));
        yield return ("Sounds/Barricades/electrocute", electrocute);
        yield return ("Sounds/Barricades/snare", () => click("snare", 900f, 0.12f, 73));
        yield return ("Sounds/Barricades/spike", () => HandSounds.thud("spike", 0.25f, 140f, 0.8f, 74));
        yield return ("Sounds/Barricades/debrisWood", () => debris("debrisWood", 180f, 75));
        yield return ("Sounds/Barricades/debrisMetal", () => debris("debrisMetal", 640f, 76));
        yield return ("Sounds/Barricades/debrisPlant", () => HandSounds.rustle("debrisPlant", 0.5f, 0.3f, 77));
        yield return ("Sounds/Projectiles/grenade", () => blast("grenade", 1.2f, 81));
        yield return ("Sounds/Projectiles/bomb", () => blast("bomb", 2f, 82));
        yield return (BOOMBOX + "tune_0", () => tune(0));
        yield return (BOOMBOX + "tune_1", () => tune(1));
    }

    public static void registerAll(ResourceRegistry resources)
    {
        foreach (var (path, make) in all())
            if (!resources.Contains(path)) resources.RegisterLazy(path, make);
    }

    /// <summary>Wood giving way: a few splintering cracks, then the long crash of the crown through the branches.</summary>
    private static AudioClip timber()
    {
        var random = new MapRandom(91);
        float low = 0, slow = 0;
        return HandSounds.make("timber", 2.4f, (t, total) =>
        {
            float noise = random.value() * 2 - 1;
            low += (noise - low) * 0.25f;
            slow += (low - slow) * 0.02f;
            float cracks = 0;
            foreach (float at in (float[])[0f, 0.22f, 0.5f, 0.62f])
                if (t >= at) cracks += (noise * 0.7f + MathF.Sin(MathF.Tau * 150f * (t - at))) * MathF.Exp(-(t - at) * 40f);
            float fall = t < 1f ? 0f : (low - slow) * 2.4f * MathF.Sin(MathF.PI * MathF.Min(1f, (t - 1f) / 1.4f));
            float thump = t < 1.9f ? 0f : MathF.Sin(MathF.Tau * 55f * (t - 1.9f)) * MathF.Exp(-(t - 1.9f) * 9f);
            return cracks * 0.6f + fall + thump * 0.8f;
        });
    }

    /// <summary>Stone bursting: a hard crack and a patter of falling pieces.</summary>
    private static AudioClip smash()
    {
        var random = new MapRandom(92);
        float last = 0;
        return HandSounds.make("smash", 1.1f, (t, total) =>
        {
            float noise = random.value() * 2 - 1;
            float high = noise - last;
            last = noise;
            float crack = (high * 0.8f + MathF.Sin(MathF.Tau * 210f * t) * 0.5f) * MathF.Exp(-t * 22f);
            float patter = random.value() < 0.012f * MathF.Exp(-t * 2.5f) ? (random.value() * 2 - 1) * 1.5f : 0f;
            return crack + patter;
        });
    }

    /// <summary>
    /// An ambience loop: surf swelling and breaking and a gusting wind, with birds by day and crickets by night.
    /// Its ends are blended into each other, so it loops without a seam.
    /// </summary>
    public static AudioClip ambience(string name, bool night)
    {
        const float seconds = 12f;
        int length = (int)(seconds * RATE);
        var random = new MapRandom(night ? 94 : 93);
        return AudioClip.Create(name, length, 1, RATE, data =>
        {
            float surf = 0, surfSlow = 0, wind = 0;
            for (int i = 0; i < length; i++)
            {
                float t = i / (float)RATE;
                float noise = random.value() * 2 - 1;
                surf += (noise - surf) * 0.06f;
                surfSlow += (surf - surfSlow) * 0.004f;
                wind += (noise - wind) * 0.02f;
                // Swells every 4 s, gusts on a slower beat: both whole numbers of cycles, so the loop's ends agree.
                float swell = 0.35f + 0.65f * MathF.Pow(0.5f + 0.5f * MathF.Sin(MathF.Tau * t / 4f), 3f);
                float gust = 0.5f + 0.5f * MathF.Sin(MathF.Tau * t / 6f + 1f);
                float v = (surf - surfSlow) * 2.2f * swell + wind * 1.4f * gust * (night ? 0.8f : 0.6f);
                if (night)
                {
                    // Crickets: a high chirp in short trains.
                    float train = MathF.Sin(MathF.Tau * 0.75f * t) > 0.3f ? 1f : 0f;
                    v += MathF.Sin(MathF.Tau * 4400f * t) * MathF.Max(0, MathF.Sin(MathF.Tau * 28f * t)) * train * 0.05f;
                }
                else
                {
                    // A bird now and then: a short falling whistle.
                    float chirp = t % 0.3f / 0.3f;
                    if (t % 12f is > 2f and < 2.6f or > 7f and < 7.3f)
                        v += MathF.Sin(MathF.Tau * (3200f - 1200f * chirp) * t) * 0.05f * MathF.Sin(MathF.PI * chirp);
                }
                data[i] = v * 0.6f;
            }
            int fade = RATE;
            for (int i = 0; i < fade; i++)
            {
                float k = i / (float)fade;
                data[i] = data[i] * k + data[length - fade + i] * (1 - k);
            }
            for (int i = 0; i < length; i++) data[i] = Math.Clamp(data[i], -1f, 1f);
        });
    }

    /// <summary>A hallucination: breathy noise shaped like a whisper, with a low tone sliding under it.</summary>
    private static AudioClip whisper(int n)
    {
        var random = new MapRandom(100 + n);
        float low = 0, slow = 0;
        float slide = 80f + 25f * n;
        return HandSounds.make("spooky_" + n, 1.6f + 0.2f * n, (t, total) =>
        {
            low += (random.value() * 2 - 1 - low) * 0.5f;
            slow += (low - slow) * 0.1f;
            float u = t / total;
            float syllables = MathF.Max(0, MathF.Sin(MathF.Tau * (2.5f + 0.3f * n) * t));
            float tone = MathF.Sin(MathF.Tau * slide * (1 - 0.3f * u) * t) * 0.3f;
            return ((low - slow) * 1.6f * syllables + tone) * MathF.Sin(MathF.PI * u);
        });
    }

    private static AudioClip click(string name, float tone, float seconds, int seed)
    {
        var random = new MapRandom(seed);
        return HandSounds.make(name, seconds, (t, _) =>
            (MathF.Sin(MathF.Tau * tone * t) * 0.6f + (random.value() * 2 - 1) * 0.4f) * MathF.Exp(-t * 60f));
    }

    private static AudioClip electrocute()
    {
        var random = new MapRandom(78);
        return HandSounds.make("electrocute", 0.7f, (t, total) =>
        {
            float buzz = MathF.Sign(MathF.Sin(MathF.Tau * 120f * t)) * 0.3f;
            float crackle = random.value() < 0.05f ? random.value() * 2 - 1 : 0f;
            return (buzz + crackle) * (1 - t / total);
        });
    }

    /// <summary>Something breaking apart: a knock in the material's tone and a clatter of pieces.</summary>
    private static AudioClip debris(string name, float tone, int seed)
    {
        var random = new MapRandom(seed);
        return HandSounds.make(name, 0.8f, (t, total) =>
        {
            float knock = MathF.Sin(MathF.Tau * tone * t) * MathF.Exp(-t * 14f);
            float clatter = random.value() < 0.03f * (1 - t / total) ? random.value() * 2 - 1 : 0f;
            return knock * 0.7f + clatter;
        });
    }

    /// <summary>A blast: a hard front and a long rumble.</summary>
    private static AudioClip blast(string name, float seconds, int seed)
    {
        var random = new MapRandom(seed);
        float low = 0;
        return HandSounds.make(name, seconds, (t, total) =>
        {
            float noise = random.value() * 2 - 1;
            low += (noise - low) * 0.05f;
            return noise * MathF.Exp(-t * 30f) + low * 3f * MathF.Exp(-t * 3f / total);
        });
    }

    /// <summary>A little tune for the boombox: a bass line and a melody over four bars.</summary>
    private static AudioClip tune(int n)
    {
        float[] melody = n == 0 ? [0, 4, 7, 12, 7, 4, 2, 5] : [0, 3, 7, 10, 7, 5, 3, 2];
        float beat = n == 0 ? 0.3f : 0.36f;
        return HandSounds.make("tune_" + n, beat * 32, (t, _) =>
        {
            int step = (int)(t / beat);
            float inStep = t - step * beat;
            float note = 220f * MathF.Pow(2f, melody[step % melody.Length] / 12f);
            float bass = 55f * MathF.Pow(2f, melody[(step / 4 * 4) % melody.Length] / 12f);
            float lead = MathF.Sin(MathF.Tau * note * t) * MathF.Exp(-inStep * 6f);
            return lead * 0.3f + MathF.Sin(MathF.Tau * bass * t) * 0.25f;
        });
    }
}
