/*
 * Checks automatic layout, windows, sliders and scroll views, driving each through the harness
 * frame by frame. Controls return their new value instead of storing it, so the callbacks write
 * the result back into a variable and pass it in again on the next frame. Areas, windows and
 * scroll views shift the coordinates of what is drawn inside them; where a test needs a point to
 * click on screen, it works it out by hand or takes it from the recorded draw commands. Several
 * tests therefore run a frame without a press first, to have commands or known windows to work
 * with.
 */
using System.Numerics;
using Wendmire.Engine;
using static Wendmire.Engine.Tests.GuiHarness;

namespace Wendmire.Engine.Tests;

public class GuiLayoutTests
{
    private readonly GuiHarness h = new();

    /// <summary>A login window as the game draws it: rows stacked top to bottom with fixed-height fields.</summary>
    private sealed class LoginWindow
    {
        public string Email = "", Password = "";
        public bool LoggedIn, Working;
        /// <summary>
        /// Each Draw appends five rects: email label, email field, password label, password field
        /// and button, at indices 0 to 4.
        /// </summary>
        public readonly List<Rect> Rows = new();

        public void Draw(GuiContext g)
        {
            var screen = g.ScreenSize;
            // Set before the window is drawn so that it governs the controls inside it.
            g.Enabled = !Working;
            // On the harness's 800 px screen this gives a window at x 200 that is 400 px wide.
            g.Window(0, new Rect(screen.X * 0.25f, 25, screen.X * 0.5f, 450), _ =>
            {
                var l = g.Layout;
                l.Label("Email:");
                // LastRect describes the row just laid out, so it must be read before the next
                // layout call.
                Rows.Add(l.LastRect);
                Email = l.TextField(Email, height: 35);
                Rows.Add(l.LastRect);
                l.Label("Password:");
                Rows.Add(l.LastRect);
                Password = l.PasswordField(Password, '*', height: 35);
                Rows.Add(l.LastRect);
                l.Space(10);
                if (l.Button("Log In", height: 35)) LoggedIn = true;
                Rows.Add(l.LastRect);
            }, "Login");
        }
    }

    [Fact]
    public void A_login_window_stacks_its_rows_and_works_through_input()
    {
        var login = new LoginWindow();
        h.Frame(login.Draw);

        var rows = login.Rows;
        // Pairs each row with the one after it; touching is allowed, overlapping is not.
        Assert.All(rows.Zip(rows.Skip(1)), pair => Assert.True(pair.First.YMax <= pair.Second.Y, $"{pair.First} then {pair.Second}"));
        Assert.Equal(new float[] { 35, 35, 35 }, new[] { rows[1].Height, rows[3].Height, rows[4].Height });
        Assert.True(rows[4].Y - rows[3].YMax >= 10, "the space of 10 separates the button");
        var window = h.Gui.DefaultSkin.Window;
        // A row fills the window's width less its padding and margins, starting from 800 * 0.5 =
        // 400.
        Assert.Equal(GuiHarness.Width * 0.5f - window.Padding.Horizontal - window.Margin.Horizontal, rows[0].Width);
        Assert.Equal("Login", h.Texts.First().Text);

        // Rows are in window coordinates; find the screen rects through the drawn commands.
        Rect Screen(string text) => h.Texts.Single(c => c.Text == text).Rect;
        // The window's own background is 450 px high, so the first nine-slice of height 35 is the
        // email field.
        Rect fieldScreen = h.Gui.Commands.First(c => c.Kind == GuiDrawKind.NineSlice && c.Rect.Height == 35).Rect;

        login.Rows.Clear();
        // The click only gives the field focus; the typing has to come in a later frame. The
        // lambda returns 0 because Click accepts only callbacks with a result.
        h.Click(fieldScreen.Center.X, fieldScreen.Center.Y, g => { login.Draw(g); return 0; });
        h.Frame(login.Draw, Type("me@example.org"));
        Assert.Equal("me@example.org", login.Email);

        // Looked up in the commands of the latest frame. The caption's centre lies within the
        // button, so it will do as the point to click.
        Rect button = Screen("Log In");
        h.Click(button.Center.X, button.Center.Y, g => { login.Draw(g); return 0; });
        Assert.True(login.LoggedIn);
    }

    [Fact]
    public void A_working_login_window_is_disabled()
    {
        var login = new LoginWindow { Working = true };
        // A disabled window still draws its captions, which is how the button's place is found.
        h.Frame(login.Draw);
        Rect button = h.Texts.Single(c => c.Text == "Log In").Rect;
        h.Click(button.Center.X, button.Center.Y, g => { login.Draw(g); return 0; });
        Assert.False(login.LoggedIn);
    }

    [Fact]
    public void Layout_rows_collapse_margins_and_take_the_style_or_content_height()
    {
        var rects = h.Frame(g =>
        {
            g.BeginArea(new Rect(10, 20, 300, 500));
            var l = g.Layout;
            l.Button("fixed", height: 40);
            var a = l.LastRect;
            l.Label("a label long enough to wrap over more than one line at this narrow width");
            var b = l.LastRect;
            // Claims a 5 px row without a control, to see where the next row would start after the
            // label.
            var c = l.GetRect(5);
            g.EndArea();
            return (a, b, c);
        });
        int margin = h.Gui.DefaultSkin.Button.Margin.Bottom;
        // The side margins narrow the row, but the first row starts at y 0 with no margin above
        // it.
        Assert.Equal(new Rect(margin, 0, 300 - 2 * margin, 40), rects.a);
        // The gap is a single margin, not the button's bottom margin plus the label's top margin.
        Assert.Equal(rects.a.YMax + margin, rects.b.Y);
        Assert.True(rects.b.Height > 2 * 13, "the label wrapped");
        Assert.Equal(rects.b.YMax + h.Gui.DefaultSkin.Label.Margin.Bottom, rects.c.Y); // the label's margin still counts
        // The area moved its contents: the button is drawn at the area's corner plus the margin.
        Assert.Equal(new Rect(10 + margin, 20, 300 - 2 * margin, 40), h.Gui.Commands[0].Rect);
    }

    [Fact]
    public void A_window_keeps_the_pointer_from_controls_beneath_it()
    {
        bool under = false, inside = false;
        void Draw(GuiContext g)
        {
            // Draw runs for several frames and a click is true in only one, so the result is
            // accumulated. The |= operator still calls the button when the flag is already true,
            // where || would skip it.
            under |= g.Button(new Rect(100, 100, 200, 200), "beneath"); // called first, so it would win the press
            g.Window(0, new Rect(150, 150, 200, 200), _ => inside |= g.Button(new Rect(0, 0, 50, 50), "inside"), "w");
        }
        h.Frame(Draw, MoveTo(200, 200)); // windows are known from the frame before
        // The point (200, 200) lies in both the button beneath and the window, which starts at
        // (150, 150).
        h.Click(200, 200, g => { Draw(g); return 0; });
        Assert.False(under);
        Assert.True(inside);

        h.Click(120, 120, g => { Draw(g); return 0; }); // beside the window the button beneath works
        Assert.True(under);
    }
}

public class GuiSliderTests
{
    private readonly GuiHarness h = new();

    [Fact]
    public void A_slider_jumps_to_a_press_on_its_track_and_follows_the_drag()
    {
        var rect = new Rect(100, 100, 210, 12); // 200 px of travel with a 10 px thumb
        float value = 0;
        // Writing the result back is what makes the slider move; a caller that dropped it would
        // see the old value again.
        void Draw(GuiContext g) => value = g.HorizontalSlider(rect, value, 0, 10);

        h.Frame(Draw, Press(205, 106)); // thumb centre to 205: (205 - 5 - 100) / 200 of the way
        Assert.Equal(5f, value, 3);
        // The y of 300 is far below the track, yet x still counts: (255 - 5 - 100) / 200 = 0.75 of
        // the range.
        h.Frame(Draw, MoveTo(255, 300)); // dragging keeps going off the track
        Assert.Equal(7.5f, value, 3);
        h.Frame(Draw, MoveTo(1000, 300));
        Assert.Equal(10f, value);
        h.Frame(Draw, Release(1000, 300));
        // The pointer returns to the start of the track with no button down, which would set 0 if
        // the drag were still on.
        h.Frame(Draw, MoveTo(100, 106));
        Assert.Equal(10f, value); // released: no longer follows
        Assert.False(h.Gui.Changed);
    }

    [Fact]
    public void Grabbing_the_thumb_does_not_move_the_value()
    {
        float value = 3;
        void Draw(GuiContext g) => value = g.VerticalSlider(new Rect(0, 0, 12, 110), value, 0, 10);
        h.Frame(Draw);
        // The thumb is drawn after the track, so it is the last command.
        var thumb = h.Gui.Commands.Last().Rect;
        // At value 3 the thumb starts at y 30, so this press is at 32. Centring the thumb there
        // would give (32 - 5) / 100, or 2.7; keeping the offset within the thumb leaves 3.
        h.Frame(Draw, Press(6, thumb.Y + 2));
        Assert.Equal(3f, value, 3);
        Assert.False(h.Gui.Changed);
        h.Frame(Draw, MoveTo(6, thumb.Y + 2 + 10)); // 10 of 100 px of travel
        Assert.Equal(4f, value, 3);
    }

    [Fact]
    public void A_scroll_bar_with_size_half_runs_zero_to_one_with_a_third_of_the_track_as_thumb()
    {
        var rect = new Rect(0, 0, 12, 300);
        float value = 5;
        // The thumb takes 0.5 / 1.5 of 300 px, which is 100, leaving 200 px of travel for values
        // from 0 to 1.5 - 0.5 = 1.
        h.Frame(g => value = g.VerticalScrollbar(rect, value, 0.5f, 0, 1.5f));
        Assert.Equal(1f, value); // clamped to range end minus size
        var thumb = h.Gui.Commands.Last().Rect;
        Assert.Equal(100f, thumb.Height, 3);
        Assert.Equal(200f, thumb.Y, 3);

        // The value goes in as 1. Centring a 100 px thumb on y 50 puts its top at 0, the start of
        // the range.
        h.Frame(g => value = g.VerticalScrollbar(rect, value, 0.5f, 0, 1.5f), Press(6, 50)); // thumb centre to 50
        Assert.Equal(0f, value);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-5f, 0f)]
    [InlineData(15f, 10f)]
    public void Out_of_range_values_are_clamped(float given, float expected)
    {
        Assert.Equal(expected, h.Frame(g => g.HorizontalSlider(new Rect(0, 0, 100, 12), given, 0, 10)));
        // Changed reports input by the user, so a value altered by clamping alone doesn't set it.
        Assert.False(h.Gui.Changed);
    }
}

public class GuiScrollViewTests
{
    private readonly GuiHarness h = new();
    private static readonly Rect View = new(100, 100, 200, 100);
    /// <summary>
    /// With the vertical bar in place 188 px of width remain, enough for 180, so only the height
    /// overflows.
    /// </summary>
    private static readonly Rect Content = new(0, 0, 180, 400);
    /// <summary>
    /// Carries the position from frame to frame; Draw replaces it with the one the view returns.
    /// </summary>
    private Vector2 scroll;

    private (bool top, bool bottom) Draw(GuiContext g)
    {
        scroll = g.BeginScrollView(View, scroll, Content);
        bool top = g.Button(new Rect(0, 0, 100, 30), "top");
        bool bottom = g.Button(new Rect(0, 350, 100, 30), "bottom");
        g.EndScrollView();
        return (top, bottom);
    }

    [Fact]
    public void Contents_are_clipped_and_offset_by_the_scroll_position()
    {
        h.Frame(g => Draw(g));
        var top = h.Texts.Single(c => c.Text == "top");
        Assert.Equal(new Rect(100, 100, 188, 100), top.Clip); // the vertical bar takes 12 px
        Assert.DoesNotContain(h.Texts, c => c.Text == "bottom"); // wholly outside the clip: culled

        // The y works out to 400, well below the view's bottom edge at 200.
        Assert.Equal((false, false), h.Click(150, 150 + 350 - 100, Draw)); // where "bottom" would be, outside the view

        scroll = new Vector2(0, 330);
        h.Frame(g => Draw(g));
        Assert.Equal(new Vector2(0, 300), scroll); // clamped to content height minus view height
        var bottom = h.Texts.Single(c => c.Text == "bottom");
        Assert.Equal(150f + h.Gui.DefaultSkin.Button.Padding.Top, bottom.Rect.Y, 1); // 350 - 300 + 100, inside the padding
        // At scroll 300 the button covers y 150 to 180 on screen, so 160 hits it.
        Assert.Equal((false, true), h.Click(150, 160, Draw));
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer()
    {
        h.Frame(g => Draw(g), i => { i.SetMousePosition(new Vector2(150, 150)); i.AddScroll(new Vector2(0, -2)); });
        h.Frame(g => Draw(g));
        // A wheel delta of -2 moves the position forward by two steps; the sign is reversed.
        Assert.Equal(2 * h.Gui.ScrollWheelStep, scroll.Y);

        h.Frame(g => Draw(g), i => { i.SetMousePosition(new Vector2(500, 500)); i.AddScroll(new Vector2(0, -2)); });
        h.Frame(g => Draw(g));
        Assert.Equal(2 * h.Gui.ScrollWheelStep, scroll.Y); // not over the view: unchanged
    }

    [Fact]
    public void The_innermost_view_takes_the_wheel()
    {
        Vector2 outer = Vector2.Zero, inner = Vector2.Zero;
        void Nested(GuiContext g)
        {
            outer = g.BeginScrollView(new Rect(0, 0, 300, 300), outer, new Rect(0, 0, 280, 1000));
            inner = g.BeginScrollView(new Rect(0, 0, 200, 100), inner, new Rect(0, 0, 180, 500));
            g.EndScrollView();
            g.EndScrollView();
        }
        h.Frame(Nested, i => { i.SetMousePosition(new Vector2(50, 50)); i.AddScroll(new Vector2(0, -1)); });
        // The outer view returns its position before the inner one has been called, so who gets
        // the wheel is judged from the positions after one more frame.
        h.Frame(Nested);
        // The outer view has 700 px left to scroll, so it stays put because the inner one took the
        // wheel, not for lack of room.
        Assert.Equal(Vector2.Zero, outer);
        Assert.Equal(h.Gui.ScrollWheelStep, inner.Y);
    }
}
