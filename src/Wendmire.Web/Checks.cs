using System.Globalization;

namespace Wendmire.Web;

/// <summary>What the service accepts in the account and clan fields.</summary>
public static class Checks
{
    public const int MaxEmail = 254, MinName = 3, MaxName = 20, MinPassword = 6, MaxPassword = 19, MinClan = 4, MaxClan = 15;

    /// <summary>
    /// A plain ASCII address: something, "@", a domain with a dot. Nothing that could split a reply ('|') or hide
    /// in a mail header (blanks, controls, angle brackets).
    /// </summary>
    public static bool ValidEmail(string email)
    {
        if (email.Length is < 5 or > MaxEmail) return false;
        foreach (char c in email)
            if (c is <= ' ' or > '~' or '|' or '<' or '>' or '"' or ',' or ';' or '(' or ')' or '[' or ']' or '\\') return false;
        int at = email.IndexOf('@');
        if (at <= 0 || at != email.LastIndexOf('@')) return false;
        string domain = email[(at + 1)..];
        int dot = domain.LastIndexOf('.');
        return dot > 0 && dot < domain.Length - 1 && !domain.Contains("..", StringComparison.Ordinal);
    }

    public static bool ValidName(string name) =>
        name.Length is >= MinName and <= MaxName && name.Trim().Length == name.Length && PrintableWithoutBar(name);

    public static bool ValidPassword(string password) => password.Length is >= MinPassword and <= MaxPassword;

    public static bool ValidClanName(string name) =>
        name.Length is >= MinClan and <= MaxClan && name.Trim().Length == name.Length && PrintableWithoutBar(name);

    /// <summary>
    /// No '|', and nothing invisible or direction-changing (controls, zero-width and bidi marks, line separators),
    /// which would let one player's name pass for another's.
    /// </summary>
    private static bool PrintableWithoutBar(string text)
    {
        foreach (char c in text)
        {
            if (c == '|' || char.IsSurrogate(c)) return false;
            if (char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether a form field is text at all: no controls (NUL among them) and no halves of broken characters.
    /// Anything else is a malformed request, not a wrong answer.
    /// </summary>
    public static bool WellFormedField(string value)
    {
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (char.IsControl(c) || c == '\uFFFD') return false;
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }
}
