using System.Runtime.CompilerServices;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// Keeps each networked object's view bound to the behaviours the object has now: one added after the object
/// was made (the master's copy of what a client holds) takes its calls from then on, and one removed takes no
/// more. Without it a joiner's "askConsume" would find no receiver on the master.
/// </summary>
public sealed class NetworkTargets : IComponentWatcher
{
    /// <summary>One watcher per runtime for as long as the runtime lives; a game start's reset keeps it, as it keeps the runtime.</summary>
    private static readonly ConditionalWeakTable<EngineRuntime, NetworkTargets> watchers = new();

    /// <summary>Starts watching the current runtime, once.</summary>
    public static void ensure()
    {
        var runtime = EngineRuntime.Current;
        if (watchers.TryGetValue(runtime, out _)) return;
        var watcher = new NetworkTargets();
        watchers.Add(runtime, watcher);
        runtime.AddWatcher(watcher);
    }

    public void ComponentAdded(Component c)
    {
        if (c is not Behaviour || c.GameObject.GetComponent<NetworkBinding>() is not { view: { } view }) return;
        if (!view.Targets.Contains(c)) view.AddTarget(c);
    }

    public void ComponentRemoved(Component c)
    {
        if (c is not Behaviour || c.GameObject.GetComponent<NetworkBinding>() is not { view: { } view }) return;
        view.RemoveTarget(c);
    }
}
