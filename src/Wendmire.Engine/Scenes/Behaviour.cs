using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Wendmire.Engine;

/// <summary>Which callbacks a behaviour type overrides; the runtime only schedules those.</summary>
[Flags]
internal enum Callbacks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Gui = 8,
    Triggers = 16,
    LevelLoaded = 32,
    Quit = 64,
    Network = 128,
}

/// <summary>
/// Where a behaviour type runs within each callback phase: lower first (default 0), ties in the order the
/// behaviours went live. For the few types whose frame order matters (input before movement, camera after it).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// A component with an enabled flag and the engine's callbacks. Override the ones you need; the runtime calls
/// only those, by <see cref="ExecutionOrderAttribute"/> and then creation order within each phase. Exceptions thrown by a callback are logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, Callbacks> callbackCache = new();
    private static readonly ConcurrentDictionary<Type, int> orderCache = new();
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool live;
    internal bool pendingStart;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            OnEnabledChanged();
            GameObject.Runtime.Lifecycle.RefreshLive(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal Callbacks CallbackMask => callbackCache.GetOrAdd(GetType(), ComputeMask);

    internal int ExecutionOrder => orderCache.GetOrAdd(GetType(),
        static t => t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0);

    /// <summary>Told when <see cref="Enabled"/> changes, before the enable or disable callbacks.</summary>
    internal virtual void OnEnabledChanged() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }

    /// <summary>
    /// The frame's network phase, before the physics steps and Update: where the connection is pumped, so every
    /// call received this frame has been applied when the game's per-frame work reads the state.
    /// </summary>
    protected internal virtual void NetworkUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnLevelLoaded(string sceneName) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDestroy() { }

    // ---- timers by method name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => GameObject.Runtime.Timers.Add(this, methodName, delay, -1f);

    /// <summary>
    /// Calls <paramref name="methodName"/> after <paramref name="delay"/> seconds, then every <paramref name="period"/>
    /// seconds. A period of <see cref="float.MaxValue"/> (or infinity) fires exactly once.
    /// </summary>
    public void InvokeRepeating(string methodName, float delay, float period) =>
        GameObject.Runtime.Timers.Add(this, methodName, delay, period);

    public void CancelInvoke() => GameObject.Runtime.Timers.Cancel(this, null);
    public void CancelInvoke(string methodName) => GameObject.Runtime.Timers.Cancel(this, methodName);
    public bool IsInvoking() => GameObject.Runtime.Timers.IsPending(this, null);
    public bool IsInvoking(string methodName) => GameObject.Runtime.Timers.IsPending(this, methodName);

    // ---- routines ----

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then resumes it once per frame as its yields allow.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.Runtime.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) GameObject.Runtime.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => GameObject.Runtime.Routines.StopAll(this);

    internal override void ResetForClone(GameObject owner)
    {
        base.ResetForClone(owner);
        awoken = started = live = pendingStart = false;
    }

    internal override void OnAttachedInternal() => GameObject.Runtime.Lifecycle.Attached(this);
    internal override void SetLiveInternal(bool _) => GameObject.Runtime.Lifecycle.RefreshLive(this);
    internal override void OnDestroyedInternal() => GameObject.Runtime.Lifecycle.Destroyed(this);

    private static Callbacks ComputeMask(Type t)
    {
        var m = Callbacks.None;
        if (Overrides(t, nameof(NetworkUpdate))) m |= Callbacks.Network;
        if (Overrides(t, nameof(Update))) m |= Callbacks.Update;
        if (Overrides(t, nameof(LateUpdate))) m |= Callbacks.LateUpdate;
        if (Overrides(t, nameof(FixedUpdate))) m |= Callbacks.FixedUpdate;
        if (Overrides(t, nameof(OnGUI))) m |= Callbacks.Gui;
        if (Overrides(t, nameof(OnTriggerEnter)) || Overrides(t, nameof(OnTriggerStay)) || Overrides(t, nameof(OnTriggerExit)))
            m |= Callbacks.Triggers;
        if (Overrides(t, nameof(OnLevelLoaded))) m |= Callbacks.LevelLoaded;
        if (Overrides(t, nameof(OnApplicationQuit))) m |= Callbacks.Quit;
        return m;
    }

    private static bool Overrides(Type t, string name)
    {
        for (var c = t; c is not null && c != typeof(Behaviour); c = c.BaseType)
        {
            foreach (var mi in c.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (mi.Name == name && mi.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
