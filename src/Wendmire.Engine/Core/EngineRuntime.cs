namespace Wendmire.Engine;

/// <summary>
/// One running engine: its scenes, clock, input, GUI, physics and storage. The static facades (Time, Input, Gui,
/// Preferences, SceneManager, Physics...) read <see cref="Current"/>. One runtime per process, or per
/// load context in multi-peer tests, so every peer keeps its own statics.
/// </summary>
public sealed partial class EngineRuntime
{
    private static EngineRuntime? current;

    public static EngineRuntime Current => current ??= new EngineRuntime(new EngineOptions());

    public static bool HasCurrent => current is not null;

    public EngineRuntime(EngineOptions options)
    {
        Options = options;
        Input = new InputState();
        Gui = new GuiContext(Input);
        Preferences = new PreferenceStore(options.ResolvePreferencesPath());
        current = this;
    }

    public EngineOptions Options { get; }
    public InputState Input { get; }
    public GuiContext Gui { get; }
    public PreferenceStore Preferences { get; }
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
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, ApplicationName);
    }

    public string ResolvePreferencesPath() => Path.Combine(ResolveDataDirectory(), PreferencesFileName);
}
