using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// The settings of the session being hosted or joined. The host and single-player windows fill them before
/// hosting, a joining client takes the host's from the session-state message, and the clock sets the time.
/// They are not reset on leaving.
/// </summary>
public static class ServerConfig
{
    /// <summary>Map index into <see cref="MapNames"/> (0 the tutorial); lobby property "m".</summary>
    public static int map = 1;

    /// <summary>The session's version; peers compare it. Lobby property "v".</summary>
    /// <remarks>Read from the text table on first use, not at class set-up, so touching the settings early does not
    /// fill the table before the language preference can be read.</remarks>
    public static string version
    {
        get => versionValue ??= LocalizedText.versionText;
        set => versionValue = value;
    }

    private static string? versionValue;

    /// <summary>Players may hurt players; lobby property "pvp".</summary>
    public static bool pvp = true;

    /// <summary>0 Normal, 1 Easy, 2 Hardcore, 3 Gold; lobby property "mode".</summary>
    public static int mode;

    /// <summary>The host has no avatar and runs the host console; lobby property "d".</summary>
    public static bool dedicated;

    /// <summary>Each client keeps its own character save and sends it when it spawns; lobby property "s".</summary>
    public static bool clientSaves;

    /// <summary>Seconds added to the day cycle's clock; -1 until the clock is taken.</summary>
    public static int timeOffset = -1;

    /// <summary>World time in seconds since the world epoch at session start; -1 until the clock is taken.</summary>
    public static int worldTime = -1;

    /// <summary>Real seconds the day cycle has counted since the clock was taken.</summary>
    public static float elapsed;

    /// <summary>The host window's open option.</summary>
    public static bool isOpen;

    /// <summary>The room has a password; lobby property "p".</summary>
    public static bool hasPassword;

    /// <summary>Comma-separated language codes that may see the room; lobby property "r".</summary>
    public static string languages = "";

    /// <summary>Shown only; "singleplayer" in single-player.</summary>
    public const string DEFAULT_SERVER_NAME = "Wendmire Server";

    public static string serverName = DEFAULT_SERVER_NAME;

    public const int MODE_NORMAL = 0;
    public const int MODE_EASY = 1;
    public const int MODE_HARDCORE = 2;
    public const int MODE_GOLD = 3;

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        map = 1;
        versionValue = null;
        pvp = true;
        mode = MODE_NORMAL;
        dedicated = false;
        clientSaves = false;
        timeOffset = -1;
        worldTime = -1;
        elapsed = 0f;
        isOpen = false;
        hasPassword = false;
        languages = "";
        serverName = DEFAULT_SERVER_NAME;
    }
}
