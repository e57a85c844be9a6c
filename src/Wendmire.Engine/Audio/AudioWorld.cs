namespace Wendmire.Engine;

/// <summary>Where sound is heard from: the first enabled listener's pose. Its static volume is the master volume.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume of the current runtime, 0..1.</summary>
    public static float Volume
    {
        get => EngineRuntime.Current.Audio.MasterVolume;
        set => EngineRuntime.Current.Audio.MasterVolume = value;
    }

    /// <summary>Silences every source while set (a pause menu).</summary>
    public static bool Pause
    {
        get => EngineRuntime.Current.Audio.Paused;
        set => EngineRuntime.Current.Audio.Paused = value;
    }
}

/// <summary>
/// The sound side of one runtime: an index of sources and listeners, the master volume and the one-shots waiting
/// for the backend. It plays nothing itself.
/// </summary>
public sealed class AudioWorld : IComponentWatcher
{
    /// <summary>One-shots kept for a backend that has not picked them up; the oldest go first past this.</summary>
    public const int MaxPendingOneShots = 64;

    private readonly Queue<AudioOneShot> oneShots = new();
    private float masterVolume = 1f;

    internal AudioWorld(EngineRuntime runtime) { _ = runtime; }

    public ComponentIndex<AudioSource> Sources { get; } = new();
    public ComponentIndex<AudioListener> Listeners { get; } = new();

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Mathf.Clamp01(value);
    }

    public bool Paused { get; set; }

    /// <summary>
    /// Set by a backend that plays streams on a device: it takes their samples itself, so the sources stop
    /// taking them on the clock.
    /// </summary>
    public bool BackendPlaysStreams { get; set; }

    /// <summary>The enabled listener created first, or null (then sound is heard from the origin).</summary>
    public AudioListener? Listener
    {
        get
        {
            AudioListener? best = null;
            foreach (var l in Listeners)
                if (l.IsActiveAndEnabled && (best is null || l.InstanceId < best.InstanceId)) best = l;
            return best;
        }
    }

    public int PendingOneShots => oneShots.Count;

    internal void QueueOneShot(AudioOneShot shot)
    {
        while (oneShots.Count >= MaxPendingOneShots) oneShots.Dequeue();
        oneShots.Enqueue(shot);
    }

    /// <summary>Hands the waiting one-shots to the backend, oldest first.</summary>
    public bool TryTakeOneShot(out AudioOneShot shot) => oneShots.TryDequeue(out shot);

    public void ComponentAdded(Component c)
    {
        if (c is AudioSource s) Sources.Add(s);
        else if (c is AudioListener l) Listeners.Add(l);
    }

    public void ComponentRemoved(Component c)
    {
        if (c is AudioSource s) Sources.Remove(s);
        else if (c is AudioListener l) Listeners.Remove(l);
    }
}
