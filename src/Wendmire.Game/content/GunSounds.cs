using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// The guns' sounds, made in code like the others: each shot a crack over a boom whose weight and tail follow
/// the gun (a pistol snaps, a rifle cracks and rolls, a shotgun booms, the sniper's tail is long), the bows'
/// twang, the working of actions and magazines, and the small sounds around them.
/// </summary>
public static class GunSounds
{
    private const int RATE = 22050;

    public static IEnumerable<(string path, Func<AudioClip> make)> all()
    {
        yield return ("Sounds/General/firemode", () => clicks("firemode", 0.08f, [0f], 2600f, 11));
        yield return ("Sounds/General/casing", casing);
        yield return ("Sounds/General/silencer", () => shot("silencer", 0.3f, 0.15f, 120f, 0.25f, 0.15f, 71));
        yield return ("Sounds/General/sneakybeaky", () => shot("sneakybeaky", 0.4f, 0.35f, 160f, 0.4f, 0.3f, 72));
    }

    public static void registerAll(ResourceRegistry resources)
    {
        foreach (var (path, make) in all())
            if (!resources.Contains(path)) resources.RegisterLazy(path, make);
    }

    /// <summary>A gun folder's sound ("shoot", "reload", "cock", "aim"), or none for a name it does not have.</summary>
    public static AudioClip? sound(int gun, string name) => name switch
    {
        "shoot" => shootOf(gun),
        "reload" => gun is 7004 or 7014 ? twang("nock", 0.35f, 180f, 0.2f, gun) : gun is 7002 or 7005 or 7016
            ? clicks("load", 0.35f, [0f, 0.12f], 900f, gun) : clicks("reload", 0.7f, [0f, 0.3f, 0.55f], 1400f, gun),
        "cock" => gun is 7002 or 7005 or 7016 ? clicks("pump", 0.45f, [0f, 0.25f], 700f, gun) : clicks("cock", 0.45f, [0f, 0.22f], 1800f, gun),
        "aim" => creak(gun),
        _ => null,
    };

    private static AudioClip shootOf(int gun) => gun switch
    {
        7004 or 7014 => twang("bow", 0.5f, 110f, 0.8f, gun),
        7007 => twang("crossbow", 0.45f, 150f, 1f, gun),
        7001 or 7006 or 7010 or 7018 => shot("pistol", 0.45f, 0.9f, 220f, 0.6f, 0.5f, gun),
        7002 or 7005 or 7016 => shot("shotgun", 0.9f, 0.7f, 85f, 1f, 1f, gun),
        7012 or 7017 => shot("smg", 0.35f, 0.8f, 200f, 0.55f, 0.45f, gun),
        7011 or 7013 => shot("heavy", 1.3f, 1f, 70f, 1f, 1.3f, gun),
        _ => shot("rifle", 0.8f, 1f, 110f, 0.85f, 0.8f, gun),
    };

    private static AudioClip make(string name, float seconds, Func<float, float, float> sample)
    {
        int length = (int)(seconds * RATE);
        return AudioClip.Create(name, length, 1, RATE, data =>
        {
            for (int i = 0; i < length; i++) data[i] = Math.Clamp(sample(i / (float)RATE, seconds), -1f, 1f);
        });
    }

    /// <summary>
    /// A report: a bright crack of noise in the first milliseconds over a low boom that rolls away, with a tail
    /// of filtered noise for the echo. Crack, boom tone, boom weight and tail length shape each gun.
    /// </summary>
    private static AudioClip shot(string name, float seconds, float crack, float boomTone, float boom, float tail, int seed)
    {
        var random = new MapRandom(seed);
        float low = 0, lower = 0;
        return make(name, seconds, (t, total) =>
        {
            float n = random.value() * 2 - 1;
            low += (n - low) * 0.25f;
            lower += (low - lower) * 0.04f;
            float snap = n * crack * MathF.Exp(-t * 90f);
            float body = MathF.Sin(MathF.Tau * boomTone * t * (1f - 0.6f * t)) * boom * MathF.Exp(-t * 14f);
            float echo = (low * 0.5f + lower * 2f) * tail * MathF.Exp(-t * 6f / MathF.Max(0.2f, total));
            return (snap + body + echo) * MathF.Min(1f, t / 0.0008f);
        });
    }

    /// <summary>A plucked string: a falling tone and its overtone, with a soft whoosh.</summary>
    private static AudioClip twang(string name, float seconds, float tone, float weight, int seed)
    {
        var random = new MapRandom(seed + 100);
        float low = 0;
        return make(name, seconds, (t, _) =>
        {
            low += (random.value() * 2 - 1 - low) * 0.08f;
            float f = tone * (1f + 0.4f * MathF.Exp(-t * 30f));
            float s = MathF.Sin(MathF.Tau * f * t) + 0.4f * MathF.Sin(MathF.Tau * 2.7f * f * t);
            return (s * MathF.Exp(-t * 9f) * 0.6f * weight + low * 0.8f * MathF.Exp(-t * 12f)) * MathF.Min(1f, t / 0.002f);
        });
    }

    /// <summary>Metal on metal: short ringing clicks at the given times.</summary>
    private static AudioClip clicks(string name, float seconds, float[] times, float tone, int seed)
    {
        var random = new MapRandom(seed + 200);
        return make(name, seconds, (t, _) =>
        {
            float v = 0;
            foreach (float at in times)
            {
                if (t < at) continue;
                float u = t - at;
                v += (MathF.Sin(MathF.Tau * tone * u) * 0.5f + MathF.Sin(MathF.Tau * tone * 2.3f * u) * 0.25f) * MathF.Exp(-u * 60f);
                v += (random.value() * 2 - 1) * 0.35f * MathF.Exp(-u * 120f);
            }
            return v;
        });
    }

    private static AudioClip casing()
    {
        var random = new MapRandom(91);
        return make("casing", 0.5f, (t, _) =>
        {
            float v = 0;
            foreach (float at in (float[])[0.05f, 0.18f, 0.27f])
                if (t >= at) v += MathF.Sin(MathF.Tau * (5200f - at * 3000f) * (t - at)) * MathF.Exp(-(t - at) * 70f) * (0.5f - at);
            return v + (random.value() * 2 - 1) * 0.02f * MathF.Exp(-t * 20f);
        });
    }

    /// <summary>A bow drawn: a slow creak of wood and string.</summary>
    private static AudioClip creak(int gun)
    {
        var random = new MapRandom(gun + 300);
        float low = 0;
        return make("draw", 0.6f, (t, total) =>
        {
            low += (random.value() * 2 - 1 - low) * 0.05f;
            float grain = MathF.Max(0, MathF.Sin(MathF.Tau * (30f + 25f * t) * t)) > 0.9f ? 1f : 0f;
            return (low * 1.2f + grain * 0.15f) * MathF.Sin(MathF.PI * t / total);
        });
    }
}
