using System.Collections;

namespace Wendmire.Engine;

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : IYieldInstruction
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal Coroutine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }
    public bool IsDone { get; internal set; }
    public bool KeepWaiting => !IsDone;

    internal object? Waiting;
    internal double ResumeAt;
}

/// <summary>Wait this many seconds of game (scaled) time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => !condition();
}

/// <summary>Wait while the condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => condition();
}

/// <summary>Steps every running routine once per frame, after the per-frame callbacks.</summary>
internal sealed class RoutineScheduler
{
    private readonly EngineRuntime runtime;
    private readonly List<Coroutine> running = new();

    public RoutineScheduler(EngineRuntime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warn("Engine", $"Routine not started: '{owner.GameObject.Name}' is inactive or destroyed.");
            co.IsDone = true;
            return co;
        }
        co.Frames.Push(routine);
        running.Add(co);
        Advance(co); // the routine runs up to its first yield at once
        return co;
    }

    public void Stop(Coroutine co) => co.IsDone = true;

    public void StopAll(Behaviour owner)
    {
        foreach (var co in running)
            if (ReferenceEquals(co.Owner, owner)) co.IsDone = true;
    }

    public void Run()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            if (co.IsDone || co.Owner.IsDestroyed) continue;
            if (IsStillWaiting(co)) continue;
            Advance(co);
        }
        running.RemoveAll(c => c.IsDone || c.Owner.IsDestroyed);
    }

    private bool IsStillWaiting(Coroutine co)
    {
        switch (co.Waiting)
        {
            case null:
                return false;
            case WaitForSeconds:
                return runtime.Time.TimeAsDouble < co.ResumeAt;
            case WaitForSecondsRealtime:
                return runtime.Time.RealtimeAsDouble < co.ResumeAt;
            case IYieldInstruction y:
                try
                {
                    return y.KeepWaiting;
                }
                catch (Exception e)
                {
                    Log.Error("Engine", $"Routine wait condition threw: {e.Message}");
                    return false;
                }
            default:
                return false;
        }
    }

    private void Advance(Coroutine co)
    {
        co.Waiting = null;
        while (!co.IsDone && co.Frames.Count > 0)
        {
            var top = co.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error("Engine", $"Routine on '{co.Owner.GameObject.Name}' threw: {e}");
                co.IsDone = true;
                return;
            }
            if (!more)
            {
                co.Frames.Pop();
                continue; // resume the routine that waited for this nested one, in the same frame
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    co.Frames.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.Waiting = w;
                    co.ResumeAt = runtime.Time.TimeAsDouble + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.Waiting = w;
                    co.ResumeAt = runtime.Time.RealtimeAsDouble + w.Seconds;
                    return;
                case IYieldInstruction y:
                    co.Waiting = y;
                    return;
                default:
                    return; // null or anything else: next frame
            }
        }
        co.IsDone = true;
    }
}
