namespace Wendmire.Game.Data;

/// <summary>
/// One-line item descriptions for the inventory panel. Chinese and Russian have their own sets; every other
/// language code, Ukrainian included, reads the English one.
/// </summary>
public static partial class ItemDescriptions
{
    /// <summary>The state text that marks the gas can and the canteen as full.</summary>
    public const string FULL_STATE = "f";

    /// <summary>The description of an id in the current language; the state matters only for 20000 and 26000.</summary>
    public static string getDescription(int id, string? state)
    {
        string code = LocalizedText.languageCode;
        bool full = state == FULL_STATE;
        string? text = code == "CN" ? chinese(id, full)
            : code == "RU" ? russian(id, full)
            : english(id, full);
        return text ?? LocalizedText.errorMissingDescription;
    }
}
