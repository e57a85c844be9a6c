using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// The footstep and body sounds, made in code from filtered noise and short tones: a few variants per surface,
/// each surface with its own colour (grass rustles, sand hushes, gravel crunches in grains, stone and road click,
/// tile ticks, wood knocks hollow, metal rings), the swim strokes and splashes, and the crack of a breaking bone.
/// </summary>
public static class LifeSounds
{
    private const int RATE = 22050;

    public const string SWIM = Footsteps.SWIM;
    public const string SPLASH = Footsteps.SPLASH;
    public const string SUBMERGE = Movement.SUBMERGE;
    public const string BONES = Life.BONES_SOUND;

    /// <summary>Every path this makes, with its recipe and variant.</summary>
    public static IEnumerable<(string path, Func<AudioClip> make)> all()
    {
        foreach (var (prefix, variants) in Footsteps.SURFACES)
        {
            string surface = prefix[Footsteps.PREFIX.Length..^1];
            for (int v = 0; v < variants; v++)
            {
                int variant = v;
                yield return (prefix + v, () => step(surface, variant));
            }
        }
        yield return (SWIM, () => water("swim", 0.5f, 0.06f, 3));
        yield return (SPLASH, () => water("splash", 0.3f, 0.25f, 5));
        yield return (SUBMERGE, () => water("submerge", 0.8f, 0.04f, 7));
        yield return (BONES, crack);
    }

    public static void registerAll(ResourceRegistry resources)
    {
        foreach (var (path, make) in all())
            if (!resources.Contains(path)) resources.RegisterLazy(path, make);
    }

    /// <summary>One step on a surface: a noise body shaped by the surface's filter and length, with its own accent.</summary>
    public static AudioClip step(string surface, int variant)
    {
        var random = new MapRandom(1000 + surface.Sum(c => c) * 10 + variant);
        (float seconds, float lowPass, float highPass, float grains, float tone, float ring) = surface switch
        {
            "grass" => (0.2f, 0.5f, 0.15f, 0.02f, 0f, 0f),
            "sand" => (0.22f, 0.12f, 0.02f, 0f, 0f, 0f),
            "gravel" => (0.2f, 0.6f, 0.1f, 0.25f, 0f, 0f),
            "stone" => (0.1f, 0.35f, 0.05f, 0f, 180f, 0.02f),
            "road" => (0.12f, 0.22f, 0.04f, 0.02f, 140f, 0.02f),
            "tile" => (0.08f, 0.7f, 0.3f, 0f, 900f, 0.03f),
            "wood" => (0.16f, 0.18f, 0.03f, 0f, 160f, 0.08f),
            "metal" => (0.35f, 0.4f, 0.1f, 0f, 620f, 0.25f),
            _ => (0.15f, 0.3f, 0.05f, 0f, 0f, 0f),
        };
        float pitch = 0.9f + 0.2f * random.value();
        seconds *= 0.9f + 0.2f * random.value();
        int length = (int)(seconds * RATE);
        return AudioClip.Create(surface + "_" + variant, length, 1, RATE, data =>
        {
            float low = 0, lowSlow = 0;
            float attack = 0.006f + 0.01f * random.value();
            for (int i = 0; i < length; i++)
            {
                float t = i / (float)RATE;
                float noise = random.value() * 2 - 1;
                low += (noise - low) * lowPass;
                lowSlow += (low - lowSlow) * highPass;
                float body = low - lowSlow;
                if (grains > 0 && random.value() < grains * 0.02f) body += (random.value() * 2 - 1) * 2f;
                float envelope = MathF.Min(1f, t / attack) * MathF.Exp(-t * 6f / seconds);
                float v = body * envelope;
                if (tone > 0)
                {
                    float f = tone * pitch;
                    float knock = MathF.Sin(MathF.Tau * f * t) + 0.5f * MathF.Sin(MathF.Tau * f * 2.76f * t);
                    v += knock * MathF.Exp(-t / MathF.Max(0.01f, ring)) * 0.5f;
                }
                data[i] = Math.Clamp(v * 0.8f, -1f, 1f);
            }
        });
    }

    /// <summary>Water: a swell of soft noise with a few bubbles rising through it.</summary>
    public static AudioClip water(string name, float seconds, float brightness, int seed)
    {
        var random = new MapRandom(seed);
        int length = (int)(seconds * RATE);
        return AudioClip.Create(name, length, 1, RATE, data =>
        {
            float low = 0;
            float bubble = 300f + 200f * random.value();
            for (int i = 0; i < length; i++)
            {
                float t = i / (float)RATE;
                float u = t / seconds;
                low += (random.value() * 2 - 1 - low) * brightness;
                float swell = MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.3f)) * (1 - u);
                float bubbles = MathF.Sin(MathF.Tau * bubble * (1 + u) * t) * MathF.Max(0, MathF.Sin(MathF.Tau * 9f * t)) * 0.15f;
                data[i] = Math.Clamp((low * 2.5f + bubbles) * swell, -1f, 1f);
            }
        });
    }

    /// <summary>A bone breaking: a sharp snap and two splintering clicks.</summary>
    public static AudioClip crack()
    {
        var random = new MapRandom(77);
        int length = (int)(0.25f * RATE);
        return AudioClip.Create("bones", length, 1, RATE, data =>
        {
            float last = 0;
            foreach (float at in (float[])[0f, 0.045f, 0.09f])
            {
                int start = (int)(at * RATE);
                for (int i = start; i < length; i++)
                {
                    float t = (i - start) / (float)RATE;
                    float noise = random.value() * 2 - 1;
                    float high = noise - last;
                    last = noise;
                    data[i] += high * MathF.Exp(-t * 90f) * (at == 0 ? 0.9f : 0.4f);
                }
            }
            for (int i = 0; i < length; i++) data[i] = Math.Clamp(data[i], -1f, 1f);
        });
    }
}
