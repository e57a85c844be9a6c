/*
 * Checks text entry, the caret, focus and scrolling in text fields, password fields and text
 * areas. A test usually clicks a field to focus it, sends characters or keys in later frames, and
 * compares the string the field returns, which has to be stored and passed back in. Focus and
 * caret position are kept by the GUI context between frames. Backspace and forward delete arrive
 * as the characters \b and \x7f, while arrows, Home and End arrive as key codes.
 */
using Wendmire.Engine;
using static Wendmire.Engine.Tests.GuiHarness;

namespace Wendmire.Engine.Tests;

public class GuiTextFieldTests
{
    private readonly GuiHarness h = new();
    private static readonly Rect FieldRect = new(100, 100, 200, 30);
    private string text = "";

    /// <summary>
    /// A maxLength of 0 means no limit; another test types 80 characters with it.
    /// </summary>
    private void Field(GuiContext g, int maxLength = 0) => text = g.TextField(FieldRect, text, maxLength);

    /// <summary>
    /// Clicks 50 px into the field. With a short starting text that is past its end, so typing
    /// continues after the last character.
    /// </summary>
    private void Focus(Action<GuiContext> draw) => h.Click(150, 115, g => { draw(g); return 0; });

    [Fact]
    public void Typing_goes_only_to_a_focused_field()
    {
        // Text typed without focus is dropped, not saved for when the field gains it.
        h.Frame(g => Field(g), Type("ignored"));
        Assert.Equal("", text);

        Focus(g => Field(g));
        h.Frame(g => Field(g), Type("héllo"));
        Assert.Equal("héllo", text);
        Assert.True(h.Gui.Changed);
        // Characters are handled in order within one frame: two backspaces turn "héllo" into
        // "hél", then "p!" is added.
        h.Frame(g => Field(g), Type("\b\bp!"));
        Assert.Equal("hélp!", text);
    }

    /// <summary>
    /// The emoji is two UTF-16 units, so one Backspace shortens that string from three units to
    /// one. On an empty field Backspace does nothing.
    /// </summary>
    [Theory]
    [InlineData("ab", "\n", "ab")]          // Return leaves a one-line field's text alone
    [InlineData("ab", "\r\t\u0001", "ab")]  // nor do other control characters get in
    [InlineData("a\U0001F600", "\b", "a")]   // Backspace takes a whole surrogate pair
    [InlineData("", "\b\b", "")]
    [InlineData("日本", "語", "日本語")]
    public void Editing_keys_and_characters(string start, string typed, string expected)
    {
        text = start;
        Focus(g => Field(g));
        h.Frame(g => Field(g), Type(typed));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void The_caret_moves_with_arrows_home_and_end_and_delete_removes_forward()
    {
        text = "abcd";
        Focus(g => Field(g));
        // With | as the caret, the steps give |abcd, X|abcd, Xa|bcd, Xa|cd, Xacd|, Xac|d and
        // XacY|d.
        h.Frame(g => Field(g), Key(KeyCode.Home));
        h.Frame(g => Field(g), Type("X"));
        h.Frame(g => Field(g), Key(KeyCode.RightArrow));
        // C# reads up to four hex digits after \x, so a digit or a letter from a to f added right
        // behind it would change the character.
        h.Frame(g => Field(g), Type("\x7f"));
        h.Frame(g => Field(g), Key(KeyCode.End));
        h.Frame(g => Field(g), Key(KeyCode.LeftArrow));
        h.Frame(g => Field(g), Type("Y"));
        Assert.Equal("XacYd", text);
    }

    [Fact]
    public void A_click_puts_the_caret_at_the_nearest_character()
    {
        text = "abcdefgh";
        Focus(g => Field(g)); // focusing by click places the caret where the pointer is
        var glyph = new ApproximateTextMeasurer().Measure("a", null, h.Gui.DefaultSkin.FontSize).X;
        float left = FieldRect.X + h.Gui.DefaultSkin.TextField.Padding.Left;
        // One pixel beyond the third character's right edge is nearer to that edge than to the
        // next, so the caret goes after "c".
        h.Click(left + 3 * glyph + 1, 115, g => { Field(g); return 0; });
        h.Frame(g => Field(g), Type("|"));
        Assert.Equal("abc|defgh", text);
    }

    [Fact]
    public void Max_length_caps_typing_but_keeps_longer_text_from_code()
    {
        Focus(g => Field(g, maxLength: 4));
        // The limit counts UTF-16 units: three are used and the pair needs two, which would make
        // five.
        h.Frame(g => Field(g, maxLength: 4), Type("abc\U0001F600"));
        Assert.Equal("abc", text); // a pair that does not fit whole is not split
        h.Frame(g => Field(g, maxLength: 4), Type("defg"));
        Assert.Equal("abcd", text);

        text = "longer than four";
        // The limit applies to typing only, so drawing the field doesn't shorten text set by code.
        h.Frame(g => Field(g, maxLength: 4));
        Assert.Equal("longer than four", text);
    }

    [Fact]
    public void Focus_moves_by_name_and_reports_the_focused_name()
    {
        string chat = "", other = "";
        void Draw(GuiContext g)
        {
            // The name goes to the next control called, so it must be set just before it.
            g.SetNextControlName("other");
            other = g.TextField(new Rect(0, 0, 100, 20), other);
            g.SetNextControlName("field");
            chat = g.TextField(new Rect(0, 50, 100, 20), chat);
        }

        h.Frame(Draw);
        Assert.Equal("", h.Gui.GetNameOfFocusedControl());
        // Asked for before the field is drawn, so focus arrives within the same frame.
        h.Frame(g => { g.FocusControl("field"); Draw(g); });
        Assert.Equal("field", h.Gui.GetNameOfFocusedControl());
        h.Frame(Draw, Type("hi"));
        Assert.Equal(("hi", ""), (chat, other));

        // Asked for after the control was drawn: it takes focus next frame.
        h.Frame(g => { Draw(g); g.FocusControl("other"); });
        h.Frame(Draw);
        Assert.Equal("other", h.Gui.GetNameOfFocusedControl());

        // An empty name takes focus away from the field that has it.
        h.Frame(g => { g.FocusControl(""); Draw(g); });
        Assert.Equal("", h.Gui.GetNameOfFocusedControl());
    }

    [Fact]
    public void Focus_is_lost_by_clicking_elsewhere_or_when_the_field_is_not_drawn()
    {
        Focus(g => Field(g));
        // The field is still drawn in both frames, so the click elsewhere is what takes its focus.
        h.Click(700, 500, g => { Field(g); return 0; }); // empty space
        h.Frame(g => Field(g), Type("x"));
        Assert.Equal("", text);

        Focus(g => Field(g));
        h.Frame(_ => { });                          // the field vanished for a frame
        h.Frame(g => Field(g), Type("y"));
        Assert.Equal("", text);

        Focus(g => Field(g));
        h.Click(50, 50, g => { Field(g); g.Button(new Rect(0, 0, 80, 80), "b"); return 0; }); // another control
        h.Frame(g => Field(g), Type("z"));
        Assert.Equal("", text);
    }

    [Fact]
    public void A_long_line_scrolls_so_the_caret_stays_inside_the_field()
    {
        Focus(g => Field(g));
        h.Frame(g => Field(g), Type(new string('w', 80)));
        Rect content = h.Gui.DefaultSkin.TextField.Padding.Remove(FieldRect);
        var drawn = h.Texts.Single();
        // The caret is the only filled rect in the frame; Single fails if there is none or more
        // than one.
        var caret = h.Gui.Commands.Single(c => c.Kind == GuiDrawKind.FillRect);
        Assert.True(drawn.Rect.X < content.X, "the start of the text scrolled out to the left");
        Assert.Equal(TextAnchor.MiddleLeft, drawn.Alignment); // overflowing sideways anchors it left
        Assert.InRange(caret.Rect.X, content.X, content.XMax);
        Assert.Equal(drawn.Clip, content); // text stays inside the field

        h.Frame(g => Field(g), Key(KeyCode.Home));
        Assert.Equal(content.X, h.Texts.Single().Rect.X); // back to the start
    }

    [Fact]
    public void A_disabled_field_takes_no_typing()
    {
        // Focused while still enabled, so that the typing is refused because of Enabled and not
        // for lack of focus.
        Focus(g => Field(g));
        h.Frame(g => { g.Enabled = false; Field(g); }, Type("x"));
        Assert.Equal("", text);
    }

    [Fact]
    public void A_password_field_shows_one_mask_per_unit_and_returns_the_real_text()
    {
        string password = "";
        void Draw(GuiContext g) => password = g.PasswordField(FieldRect, password, '*');
        Focus(Draw);
        h.Frame(Draw, Type("pä\U0001F600"));
        Assert.Equal("pä\U0001F600", password);
        // The text has three visible characters but four UTF-16 units, hence four masks.
        Assert.Equal("****", h.Texts.Single().Text);
    }

    [Fact]
    public void A_text_area_takes_line_breaks_and_keeps_the_caret_in_view()
    {
        string area = "";
        var rect = new Rect(0, 0, 200, 50);
        void Draw(GuiContext g) => area = g.TextArea(rect, area);
        h.Click(10, 10, g => { Draw(g); return 0; });
        // The \r\n pair must come out as a single \n.
        h.Frame(Draw, Type("one\r\ntwo\nthree\nfour\nfive"));
        Assert.Equal("one\ntwo\nthree\nfour\nfive", area);

        var drawn = h.Texts.Single();
        var caret = h.Gui.Commands.Single(c => c.Kind == GuiDrawKind.FillRect);
        Assert.True(drawn.Rect.Y < rect.Y, "five lines in a 50 px area scroll up");
        Assert.True(caret.Rect.YMax <= rect.YMax && caret.Rect.Y >= rect.Y, "the caret on the last line is in view");
        // A rect equal to its own intersection with another lies within it, so this says the clip
        // stays inside the padding.
        Assert.Equal(drawn.Clip, drawn.Clip.Intersect(h.Gui.DefaultSkin.TextArea.Padding.Remove(rect)));
    }
}
