namespace Wendmire.Engine;

/// <summary>Game-side view of the current runtime's <see cref="PreferenceStore"/>.</summary>
public static class Preferences
{
    private static PreferenceStore Store => EngineRuntime.Current.Preferences;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Flush() => Store.Flush();
    public static bool Save() => Store.Save();
}

/// <summary>Game-side view of the current runtime's <see cref="SaveStore"/>.</summary>
public static class Saves
{
    private static SaveStore Store => EngineRuntime.Current.Saves;

    public static string GetString(string book, string key, string defaultValue = "") => Store.GetString(book, key, defaultValue);
    public static void SetString(string book, string key, string value) => Store.SetString(book, key, value);
    public static bool HasKey(string book, string key) => Store.HasKey(book, key);
    public static void DeleteKey(string book, string key) => Store.DeleteKey(book, key);

    /// <summary>True when the book's file is kept as it is on disk: nothing this session saves in it is written.</summary>
    public static bool IsWriteProtected(string book) => Store.Book(book).IsWriteProtected;

    /// <summary>Writes every change of the saves and preferences now, and returns once it is on disk.</summary>
    public static void FlushNow() => EngineRuntime.Current.Storage.FlushNow();
}
