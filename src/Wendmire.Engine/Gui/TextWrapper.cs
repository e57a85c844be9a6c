namespace Wendmire.Engine;

/// <summary>A run of a text shown as one line: <see cref="Start"/> and <see cref="Length"/> in 16-bit units.</summary>
public readonly record struct TextLine(int Start, int Length)
{
    public int End => Start + Length;
}

/// <summary>
/// Breaks text into lines. The GUI sizes and places the caret with it and a backend draws word-wrapped text with
/// it, so what is measured and what is shown break in the same places.
/// </summary>
public static class TextWrapper
{
    /// <summary>
    /// Lines of <paramref name="text"/>: breaks at each '\n' and, when <paramref name="width"/> is positive, before
    /// a word that would run past it (the space at the break is dropped); a word wider than the line alone is cut
    /// between characters, never inside a surrogate pair.
    /// </summary>
    public static List<TextLine> Wrap(string text, float width, ITextMeasurer measurer, Font? font, int fontSize)
    {
        var lines = new List<TextLine>();
        int start = 0;
        while (true)
        {
            int newline = text.IndexOf('\n', start);
            int end = newline < 0 ? text.Length : newline;
            if (width > 0) WrapParagraph(text, start, end, width, measurer, font, fontSize, lines);
            else lines.Add(new TextLine(start, end - start));
            if (newline < 0) break;
            start = newline + 1;
        }
        return lines;
    }

    private static void WrapParagraph(string text, int start, int end, float width, ITextMeasurer m, Font? font, int size, List<TextLine> lines)
    {
        if (start == end)
        {
            lines.Add(new TextLine(start, 0));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            if (Fits(text, lineStart, end, width, m, font, size))
            {
                lines.Add(new TextLine(lineStart, end - lineStart));
                return;
            }
            // Longest run of whole words that fits.
            int breakAt = -1;
            for (int i = lineStart + 1; i < end; i++)
            {
                if (text[i] != ' ') continue;
                if (!Fits(text, lineStart, i, width, m, font, size)) break;
                breakAt = i;
            }
            if (breakAt > lineStart)
            {
                lines.Add(new TextLine(lineStart, breakAt - lineStart));
                lineStart = breakAt + 1;
                continue;
            }
            // One word wider than the line: cut it, keeping at least one character per line.
            int cut = lineStart + Step(text, lineStart, end);
            while (cut < end && Fits(text, lineStart, cut + Step(text, cut, end), width, m, font, size))
                cut += Step(text, cut, end);
            lines.Add(new TextLine(lineStart, cut - lineStart));
            lineStart = cut;
        }
    }

    private static int Step(string text, int i, int end) =>
        i + 1 < end && char.IsHighSurrogate(text[i]) && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;

    private static bool Fits(string text, int from, int to, float width, ITextMeasurer m, Font? font, int size) =>
        m.Measure(text.Substring(from, to - from), font, size).X <= width + 0.01f;
}
