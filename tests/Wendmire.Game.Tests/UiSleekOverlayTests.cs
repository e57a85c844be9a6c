/*
 * Tests what the root overlay draws on top of the widget tree: tooltip, cursor and frame rate
 * counter, and how the whole screen scales. The tests place the pointer, step a frame and search
 * the draw commands, mostly from the end, as the overlay's parts come after the tree. Several also
 * check that the shared label style is unchanged afterwards, since an altered alignment or wrap
 * would affect labels drawn later.
 */
using Wendmire.Engine;

namespace Wendmire.Game.Tests;

public class UiSleekOverlayTests : UiSleekFixture
{
    // With the pointer 310 px or less from the right edge (x >= 970 on 1280) the tooltip ends 10 px left of it.
    [Theory]
    [InlineData(969, 969 + 26, TextAnchor.MiddleLeft)]
    [InlineData(970, 970 - 310, TextAnchor.MiddleRight)]
    [InlineData(1200, 1200 - 310, TextAnchor.MiddleRight)]
    public void The_tooltip_of_the_control_under_the_pointer_is_drawn_beside_it(int x, int left, TextAnchor alignment)
    {
        // The button spans x 900 to 1280, so the three pointer positions are all over it. At 969
        // the tip starts 26 px to the right; at 970, which is 1280 - 310, it flips and its 300 px
        // box runs from 660 to 960.
        Add(Root, new SleekButton { text = "b", tooltip = "Does a thing" }, 900, 300, 380, 40);
        PointerAt(x, 320);
        Frame();
        var tip = Drawn.Last(c => c.Kind == GuiDrawKind.Text && c.Text == "Does a thing");
        // The text sits inside the label's padding.
        Assert.InRange(tip.Rect.X, left, left + 10);
        Assert.InRange(tip.Rect.Y, 312, 320);
        Assert.Equal(alignment, tip.Alignment);
        // The tip is drawn with another alignment, so the shared style must be back at its usual
        // one after the pass.
        Assert.Equal(TextAnchor.MiddleCenter, SleekRender.skin.Label.Alignment);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(1250)]
    public void A_tip_longer_than_its_box_wraps_inside_the_screen(int x)
    {
        string tip = string.Join(" ", Enumerable.Repeat("Items drop twice as often and last longer", 3));
        // As wide as the screen, so both pointer positions hit it: 100 tests the tip to the right
        // of the pointer, 1250 the tip to the left.
        Add(Root, new SleekButton { text = "b", tooltip = tip }, 0, 300, 1280, 40);
        PointerAt(x, 320);
        Frame();
        var drawn = Drawn.Last(c => c.Kind == GuiDrawKind.Text && c.Text == tip);
        Assert.InRange(drawn.Rect.X, 0, 1280 - drawn.Rect.Width);
        // A long tip may grow in height but not in width.
        Assert.True(drawn.Rect.Width <= SleekOverlay.TOOLTIP_WIDTH && drawn.Rect.Height > SleekOverlay.TOOLTIP_HEIGHT, $"{drawn.Rect}");
        Assert.False(SleekRender.skin.Label.WordWrap);
    }

    [Fact]
    public void In_play_neither_cursor_nor_tooltip_is_drawn_but_the_system_cursor_stays_hidden()
    {
        Add(Root, new SleekButton { text = "b", tooltip = "Does a thing" }, 100, 100, 200, 40);
        PointerAt(150, 120);
        Frame();
        var cursor = SleekTextures.cursor;
        Assert.Contains(Drawn, c => c.Kind == GuiDrawKind.Texture && ReferenceEquals(c.Texture, cursor) && c.Rect == new Rect(150, 120, 16, 16));
        ControlsVisible.flag = true;
        // Turned on by hand so that the check at the end shows the pass turning it off again, even
        // though no cursor of the game's own is drawn.
        In.CursorVisible = true;
        Frame();
        Assert.DoesNotContain(Drawn, c => ReferenceEquals(c.Texture, cursor));
        Assert.DoesNotContain("Does a thing", Texts().Skip(5));
        Assert.False(In.CursorVisible);
    }

    [Fact]
    public void The_frame_rate_counter_shows_only_with_the_setting_and_averages_every_half_second()
    {
        Frame();
        Assert.DoesNotContain(Texts(), t => t.StartsWith("FPS", StringComparison.Ordinal));
        GameSettings.fps = true;
        // The first frame with the counter has no average yet and shows 0. Five more frames of 0.1
        // s complete a half-second span, and 5 / 0.5 s gives 10.
        Frame(0.1);
        Assert.Contains("FPS: 0", Texts());
        for (int i = 0; i < 5; i++) Frame(0.1);
        Assert.Contains("FPS: 10", Texts());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_label_breaks_its_lines_only_when_asked_and_leaves_the_style_as_it_was(bool wrap)
    {
        Add(Root, new SleekLabel { text = "a text longer than its label", wordWrap = wrap }, 10, 10, 60, 60);
        Frame();
        Assert.Equal(wrap, Drawn.Last(c => c.Kind == GuiDrawKind.Text && c.Text == "a text longer than its label").WordWrap);
        Assert.False(SleekRender.skin.Label.WordWrap);
    }

    [Fact]
    public void The_frame_rate_counter_keeps_clear_of_the_held_gun_s_rounds_box()
    {
        var box = Add(Root, new SleekBox { text = "30/30 - Safety [TAP]" }, 0, 0, Gun.BUTTON_WIDTH, Gun.BUTTON_HEIGHT);
        // Replaces the place given by Add, which takes pixel offsets alone; it has to come before
        // the frame and before the box's extent is read below.
        box.position = Gun.FIREMODE_PLACE;
        GameSettings.fps = true;
        Frame(0.1);
        var counter = Drawn.Last(c => c.Kind == GuiDrawKind.Text && c.Text!.StartsWith("FPS", StringComparison.Ordinal)).Rect;
        var rounds = new Rect(box.getX(), box.getY(), box.getWidth(), box.getHeight());
        Assert.False(counter.Overlaps(rounds), $"the counter at {counter} covers the rounds box at {rounds}");
        Assert.InRange(counter.XMax, 0, SleekElement.screenWidth);
        Assert.InRange(counter.YMax, 0, SleekElement.screenHeight);
    }

    [Fact]
    public void At_twice_the_gui_scale_the_tree_lays_out_in_half_the_screen_and_is_drawn_and_clicked_twice_as_large()
    {
        // The 1280 x 720 screen now lays out as 640 x 360, so the corner frame lands at 640 - 10
        // and 360 - 10.
        Morvane.DataSceneTransfer.guiScale = 2f;
        var button = Add(Root, new SleekButton { text = "big" }, 100, 100, 200, 40);
        var corner = Add(Root, new SleekFrame(), 0, 0, 0, 0);
        corner.position = new SleekCoord(-10, -10, 1, 1);
        int clicks = 0;
        button.onClicked.add(_ => clicks++);
        // Pointer positions stay in real pixels: (590, 270) is (295, 135) in layout units, inside
        // the button's 100 to 300 by 100 to 140. Unscaled, the same point would miss it.
        Click(590, 270);
        Assert.Equal(1, clicks);
        Assert.Equal((630, 350), (corner.getX(), corner.getY()));
        var text = Drawn.Last(c => c.Kind == GuiDrawKind.Text && c.Text == "big");
        Assert.True(text.Rect.X >= 200 && text.Rect.XMax <= 600 && text.FontSize == 32, $"{text.Rect} at {text.FontSize}");
        var cursor = Drawn.Last(c => ReferenceEquals(c.Texture, SleekTextures.cursor));
        // The cursor sits at the real pointer position, and its 16 px side is doubled to 32.
        Assert.Equal(new Rect(590, 270, 32, 32), cursor.Rect);
    }
}
