/*
 * Pins down where TextWrapper breaks lines. Wrap cuts each returned Start and Length span out of
 * the text for comparison, and the fixed-width measurer lets the expected breaks be worked out by
 * hand.
 */
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

public class GuiTextWrapperTests
{
    /// <summary>Every character 10 px wide, so widths are character counts times ten.</summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        public System.Numerics.Vector2 Measure(string text, Font? font, int fontSize) => new(text.Length * 10, 12);
    }

    private static string[] Wrap(string text, float width) =>
        TextWrapper.Wrap(text, width, new FixedMeasurer(), null, 10).Select(l => text.Substring(l.Start, l.Length)).ToArray();

    /// <summary>
    /// A line may fill the width exactly: at 70, "one two" measures 7 * 10 and stays whole, and the
    /// space at the break belongs to neither line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 1000, new[] { "one two three" })]
    [InlineData("one two three", 70, new[] { "one two", "three" })]
    [InlineData("one two three", 30, new[] { "one", "two", "thr", "ee" })]
    [InlineData("a\n\nb", 1000, new[] { "a", "", "b" })]
    [InlineData("abcdef", 0, new[] { "abcdef" })]          // width 0: only explicit breaks
    [InlineData("abc", 5, new[] { "a", "b", "c" })]        // narrower than a character: one per line
    [InlineData("", 100, new[] { "" })]
    public void Breaks_at_spaces_then_inside_long_words(string text, float width, string[] lines) =>
        Assert.Equal(lines, Wrap(text, width));

    [Fact]
    public void A_surrogate_pair_is_never_split()
    {
        // The emoji is two chars, so it measures 20 against a width of 10.
        string text = "a\U0001F600b";
        Assert.Equal(new[] { "a", "\U0001F600", "b" }, Wrap(text, 10));
    }
}
