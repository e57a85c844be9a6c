namespace Wendmire.Game.Data;

/// <summary>
/// Display names of the items in the current language. Ukrainian, Russian and Chinese have their own name sets;
/// every other language code shows the English names. Names are texts, not keys: several ids share one.
/// </summary>
public static partial class ItemNames
{
    /// <summary>The name of an id in the language of <see cref="LocalizedText.languageCode"/>, read on every call.</summary>
    public static string getName(int id)
    {
        string code = LocalizedText.languageCode;
        string? name = code == "RU" ? russian(id)
            : code == "UA" ? ukrainian(id)
            : code == "CN" ? chinese(id)
            : english(id);
        return name ?? LocalizedText.errorMissingName;
    }

    /// <summary>The English name of an id whatever the language; empty for an id that is no item.</summary>
    public static string getEnglishName(int id) => english(id) ?? "";
}
