using System.Collections;
using System.Globalization;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The menu scene's session-start component, run once per run of the game: the local player's name and id, the
/// world clock (taken from the Date header of a web reply, with the device's own date when the reply does not
/// come within <see cref="clockTimeout"/>) and the welcome.
/// </summary>
public partial class Database : Behaviour
{
    private const string LOG = "Database";

    /// <summary>The world epoch: 4 June 2014 03:54:59 UTC, in Unix seconds.</summary>
    public const int WORLD_EPOCH = 1401854099;

    /// <summary>How long the clock waits for the web reply before it uses the device's date.</summary>
    public static readonly TimeSpan DEFAULT_CLOCK_TIMEOUT = TimeSpan.FromSeconds(3);

    public static TimeSpan clockTimeout = DEFAULT_CLOCK_TIMEOUT;

    private const string DATE_PATTERN = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";
    private static readonly CultureInfo dateCulture = CultureInfo.GetCultureInfo("en-US");

    /// <summary>Any HTTP address whose replies carry a Date header; a setting of the build.</summary>
    public const string DEFAULT_CLOCK_ADDRESS = "https://wendmire.example/";

    public static string clockAddress = DEFAULT_CLOCK_ADDRESS;

    /// <summary>Set by the first run of the start-up step; later menu scenes skip it.</summary>
    public static bool started;

    public const string PLAYED_KEY = "played2";
    public const string GO_ICON = "Textures/Icons/go";

    protected override void Start()
    {
        if (started) return;
        started = true;
        sessionStart();
    }

    /// <summary>
    /// Once per run: the local player's name and id, the world clock and the welcome. Without an id there is no
    /// session to start; the status box says so and the menus stay usable for offline play.
    /// </summary>
    public void sessionStart()
    {
        PlayerSettings.userName = playerName();
        PlayerSettings.userId = playerId();
        // The handshake sends the clan's hash, not its key: make it before any room is joined.
        PlayerSettings.hashClan();
        if (PlayerSettings.userId.Length == 0)
        {
            MenuRegister.openInfo(Data.LocalizedText.errorNoInternet, MenuRegister.ERROR_ICON);
            return;
        }
        StartCoroutine(takeClock());
        string welcome = Preferences.GetInt(PLAYED_KEY, 0) != 0 ? "Welcome back to Wendmire!" : "Welcome to Wendmire!";
        Preferences.SetInt(PLAYED_KEY, 1);
        MenuRegister.openError(welcome, GO_ICON);
        MenuRegister.close();
    }

    /// <summary>A guest is "Guest" and the device's last five characters; otherwise the stored name, else the account's.</summary>
    public static string playerName()
    {
        if (Launcher.Offline) return "Guest " + DeviceIdentity.shortForm();
        string stored = Preferences.GetString(PlayerSettings.NAME_KEY, "");
        return stored.Length > 0 ? stored : LoginData.accountName();
    }

    /// <summary>A guest is "Offline_" and the whole device id, always; otherwise the account's id.</summary>
    public static string playerId() => Launcher.Offline ? "Offline_" + DeviceIdentity.get() : LoginData.accountId();

    /// <summary>
    /// Offline play without an account id plays as the guest: a player without an id would be turned away by its
    /// own room as one with invalid join data.
    /// </summary>
    public static void ensurePlayerId()
    {
        if (PlayerSettings.userId.Length > 0) return;
        Launcher.Offline = true;
        PlayerSettings.userName = playerName();
        PlayerSettings.userId = playerId();
    }

    /// <summary>
    /// The clock step as a routine: waits for the web clock without holding up the frame, then sets the world
    /// time, the day's offset and the day cycle.
    /// </summary>
    public static IEnumerator takeClock()
    {
        using var request = WebRequest.Get(clockAddress, clockTimeout);
        yield return request;
        applyClock(GetUnixTime(readNistTime(request)));
    }

    /// <summary>
    /// The web clock's date and time, in local time; the device's local date and time when the request fails,
    /// times out or the header does not parse. Blocks the caller for at most <see cref="clockTimeout"/>.
    /// </summary>
    public static DateTime GetNistTime()
    {
        using var request = WebRequest.Get(clockAddress, clockTimeout);
        // The request runs on the thread pool and carries its own timeout; the margin only guards a stuck pool.
        SpinWait.SpinUntil(() => request.IsDone, clockTimeout + TimeSpan.FromSeconds(1));
        return readNistTime(request);
    }

    /// <summary>The Unix time of the start of the web clock's local day.</summary>
    public static int GetUnixTime() => GetUnixTime(GetNistTime());

    /// <summary>Whole seconds from 1 January 1970 to the start of the given date; changes once a day.</summary>
    public static int GetUnixTime(DateTime when) => (int)(when.Date - new DateTime(1970, 1, 1)).TotalSeconds;

    /// <summary>The Date header of a finished request, as local time; the device's clock when there is none.</summary>
    public static DateTime readNistTime(WebRequest request)
    {
        if (!request.IsDone || request.Error is not null)
        {
            Log.Debug(LOG, $"web clock unavailable ({(request.IsDone ? request.Error : "no reply")}); using the device's date");
            return DateTime.Now;
        }
        var header = request.GetHeader("date");
        if (header is not null && tryParseDate(header, out var local)) return local;
        Log.Debug(LOG, "web clock reply has no readable Date header; using the device's date");
        return DateTime.Now;
    }

    /// <summary>Parses an HTTP date exactly ("Wed, 04 Jun 2014 03:54:59 GMT") into local time.</summary>
    public static bool tryParseDate(string header, out DateTime local)
    {
        if (DateTime.TryParseExact(header.Trim(), DATE_PATTERN, dateCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var utc))
        {
            local = utc.ToLocalTime();
            return true;
        }
        local = default;
        return false;
    }

    /// <summary>
    /// Sets the world clock from a Unix time: the clock's offset (first time only), the session's world time and
    /// time-of-day offset, and starts the day cycle over at that time.
    /// </summary>
    public static void applyClock(int unixTime)
    {
        int t = unchecked(unixTime - WORLD_EPOCH);
        if (ServerClock.offset == -1) ServerClock.offset = t;
        ServerConfig.worldTime = t;
        ServerConfig.elapsed = 0f;
        // In double: a float cannot hold the world time to the second.
        ServerConfig.timeOffset = (int)(t % (double)Sun.COURSE);
        Sun.tick = 0f;
        Sun.lastTick = Time.RealtimeSinceStartup;
        if (Sun.tool is { } sun && !sun.IsDestroyed) sun.cycle();
    }

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        started = false;
        clockAddress = DEFAULT_CLOCK_ADDRESS;
        clockTimeout = DEFAULT_CLOCK_TIMEOUT;
    }
}
