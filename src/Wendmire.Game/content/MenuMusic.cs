using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// The menu's music, made in code: a slow loop of four soft chords (A minor, F, C, G) of sines with a gentle
/// swell on each, and a hush of surf under them. It loops without a click, since every voice ends each chord at
/// silence.
/// </summary>
public static class MenuMusic
{
    public const string PATH = "Sounds/Music/menu";
    private const int RATE = 22050;
    private const float CHORD_SECONDS = 4f;

    private static readonly float[][] chords =
    [
        [220.00f, 261.63f, 329.63f], // A minor
        [174.61f, 220.00f, 261.63f], // F
        [196.00f, 261.63f, 329.63f], // C over G
        [196.00f, 246.94f, 293.66f], // G
    ];

    /// <summary>The runtime's clip, made and registered on first use.</summary>
    public static AudioClip get()
    {
        var resources = EngineRuntime.Current.Resources;
        if (!resources.Contains(PATH)) resources.RegisterLazy(PATH, make);
        return resources.Load<AudioClip>(PATH)!;
    }

    public static AudioClip make()
    {
        int chordLength = (int)(CHORD_SECONDS * RATE);
        return AudioClip.Create("menu", chordLength * chords.Length, 1, RATE, data =>
        {
            var noise = new MapRandom(SEED_SURF);
            float surf = 0;
            for (int c = 0; c < chords.Length; c++)
            {
                for (int i = 0; i < chordLength; i++)
                {
                    float t = i / (float)RATE;
                    float swell = MathF.Sin(MathF.PI * i / chordLength);
                    swell *= swell;
                    float v = 0;
                    foreach (float f in chords[c])
                        v += MathF.Sin(MathF.Tau * f * t) + 0.25f * MathF.Sin(MathF.Tau * f * 2 * t) + 0.5f * MathF.Sin(MathF.Tau * f * 0.5f * t);
                    float time = (c * chordLength + i) / (float)RATE;
                    surf += (noise.value() * 2 - 1 - surf) * 0.02f;
                    float wave = 0.5f + 0.5f * MathF.Sin(MathF.Tau * time / 8f);
                    data[c * chordLength + i] = v * swell * 0.06f + surf * 0.35f * wave * MathF.Sin(MathF.PI * time / (CHORD_SECONDS * chords.Length));
                }
            }
        });
    }

    private const int SEED_SURF = 31;
}
