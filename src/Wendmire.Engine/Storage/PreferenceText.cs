using System.Globalization;
using System.Text;

namespace Wendmire.Engine;

/// <summary>
/// The preference file's text form. Every 16-bit unit survives exactly (lone surrogates and control characters
/// included) because the file holds only printable ASCII: '\' becomes "\\", '=' in a key becomes "\u003D", and
/// any unit outside 0x20..0x7E becomes "\uXXXX". A UTF-8 round trip would lose lone surrogates, so none is made.
/// </summary>
internal static class PreferenceText
{
    public static void Escape(StringBuilder sb, string text, bool isKey)
    {
        foreach (char c in text)
        {
            if (c == '\\') sb.Append(@"\\");
            else if (c >= 0x20 && c <= 0x7E && !(isKey && c == '=')) sb.Append(c);
            else sb.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Decodes an escaped run, or returns null if it holds a malformed escape.</summary>
    public static string? Unescape(ReadOnlySpan<char> text)
    {
        if (text.IndexOf('\\') < 0) return text.ToString();
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            if (i + 1 >= text.Length) return null;
            char next = text[++i];
            if (next == '\\')
            {
                sb.Append('\\');
            }
            else if (next == 'u' && i + 4 < text.Length
                     && ushort.TryParse(text.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort unit))
            {
                sb.Append((char)unit);
                i += 4;
            }
            else
            {
                return null;
            }
        }
        return sb.ToString();
    }
}
