using System.Globalization;
using System.Text;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// Characters and worlds kept between sessions, in the engine's save store (apart from the settings): one text
/// per save under a key made of the kind, the player id or region, and (for what is kept per map) the map index.
/// What is kept per map (positions, barricades, structures, vehicles) goes in that map's book ("map-2"), the
/// characters in the book "characters", so a world save rewrites only its own map's file. Each value carries the global version, the
/// kind's version and, per map, the map's data version; a load gives the empty text unless every version matches,
/// so changing any format quietly retires the old saves of that kind. Nothing is kept for the tutorial (map 0).
/// </summary>
/// <remarks>
/// Value layout, every piece ended by '_': global version, kind version, [map data version,] protected text. The
/// protected text cannot hold '_' (see <see cref="ValueProtector"/>), so the layout is unambiguous whatever the
/// owner wrote. The owners' texts are theirs; this class only keeps them.
/// <para>Saving only changes the store in memory. The engine's writer puts changed books on disk off the main
/// thread, a few seconds apart at most, each file written atomically, so a kill loses at most those seconds and
/// never a file; <see cref="flushNow"/> (leaving, quitting) writes everything before it returns. Saves made
/// before the store existed sit in the preference file under the same keys: each moves over on first use.</para>
/// </remarks>
public static class SaveStorage
{
    private const string LOG = "SaveStorage";
    private const char SEPARATOR = '_';

    public const int INVENTORY_VERSION = 8;
    public const int CLOTHES_VERSION = 7;
    public const int LIFE_VERSION = 6;
    public const int SKILLS_VERSION = 0;
    public const int REPUTATION_VERSION = 1;
    public const int POSITION_VERSION = 5;
    public const int BARRICADES_VERSION = 3;
    public const int STRUCTURES_VERSION = 2;
    public const int VEHICLES_VERSION = 5;

    /// <summary>The book of what is kept per player whatever the map.</summary>
    public const string CHARACTERS_BOOK = "characters";

    /// <summary>The book of what is kept per map.</summary>
    public static string mapBook(int map) => "map-" + Number(map);

    /// <summary>Writes every pending save (and setting) to disk now; returns when it is there.</summary>
    public static void flushNow() => Saves.FlushNow();

    public static void saveInventory(string playerId, string text) => save(PlayerKey("inventory_", playerId), INVENTORY_VERSION, false, text);
    public static string loadInventory(string playerId) => load(PlayerKey("inventory_", playerId), INVENTORY_VERSION, false);

    public static void saveClothes(string playerId, string text) => save(PlayerKey("clothes_", playerId), CLOTHES_VERSION, false, text);
    public static string loadClothes(string playerId) => load(PlayerKey("clothes_", playerId), CLOTHES_VERSION, false);

    public static void saveLife(string playerId, string text) => save(PlayerKey("life_", playerId), LIFE_VERSION, false, text);
    public static string loadLife(string playerId) => load(PlayerKey("life_", playerId), LIFE_VERSION, false);

    public static void saveSkills(string playerId, string text) => save(PlayerKey("skills_", playerId), SKILLS_VERSION, false, text);
    public static string loadSkills(string playerId) => load(PlayerKey("skills_", playerId), SKILLS_VERSION, false);

    public static void saveReputation(string playerId, string text) => save(PlayerKey("reputation_", playerId), REPUTATION_VERSION, false, text);
    public static string loadReputation(string playerId) => load(PlayerKey("reputation_", playerId), REPUTATION_VERSION, false);

    public static void savePosition(string playerId, string text) => save(PositionKey(playerId), POSITION_VERSION, true, text);
    public static string loadPosition(string playerId) => load(PositionKey(playerId), POSITION_VERSION, true);

    public static void saveBarricades(int x, int y, string text) => save(BarricadesKey(x, y), BARRICADES_VERSION, true, text);
    public static string loadBarricades(int x, int y) => load(BarricadesKey(x, y), BARRICADES_VERSION, true);

    public static void saveStructures(string text) => save(MapKey("structures_"), STRUCTURES_VERSION, true, text);
    public static string loadStructures() => load(MapKey("structures_"), STRUCTURES_VERSION, true);

    public static void saveVehicles(string text) => save(MapKey("vehicles_"), VEHICLES_VERSION, true, text);
    public static string loadVehicles() => load(MapKey("vehicles_"), VEHICLES_VERSION, true);

    private static string PlayerKey(string prefix, string playerId) => prefix + playerId;

    private static string PositionKey(string playerId) => "position_" + playerId + "_" + Number(ServerConfig.map);

    private static string BarricadesKey(int x, int y) =>
        "barricades_" + Number(x) + "_" + Number(y) + "_" + Number(ServerConfig.map);

    private static string MapKey(string prefix) => prefix + Number(ServerConfig.map);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>False for the tutorial, and for a map index no table knows, where nothing may be kept.</summary>
    private static bool Keeps(int map) => map > 0 && map < MapNames.dataVersions.Length;

    private static void save(string key, int kindVersion, bool perMap, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int map = ServerConfig.map;
        if (!Keeps(map)) return;
        var value = new StringBuilder(text.Length + 16);
        value.Append(Number(SaveVersion.version)).Append(SEPARATOR);
        value.Append(Number(kindVersion)).Append(SEPARATOR);
        if (perMap) value.Append(Number(MapNames.dataVersions[map])).Append(SEPARATOR);
        value.Append(ValueProtector.wrap(text)).Append(SEPARATOR);
        string book = perMap ? mapBook(map) : CHARACTERS_BOOK;
        Saves.SetString(book, key, value.ToString());
        // The old home of saves: a value left there would come back if this one were ever deleted.
        if (Preferences.HasKey(key)) dropOldCopy(book, key);
    }

    /// <summary>
    /// Forgets the preference file's copy of a save, unless the book that takes it over is kept as it is on disk
    /// (damaged or unreadable): then that copy is the only one the next session can read, and it stays.
    /// </summary>
    private static void dropOldCopy(string book, string key)
    {
        if (Saves.IsWriteProtected(book)) return;
        Preferences.DeleteKey(key);
    }

    /// <summary>The stored value, moving a save from the preference file (where saves were kept once) first.</summary>
    private static string stored(string book, string key)
    {
        if (Saves.HasKey(book, key)) return Saves.GetString(book, key);
        if (!Preferences.HasKey(key)) return "";
        string old = Preferences.GetString(key, "");
        Saves.SetString(book, key, old);
        dropOldCopy(book, key);
        Log.Info(LOG, $"moved save \"{key}\" from the preferences to the save store");
        return old;
    }

    private static string load(string key, int kindVersion, bool perMap)
    {
        int map = ServerConfig.map;
        if (!Keeps(map)) return "";
        string stored = SaveStorage.stored(perMap ? mapBook(map) : CHARACTERS_BOOK, key);
        if (stored.Length == 0) return "";

        int expected = perMap ? 4 : 3;
        if (!StringSplitter.trySplit(stored, SEPARATOR, out var pieces) || pieces.Length != expected)
        {
            Log.Warn(LOG, $"save \"{key}\" is damaged ({pieces.Length} whole pieces); starting from defaults");
            return "";
        }
        // Exact text comparison: a version written as "08" is not version 8.
        if (pieces[0] != Number(SaveVersion.version) || pieces[1] != Number(kindVersion)
            || (perMap && pieces[2] != Number(MapNames.dataVersions[map])))
        {
            Log.Debug(LOG, $"save \"{key}\" is of another version; starting from defaults");
            return "";
        }
        if (!ValueProtector.tryUnwrap(pieces[expected - 1], out string plain))
        {
            Log.Warn(LOG, $"save \"{key}\" holds text that was not written by the game; starting from defaults");
            return "";
        }
        return plain;
    }
}
