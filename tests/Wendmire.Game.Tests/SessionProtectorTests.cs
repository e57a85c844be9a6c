/*
 * Pins the reversible encoding of integers and text used for saved values, and the splitter that
 * cuts a record into pieces that each end with a separator. The two depend on each other: wrapped
 * text must hold no ':', ';' or '_', or a record built around it would split in the wrong places.
 * Damaged input has to be reported without an exception, through the bool of tryUnwrap and
 * trySplit.
 */
using Wendmire.Game;

namespace Wendmire.Game.Tests;

public class SessionProtectorTests
{
    /// <summary>
    /// The last two cases are the extremes whose product with INT_FACTOR still fits an int. Zero
    /// has to change as well, which a multiplication alone could not achieve.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(-5)]
    [InlineData(int.MaxValue / ValueProtector.INT_FACTOR)]
    [InlineData(int.MinValue / ValueProtector.INT_FACTOR)]
    public void Integers_come_back_from_their_stored_form(int value)
    {
        int stored = ValueProtector.wrap(value);
        Assert.NotEqual(value, stored);
        Assert.Equal(value, ValueProtector.unwrap(stored));
    }

    [Fact]
    public void Text_form_reverses_and_shifts_each_unit()
    {
        Assert.Equal("", ValueProtector.wrap(""));
        string one = ValueProtector.wrap("a");
        Assert.Equal((char)('a' + ValueProtector.TEXT_OFFSET), Assert.Single(one));
        // Each unit is encoded by itself and the order is reversed, so the form of "ab" is the
        // form of "b" followed by that of "a".
        string two = ValueProtector.wrap("ab");
        Assert.Equal(ValueProtector.wrap("b") + ValueProtector.wrap("a"), two);
    }

    public static TheoryData<string> Texts => new()
    {
        "",
        "16001:12.5:-3:0:Offline_4f2a:;",
        "_;:`",
        "\uFFFF\uFFFE\uE13A\uE13B\uE15F\uE160",   // the top of the range and the units that would land on separators
        "\uD800x\uDC00",                           // lone surrogates
        "Ёжик 日本語 \U0001F600",
        new string('_', 50),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_round_trips_and_its_stored_form_holds_no_separator(string text)
    {
        string stored = ValueProtector.wrap(text);
        Assert.DoesNotContain(stored, c => c is ':' or ';' or '_');
        Assert.Equal(text, ValueProtector.unwrap(stored), StringComparer.Ordinal);
        Assert.True(ValueProtector.tryUnwrap(stored, out string plain));
        Assert.Equal(text, plain, StringComparer.Ordinal);
        // What wrap writes is a fixed point of unwrap-then-wrap.
        Assert.Equal(stored, ValueProtector.wrap(ValueProtector.unwrap(stored)), StringComparer.Ordinal);
    }

    [Fact]
    public void Every_code_unit_survives_and_none_yields_a_separator()
    {
        // One string with each 16-bit value once, including surrogates, so the encoding has to
        // work on units and not on whole characters.
        var all = new char[65536];
        for (int i = 0; i < all.Length; i++) all[i] = (char)i;
        string text = new(all);
        string stored = ValueProtector.wrap(text);
        Assert.DoesNotContain(stored, c => c is ':' or ';' or '_');
        Assert.Equal(text, ValueProtector.unwrap(stored), StringComparer.Ordinal);
        // Only the four escaped units take two units each.
        Assert.Equal(text.Length + 4, stored.Length);
    }

    [Fact]
    public void Ordinary_serial_texts_keep_their_length()
    {
        // Separators in the plain text are shifted away like any other unit and need no escape, so
        // typical records do not grow.
        const string serial = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ_;:.-, Ёё中";
        Assert.Equal(serial.Length, ValueProtector.wrap(serial).Length);
    }

    [Theory]
    [InlineData("_")]          // a bare separator is never written
    [InlineData("ab;c")]
    [InlineData("`")]          // an escape mark at the end
    [InlineData("`9")]         // an escape mark with no meaning
    public void Texts_that_were_not_written_by_wrap_are_reported_but_still_give_a_text(string forged)
    {
        Assert.False(ValueProtector.tryUnwrap(forged, out string plain));
        Assert.Equal(plain, ValueProtector.unwrap(forged));
        // One unit comes out for each unit in, even for "`9": a mark that starts no valid escape
        // is treated as a unit of its own and does not swallow its neighbour.
        Assert.Equal(forged.Length, plain.Length);
    }

    /// <summary>
    /// The separator ends a piece rather than standing between two, so "" has no pieces and ";" has
    /// one empty piece. Other separators are plain text: "a:b;c:" cut at ':' gives "a" and "b;c".
    /// </summary>
    [Theory]
    [InlineData("1;2;3;", ';', new[] { "1", "2", "3" })]
    [InlineData(";", ';', new[] { "" })]
    [InlineData("", ';', new string[0])]
    [InlineData("a;;b;", ';', new[] { "a", "", "b" })]
    [InlineData(";a;", ';', new[] { "", "a" })]
    [InlineData("0_8_x_", '_', new[] { "0", "8", "x" })]
    [InlineData("a:b;c:", ':', new[] { "a", "b;c" })]
    public void Split_gives_each_terminated_piece(string text, char separator, string[] expected)
    {
        Assert.True(StringSplitter.trySplit(text, separator, out var pieces));
        Assert.Equal(expected, pieces);
        Assert.Equal(expected, StringSplitter.split(text, separator));
    }

    /// <summary>
    /// "1;2;3" gives "1" and "2", since nothing ends the "3". split returns the same pieces without
    /// a sign of the loss, so a caller that must notice a cut record needs trySplit.
    /// </summary>
    [Theory]
    [InlineData("1;2;3", new[] { "1", "2" })]
    [InlineData("abc", new string[0])]
    [InlineData(";tail", new[] { "" })]
    public void Split_drops_an_unterminated_tail_and_reports_it(string text, string[] expected)
    {
        Assert.False(StringSplitter.trySplit(text, ';', out var pieces));
        Assert.Equal(expected, pieces);
        Assert.Equal(expected, StringSplitter.split(text, ';'));
    }
}
