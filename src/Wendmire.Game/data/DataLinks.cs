using System.Globalization;
using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Wendmire.Game.Tests")]

namespace Wendmire.Game.Data;

/// <summary>
/// What the static tables read from the rest of the game. The tables are compiled in and know nothing of the
/// session, the settings stores or the profile; the game start-up points these at their owners once. Until then
/// each reads the value the game starts with.
/// </summary>
public static class DataLinks
{
    /// <summary>Preference text under a key, or null when the store has no such key ("GAME_LANGUAGE").</summary>
    public static Func<string, string?> readLanguagePreference = _ => null;

    /// <summary>The device's interface language, consulted only when no language has been stored.</summary>
    public static Func<CultureInfo> readSystemCulture = () => CultureInfo.CurrentUICulture;

    /// <summary>Index of the current map (0 tutorial, 1 to 3 the playable maps); the session starts on map 1.</summary>
    public static Func<int> readMapIndex = () => 1;

    /// <summary>True when weights show in kilograms; the game setting defaults to metric.</summary>
    public static Func<bool> readMetric = () => true;

    /// <summary>The water quality of the graphics settings (0 the low quarters, 1 and 2 the full surface).</summary>
    public static Func<int> readWaterQuality = () => 0;

    /// <summary>The local player's user id; empty until a login or guest start sets it.</summary>
    public static Func<string> readUserId = () => "";

    /// <summary>The local player's clan hash, as it joins rooms with it; empty without a clan.</summary>
    public static Func<string> readClan = () => "";

    /// <summary>The world clock in whole seconds; -1 plus the seconds since start before any clock is taken.</summary>
    public static Func<int> readWorldClock = () => -1 + (int)((Environment.TickCount64 - startTicks) / 1000);

    private static readonly long startTicks = Environment.TickCount64;
}
