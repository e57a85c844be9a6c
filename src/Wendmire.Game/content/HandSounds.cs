/*
 * Synthesises short mono clips from noise and sine waves and registers them under resource paths.
 * Fixed sounds are listed by all as pairs of path and factory, so registering them builds no
 * audio; item sounds go through a family whose names useSound parses on request. Each recipe seeds
 * its own random source and hands make a function of time, which make calls once per sample.
 * Filter state lives in variables captured by that function, so a recipe depends on its samples
 * being asked for in rising order.
 */
using System.Globalization;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// The sounds of hands at work, made in code like the footsteps: cloth rustling on and off, a zipper, taking,
/// dropping, equipping and crafting, the use of each kind of item (eating crunches, drinking gulps, a bandage
/// rustles, pills rattle, a swing swishes), and what a blow sounds like on each material.
/// </summary>
public static class HandSounds
{
    private const int RATE = 22050;
    public const string ITEMS = "Sounds/Items/";
    public const string IMPACTS = "Sounds/Impacts/";

    public static IEnumerable<(string path, Func<AudioClip> make)> all()
    {
        yield return ("Sounds/Clothes/sleeve", () => rustle("sleeve", 0.35f, 0.25f, 11));
        yield return ("Sounds/Clothes/zipper", zipper);
        yield return ("Sounds/General/take", () => thud("take", 0.12f, 220f, 0.3f, 21));
        yield return ("Sounds/General/drop", () => thud("drop", 0.2f, 110f, 0.5f, 22));
        yield return ("Sounds/General/equip", () => rustle("equip", 0.18f, 0.4f, 23));
        yield return ("Sounds/General/craft", craft);
        // Rock and concrete borrow the footstep recipes named stone and road; wood and metal go by
        // their own names.
        foreach (string surface in (string[])["rock", "concrete", "wood", "metal"])
        {
            string s = surface;
            yield return (IMPACTS + s, () => LifeSounds.step(s == "rock" ? "stone" : s == "concrete" ? "road" : s, 7));
        }
        yield return (IMPACTS + "flesh", () => thud("flesh", 0.14f, 90f, 0.6f, 31));
    }

    /// <summary>
    /// Gun sounds go in first, and a path already registered is left alone, so an earlier
    /// registration wins over the recipes here.
    /// </summary>
    public static void registerAll(ResourceRegistry resources)
    {
        GunSounds.registerAll(resources);
        foreach (var (path, make) in all())
            if (!resources.Contains(path)) resources.RegisterLazy(path, make);
        // "Sounds/Items/<base id>/use": one recipe per kind of item, so every item that plays a use sound has one.
        resources.RegisterFamily<AudioClip>(ITEMS, name => useSound(name));
    }

    /// <summary>The use sound of an item folder ("14000/use"), or none for a name that is not one.</summary>
    public static AudioClip? useSound(string name)
    {
        // Exactly two parts are needed, and the first must be plain digits: no sign, no spaces.
        // Anything else gives null.
        string[] parts = name.Split('/');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int id)) return null;
        // Names other than "use" exist only for ids 7000 to 7999: "7001/shoot" goes to GunSounds,
        // "14000/shoot" gives null.
        if (parts[1] != "use") return id / 1000 == 7 ? GunSounds.sound(id, parts[1]) : null;
        // Whole division picks the kind: 14000 gives 14 and crunches. The guarded arm for 13000
        // must stay above the plain 13, which takes the rest of that thousand. Unlisted kinds,
        // "7001/use" among them, get a plain rustle.
        return (id / 1000) switch
        {
            13 when id is 13000 => rustle("bandage", 0.5f, 0.3f, 41),
            13 => rattle(),
            14 => crunch(),
            15 => gulps(),
            8 => swish(),
            16 => BarricadeSounds.hammer(),
            17 => StructureModels.buildSound(),
            _ => rustle("use", 0.25f, 0.35f, 42),
        };
    }

    /// <summary>
    /// The sample count is cut to a whole number, so 0.35 seconds gives 7717 samples. The function
    /// receives the time in seconds and the full length, and its result is clamped to -1 to 1, so a
    /// loud recipe clips instead of overflowing.
    /// </summary>
    internal static AudioClip make(string name, float seconds, Func<float, float, float> sample)
    {
        int length = (int)(seconds * RATE);
        return AudioClip.Create(name, length, 1, RATE, data =>
        {
            for (int i = 0; i < length; i++) data[i] = Math.Clamp(sample(i / (float)RATE, seconds), -1f, 1f);
        });
    }

    /// <summary>Cloth: band-passed noise that swells and fades.</summary>
    public static AudioClip rustle(string name, float seconds, float brightness, int seed)
    {
        // Here low follows the noise and slow follows low; their difference drops both the hiss
        // and the rumble. A higher brightness lets low follow faster and keeps more hiss. The half
        // sine brings the sound in from silence and out again.
        var random = new MapRandom(seed);
        float low = 0, slow = 0;
        return make(name, seconds, (t, total) =>
        {
            low += (random.value() * 2 - 1 - low) * brightness;
            slow += (low - slow) * 0.05f;
            float u = t / total;
            return (low - slow) * 2.2f * MathF.Sin(MathF.PI * u) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 7f * t));
        });
    }

    /// <summary>A soft knock with a little noise: something set down or taken up.</summary>
    public static AudioClip thud(string name, float seconds, float tone, float weight, int seed)
    {
        var random = new MapRandom(seed);
        float low = 0;
        return make(name, seconds, (t, _) =>
        {
            low += (random.value() * 2 - 1 - low) * 0.2f;
            // The t * (1 - t) phase makes the pitch fall as tone * (1 - 2t): 220 Hz is down to
            // about 167 Hz after 0.12 seconds. It would reach zero and turn back up past half a
            // second, so keep thuds short.
            float knock = MathF.Sin(MathF.Tau * tone * t * (1 - t)) * MathF.Exp(-t * 30f);
            return (knock * weight + low * 0.6f * MathF.Exp(-t * 25f)) * MathF.Min(1f, t / 0.003f);
        });
    }

    private static AudioClip zipper()
    {
        var random = new MapRandom(12);
        return make("zipper", 0.45f, (t, total) =>
        {
            // Only the tip of each sine wave passes the threshold, giving one short pulse per
            // cycle. The pulses quicken from 60 to 220 a second over the clip, because the growing
            // rate is multiplied by time.
            float teeth = MathF.Max(0, MathF.Sin(MathF.Tau * (60f + 80f * t / total) * t)) > 0.97f ? 1f : 0f;
            return (teeth * 0.7f + (random.value() * 2 - 1) * 0.08f) * MathF.Sin(MathF.PI * t / total);
        });
    }

    private static AudioClip craft()
    {
        var random = new MapRandom(24);
        return make("craft", 0.6f, (t, _) =>
        {
            float v = 0;
            // Three knocks, each a little higher than the last: 170, about 181 and about 192 Hz.
            // Each counts time from its own start, so its sine begins at zero.
            foreach (float at in (float[])[0f, 0.18f, 0.36f])
                if (t >= at) v += MathF.Sin(MathF.Tau * (170f + at * 60f) * (t - at)) * MathF.Exp(-(t - at) * 28f);
            return v * 0.6f + (random.value() * 2 - 1) * 0.05f * MathF.Exp(-t * 4f);
        });
    }

    private static AudioClip crunch()
    {
        var random = new MapRandom(51);
        return make("eat", 0.7f, (t, total) =>
        {
            // The positive halves of a 3 Hz sine are the bites, and the negative halves are
            // silent. Roughly one sample in twenty carries a grain, so the noise crackles instead
            // of hissing.
            float bite = MathF.Max(0, MathF.Sin(MathF.Tau * 3f * t));
            float grain = random.value() < 0.05f ? random.value() * 2 - 1 : 0f;
            return grain * bite * 1.4f * (1 - t / total);
        });
    }

    private static AudioClip gulps()
    {
        var random = new MapRandom(52);
        float low = 0;
        return make("drink", 0.9f, (t, total) =>
        {
            low += (random.value() * 2 - 1 - low) * 0.08f;
            // Everything is multiplied by gulp, so the gaps between swallows are silent; in 0.9
            // seconds swallows start at 0, 0.4 and 0.8.
            float gulp = MathF.Max(0, MathF.Sin(MathF.Tau * 2.5f * t));
            float pop = MathF.Sin(MathF.Tau * (220f + 180f * gulp) * t) * gulp * gulp * 0.3f;
            return (low * 2f + pop) * gulp * (1 - 0.5f * t / total);
        });
    }

    private static AudioClip rattle()
    {
        var random = new MapRandom(53);
        // About one sample in fifty is a lone tick, some 440 a second; the sine only varies its
        // height and sign.
        return make("pills", 0.4f, (t, total) =>
            (random.value() < 0.02f ? 1f : 0f) * MathF.Sin(MathF.Tau * 2400f * t) * (1 - t / total));
    }

    private static AudioClip swish()
    {
        var random = new MapRandom(54);
        float low = 0;
        return make("swing", 0.25f, (t, total) =>
        {
            float u = t / total;
            // The filter opens from 0.05 to 0.45 at the middle and closes again, so the swing is
            // brightest where it is loudest.
            low += (random.value() * 2 - 1 - low) * (0.05f + 0.4f * MathF.Sin(MathF.PI * u));
            return low * 2f * MathF.Sin(MathF.PI * u);
        });
    }
}
