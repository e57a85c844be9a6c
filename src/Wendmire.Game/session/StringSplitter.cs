namespace Wendmire.Game;

/// <summary>
/// Cuts a serial text into its pieces. Every serial format of the game is a run of pieces, each terminated by
/// its separator ('_' for save values and gun states, ';' for records, ':' for fields in a record).
/// </summary>
public static class StringSplitter
{
    /// <summary>
    /// The terminated pieces, in order; empty pieces between adjacent separators are kept and the empty text gives
    /// none. An unterminated tail (a cut or forged text) is not returned, so no reader takes a half piece for a
    /// whole one; <see cref="trySplit"/> reports it.
    /// </summary>
    public static string[] split(string text, char separator)
    {
        trySplit(text, separator, out var pieces);
        return pieces;
    }

    /// <summary>As <see cref="split"/>; false when the text has a last piece without its separator.</summary>
    public static bool trySplit(string text, char separator, out string[] pieces)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0)
        {
            pieces = [];
            return true;
        }
        var list = new List<string>();
        int start = 0;
        while (start < text.Length)
        {
            int end = text.IndexOf(separator, start);
            if (end < 0)
            {
                pieces = list.ToArray();
                return false;
            }
            list.Add(text.Substring(start, end - start));
            start = end + 1;
        }
        pieces = list.ToArray();
        return true;
    }
}
