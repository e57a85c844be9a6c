using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The checks every sound and effect call from the wire passes before anything is made of it.</summary>
public static class WorldCalls
{
    /// <summary>No sound is heard, and no effect is placed, further out than this on any axis.</summary>
    public const float MAX_REACH = 512f;

    /// <summary>No place in any map lies further from the origin than this.</summary>
    public const float MAX_COORDINATE = 100000f;

    /// <summary>Longest resource name the calls carry.</summary>
    public const int MAX_NAME = 128;

    public static bool finite(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)
        && MathF.Abs(v.X) <= MAX_COORDINATE && MathF.Abs(v.Y) <= MAX_COORDINATE && MathF.Abs(v.Z) <= MAX_COORDINATE;

    public static bool finite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-6f;

    /// <summary>
    /// Whether a path from the wire names something the registry holds: a name that climbs out, is rooted, uses a
    /// backslash, is too long or resolves to nothing is refused with a debug line, once per name.
    /// </summary>
    public static bool known(string path, string log)
    {
        if (path.Length <= MAX_NAME && ResourceRegistry.IsSafePath(path) && Resources.Contains(path)) return true;
        string shown = path.Length > 80 ? path[..80] + "…" : path;
        Log.Debug(log, $"\"{shown}\" names no resource; dropped");
        return false;
    }
}

/// <summary>
/// A per-sender allowance of calls: each sender may send <c>burst</c> at once and then <c>rate</c> a second,
/// which an honest client never exceeds. The excess is dropped and counted, with one warning a second at most.
/// </summary>
public sealed class CallBudget(int burst, float rate)
{
    private readonly Dictionary<int, (float tokens, float at)> senders = new();
    private float warnedAt = float.MinValue;

    public int dropped { get; private set; }

    /// <summary>
    /// Whether a call from this sender is honoured: this peer's own and the master's always are (the master sends the
    /// game's own sounds and effects, a blast or a creature's bite, and is not a flooding peer); anyone else's come
    /// out of its allowance.
    /// </summary>
    public bool allows(Wendmire.Net.NetPlayer sender, string call) => sender.IsLocal || sender.IsMasterClient || take(sender.ActorNumber, call);

    public bool take(int actor, string call)
    {
        float now = Time.RealtimeSinceStartup;
        var (tokens, at) = senders.TryGetValue(actor, out var s) ? s : (burst, now);
        tokens = MathF.Min(burst, tokens + (now - at) * rate);
        if (tokens < 1f)
        {
            senders[actor] = (tokens, now);
            dropped++;
            if (now - warnedAt >= 1f)
            {
                warnedAt = now;
                Log.Warn("Network", $"\"{call}\" from actor {actor} over its allowance; {dropped} dropped so far");
            }
            return false;
        }
        senders[actor] = (tokens - 1f, now);
        return true;
    }

    public void clear()
    {
        senders.Clear();
        dropped = 0;
        warnedAt = float.MinValue;
    }
}
