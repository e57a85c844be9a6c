/*
 * Drives single controls the way a player would: a test adds a control to Root, feeds pointer,
 * wheel or key input, steps frames, then checks the control's state, its event counts or the draw
 * commands. Input takes effect when a frame runs, so it is followed by Frame, or sent through
 * Click, which runs two. Texts and Drawn reflect the last GUI pass, so they have to be read before
 * the next frame replaces it. The sound tests work alike, but read the audio queue, which they
 * must empty between steps.
 */
using Wendmire.Engine;

namespace Wendmire.Game.Tests;

public class UiSleekControlTests : UiSleekFixture
{
    [Fact]
    public void A_button_raises_its_click_once_with_itself_and_a_miss_raises_nothing()
    {
        var button = Add(Root, new SleekButton { text = "Go" }, 100, 100, 200, 40);
        var senders = new List<SleekElement>();
        button.onClicked.add(senders.Add);
        Click(150, 120);
        // Click has already run one frame for the press and one for the release; this third one
        // shows that the event is not raised again.
        Frame();
        Click(10, 10);
        Assert.Equal([button], senders);
    }

    [Fact]
    public void A_field_raises_typed_once_per_change_and_set_text_raises_nothing()
    {
        var field = Add(Root, new SleekField(), 100, 100, 200, 40);
        int typed = 0;
        field.addChangedListener(_ => typed++);
        // setText changes the text silently, while the plain assignment to text further down
        // counts as a change and is reported in the next frame.
        field.setText("ab");
        Frame();
        Assert.Equal(0, typed);
        // The click gives the field focus. It lands near the right edge, past the end of "ab", so
        // the typed "c" is appended and the result is "abc".
        Click(290, 120);
        In.AddText("c");
        Frame();
        Frame();
        Assert.Equal("abc", field.text);
        Assert.Equal(1, typed);
        field.text = "direct";
        Frame();
        Assert.Equal(2, typed);
    }

    [Fact]
    public void A_password_field_shows_one_mask_character_per_character_and_keeps_the_text()
    {
        var field = Add(Root, new SleekField { mask = '#' }, 100, 100, 200, 40);
        field.setText("abc");
        // Drawn after the masked field, so a mask that leaked into the next control would hide
        // "xyz" here.
        var plain = Add(Root, new SleekField(), 100, 200, 200, 40);
        plain.setText("xyz");
        Frame();
        Assert.Contains("###", Texts());
        Assert.DoesNotContain("abc", Texts());
        Assert.Contains("xyz", Texts());
        Assert.Equal("abc", field.text);
    }

    [Fact]
    public void A_text_area_raises_typed_when_its_text_changes()
    {
        var area = Add(Root, new SleekTextArea(), 100, 100, 300, 100);
        int typed = 0;
        area.onTyped.add(_ => typed++);
        Click(150, 150);
        In.AddText("hi");
        Frame();
        Assert.Equal("hi", area.text);
        Assert.Equal(1, typed);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_raises_toggled_once()
    {
        var toggle = Add(Root, new SleekToggle(), 100, 100, 40, 40);
        int toggled = 0;
        toggle.onToggled.add(_ => toggled++);
        Click(120, 120);
        Frame();
        Assert.True(toggle.state);
        Assert.Equal(1, toggled);
    }

    [Fact]
    public void A_slider_raises_changed_for_direct_writes_but_not_for_set_value()
    {
        var slider = Add(Root, new SleekSlider { orientation = SleekOrientation.VERTICAL }, 100, 100, 20, 200);
        int changed = 0;
        slider.addChangedListener(_ => changed++);
        slider.setValue(0.3f);
        Frame();
        Assert.Equal(0, changed);
        slider.value = 0.6f;
        // Two frames follow the write, so a change reported again on the second frame would give a
        // count of 2.
        Frame();
        Frame();
        Assert.Equal(1, changed);
        Assert.Equal(0.6f, slider.value, 4);
    }

    // The wheel reaches 64 px beyond the bar; forward (positive) moves towards 0; the value stays in 0..1.
    [Theory]
    [InlineData(0.5f, 110, 150, 1f, 0.34f, 1)]
    [InlineData(0.5f, 183, 150, -1f, 0.66f, 1)]
    [InlineData(0.5f, 185, 150, 1f, 0.5f, 0)]
    [InlineData(0.1f, 110, 150, 1f, 0f, 1)]
    [InlineData(0f, 110, 150, 1f, 0f, 0)]
    [InlineData(1f, 110, 150, -3f, 1f, 0)]
    public void The_wheel_moves_a_slider_near_the_pointer_and_clamps(float start, float px, float py, float wheel, float expected, int events)
    {
        // The bar covers x 100 to 120, so its reach ends at 184: a pointer at 183 still scrolls
        // and one at 185 does not. One wheel step is worth 0.16, so 0.5 becomes 0.34 or 0.66. From
        // 0.1 the step is cut off at 0 and still counts as a change, but at 0 or 1 a push further
        // outwards alters nothing and raises nothing.
        var slider = Add(Root, new SleekSlider { orientation = SleekOrientation.VERTICAL }, 100, 100, 20, 200);
        slider.setValue(start);
        int changed = 0;
        slider.addChangedListener(_ => changed++);
        PointerAt(px, py);
        In.AddScroll(new System.Numerics.Vector2(0, wheel));
        Frame();
        Assert.Equal(expected, slider.value, 4);
        Assert.Equal(events, changed);
    }

    [Fact]
    public void A_scroll_bar_thumb_covers_size_over_size_plus_one_of_its_track()
    {
        var slider = Add(Root, new SleekSlider { orientation = SleekOrientation.VERTICAL, handleSize = 0.5f }, 100, 100, 20, 300);
        Frame();
        // The height limits leave out the full 300 px track and the x limit leaves out draws
        // further left; Single then fails unless exactly one rectangle remains. The thumb is 0.5 /
        // 1.5, a third of the track, so 100 px.
        var thumb = Drawn.Where(c => c.Rect.X >= 100 && c.Rect.Height > 0 && c.Rect.Height < 300).Select(c => c.Rect).Single();
        Assert.Equal(100f, thumb.Height, 0);
        // At value 1 the thumb lies against the far end of the track, at 100 + 300 = 400.
        slider.setValue(1f);
        Frame();
        thumb = Drawn.Where(c => c.Rect.X >= 100 && c.Rect.Height > 0 && c.Rect.Height < 300).Select(c => c.Rect).Single();
        Assert.Equal(400f, thumb.YMax, 0);
    }

    [Fact]
    public void An_image_without_a_texture_draws_nothing_hides_its_children_and_does_not_slide()
    {
        var image = Add(Root, new SleekImage(), 0, 0, 40, 40);
        Add(image, new SleekLabel { text = "inside" }, 0, 0, 40, 40);
        // With a texture, speed 1 over the 0.25 s frame below would bring the progress to 0.25.
        // Without one it stays at 0, because the slide does not advance.
        image.lerp(new SleekCoord(100, 0), image.size, 1f);
        image.setImage("Textures/Items/none");
        Frame(0.25);
        Assert.Empty(Texts());
        Assert.Equal(0f, image.lerpProgress);

        image.setImage("Textures/Icons/go");
        var loaded = image.texture;
        Assert.NotNull(loaded);
        // Setting the same path again must give the same texture object, not a second copy.
        image.setImage("Textures/Icons/go");
        Assert.Same(loaded, image.texture);
        Frame(0.25);
        Assert.Contains("inside", Texts());
        image.setImage("");
        Assert.Null(image.texture);
    }

    [Fact]
    public void A_missing_kit_texture_shows_the_error_texture_and_logs_once()
    {
        var a = new SleekImage();
        a.setImage("Textures/Icons/noSuchIcon");
        // The second image asks for the same missing path, which must not add a second log line.
        var b = new SleekImage();
        b.setImage("Textures/Icons/noSuchIcon");
        Assert.Same(SleekTextures.errorTexture(), a.texture);
        Assert.Single(LogLines, l => l.Message.Contains("Textures/Icons/noSuchIcon"));
    }

    [Fact]
    public void Every_routine_leaves_the_gui_colour_white_and_an_empty_shadowed_label_keeps_its_tooltip()
    {
        var red = new Color(1, 0, 0, 1);
        Add(Root, new SleekButton { color = red, textColor = red }, 0, 0, 100, 40);
        Add(Root, new SleekBox { color = red }, 0, 50, 100, 40);
        Add(Root, new SleekField { color = red }, 0, 100, 100, 40);
        Add(Root, new SleekToggle { color = red }, 0, 150, 40, 40);
        Add(Root, new SleekSlider { color = red }, 0, 200, 100, 20);
        Add(Root, new SleekLabel { text = "", tooltip = "tip", textColor = red }, 300, 300, 100, 40);
        // Added last, so it draws after the coloured controls and sees the colour and tooltip they
        // leave behind. The pointer is over the empty label, whose tooltip must survive although
        // it has no text to show.
        var after = Add(Root, new ColourProbe(), 0, 0, 1, 1);
        PointerAt(350, 320);
        Frame();
        Assert.Equal(Color.White, after.seen);
        Assert.Equal("tip", after.tooltip);
    }

    private sealed class ColourProbe : SleekElement
    {
        public Color seen;
        /// <summary>
        /// Hides the inherited member, so the value captured from Gui does not become this probe's
        /// own tooltip.
        /// </summary>
        public new string tooltip = "";
        public override void draw()
        {
            seen = Gui.Color;
            tooltip = Gui.Tooltip;
        }
    }

    [Fact]
    public void A_text_wider_than_its_control_is_clipped_to_it()
    {
        Add(Root, new SleekButton { text = new string('W', 200) }, 100, 100, 120, 40);
        Frame();
        var text = Drawn.Last(c => c.Kind == GuiDrawKind.Text);
        Assert.True(text.Clip.X >= 100 && text.Clip.XMax <= 220, $"clip {text.Clip}");
    }
}

public class UiSleekSoundTests : UiSleekFixture
{
    /// <summary>
    /// Takes the queued one-shot sounds out in order, so a later call returns just those played
    /// since this one.
    /// </summary>
    private List<AudioOneShot> Sounds()
    {
        var list = new List<AudioOneShot>();
        while (Host.Runtime.Audio.TryTakeOneShot(out var shot)) list.Add(shot);
        return list;
    }

    /// <summary>
    /// Runs after the fixture's constructor, which has set up the game by then, and puts a main
    /// camera in the scene before the test starts.
    /// </summary>
    public UiSleekSoundTests() => new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();

    [Fact]
    public void A_dragged_slider_clicks_at_most_once_per_twentieth_of_a_second_and_buttons_click_softly()
    {
        var slider = Add(Root, new SleekSlider(), 100, 100, 200, 20);
        Frame();
        // Throws away whatever was queued so far, so the ticks counted below come from the loop.
        Sounds();
        for (int i = 1; i <= 12; i++)
        {
            slider.value = i / 20f;
            Frame(1.0 / 60.0);
        }
        // Three frames of 1/60 s make 0.05 s, which is right on the limit, so rounding decides
        // whether the next tick comes after three frames or four. Ticks at frames 1, 5 and 9 give
        // three; at 1, 4, 7 and 10 they give four.
        var ticks = Sounds();
        Assert.All(ticks, s => Assert.Equal(("slider", 0.05f), (s.Clip.Name, s.VolumeScale)));
        // 12 changes over 0.2 s: one tick, then one each time more than 0.05 s have passed.
        Assert.InRange(ticks.Count, 3, 4);

        var button = Add(Root, new SleekButton(), 400, 100, 100, 40);
        Click(450, 120);
        Assert.Equal(["button"], Sounds().Select(s => s.Clip.Name));
    }
}
