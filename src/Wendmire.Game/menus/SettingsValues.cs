using System.Runtime.CompilerServices;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// How the settings stores keep their values: booleans as the ints 1 and 0 (true only for a stored 1), ints and
/// floats as they are. A stored value of the wrong kind, or a float that is not a number, is garbled: it reads as
/// the default, with one log line, and the next save writes the good value over it.
/// </summary>
internal static class SettingsValues
{
    private const string LOG = "Settings";

    public static bool readBool(string key, bool defaultValue) => readInt(key, defaultValue ? 1 : 0) == 1;

    public static void writeBool(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);

    public static int readInt(string key, int defaultValue)
    {
        if (!Preferences.HasKey(key)) return defaultValue;
        // A value of another kind reads as whichever default is asked for; an int reads the same either way.
        int low = Preferences.GetInt(key, int.MinValue), high = Preferences.GetInt(key, int.MaxValue);
        if (low == high) return low;
        return garbled(key, defaultValue);
    }

    public static float readFloat(string key, float defaultValue)
    {
        if (!Preferences.HasKey(key)) return defaultValue;
        float low = Preferences.GetFloat(key, float.NegativeInfinity), high = Preferences.GetFloat(key, float.PositiveInfinity);
        if (low.Equals(high) && float.IsFinite(low)) return low;
        return garbled(key, defaultValue);
    }

    // Keys already reported, per preference file: a store read twice in one run still says so once.
    private static readonly ConditionalWeakTable<PreferenceStore, HashSet<string>> reported = new();

    private static T garbled<T>(string key, T defaultValue)
    {
        var keys = reported.GetOrCreateValue(EngineRuntime.Current.Preferences);
        lock (keys)
        {
            if (keys.Add(key)) Log.Warn(LOG, $"The stored setting \"{key}\" is not readable; using its default {defaultValue}.");
        }
        return defaultValue;
    }
}
