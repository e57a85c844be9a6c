using System.Text;

namespace Wendmire.Game;

/// <summary>
/// The stored form of guarded numbers (vitals, experience, skill levels, item amounts) and of every saved or
/// state text. The integer form is an affine map; the text form is the text reversed with every code unit
/// shifted by <see cref="TEXT_OFFSET"/>. One set of constants for every peer and every save: changing one
/// makes every existing save unreadable.
/// </summary>
/// <remarks>
/// <para>The protected text never holds the save separators ':' and ';' nor the value separator '_', whatever
/// text a player typed. A bare shift cannot promise that (some unit always lands on '_'), so the four units that
/// would shift onto ':', ';', '_' or the escape mark <see cref="ESCAPE"/> are written as the mark followed by a
/// digit. The constants put those four in the private-use area, so ordinary texts (Latin, Cyrillic, CJK, digits,
/// the separators themselves) come out one unit per unit, as long as they went in.</para>
/// <para>unwrap(wrap(t)) == t for every text, and wrap(unwrap(p)) == p for every text wrap can produce.</para>
/// </remarks>
public static class ValueProtector
{
    public const int INT_FACTOR = 13;
    public const int INT_OFFSET = 0x2B5F3C71;

    /// <summary>Added to every code unit of a text, modulo 2^16. ASCII lands in 0x1F20..0x1F7E.</summary>
    public const char TEXT_OFFSET = '\u1F00';

    /// <summary>Starts a two-unit escape in the protected form; never emitted alone.</summary>
    public const char ESCAPE = '`';

    // What each escape digit stands for, as a protected unit; '0' + index is the digit.
    private static readonly char[] escaped = [':', ';', '_', ESCAPE];

    public static int wrap(int value) => unchecked(value * INT_FACTOR + INT_OFFSET);

    public static int unwrap(int stored) => unchecked(stored - INT_OFFSET) / INT_FACTOR;

    public static string wrap(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0) return "";
        var sb = new StringBuilder(text.Length + 4);
        for (int i = text.Length - 1; i >= 0; i--)
        {
            char shifted = unchecked((char)(text[i] + TEXT_OFFSET));
            int e = EscapeIndex(shifted);
            if (e < 0) sb.Append(shifted);
            else sb.Append(ESCAPE).Append((char)('0' + e));
        }
        return sb.ToString();
    }

    /// <summary>
    /// The plain text of a protected one. A text that is not a protected form (a bare separator, a broken escape)
    /// still gives a text of the same units shifted back, so nothing fails; <see cref="tryUnwrap"/> tells.
    /// </summary>
    public static string unwrap(string stored)
    {
        tryUnwrap(stored, out string plain);
        return plain;
    }

    /// <summary>As <see cref="unwrap"/>, and false when the text is not one that <see cref="wrap(string)"/> makes.</summary>
    public static bool tryUnwrap(string stored, out string plain)
    {
        ArgumentNullException.ThrowIfNull(stored);
        if (stored.Length == 0)
        {
            plain = "";
            return true;
        }
        bool valid = true;
        var units = new char[stored.Length];
        int n = 0;
        for (int i = 0; i < stored.Length; i++)
        {
            char c = stored[i];
            if (c == ESCAPE && i + 1 < stored.Length && stored[i + 1] is >= '0' and <= '3')
            {
                c = escaped[stored[++i] - '0'];
            }
            else if (EscapeIndex(c) >= 0)
            {
                valid = false;
            }
            units[n++] = unchecked((char)(c - TEXT_OFFSET));
        }
        Array.Reverse(units, 0, n);
        plain = new string(units, 0, n);
        return valid;
    }

    private static int EscapeIndex(char shifted) => shifted switch
    {
        ':' => 0,
        ';' => 1,
        '_' => 2,
        ESCAPE => 3,
        _ => -1,
    };
}
