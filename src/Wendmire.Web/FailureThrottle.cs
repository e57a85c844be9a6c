namespace Wendmire.Web;

/// <summary>
/// Failed tries by key (an account, an address, a device): a few are free, then each further one must wait a
/// delay that doubles up to <see cref="MaxDelay"/>, and after many the key is locked for <see cref="LockFor"/>.
/// A try is counted the moment it is let through, before its password is checked: failures and tries still being
/// checked together never pass the lock's count, so tries sent all at once get no more checks than tries sent one
/// by one, while an honest burst of right ones all goes through. A success forgets the key; a try that was not
/// checked after all is given back. A key quiet for an hour starts again from nothing.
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
        public int Failures, Checking;
        public DateTimeOffset NextTry;
        public DateTimeOffset LastFailure;
    }

    /// <summary>Keys kept (for the tests' checks on what a flood of made-up keys costs).</summary>
    internal IReadOnlyCollection<string> Keys
    {
        get { lock (entries) return entries.Keys.ToList(); }
    }

    /// <summary>
    /// Zero when the key may try now, the try counted as being checked until <see cref="Failed"/>,
    /// <see cref="Succeeded"/> or <see cref="GiveBack"/>; otherwise how long it must still wait, and nothing is counted.
    /// </summary>
    public TimeSpan Begin(string key)
    {
        var now = time.GetUtcNow();
        lock (entries)
        {
            if (entries.TryGetValue(key, out var e) && e.NextTry > now) return e.NextTry - now;
            if (e is null)
            {
                if (entries.Count >= MaxKeys) Prune(now);
                entries[key] = e = new Entry();
            }
            else if (now - e.LastFailure > Forget && e.Checking == 0)
            {
                e.Failures = 0;
            }
            // As many at once as would lock it (one at a time once a lock has run out): the rest wait for those
            // to be answered.
            if (e.Checking >= Math.Max(1, lockAfter - e.Failures)) return FirstDelay;
            e.Checking++;
            return TimeSpan.Zero;
        }
    }

    /// <summary>A try let through by <see cref="Begin"/> had the wrong password.</summary>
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
            if (e.Checking > 0) e.Checking--;
            e.Failures++;
            e.LastFailure = now;
            int over = e.Failures - freeFailures;
            if (e.Failures >= lockAfter) e.NextTry = now + LockFor;
            else if (over > 0)
                e.NextTry = now + TimeSpan.FromTicks(Math.Min(MaxDelay.Ticks, FirstDelay.Ticks << Math.Min(over - 1, 20)));
        }
    }

    /// <summary>Whether the key is held back right now, without counting a try.</summary>
    public bool HeldBack(string key)
    {
        var now = time.GetUtcNow();
        lock (entries) return entries.TryGetValue(key, out var e) && e.NextTry > now;
    }

    /// <summary>A try let through that turned out no failure: never checked (its hash could not run), or right.</summary>
    public void GiveBack(string key)
    {
        lock (entries)
            if (entries.TryGetValue(key, out var e) && e.Checking > 0) e.Checking--;
    }

    public void Succeeded(string key)
    {
        lock (entries) entries.Remove(key);
    }

    private void Prune(DateTimeOffset now)
    {
        foreach (var (key, e) in entries.ToList())
            if (now - e.LastFailure > Forget && e.NextTry <= now && e.Checking == 0) entries.Remove(key);
        // Still full: a flood of made-up keys; the oldest half goes.
        if (entries.Count >= MaxKeys)
            foreach (var key in entries.OrderBy(p => p.Value.LastFailure).Take(MaxKeys / 2).Select(p => p.Key).ToList())
                entries.Remove(key);
    }
}
