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

    private static bool PrintableWithoutBar(string text)
    {
        foreach (char c in text)
            if (char.IsControl(c) || c == '|' || char.IsSurrogate(c)) return false;
        return true;
    }
}
