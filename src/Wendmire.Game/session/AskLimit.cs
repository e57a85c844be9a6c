using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// The master's limit on how often one peer may ask for something: a burst, then a steady rate, per sender and
/// per key (a region, a view). Sized so an honest client's own pace always passes; what goes past it is dropped
/// with a debug line. Without it one member could make the master answer faster than its own send budget.
/// </summary>
public sealed class AskLimit<TKey> : IAskLimit where TKey : notnull
{
    private const string LOG = "Network";

    public AskLimit(float perSecond, float burst)
    {
        this.perSecond = perSecond;
        this.burst = burst;
        AskLimits.add(this);
    }

    /// <summary>Past this many tracked senders and keys, the ones that are full again are forgotten.</summary>
    private const int MAX_ENTRIES = 8192;

    private readonly Dictionary<(int actor, TKey key), (float tokens, float at)> buckets = new();

    public float perSecond { get; }
    public float burst { get; }

    /// <summary>Whether the sender may ask for the key now; takes one ask from its allowance when it may.</summary>
    public bool allow(NetPlayer sender, TKey key, string call) => allow(sender.ActorNumber, key, call, Time.RealtimeSinceStartup);

    public bool allow(int actor, TKey key, string call, float now)
    {
        var id = (actor, key);
        float tokens = burst;
        // A clock that went back (a new game's clock, starting again from nought) says nothing of the past: full again.
        if (buckets.TryGetValue(id, out var b) && now >= b.at) tokens = MathF.Min(burst, b.tokens + (now - b.at) * perSecond);
        else if (buckets.Count >= MAX_ENTRIES) prune(now);
        if (tokens < 1f)
        {
            buckets[id] = (tokens, now);
            Log.Debug(LOG, $"\"{call}\" from actor {actor} faster than an honest client asks; ignored");
            return false;
        }
        buckets[id] = (tokens - 1f, now);
        return true;
    }

    private void prune(float now)
    {
        foreach (var (id, b) in buckets.ToArray())
            if (b.tokens + (now - b.at) * perSecond >= burst) buckets.Remove(id);
        if (buckets.Count >= MAX_ENTRIES) buckets.Clear();
    }

    public void clear() => buckets.Clear();

    /// <summary>Drops what an actor asked: the actor number of one who left is given to the next who comes.</summary>
    public void forget(int actor)
    {
        foreach (var id in buckets.Keys.Where(k => k.actor == actor).ToArray()) buckets.Remove(id);
    }
}

public interface IAskLimit
{
    void forget(int actor);
    void clear();
}

/// <summary>Every ask limit of the game, so one who leaves is forgotten by all of them at once.</summary>
public static class AskLimits
{
    private static readonly List<WeakReference<IAskLimit>> all = new();

    internal static void add(IAskLimit limit)
    {
        lock (all) all.Add(new WeakReference<IAskLimit>(limit));
    }

    /// <summary>A game's start: every limit starts full, and the ones no longer alive are let go.</summary>
    internal static void resetStatics()
    {
        lock (all)
        {
            all.RemoveAll(w => !w.TryGetTarget(out _));
            foreach (var w in all)
                if (w.TryGetTarget(out var limit)) limit.clear();
        }
    }

    /// <summary>Master: a player left; whoever takes its actor number next starts with a full allowance.</summary>
    public static void forget(int actor)
    {
        lock (all)
            foreach (var w in all)
                if (w.TryGetTarget(out var limit)) limit.forget(actor);
    }
}
