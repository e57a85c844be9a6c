namespace Wendmire.Engine;

/// <summary>Screen and application state of one runtime; the host reads and writes it.</summary>
public sealed class PlatformState
{
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool FullScreen { get; set; }
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Refresh rate of the screen the window is on, in hertz; a host without a screen reports 60.</summary>
    public int RefreshRate { get; set; } = 60;
    public int QualityLevel { get; set; } = 3;
    public string Version { get; set; } = "1.0";
    public bool QuitRequested { get; internal set; }

    /// <summary>
    /// The window's mouse also stands in for finger 0 (a desktop playing with the touch controls): its first
    /// button down, moving and up are reported as that finger's touch besides the button itself.
    /// </summary>
    public bool MouseAsTouch { get; set; }

    /// <summary>The process exit code the game asked for when it quit; 0 unless it ended on a failure.</summary>
    public int ExitCode { get; internal set; }

    /// <summary>Opens an address in the desktop's browser; hosts install the real opener.</summary>
    public Action<string> UrlOpener { get; set; } = url => Log.Info("Platform", $"Open this address in a browser: {url}");

    /// <summary>Reads and writes the clipboard; failures are ignored.</summary>
    public Func<string>? ClipboardGetter { get; set; }
    public Action<string>? ClipboardSetter { get; set; }
}

/// <summary>Static view of screen size and mode.</summary>
public static class Screen
{
    private static PlatformState P => EngineRuntime.Current.Platform;
    public static int Width => P.ScreenWidth;
    public static int Height => P.ScreenHeight;
    public static int RefreshRate => P.RefreshRate;
    public static bool FullScreen
    {
        get => P.FullScreen;
        set => P.FullScreen = value;
    }
}

/// <summary>Static view of the application: frame rate, quality, version, quit, links and clipboard.</summary>
public static class Application
{
    private static PlatformState P => EngineRuntime.Current.Platform;

    public static int TargetFrameRate
    {
        get => P.TargetFrameRate;
        set => P.TargetFrameRate = value;
    }

    public static int QualityLevel
    {
        get => P.QualityLevel;
        set => P.QualityLevel = Math.Clamp(value, 0, 5);
    }

    public static string Version => P.Version;
    public static bool IsQuitting => P.QuitRequested;
    public static string DataPath => EngineRuntime.Current.Options.ResolveDataDirectory();

    /// <summary>Asks the host to end after this frame (application-quit callbacks run first).</summary>
    public static void Quit() => P.QuitRequested = true;

    /// <summary>
    /// Quits with a process exit code: a run that was only there to do one thing and could not (an unknown scene,
    /// a room that is not there) ends non-zero, so scripts can tell. The first non-zero code asked for stays.
    /// </summary>
    public static void Quit(int exitCode)
    {
        if (P.ExitCode == 0) P.ExitCode = exitCode;
        P.QuitRequested = true;
    }

    public static void OpenUrl(string url)
    {
        try
        {
            P.UrlOpener(url);
        }
        catch (Exception e)
        {
            Log.Warn("Platform", $"Could not open {url}: {e.Message}");
        }
    }

    public static string Clipboard
    {
        get
        {
            try { return P.ClipboardGetter?.Invoke() ?? ""; }
            catch { return ""; }
        }
        set
        {
            try { P.ClipboardSetter?.Invoke(value); }
            catch { /* the clipboard may be unavailable; nothing to do */ }
        }
    }
}
