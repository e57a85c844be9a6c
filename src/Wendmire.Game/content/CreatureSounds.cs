using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// The zombies' voices, made in code like the body sounds: a throaty buzz through a wobbling vowel filter with
/// breath over it. Idle groans are long, low and slow; agro cries rise into a rasping scream; attack snarls are
/// short and harsh. Seven variants of each.
/// </summary>
public static class CreatureSounds
{
    private const int RATE = 22050;
    public const string ZOMBIE = "Sounds/Animals/Zombie/";
    public const int VARIANTS = 7;

    public static IEnumerable<(string path, Func<AudioClip> make)> all()
    {
        for (int n = 0; n < VARIANTS; n++)
        {
            int v = n;
            yield return (ZOMBIE + "idle_" + v, () => voice("idle_" + v, 1.4f + 0.15f * v, 70f + 6f * v, 0.9f, 0.25f, 0.35f, 100 + v));
            yield return (ZOMBIE + "agro_" + v, () => voice("agro_" + v, 0.9f + 0.08f * v, 150f + 12f * v, 2.1f, 0.55f, 0.5f, 200 + v));
            yield return (ZOMBIE + "attack_" + v, () => voice("attack_" + v, 0.4f + 0.04f * v, 110f + 10f * v, 1.4f, 0.8f, 0.7f, 300 + v));
        }
    }

    public static void registerAll(ResourceRegistry resources)
    {
        foreach (var (path, make) in all())
            if (!resources.Contains(path)) resources.RegisterLazy(path, make);
    }

    /// <param name="seconds">Length.</param>
    /// <param name="pitch">Base of the buzz, Hz.</param>
    /// <param name="rise">How far the pitch climbs over the sound (1 holds it).</param>
    /// <param name="rasp">Share of noise in the throat.</param>
    /// <param name="attack">How soon the sound is at full strength, as a share of its length.</param>
    public static AudioClip voice(string name, float seconds, float pitch, float rise, float rasp, float attack, int seed)
    {
        var random = new MapRandom(seed);
        int length = (int)(seconds * RATE);
        float wobble = 3f + 4f * random.value();
        float vowel = 0.5f + 0.5f * random.value();
        return AudioClip.Create(name, length, 1, RATE, data =>
        {
            float phase = 0, band = 0, low = 0, peak = 0;
            for (int i = 0; i < length; i++)
            {
                float t = i / (float)RATE;
                float u = t / seconds;
                float f = pitch * (1 + (rise - 1) * MathF.Sin(MathF.PI * 0.5f * MathF.Min(1, u * 1.6f))) * (1 + 0.04f * MathF.Sin(MathF.Tau * wobble * t));
                phase += f / RATE;
                phase -= MathF.Floor(phase);
                float buzz = 2 * phase - 1;
                float noise = random.value() * 2 - 1;
                float throat = buzz * (1 - rasp) + noise * rasp;
                // A moving band-pass: the mouth opening and closing on the vowel.
                float open = 0.08f + 0.1f * vowel * (0.5f + 0.5f * MathF.Sin(MathF.Tau * 1.3f * t + vowel));
                low += (throat - low) * open;
                band += (low - band) * 0.02f;
                float envelope = MathF.Min(1, u / MathF.Max(0.01f, attack)) * MathF.Pow(1 - u, 0.6f);
                float v = (low - band) * envelope * 2.2f;
                data[i] = v;
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            float gain = peak > 0 ? 0.85f / peak : 1;
            for (int i = 0; i < length; i++) data[i] = Math.Clamp(data[i] * gain, -1f, 1f);
        });
    }
}
