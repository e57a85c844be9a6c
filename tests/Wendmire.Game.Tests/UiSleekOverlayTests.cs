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
        Add(Root, new SleekButton { text = "b", tooltip = "Does a thing" }, 900, 300, 380, 40);
        PointerAt(x, 320);
        Frame();
        var tip = Drawn.Last(c => c.Kind == GuiDrawKind.Text && c.Text == "Does a thing");
        // The text sits inside the label's padding.
        Assert.InRange(tip.Rect.X, left, left + 10);
        Assert.InRange(tip.Rect.Y, 312, 320);
        Assert.Equal(alignment, tip.Alignment);
        Assert.Equal(TextAnchor.MiddleCenter, SleekRender.skin.Label.Alignment);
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
        Frame(0.1);
        Assert.Contains("FPS: 0", Texts());
        for (int i = 0; i < 5; i++) Frame(0.1);
        Assert.Contains("FPS: 10", Texts());
    }
}
