namespace Wendmire.Engine;

/// <summary>
/// Keeps the per-phase lists of live behaviours and runs their callbacks in a fixed order: by execution order, then
/// the order they went live, with removals taking effect after the phase so iteration never skips or repeats one.
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineRuntime runtime;
    private readonly List<Behaviour> pendingStarts = new();
    internal readonly PhaseList NetworkList = new();
    internal readonly PhaseList UpdateList = new();
    internal readonly PhaseList LateUpdateList = new();
    internal readonly PhaseList FixedUpdateList = new();
    internal readonly PhaseList GuiList = new();
    internal readonly PhaseList QuitList = new();

    public Lifecycle(EngineRuntime runtime) => this.runtime = runtime;

    public void Attached(Behaviour b)
    {
        if (b.awoken || b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        b.awoken = true;
        Safe(b, "Awake", static x => x.Awake());
        RefreshLive(b);
    }

    public void RefreshLive(Behaviour b)
    {
        bool want = b.awoken && b.Enabled && !b.IsDestroyed && !b.GameObject.IsDestroyed && b.GameObject.ActiveInHierarchy;
        if (want == b.live) return;
        b.live = want;
        if (want)
        {
            Safe(b, "OnEnable", static x => x.OnEnable());
            if (!b.started)
            {
                if (!b.pendingStart)
                {
                    b.pendingStart = true;
                    pendingStarts.Add(b);
                }
            }
            else
            {
                AddToPhases(b);
            }
        }
        else
        {
            RemoveFromPhases(b);
            Safe(b, "OnDisable", static x => x.OnDisable());
            if (!b.GameObject.ActiveInHierarchy) runtime.Routines.StopAll(b);
        }
    }

    public void Destroyed(Behaviour b)
    {
        if (b.live)
        {
            b.live = false;
            RemoveFromPhases(b);
            Safe(b, "OnDisable", static x => x.OnDisable());
        }
        if (b.awoken) Safe(b, "OnDestroy", static x => x.OnDestroy());
        runtime.Timers.Cancel(b, null);
        runtime.Routines.StopAll(b);
    }

    /// <summary>Starts every behaviour that became live since the last call, unless its scene is still building.</summary>
    public void RunPendingStarts()
    {
        // Starts may create objects whose starts also run this frame; the guard stops runaway chains.
        for (int round = 0; round < 64 && pendingStarts.Count > 0; round++)
        {
            var batch = pendingStarts.ToArray();
            pendingStarts.Clear();
            foreach (var b in batch)
            {
                if (b.IsDestroyed || b.GameObject.IsDestroyed)
                {
                    b.pendingStart = false;
                    continue;
                }
                if (b.GameObject.Scene.IsLoading)
                {
                    pendingStarts.Add(b);
                    continue;
                }
                b.pendingStart = false;
                if (!b.live || b.started) continue;
                b.started = true;
                Safe(b, "Start", static x => x.Start());
                if (b.live) AddToPhases(b);
            }
            if (pendingStarts.TrueForAll(x => x.GameObject.Scene.IsLoading)) break;
        }
    }

    public void LevelLoaded(Scene scene, Scene persistent)
    {
        foreach (var s in new[] { persistent, scene })
            foreach (var root in s.RootObjects.ToArray())
                foreach (var b in root.GetComponentsInChildren<Behaviour>())
                    if (b.live && (b.CallbackMask & Callbacks.LevelLoaded) != 0)
                        Safe(b, "OnLevelLoaded", x => x.OnLevelLoaded(scene.Name));
    }

    public void RunQuit() => QuitList.Run("OnApplicationQuit", static b => b.OnApplicationQuit());

    private void AddToPhases(Behaviour b)
    {
        var m = b.CallbackMask;
        if ((m & Callbacks.Network) != 0) NetworkList.Add(b);
        if ((m & Callbacks.Update) != 0) UpdateList.Add(b);
        if ((m & Callbacks.LateUpdate) != 0) LateUpdateList.Add(b);
        if ((m & Callbacks.FixedUpdate) != 0) FixedUpdateList.Add(b);
        if ((m & Callbacks.Gui) != 0) GuiList.Add(b);
        if ((m & Callbacks.Quit) != 0) QuitList.Add(b);
    }

    private void RemoveFromPhases(Behaviour b)
    {
        NetworkList.Remove(b);
        UpdateList.Remove(b);
        LateUpdateList.Remove(b);
        FixedUpdateList.Remove(b);
        GuiList.Remove(b);
        QuitList.Remove(b);
    }

    internal static void Safe(Behaviour b, string what, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Log.Error("Engine", $"{what} of {b.GetType().Name} on '{SafeName(b)}' threw: {e}");
        }
    }

    private static string SafeName(Behaviour b)
    {
        try { return b.GameObject.Name; } catch { return "?"; }
    }
}

/// <summary>
/// The behaviours of one callback phase: by their type's <see cref="ExecutionOrderAttribute"/> (lowest first), then
/// in the order they went live. Safe to change while it runs: what is added during a run waits for the next one.
/// </summary>
internal sealed class PhaseList
{
    // Few distinct orders exist, so a small sorted array beats a tree and runs without allocating.
    private int[] orders = [];
    private OrderedRun[] runs = [];
    private int[] counts = [];

    public int Count => runs.Sum(r => r.Count);

    public void Add(Behaviour b)
    {
        int order = b.ExecutionOrder;
        int i = Array.BinarySearch(orders, order);
        if (i < 0)
        {
            i = ~i;
            orders = [.. orders[..i], order, .. orders[i..]];
            runs = [.. runs[..i], new OrderedRun(), .. runs[i..]];
            counts = new int[runs.Length];
        }
        runs[i].Add(b);
    }

    public void Remove(Behaviour b)
    {
        int i = Array.BinarySearch(orders, b.ExecutionOrder);
        if (i >= 0) runs[i].Remove(b);
    }

    public void Run(string what, Action<Behaviour> call)
    {
        var these = runs;
        var n = counts;
        for (int i = 0; i < these.Length; i++) n[i] = these[i].Slots;
        for (int i = 0; i < these.Length; i++) these[i].Run(what, call, n[i]);
    }
}

/// <summary>Behaviours of one execution order, in the order they were added, with holes for removals.</summary>
internal sealed class OrderedRun
{
    private readonly List<Behaviour?> items = new();
    private readonly Dictionary<Behaviour, int> index = new(ReferenceEqualityComparer.Instance);
    private int holes;

    public int Count => items.Count - holes;

    /// <summary>Slots in use, holes included: a run stops here so later additions wait.</summary>
    public int Slots => items.Count;

    public void Add(Behaviour b)
    {
        if (index.ContainsKey(b)) return;
        index[b] = items.Count;
        items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        if (!index.Remove(b, out int i)) return;
        items[i] = null;
        holes++;
    }

    public void Run(string what, Action<Behaviour> call, int n)
    {
        n = Math.Min(n, items.Count);
        for (int i = 0; i < n; i++)
        {
            var b = items[i];
            if (b is null) continue;
            Lifecycle.Safe(b, what, call);
        }
        if (holes > 32 && holes > items.Count / 4) Compact();
    }

    private void Compact()
    {
        items.RemoveAll(x => x is null);
        holes = 0;
        index.Clear();
        for (int i = 0; i < items.Count; i++) index[items[i]!] = i;
    }
}
