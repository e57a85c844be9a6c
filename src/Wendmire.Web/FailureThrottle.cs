namespace Wendmire.Web;

/// <summary>
/// Failed tries by key (an account, an address): a few are free, then each further one must wait a delay that
/// doubles up to <see cref="MaxDelay"/>, and after many the key is locked for <see cref="LockFor"/>. A success
/// forgets the key; a key quiet for an hour starts again from nothing. Only failures count, so an honest pace
/// of successful tries is never held back.
/// </summary>
internal sealed class FailureThrottle(TimeProvider time, int freeFailures, int lockAfter)
{
    private const int MaxKeys = 100_000;
    private static readonly TimeSpan Forget = TimeSpan.FromHours(1);

    private readonly Dictionary<string, Entry> entries = new(StringComparer.OrdinalIgnoreCase);

    public TimeSpan FirstDelay { get; init; } = TimeSpan.FromSeconds(1);
    public TimeSpan MaxDelay { get; init; } = TimeSpan.FromMinutes(1);
    public TimeSpan LockFor { get; init; } = TimeSpan.FromMinutes(15);

    private sealed class Entry
    {
        public int Failures;
        public DateTimeOffset NextTry;
        public DateTimeOffset LastFailure;
    }

    /// <summary>How long the key must still wait before a try is checked; zero when it may try now.</summary>
    public TimeSpan Wait(string key)
    {
        var now = time.GetUtcNow();
        lock (entries)
            return entries.TryGetValue(key, out var e) && e.NextTry > now ? e.NextTry - now : TimeSpan.Zero;
    }

    public void Failed(string key)
    {
        var now = time.GetUtcNow();
        lock (entries)
        {
            if (!entries.TryGetValue(key, out var e))
            {
                if (entries.Count >= MaxKeys) Prune(now);
                entries[key] = e = new Entry();
            }
            else if (now - e.LastFailure > Forget && e.NextTry <= now)
            {
                e.Failures = 0;
            }
            e.Failures++;
            e.LastFailure = now;
            int over = e.Failures - freeFailures;
            if (e.Failures >= lockAfter) e.NextTry = now + LockFor;
            else if (over > 0)
                e.NextTry = now + TimeSpan.FromTicks(Math.Min(MaxDelay.Ticks, FirstDelay.Ticks << Math.Min(over - 1, 20)));
        }
    }

    public void Succeeded(string key)
    {
        lock (entries) entries.Remove(key);
    }

    private void Prune(DateTimeOffset now)
    {
        foreach (var (key, e) in entries.ToList())
            if (now - e.LastFailure > Forget && e.NextTry <= now) entries.Remove(key);
        // Still full: a flood of made-up keys; the oldest half goes.
        if (entries.Count >= MaxKeys)
            foreach (var key in entries.OrderBy(p => p.Value.LastFailure).Take(MaxKeys / 2).Select(p => p.Key).ToList())
                entries.Remove(key);
    }
}
