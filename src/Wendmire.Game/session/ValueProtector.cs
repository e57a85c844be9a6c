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
        int escapes = 0;
        foreach (char c in text)
            if (EscapeIndex(Shift(c)) >= 0) escapes++;
        return string.Create(text.Length + escapes, text, static (output, input) =>
        {
            int n = 0;
            for (int i = input.Length - 1; i >= 0; i--)
            {
                char shifted = Shift(input[i]);
                int e = EscapeIndex(shifted);
                if (e < 0)
                {
                    output[n++] = shifted;
                }
                else
                {
                    output[n++] = ESCAPE;
                    output[n++] = (char)('0' + e);
                }
            }
        });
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
        Span<char> units = stored.Length <= 512 ? stackalloc char[stored.Length] : new char[stored.Length];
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
        units = units[..n];
        units.Reverse();
        plain = new string(units);
        return valid;
    }

    private static char Shift(char c) => unchecked((char)(c + TEXT_OFFSET));

    private static int EscapeIndex(char shifted) => shifted switch
    {
        ':' => 0,
        ';' => 1,
        '_' => 2,
        ESCAPE => 3,
        _ => -1,
    };
}
