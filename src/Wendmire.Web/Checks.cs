using System.Globalization;
using System.Text;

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
        name.Length is >= MinName and <= MaxName && name.Trim().Length == name.Length && PrintableWithoutBar(name) && LooksLikeText(name);

    public static bool ValidPassword(string password) => password.Length is >= MinPassword and <= MaxPassword;

    /// <summary>A clan name is a name that is also written in one script, so no letter can stand in for another's.</summary>
    public static bool ValidClanName(string name) =>
        name.Length is >= MinClan and <= MaxClan && name.Trim().Length == name.Length && PrintableWithoutBar(name)
        && LooksLikeText(name) && OneScript(name);

    /// <summary>What two clan names that read alike share: compatibility forms folded, any case.</summary>
    public static string ClanKey(string name) => name.Normalize(NormalizationForm.FormKC).ToUpperInvariant().ToLowerInvariant();

    /// <summary>Marks one letter may carry; more stack into a smear that hides the name around it.</summary>
    public const int MaxMarksPerLetter = 2;

    /// <summary>
    /// Letters that draw nothing (Hangul fillers, the braille blank, the grapheme joiner, variation selectors and
    /// their like): a name of them looks blank, and one among letters hides in plain sight.
    /// </summary>
    private static bool DrawsNothing(char c) => c is '\u115F' or '\u1160' or '\u3164' or '\uFFA0' or '\u2800' or '\u034F'
        or '\u17B4' or '\u17B5' or (>= '\u180B' and <= '\u180F') or (>= '\uFE00' and <= '\uFE0F') or '\u00AD';

    /// <summary>
    /// Something visible, nothing that draws nothing, and at most <see cref="MaxMarksPerLetter"/> combining marks
    /// on each letter (none on nothing).
    /// </summary>
    private static bool LooksLikeText(string text)
    {
        bool visible = false;
        int marks = MaxMarksPerLetter;
        foreach (char c in text)
        {
            if (DrawsNothing(c)) return false;
            var category = char.GetUnicodeCategory(c);
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark)
            {
                if (++marks > MaxMarksPerLetter) return false;
                continue;
            }
            marks = char.IsWhiteSpace(c) ? MaxMarksPerLetter : 0;
            if (!char.IsWhiteSpace(c)) visible = true;
        }
        return visible;
    }

    private enum Script { Other, Latin, Greek, Cyrillic, Armenian, Hebrew, Arabic, Devanagari, Thai, Georgian, Hangul, Hiragana, Katakana, Han, Bopomofo }

    /// <summary>The script of a letter, by the blocks names are written in; digits, signs and marks belong to any.</summary>
    private static Script ScriptOf(char c)
    {
        if (!char.IsLetter(c)) return Script.Other;
        return c switch
        {
            <= '\u024F' or (>= '\u1D00' and <= '\u1DBF') or (>= '\u1E00' and <= '\u1EFF') or (>= '\u2C60' and <= '\u2C7F') or (>= '\uA720' and <= '\uA7FF')
                or (>= '\uFF21' and <= '\uFF5A') => Script.Latin,
            (>= '\u0370' and <= '\u03FF') or (>= '\u1F00' and <= '\u1FFF') => Script.Greek,
            (>= '\u0400' and <= '\u052F') or (>= '\u1C80' and <= '\u1C8F') or (>= '\u2DE0' and <= '\u2DFF') or (>= '\uA640' and <= '\uA69F') => Script.Cyrillic,
            >= '\u0530' and <= '\u058F' => Script.Armenian,
            >= '\u0590' and <= '\u05FF' => Script.Hebrew,
            (>= '\u0600' and <= '\u06FF') or (>= '\u0750' and <= '\u077F') => Script.Arabic,
            >= '\u0900' and <= '\u097F' => Script.Devanagari,
            >= '\u0E00' and <= '\u0E7F' => Script.Thai,
            (>= '\u10A0' and <= '\u10FF') or (>= '\u2D00' and <= '\u2D2F') => Script.Georgian,
            (>= '\u1100' and <= '\u11FF') or (>= '\u3130' and <= '\u318F') or (>= '\uAC00' and <= '\uD7AF') or (>= '\uFFA0' and <= '\uFFDC') => Script.Hangul,
            >= '\u3040' and <= '\u309F' => Script.Hiragana,
            (>= '\u30A0' and <= '\u30FF') or (>= '\u31F0' and <= '\u31FF') or (>= '\uFF66' and <= '\uFF9F') => Script.Katakana,
            (>= '\u3400' and <= '\u4DBF') or (>= '\u4E00' and <= '\u9FFF') or (>= '\uF900' and <= '\uFAFF') => Script.Han,
            (>= '\u3100' and <= '\u312F') or (>= '\u31A0' and <= '\u31BF') => Script.Bopomofo,
            // A letter of a script not listed: its block of 128 stands for its script.
            _ => (Script)(1000 + (c >> 7)),
        };
    }

    /// <summary>
    /// The letters come from one script, or from one of the mixes a language is written in (Japanese, Chinese
    /// with Bopomofo, Korean; each with Latin beside it).
    /// </summary>
    private static bool OneScript(string text)
    {
        var scripts = new HashSet<Script>();
        foreach (char c in text)
            if (ScriptOf(c) is var s and not Script.Other) scripts.Add(s);
        if (scripts.Count <= 1) return true;
        Script[][] mixes =
        [
            [Script.Latin, Script.Han, Script.Hiragana, Script.Katakana],
            [Script.Latin, Script.Han, Script.Bopomofo],
            [Script.Latin, Script.Han, Script.Hangul],
        ];
        return mixes.Any(mix => scripts.IsSubsetOf(mix));
    }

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
