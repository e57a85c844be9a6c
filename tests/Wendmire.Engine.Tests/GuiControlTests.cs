/*
 * Checks buttons, toggles, drawing state and skins by feeding input to a GuiContext and reading
 * back return values and recorded draw commands. The frame-based tests mostly go through
 * GuiHarness.Frame, which begins the input frame, applies the input, begins the GUI frame, runs
 * the callback and ends the frame; the draw commands, Changed and CurrentEvent are then read for
 * the frame just ended. Pointer and button state lives in the harness, so the order of frames
 * within a test matters. xUnit builds a new test object for each case, so none of that state
 * passes from one test to another.
 */
using System.Numerics;
using Wendmire.Engine;
using static Wendmire.Engine.Tests.GuiHarness;

namespace Wendmire.Engine.Tests;

public class GuiButtonTests
{
    private readonly GuiHarness h = new();
    /// <summary>
    /// Covers x 100 to 220 and y 100 to 130; the points in the tests are chosen as inside or
    /// outside by these bounds.
    /// </summary>
    private static readonly Rect Ok = new(100, 100, 120, 30);

    [Fact]
    public void A_button_clicks_once_when_released_over_it()
    {
        // No button object exists between frames, so the same call must be made in each one for a
        // release to be matched with an earlier press.
        bool Draw(GuiContext g) => g.Button(Ok, "OK");

        Assert.False(h.Frame(Draw, MoveTo(150, 110)));
        Assert.False(h.Frame(Draw, Press(150, 110)));
        Assert.False(h.Frame(Draw));                     // held
        // The pointer has moved two pixels since the press; a click needs both ends inside the
        // rect, not at the same point.
        Assert.True(h.Frame(Draw, Release(152, 112)));
        Assert.False(h.Frame(Draw));                     // the click is reported once
    }

    [Fact]
    public void A_click_reported_after_the_fact_clicks_once()
    {
        bool Draw(GuiContext g) => g.Button(Ok, "OK");

        Assert.False(h.Frame(Draw, MoveTo(150, 110)));
        // This input sets no position, so the tap lands where the frame before left the pointer.
        Assert.False(h.Frame(Draw, i => i.TapMouseButton(0))); // pressed this frame
        // No input is passed here, so the release can only come from the Input.BeginFrame call
        // that Frame makes first.
        Assert.True(h.Frame(Draw));                            // released at the next
        Assert.False(h.Frame(Draw));
    }

    [Fact]
    public void A_tap_within_one_frame_still_clicks()
    {
        // Both edges are recorded before the GUI frame begins, so the button is already up when
        // the control is drawn. Looking only at whether the mouse button is held would miss this
        // click.
        Assert.True(h.Frame(g => g.Button(Ok, "OK"), i =>
        {
            Press(150, 110)(i);
            Release(150, 110)(i);
        }));
    }

    [Theory]
    [InlineData(150, 110, 400, 400, false)] // pressed on it, released off it: cancelled
    [InlineData(400, 400, 150, 110, false)] // pressed elsewhere, released on it: not a click
    [InlineData(150, 110, 210, 125, true)]  // moved within it
    public void Only_a_press_and_release_both_over_the_button_click(float px, float py, float rx, float ry, bool clicked)
    {
        // The press frame's result is ignored because the click is answered on release. In the
        // last case (210, 125) is still within the right edge at 220 and the bottom edge at 130.
        h.Frame(g => g.Button(Ok, "OK"), Press(px, py));
        Assert.Equal(clicked, h.Frame(g => g.Button(Ok, "OK"), Release(rx, ry)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Any_mouse_button_clicks_and_the_event_tells_which(int button)
    {
        // Starts at -1 so that a callback that never saw a click can't be mistaken for mouse
        // button 0.
        int seen = -1;
        bool clicked = h.Click(150, 110, g =>
        {
            bool c = g.Button(Ok, "Mode");
            // The event is read inside the callback, in the same frame that reports the click,
            // which is the release frame of Click.
            if (c) seen = g.CurrentEvent.Button;
            return c;
        }, button);
        Assert.True(clicked);
        Assert.Equal(button, seen);
    }

    [Fact]
    public void Overlapping_buttons_give_the_press_to_the_first_called()
    {
        // The second rect covers x 120 to 240, so x 150 lies in both. C# evaluates tuple elements
        // from left to right, which makes "first" the earlier call.
        var clicks = h.Click(150, 110, g => (g.Button(Ok, "first"), g.Button(Ok with { X = 120 }, "second")));
        Assert.Equal((true, false), clicks);
    }

    [Fact]
    public void A_press_used_by_game_code_reaches_no_control()
    {
        bool clicked = h.Click(150, 110, g =>
        {
            // Use must come before the Button call to hide the press from it. Only the press is
            // used up; the release frame is left alone and still gives no click, because the
            // button never took the press.
            if (g.CurrentEvent.Type == GuiEventType.MouseDown) g.CurrentEvent.Use();
            return g.Button(Ok, "OK");
        });
        Assert.False(clicked);
    }

    [Fact]
    public void Disabled_controls_ignore_input_and_draw_dimmed()
    {
        bool clicked = h.Click(150, 110, g =>
        {
            g.Enabled = false;
            return g.Button(Ok, "OK");
        });
        Assert.False(clicked);
        Assert.All(h.Gui.Commands, c => Assert.True(c.Color.A <= 0.5f));

        // This frame doesn't set Enabled, so the brighter commands show that disabling lasts only
        // for the frame that asked for it.
        h.Frame(g => g.Button(Ok, "OK"));
        Assert.Contains(h.Gui.Commands, c => c.Color.A > 0.5f);
    }

    [Fact]
    public void A_repeat_button_answers_every_frame_it_is_held_over()
    {
        bool Draw(GuiContext g) => g.RepeatButton(Ok, "+");
        // The initializer runs its entries in order, so this list plays seven consecutive frames.
        var frames = new List<bool>
        {
            h.Frame(Draw, MoveTo(150, 110)),
            h.Frame(Draw, Press(150, 110)),
            h.Frame(Draw),
            h.Frame(Draw, MoveTo(500, 500)), // slid off while held
            h.Frame(Draw, MoveTo(150, 110)), // back on
            h.Frame(Draw, Release(150, 110)),
            h.Frame(Draw),
        };
        // The fifth entry is true because the hold survives sliding off and back. The sixth is
        // false: unlike Button, a repeat button doesn't answer on the release.
        Assert.Equal(new[] { false, true, true, false, true, false, false }, frames);
    }

    [Fact]
    public void Hover_and_press_draw_the_styles_states()
    {
        var skin = h.Gui.DefaultSkin;
        // Reads the commands afresh at each call, so it describes the latest frame and must be
        // called after it.
        Texture? Background() => h.Gui.Commands.First(c => c.Kind == GuiDrawKind.NineSlice).Texture;

        h.Frame(g => g.Button(Ok, "OK"), MoveTo(10, 10));
        Assert.Same(skin.Button.Normal.Background, Background());
        h.Frame(g => g.Button(Ok, "OK"), MoveTo(150, 110));
        Assert.Same(skin.Button.Hover.Background, Background());
        h.Frame(g => g.Button(Ok, "OK"), Press(150, 110));
        // A second frame without new input checks the look of a held button, not just that of the
        // frame in which it went down.
        h.Frame(g => g.Button(Ok, "OK"));
        Assert.Same(skin.Button.Active.Background, Background());
    }

    [Fact]
    public void A_toggle_flips_on_click_and_draws_its_on_state()
    {
        bool value = false;
        var rect = new Rect(10, 10, 100, 20);
        // The toggle keeps no value itself: it returns the new one, which must be stored and
        // passed back in on the next frame.
        void Draw(GuiContext g) => value = g.Toggle(rect, value, "Metric");

        h.Frame(Draw, Press(15, 20));
        Assert.False(value);
        h.Frame(Draw, Release(15, 20));
        Assert.True(value);
        Assert.True(h.Gui.Changed);
        // Moving the pointer off the row rules out the hover look, so the plain "on" state is the
        // one to compare with.
        h.Frame(Draw, MoveTo(500, 500));
        var box = h.Gui.Commands.First(c => c.Texture is not null);
        Assert.Same(h.Gui.DefaultSkin.Toggle.OnNormal.Background, box.Texture);
        Assert.Equal(14, box.Rect.Width); // the check box, not the whole row
    }
}

/// <summary>
/// Looks at the draw commands themselves, their order, colours, rects and texture coordinates, and
/// at state shared by the whole context, such as the matrix, the tooltip and the current event.
/// </summary>
public class GuiDrawingTests
{
    private readonly GuiHarness h = new();

    [Fact]
    public void Every_control_draws_from_the_default_skin_without_assets()
    {
        h.Frame(g =>
        {
            g.Box(new Rect(0, 0, 100, 100), "box");
            g.Button(new Rect(0, 110, 100, 30), "button");
            g.TextField(new Rect(0, 150, 100, 30), "field");
            g.TextArea(new Rect(0, 190, 100, 60), "area");
            g.Toggle(new Rect(0, 260, 100, 20), true, "toggle");
            g.HorizontalSlider(new Rect(0, 290, 100, 12), 0.5f, 0, 1);
            g.VerticalScrollbar(new Rect(200, 0, 12, 100), 0, 0.5f, 0, 1.5f);
            g.Window(0, new Rect(300, 0, 200, 200), _ => { }, "window");
        });

        var backgrounds = h.Gui.Commands.Where(c => c.Kind is GuiDrawKind.NineSlice or GuiDrawKind.Texture).ToList();
        // Eight controls must give at least ten backgrounds, so some of them draw more than one
        // piece.
        Assert.True(backgrounds.Count >= 10);
        Assert.All(backgrounds, c => Assert.IsType<Texture2D>(c.Texture));
        // The slider and the scroll bar have no text, which leaves six captions for eight
        // controls, in call order.
        Assert.Equal(new[] { "box", "button", "field", "area", "toggle", "window" }, h.Texts.Select(c => c.Text));
    }

    [Fact]
    public void Tints_multiply_the_global_colour_with_the_background_or_content_colour()
    {
        h.Frame(g =>
        {
            g.Color = new Color(1, 1, 1, 0.5f);
            g.BackgroundColor = Color.Red;
            g.ContentColor = Color.Green;
            g.Button(new Rect(0, 0, 100, 30), "tinted");
        });
        var background = h.Gui.Commands.Single(c => c.Kind == GuiDrawKind.NineSlice);
        var text = h.Texts.Single();
        // White at half alpha times opaque red gives (1, 0, 0, 0.5): the global colour supplies
        // the alpha and the background colour the hue.
        Assert.Equal(new Color(1, 0, 0, 0.5f), background.Color);
        Assert.Equal(0.5f, text.Color.A, 3);
        Assert.Equal(0f, text.Color.R);
        Assert.True(text.Color.G > 0.5f);

        h.Frame(g => g.Button(new Rect(0, 0, 100, 30), "plain")); // tints do not leak into the next frame
        Assert.Equal(Color.White, h.Gui.Commands.Single(c => c.Kind == GuiDrawKind.NineSlice).Color);
    }

    [Fact]
    public void The_matrix_scales_rects_text_and_the_pointer()
    {
        var rect = new Rect(10, 10, 50, 20);
        bool clicked = h.Click(100, 50, g => // (100, 50) on screen is (50, 25) in GUI space: inside
        {
            // Set inside the callback because Click runs it for two frames, and the matrix has to
            // be in place before the button is called in both.
            g.Matrix = Matrix3x2.CreateScale(2);
            return g.Button(rect, "x2");
        });
        Assert.True(clicked);
        // Position and size both double: (10, 10, 50, 20) becomes (20, 20, 100, 40).
        Assert.Equal(new Rect(20, 20, 100, 40), h.Gui.Commands[0].Rect);
        Assert.Equal(2 * h.Gui.DefaultSkin.FontSize, h.Texts.Single().FontSize);

        Assert.False(h.Click(30, 30, g => // (30, 30) is (15, 15) in GUI space, but the button moved away
        {
            // The shift puts the button at x 110 to 160 on screen, so a pointer at x 30 falls well
            // to its left. With the scale of the first case the same point would have hit it.
            g.Matrix = Matrix3x2.CreateTranslation(100, 0);
            return g.Button(rect, "moved");
        }));
    }

    [Fact]
    public void Commands_come_out_sorted_by_depth_with_call_order_kept_within_a_depth()
    {
        h.Frame(g =>
        {
            g.DrawRect(new Rect(0, 0, 1, 1), Color.Red);
            g.Depth = 5;
            g.DrawRect(new Rect(0, 0, 2, 2), Color.Green);
            g.Depth = 0;
            g.DrawRect(new Rect(0, 0, 3, 3), Color.Blue);
            g.Depth = -1;
            g.DrawRect(new Rect(0, 0, 4, 4), Color.White);
        });
        // The widths serve as ids. Depth 5 comes out first, then the two rects at depth 0 in call
        // order (1 before 3), and depth -1 last.
        Assert.Equal(new float[] { 2, 1, 3, 4 }, h.Gui.Commands.Select(c => c.Rect.Width));
    }

    /// <summary>
    /// A square texture goes into a 200 by 100 rect. Fitting gives a 100 by 100 square, centred at
    /// x (200 - 100) / 2 = 50. Cropping fills the rect and shows 100 / 200 = 0.5 of the texture's
    /// height, starting at (1 - 0.5) / 2 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(ScaleMode.StretchToFill, 0, 0, 200, 100, 0, 0, 1, 1)]
    [InlineData(ScaleMode.ScaleToFit, 50, 0, 100, 100, 0, 0, 1, 1)]
    [InlineData(ScaleMode.ScaleAndCrop, 0, 0, 200, 100, 0, 0.25f, 1, 0.5f)]
    public void Textures_fit_their_rect_by_scale_mode(ScaleMode mode, float x, float y, float w, float hgt, float u, float v, float uw, float vh)
    {
        var square = Texture2D.Solid(Color.White, 4);
        h.Frame(g => g.DrawTexture(new Rect(0, 0, 200, 100), square, mode));
        var c = h.Gui.Commands.Single();
        Assert.Equal(new Rect(x, y, w, hgt), c.Rect);
        Assert.Equal(new Rect(u, v, uw, vh), c.SourceUv);

        h.Frame(g => g.DrawTexture(new Rect(0, 0, 200, 100), null, mode));
        Assert.Empty(h.Gui.Commands); // a missing texture draws nothing
    }

    [Fact]
    public void The_tooltip_is_the_last_one_under_the_pointer()
    {
        string Draw(GuiContext g)
        {
            g.Button(new Rect(0, 0, 100, 30), new GuiContent("", null, "from the button"));
            g.Label(new Rect(0, 0, 100, 30), new GuiContent("Play", null, "from the label over it"));
            g.Label(new Rect(0, 0, 100, 30), "no tooltip of its own");
            g.Label(new Rect(300, 0, 100, 30), new GuiContent("far", null, "far away"));
            // Read after the controls, since each call under the pointer may replace the tooltip.
            // The third label has none and leaves the earlier one standing.
            return g.Tooltip;
        }
        Assert.Equal("from the label over it", h.Frame(Draw, MoveTo(50, 15)));
        Assert.Equal("", h.Frame(Draw, MoveTo(200, 200)));
        Assert.Equal("far away", h.Frame(Draw, MoveTo(350, 15)));
    }

    [Fact]
    public void The_current_event_sums_up_the_frame()
    {
        // This local function hides the harness's Type helper. The steps below build on one
        // another: the move is a drag only because button 1 is still down from the press before
        // it.
        GuiEventType Type(Action<InputState> input) => h.Frame(g => g.CurrentEvent.Type, input);

        Assert.Equal(GuiEventType.Repaint, Type(MoveTo(0, 0))); // the first position report is no motion
        Assert.Equal(GuiEventType.MouseMove, Type(MoveTo(10, 10)));
        Assert.Equal(GuiEventType.MouseDown, Type(Press(10, 10, 1)));
        Assert.Equal(1, h.Gui.CurrentEvent.Button);
        Assert.Equal(GuiEventType.MouseDrag, Type(MoveTo(20, 10)));
        Assert.Equal(GuiEventType.MouseUp, Type(Release(20, 10, 1)));
        Assert.Equal(GuiEventType.KeyDown, Type(i => i.SetKey(KeyCode.Escape, true)));
        Assert.Equal(KeyCode.Escape, h.Gui.CurrentEvent.KeyCode);
        // Escape was never released, yet a key that merely stays down doesn't outrank the new
        // scroll.
        Assert.Equal(GuiEventType.ScrollWheel, Type(i => i.AddScroll(new Vector2(0, -1))));
    }

    [Fact]
    public void Unbalanced_ends_and_a_missing_end_frame_do_not_break_the_next_frame()
    {
        h.Frame(g =>
        {
            g.EndArea();
            g.EndScrollView();
            g.BeginArea(new Rect(100, 100, 50, 50)); // never ended
        });
        // Driven by hand because Frame pairs each begin with an end, and the missing end is the
        // point here.
        h.Input.BeginFrame();
        h.Gui.BeginFrame(Width, Height);
        h.Gui.BeginFrame(Width, Height); // EndFrame forgotten
        h.Gui.Button(new Rect(0, 0, 10, 10), "root again");
        h.Gui.EndFrame();
        // The rect isn't shifted by (100, 100), so the area left open earlier was dropped.
        Assert.Equal(new Rect(0, 0, 10, 10), h.Gui.Commands[0].Rect);

        var fresh = new GuiContext(new InputState()); // no frame begun yet: nothing to draw into, nothing thrown
        Assert.False(fresh.Button(new Rect(0, 0, 10, 10), "early"));
        fresh.Layout.Label("early");
        fresh.EndFrame();
    }

    [Fact]
    public void Facade_draws_into_the_current_runtime()
    {
        // Creating the runtime is enough for the static Gui to reach it; nothing below hands it
        // over.
        var runtime = new EngineRuntime(new EngineOptions { DataDirectory = Path.GetTempPath() });
        runtime.Gui.BeginFrame(640, 480);
        Gui.Color = Color.Yellow;
        Gui.Label(new Rect(1, 2, 3, 4), "hello");
        runtime.Gui.EndFrame();
        Assert.Equal("hello", runtime.Gui.Commands.Single().Text);
        Assert.Equal(new Vector2(640, 480), Gui.ScreenSize);
    }
}

public class GuiSkinTests
{
    [Fact]
    public void Styles_are_found_by_name_case_insensitively_and_a_missing_one_is_empty()
    {
        var skin = GuiSkin.CreateDefault();
        var custom = new GuiStyle("ChatLine") { FontSize = 11 };
        skin.AddStyle(custom);

        Assert.Same(skin.Button, skin.GetStyle("BUTTON"));
        Assert.Same(custom, skin.FindStyle("chatline"));
        Assert.Null(skin.FindStyle("nope"));
        // GetStyle returns a usable empty style for an unknown name, where FindStyle returns null,
        // so callers of GetStyle need no null check.
        var missing = skin.GetStyle("nope");
        Assert.Null(missing.Normal.Background);

        // The name differs only in case, so this replaces the earlier custom style instead of
        // adding a second one.
        skin.AddStyle(new GuiStyle("chatline") { FontSize = 12 });
        Assert.Equal(12, skin.GetStyle("ChatLine").FontSize);
        Assert.Single(skin.CustomStyles);
    }

    [Fact]
    public void A_cloned_skin_changes_without_touching_the_original()
    {
        var skin = GuiSkin.CreateDefault();
        var copy = skin.Clone();
        copy.Label.FontSize = 30;
        copy.Label.Alignment = TextAnchor.MiddleRight;
        copy.Button.Hover.TextColor = Color.Red;
        Assert.Equal(0, skin.Label.FontSize);
        Assert.Equal(TextAnchor.UpperLeft, skin.Label.Alignment);
        Assert.NotEqual(Color.Red, skin.Button.Hover.TextColor);
        // Styles and their states are copied but the background texture is shared, so changing its
        // pixels would show in both skins.
        Assert.Same(skin.Button.Normal.Background, copy.Button.Normal.Background);
    }

    [Fact]
    public void Sizes_come_from_the_measurer_and_wrapping_adds_lines()
    {
        // Measuring needs no frame to have begun.
        var gui = new GuiContext(new InputState());
        var style = new GuiStyle { Padding = new RectOffset(5), FontSize = 10 };
        Vector2 size = gui.CalcSize(style, "abcd");
        var measured = new ApproximateTextMeasurer().Measure("abcd", null, 10);
        // A padding of 5 on each side adds 10 to both the width and the height of the bare text.
        Assert.Equal(measured + new Vector2(10, 10), size);

        style.WordWrap = true;
        string text = "one two three four five six";
        float wide = gui.CalcHeight(style, text, 1000);
        float narrow = gui.CalcHeight(style, text, 60);
        Assert.Equal(size.Y, wide);
        // Taking the vertical padding of 10 off the one-line height leaves the height of a line;
        // three of those plus the padding is the least expected.
        Assert.True(narrow >= 3 * (wide - 10) + 10, $"{narrow} should hold at least three lines");

        style.FixedHeight = 42;
        // The fixed height wins over the wrapped height at the same width.
        Assert.Equal(42, gui.CalcHeight(style, text, 60));
    }
}
