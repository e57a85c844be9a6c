using System.Collections.Frozen;
using System.Globalization;
using Wendmire.Engine;

namespace Wendmire.Game.Data;

/// <summary>
/// The interface texts of the whole game in the language chosen at start. The table fills itself on the first
/// read and never again in the run: a new language choice shows in these texts after a restart, while item names
/// and descriptions follow <see cref="languageCode"/> at once.
/// </summary>
public static partial class LocalizedText
{
    public const string LANGUAGE_PREFERENCE = "GAME_LANGUAGE";
    public const string DEFAULT_LANGUAGE = "EN";
    public const string TITLE = "Wendmire";
    /// <summary>
    /// The game's version, as peers compare it and the label shows it: one fixed text per release, with nothing
    /// of the build (a commit hash would make every commit a version of its own that meets no other).
    /// </summary>
    public const string GAME_VERSION = "1.0";

    private static readonly TextKey[] keys = Enum.GetValues<TextKey>();
    private static readonly FrozenDictionary<string, TextKey> keysByName =
        keys.ToFrozenDictionary(k => k.ToString(), StringComparer.Ordinal);
    private static readonly string[] texts = emptyTexts();

    private static bool filled;
    private static string code = DEFAULT_LANGUAGE;
    private static string version = "";
    private static string title = "";

    /// <summary>Code of the current language; the language window may change it during the run.</summary>
    public static string languageCode
    {
        get
        {
            ensureFilled();
            return code;
        }
        set
        {
            ensureFilled();
            code = value ?? "";
        }
    }

    /// <summary>The build's version, the same in every language: peers compare it as the session version.</summary>
    public static string versionText
    {
        get
        {
            ensureFilled();
            return version;
        }
        set
        {
            ensureFilled();
            version = value ?? "";
        }
    }

    public static string titleText
    {
        get
        {
            ensureFilled();
            return title;
        }
    }

    /// <summary>The text of a key in the language of the fill; empty for a key outside the table.</summary>
    public static string get(TextKey key)
    {
        ensureFilled();
        uint index = (uint)key;
        return index < (uint)texts.Length ? texts[index] : "";
    }

    /// <summary>The text of a key given by its name ("cancelButton"); empty for a name that is no key.</summary>
    public static string get(string? keyName) =>
        keyName is not null && keysByName.TryGetValue(keyName, out var key) ? get(key) : "";

    /// <summary>The language code that the device's interface culture stands for.</summary>
    public static string languageOfCulture(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "ru" => "RU",
        "zh" => "CN",
        "uk" => "UA",
        "es" => "ES",
        "pt" => "PT",
        _ => "EN",
    };

    private static void ensureFilled()
    {
        if (!filled) fill();
    }

    private static void fill()
    {
        filled = true;
        code = chooseLanguage();
        version = buildVersion();
        title = TITLE;

        Func<TextKey, string>? column = code switch
        {
            "EN" => english,
            "RU" => russian,
            "CN" => chinese,
            "UA" => ukrainian,
            "ES" => spanish,
            "PT" => portuguese,
            _ => null,
        };
        if (column is null)
        {
            // A stored code that is none of the six leaves every caption empty rather than guessing a language.
            Log.Warn("LocalizedText", $"Language code \"{code}\" is not one of the six; interface texts stay empty.");
            return;
        }
        for (int i = 0; i < keys.Length; i++) texts[(int)keys[i]] = column(keys[i]);
    }

    private static string chooseLanguage()
    {
        try
        {
            string? stored = DataLinks.readLanguagePreference(LANGUAGE_PREFERENCE);
            if (stored is not null) return stored;
        }
        catch (Exception e)
        {
            Log.Warn("LocalizedText", $"Could not read the stored language ({e.Message}); using the system language.");
        }
        try
        {
            return languageOfCulture(DataLinks.readSystemCulture());
        }
        catch (Exception e)
        {
            Log.Warn("LocalizedText", $"Could not read the system language ({e.Message}); using English.");
            return DEFAULT_LANGUAGE;
        }
    }

    private static string buildVersion() => GAME_VERSION;

    private static string[] emptyTexts()
    {
        var all = new string[keys.Length];
        Array.Fill(all, "");
        return all;
    }

    /// <summary>Forgets the fill so that the next read fills again (tests only: a run fills once).</summary>
    internal static void unfill()
    {
        filled = false;
        code = DEFAULT_LANGUAGE;
        version = "";
        title = "";
        Array.Fill(texts, "");
    }

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics() => unfill();
}
