namespace Wendmire.Game;

/// <summary>
/// How fast one avatar's hands may act on the master: a token every interval, up to a burst saved. It lives with
/// the avatar, so taking a thing in hand again starts from what was left, never from full.
/// </summary>
public sealed class HandPace
{
    /// <summary>
    /// Seconds of an honest pace a burst holds: the calls of a network stall that long arrive together and all pass.
    /// </summary>
    public const float STALL = 1f;

    private float tokens = float.NaN;
    private float at;

    /// <summary>
    /// Whether an act that costs <paramref name="cost"/> may happen at <paramref name="now"/>, one each
    /// <paramref name="interval"/> seconds with <paramref name="burst"/> saved; takes the cost when it may. A clock
    /// that went back (a new game's) starts full.
    /// </summary>
    public bool take(float now, float interval, float burst, float cost = 1f)
    {
        interval = Math.Max(0.01f, interval);
        tokens = float.IsNaN(tokens) || now < at ? burst : Math.Min(burst, tokens + (now - at) / interval);
        at = now;
        if (tokens < cost - 1e-4f) return false;
        tokens -= cost;
        return true;
    }

    /// <summary>Full again, as after a long lull.</summary>
    public void refill() => tokens = float.NaN;

    /// <summary>
    /// The burst that holds every act one <paramref name="interval"/> apart that a stall of <see cref="STALL"/> can
    /// bunch (its first and last included), and never less than <paramref name="least"/>.
    /// </summary>
    public static float stallBurst(float interval, float least) => Math.Max(least, MathF.Floor(STALL / Math.Max(0.01f, interval) + 1e-4f) + 1f);
}
