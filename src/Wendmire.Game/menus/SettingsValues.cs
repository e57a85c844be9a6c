using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>How the settings stores keep booleans: the ints 1 and 0, true only for a stored 1.</summary>
internal static class SettingsValues
{
    public static bool readBool(string key, bool defaultValue) => Preferences.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void writeBool(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);
}
