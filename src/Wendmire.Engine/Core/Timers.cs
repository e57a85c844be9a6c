using System.Collections.Concurrent;
using System.Reflection;

namespace Wendmire.Engine;

/// <summary>Timers that call a behaviour's parameterless method by name, on game (scaled) time.</summary>
internal sealed class TimerQueue
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Method;
        public required Target Call;
        public double Due;
        public float Period;
        public long Order;
        public bool Cancelled;
    }

    /// <summary>A method found by name, called on any behaviour of its type, and the name its failures log under.</summary>
    private sealed record Target(Action<Behaviour> Run, string Label);

    // One caller per type and name, made once: a crowd's ticks each set a timer, and binding a delegate by
    // reflection every time was a good part of what they cost.
    private static readonly ConcurrentDictionary<(Type, string), Target?> methodCache = new();
    private readonly EngineRuntime runtime;
    private readonly List<Entry> entries = new();
    private long order;

    public TimerQueue(EngineRuntime runtime) => this.runtime = runtime;

    public int Count => entries.Count;

    public void Add(Behaviour owner, string method, float delay, float period)
    {
        if (owner.IsDestroyed) return;
        var target = methodCache.GetOrAdd((owner.GetType(), method), static k => Caller(k.Item1, k.Item2));
        if (target is null)
        {
            Log.WarnOnce("Engine", owner.GetType().FullName + "." + method,
                $"Timer asks for '{method}' on {owner.GetType().Name}, which has no parameterless method of that name.");
            return;
        }
        entries.Add(new Entry
        {
            Owner = owner,
            Method = method,
            Call = target,
            Due = runtime.Time.TimeAsDouble + Math.Max(0f, delay),
            Period = period,
            Order = order++,
        });
    }

    public void Cancel(Behaviour owner, string? method)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Owner, owner) && (method is null || e.Method == method)) e.Cancelled = true;
    }

    public bool IsPending(Behaviour owner, string? method)
    {
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (method is null || e.Method == method)) return true;
        return false;
    }

    /// <summary>Fires every timer that is due, earliest first (ties in the order they were set).</summary>
    public void Run()
    {
        double now = runtime.Time.TimeAsDouble;
        entries.RemoveAll(e => e.Cancelled || e.Owner.IsDestroyed);
        if (entries.Count == 0) return;

        var due = this.due;
        due.Clear();
        foreach (var e in entries)
            if (e.Due <= now) due.Add(e);
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));

        foreach (var e in due)
        {
            if (e.Cancelled || e.Owner.IsDestroyed) continue;
            bool repeats = e.Period >= 0 && float.IsFinite(e.Period) && e.Period < float.MaxValue;
            if (repeats)
            {
                // A zero period fires once per frame; a long frame fires once, then keeps the cadence from now.
                e.Due = e.Period <= 0 ? now + 1e-9 : e.Due + e.Period;
                if (e.Due <= now) e.Due = now + e.Period;
            }
            else
            {
                e.Cancelled = true;
            }
            Lifecycle.Safe(e.Owner, e.Call.Label, e.Call.Run);
        }
        entries.RemoveAll(e => e.Cancelled);
        due.Clear();
    }

    // Reused each frame; a timer's call that sets timers adds to the entries, never to this.
    private readonly List<Entry> due = new();

    private static Target? Caller(Type t, string name)
    {
        if (FindMethod(t, name) is not { } mi) return null;
        var b = System.Linq.Expressions.Expression.Parameter(typeof(Behaviour), "b");
        var call = System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Convert(b, t), mi);
        return new Target(System.Linq.Expressions.Expression.Lambda<Action<Behaviour>>(call, b).Compile(), "Timer " + name);
    }

    private static MethodInfo? FindMethod(Type t, string name)
    {
        for (var c = t; c is not null; c = c.BaseType)
        {
            var mi = c.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (mi is not null && mi.ReturnType == typeof(void)) return mi;
        }
        return null;
    }
}
