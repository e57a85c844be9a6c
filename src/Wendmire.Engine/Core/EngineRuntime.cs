namespace Wendmire.Engine;

/// <summary>
/// One running engine: its scenes, clock, input, GUI, physics and storage. The static facades (Time, Input, Gui,
/// Preferences, SceneManager, Physics...) read <see cref="Current"/>. One runtime per process, or per
/// load context in multi-peer tests, so every peer keeps its own statics.
/// </summary>
public sealed partial class EngineRuntime
{
    private static EngineRuntime? current;
    private readonly List<IComponentWatcher> watchers = new();

    /// <summary>
    /// The runtime the facades read. There is no default one: made silently, it would sit on the real user data
    /// folder, so a test that forgot its host would read and write the player's own saves.
    /// </summary>
    public static EngineRuntime Current => current ?? throw new InvalidOperationException(
        "No engine runtime: start a host (HeadlessHost or the desktop host) before using the engine.");

    public static bool HasCurrent => current is not null;

    public EngineRuntime(EngineOptions options)
    {
        current = this;
        Options = options;
        Time = new TimeState();
        Random = new RandomSource();
        Platform = new PlatformState();
        Input = new InputState();
        Gui = new GuiContext(Input);
        Preferences = new PreferenceStore(options.ResolvePreferencesPath());
        Saves = new SaveStore(options.ResolveSavesFolder());
        // Books before the preferences: a save moved out of the preference file is on disk in its book before the
        // file that no longer holds it is, so a kill between the two writes keeps one copy.
        Storage = new StorageWriter(() => [.. Saves.OpenBooks(), Preferences], options.StorageFlushSeconds);
        Resources = new ResourceRegistry();
        Lifecycle = new Lifecycle(this);
        Timers = new TimerQueue(this);
        Routines = new RoutineScheduler(this);
        Animations = new AnimationPlayers();
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        AddWatcher(Physics);
        Rendering = new RenderWorld(this); AddWatcher(Rendering); Audio = new AudioWorld(this); AddWatcher(Audio);
        Navigation = new NavWorld(this);
        AddWatcher(Navigation);
        Canvases = new CanvasSystem(this);
        AddWatcher(Canvases);
    }

    public EngineOptions Options { get; }
    public TimeState Time { get; }
    public RandomSource Random { get; }
    public PlatformState Platform { get; }
    public InputState Input { get; }
    public GuiContext Gui { get; }
    public PreferenceStore Preferences { get; }

    /// <summary>The game's saves, a store of their own beside the settings.</summary>
    public SaveStore Saves { get; }

    /// <summary>Writes the preferences and saves off the main thread; <see cref="StorageWriter.FlushNow"/> on leave and quit.</summary>
    public StorageWriter Storage { get; }
    public ResourceRegistry Resources { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public RenderWorld Rendering { get; }
    public AudioWorld Audio { get; }
    public NavWorld Navigation { get; }

    /// <summary>The screen canvases: their pointer events and their drawing.</summary>
    public CanvasSystem Canvases { get; }
    internal Lifecycle Lifecycle { get; }
    internal TimerQueue Timers { get; }
    internal RoutineScheduler Routines { get; }
    internal AnimationPlayers Animations { get; }

    /// <summary>Lets a runtime service (rendering, audio, navigation) index the components it cares about.</summary>
    public void AddWatcher(IComponentWatcher watcher)
    {
        watchers.Add(watcher);
        foreach (var go in Scenes.AllObjects())
            foreach (var c in go.Components)
                watcher.ComponentAdded(c);
    }

    internal void ComponentAdded(Component c)
    {
        foreach (var w in watchers) w.ComponentAdded(c);
    }

    internal void ComponentRemoved(Component c)
    {
        foreach (var w in watchers) w.ComponentRemoved(c);
    }

    /// <summary>Makes this runtime the one the static facades read (multi-runtime tests switch between them).</summary>
    public void MakeCurrent() => current = this;
}

/// <summary>Start-up settings of a runtime.</summary>
public sealed class EngineOptions
{
    /// <summary>Environment variable that moves the user data folder (tests and portable installs).</summary>
    public const string DataDirVariable = "WENDMIRE_DATA_DIR";

    public string ApplicationName { get; init; } = "wendmire";

    /// <summary>Explicit data folder; wins over the environment variable and the XDG default.</summary>
    public string? DataDirectory { get; init; }

    public string PreferencesFileName { get; init; } = "preferences.txt";

    public string ResolveDataDirectory()
    {
        if (!string.IsNullOrWhiteSpace(DataDirectory)) return Path.GetFullPath(DataDirectory);
        string? env = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        return ResolveUserDataDirectory();
    }

    /// <summary>
    /// The user's own data folder on this machine (the XDG default), whatever folder this run was given: what the
    /// runs of one user share, such as the services that the first game of the machine runs for all the others.
    /// </summary>
    public string ResolveUserDataDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, ApplicationName);
    }

    public string ResolvePreferencesPath() => Path.Combine(ResolveDataDirectory(), PreferencesFileName);

    /// <summary>Folder of the save books, inside the data folder.</summary>
    public string SavesFolderName { get; init; } = "saves";

    public string ResolveSavesFolder() => Path.Combine(ResolveDataDirectory(), SavesFolderName);

    /// <summary>
    /// Least real time between two background writes of the stores. A kill loses at most this much; leave and
    /// quit write at once whatever it is.
    /// </summary>
    public double StorageFlushSeconds { get; init; } = 3.0;
}
