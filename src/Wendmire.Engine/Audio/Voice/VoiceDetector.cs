namespace Wendmire.Engine;

/// <summary>
/// Tells speech from silence, frame by frame, so push-to-talk sends nothing while the talker is quiet. A frame is
/// speech when it stands well above the room's noise floor and above an absolute floor; a short hangover keeps
/// the quiet ends of words. The floor is the quietest frame of the last second and a half: speech always pauses
/// within that, while steady noise (a fan) becomes the floor itself.
/// </summary>
public sealed class VoiceDetector
{
    /// <summary>Frames below this level (dB below full scale) are never speech, whatever the floor.</summary>
    public const float ABSOLUTE_FLOOR_DB = -52f;

    /// <summary>Speech stands at least this far above the noise floor.</summary>
    public const float MARGIN_DB = 9f;

    /// <summary>Frames still sent after the last speech frame (300 ms).</summary>
    public const int HANGOVER_FRAMES = 15;

    /// <summary>Frames the floor is the minimum of.</summary>
    public const int FLOOR_FRAMES = 75;

    private readonly float[] recent = new float[FLOOR_FRAMES];
    private int next, seen;
    private float floorDb = -120f;
    private int hangover;

    /// <summary>The level of the last frame, in dB below full scale.</summary>
    public float LastLevelDb { get; private set; } = -120f;

    public float NoiseFloorDb => floorDb;

    /// <summary>Whether this frame goes out.</summary>
    public bool IsSpeech(ReadOnlySpan<short> frame)
    {
        double sum = 0;
        foreach (short s in frame) sum += (double)s * s;
        double rms = frame.Length == 0 ? 0 : Math.Sqrt(sum / frame.Length) / 32768.0;
        float db = rms > 1e-6 ? (float)(20 * Math.Log10(rms)) : -120f;
        LastLevelDb = db;

        recent[next] = db;
        next = (next + 1) % FLOOR_FRAMES;
        if (seen < FLOOR_FRAMES) seen++;
        float min = float.MaxValue;
        for (int i = 0; i < seen; i++) min = MathF.Min(min, recent[i]);
        // Until a pause has been heard, the floor is only the absolute one.
        floorDb = seen < FLOOR_FRAMES ? MathF.Min(min, ABSOLUTE_FLOOR_DB) : min;
        bool loud = db > ABSOLUTE_FLOOR_DB && db > floorDb + MARGIN_DB;

        if (loud)
        {
            hangover = HANGOVER_FRAMES;
            return true;
        }
        if (hangover > 0)
        {
            hangover--;
            return true;
        }
        return false;
    }

    /// <summary>Forgets the hangover (push-to-talk released); the learned floor stays.</summary>
    public void EndSpurt() => hangover = 0;
}
