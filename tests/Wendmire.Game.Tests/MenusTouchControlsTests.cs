/*
 * Drives the on-screen touch controls on a headless canvas by placing synthetic fingers in the
 * host's input state, then reads the outcome through InputButtons, InputSettings and the controls'
 * own components. Boot builds the canvas for each test and again after a restart; controls are
 * looked up by name, and a finger has no effect until a frame has run, so most steps are a Finger
 * call followed by Frames. The last tests save a layout or write its JSON by hand, then load it
 * back to see which records are kept.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Morvane.MobileController;

namespace Wendmire.Game.Tests;

/// <summary>
/// The on-screen controls as the game ships them, on a headless 1280 × 720 screen, driven by synthetic fingers
/// through the input state: the stick, the buttons and the look pad, their groups, and the layout editor and file.
/// </summary>
public class MenusTouchControlsTests : SessionTestBase
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts with a freshly built canvas.
    /// The base constructor has run by then, which is why Host can be used.
    /// </summary>
    public MenusTouchControlsTests() => Boot();

    /// <summary>
    /// Filled by Boot, which replaces it after a restart. Look controls up again after that, as
    /// elements found earlier belong to the old canvas.
    /// </summary>
    private GameObject Canvas { get; set; } = null!;

    private void Boot()
    {
        // The runtime is set up and both flags are set before the controls are built. The closing
        // frame lets the controls start, so that the first finger of a test finds them ready.
        GameBoot.setup(Host.Runtime);
        InputButtons.touchInput = true;
        ControlsVisible.flag = true;
        Canvas = new GameObject("Canvas");
        TouchControls.build(Canvas);
        Host.StepFrame();
    }

    private InputState In => Host.Runtime.Input;

    /// <summary>
    /// Finds a control by its name directly under the canvas. A name that is not there ends in a
    /// null reference here, not in a failed assert.
    /// </summary>
    private RectElement Rect(string name) => Canvas.Transform.Find(name)!.GetComponent<RectElement>()!;

    /// <summary>
    /// Worked out anew on each call, because drags, the size slider and loaded records all move or
    /// scale the controls.
    /// </summary>
    private Vector2 CentreOf(string name) => Rect(name).ScreenRect().Center;

    /// <summary>
    /// Calls with the same id continue one touch, and down: false lifts it. Positions are screen
    /// pixels with y growing downwards.
    /// </summary>
    private void Finger(int id, Vector2 at, bool down = true) => In.SetTouch(id, at, down);

    /// <summary>Keeps the flag the HUD would set each frame while the player may act.</summary>
    private void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            // This overwrites the flag before each frame, so a test that sets ControlsVisible.flag
            // itself must not step through here.
            ControlsVisible.flag = !ControllerManager.editMode;
            Host.StepFrame();
        }
    }

    /// <summary>
    /// The travel (60, 80) is 100 long, just the radius, and gives (0.6, 0.8). The travel (300,
    /// 400) is 500 long and is cut back to the same direction at length one. A radius of zero gives
    /// zero instead of a division by zero.
    /// </summary>
    [Theory]
    // thumb travel, base radius -> value: no dead zone, d / r inside, unit length on and beyond the rim
    [InlineData(1f, 0f, 100f, 0.01f, 0f)]
    [InlineData(50f, 0f, 100f, 0.5f, 0f)]
    [InlineData(60f, 80f, 100f, 0.6f, 0.8f)]
    [InlineData(0f, -100f, 100f, 0f, -1f)]
    [InlineData(300f, 400f, 100f, 0.6f, 0.8f)]
    [InlineData(5f, 5f, 0f, 0f, 0f)]
    public void The_stick_value_is_the_travel_over_the_radius_and_never_longer_than_one(float dx, float dy, float r, float x, float y)
    {
        var v = FloatingJoyStick.stickValue(new Vector2(dx, dy), r);
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
    }

    [Fact]
    public void The_stick_floats_to_the_thumb_and_its_knob_stops_at_the_range()
    {
        var stick = FloatingJoyStick.Instance!;
        var landing = new Vector2(150, 500);
        Finger(1, landing);
        Frames();
        // The base jumps to where the thumb lands, so the touch itself counts as no travel.
        Assert.Equal(landing, stick.joystickBackground!.ScreenRect().Center);
        Finger(1, landing + new Vector2(0, -400)); // far beyond the rim, upwards
        Frames();
        Assert.Equal(new Vector2(0, 1), stick.joystickValue);
        Assert.Equal(1f, InputSettings.getJoystickVertical());
        // The knob keeps the screen's sense of y, where up is negative, while the stick value
        // turns it round to +1. The knob stops half a stick size out although the finger went 400
        // pixels.
        Assert.Equal(new Vector2(0, -TouchControls.STICK_SIZE / 2), stick.joyStick!.AnchoredPosition);
        Finger(1, landing, down: false);
        Frames();
        Assert.Equal(Vector2.Zero, stick.joystickValue);
    }

    [Fact]
    public void Two_fingers_at_once_walk_by_the_stick_and_look_by_the_pad()
    {
        var look = new GameObject("eyes").AddComponent<Look>();
        InputSettings.mouseSensitivity = 2f;
        Finger(1, new Vector2(200, 450));
        Finger(2, new Vector2(900, 300));
        // This frame only lets both fingers land, one on the stick's side and one on the pad.
        // Movement is measured from there, so the drags need a frame of their own.
        Frames();
        Finger(1, new Vector2(269, 450)); // 0.6 of the base's radius
        Finger(2, new Vector2(940, 300));
        Frames();
        Assert.Equal(0.6f, InputSettings.getJoystickHorizontal(), 3);
        // 40 reference pixels at 0.05 a pixel, times the sensitivity of 2.
        Assert.Equal(4f, Look.lookX, 3);
        Assert.NotNull(look);
    }

    /// <summary>
    /// The test hands step the negated padY. In the first row -2 times 3 gives -6, and inversion
    /// turns the same input into 6. The horizontal value is not touched by the inversion.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 2f, 3f, -6f)]
    [InlineData(true, 1f, 2f, 3f, 6f)]
    [InlineData(false, -2f, 0f, 0.5f, 0f)]
    public void The_look_value_is_the_pad_times_the_sensitivity_with_up_and_down_turned_over_when_inverted(
        bool inverted, float padX, float padY, float sensitivity, float y)
    {
        InputSettings.lookInvert = inverted;
        InputSettings.mouseSensitivity = sensitivity;
        var look = new GameObject("eyes").AddComponent<Look>();
        look.step(1f / 60, padX, -padY);
        Assert.Equal((padX * sensitivity, y), (Look.lookX, Look.lookY));
    }

    [Fact]
    public void A_finger_down_on_the_fire_button_fires_and_looks_as_it_drags_onto_the_pad()
    {
        // Something must be held before the finger lands, because the group with the fire button
        // shows only then and a hidden group takes no touches.
        Equipment.model = new GameObject("held");
        Frames(); // the gun group shows now
        var fire = CentreOf("Fire");
        Finger(3, fire);
        Frames();
        Assert.True(InputButtons.getButton(InputSettings.shoot));
        Finger(3, fire + new Vector2(-200, -100)); // well off the button, over the pad
        // The runtime is stepped directly so that the pad's movement in this step can still be
        // read. BeginFrame is then called by hand to move on to the next input frame.
        Host.Runtime.Step(1.0 / 60);
        var pad = SpecialButton.lookPad()!;
        Assert.Equal((-200f, -100f), (pad.Horizontal, pad.Vertical));
        In.BeginFrame();
        // The touch still belongs to the button it began on, so firing goes on although the finger
        // is now over the pad.
        Assert.True(InputButtons.getButton(InputSettings.shoot));
        Finger(3, fire + new Vector2(-200, -100), down: false);
        Frames();
        Assert.False(InputButtons.getButton(InputSettings.shoot));
        Assert.False(pad.IsTouching);
    }

    [Fact]
    public void Buttons_fade_after_five_idle_seconds_and_a_touch_anywhere_brings_them_back_that_frame()
    {
        var jump = Canvas.Transform.Find("Jump")!.GetComponent<CanvasGroup>()!;
        // One second of frames is too short for the fade. The 300 frames after it carry the idle
        // time past five seconds.
        Frames(60);
        Assert.Equal(1f, jump.Alpha);
        Frames(5 * 60);
        Assert.Equal(0f, jump.Alpha);
        // The touch does not have to hit the button, and a single frame is enough to bring the
        // alpha back to full.
        Finger(1, new Vector2(640, 100));
        Frames();
        Assert.Equal(1f, jump.Alpha);
    }

    /// <summary>
    /// Pattern 0 asks only for being in play, 1 also for interacting, 2 for a held model, 3 for
    /// mode 3 and 4 for a vehicle. Each has a row where its condition is met and one where it is
    /// missing.
    /// </summary>
    [Theory]
    // pattern, in play, interacting, holding, mode, in a vehicle -> shown
    [InlineData(0, true, false, false, 0, false, true)]
    [InlineData(0, false, false, false, 0, false, false)]
    [InlineData(1, true, true, false, 0, false, true)]
    [InlineData(1, true, false, false, 0, false, false)]
    [InlineData(2, true, false, true, 0, false, true)]
    [InlineData(2, false, false, true, 0, false, false)]
    [InlineData(3, true, false, false, 2, false, false)]
    [InlineData(3, true, false, false, 3, false, true)]
    [InlineData(4, true, false, false, 0, true, true)]
    [InlineData(4, true, false, false, 0, false, false)]
    public void Each_group_shows_in_its_own_situation(int pattern, bool inPlay, bool interacting, bool holding, int mode, bool seated, bool shown)
    {
        ControlsVisible.flag = inPlay;
        HUDGame.interacting = interacting;
        Equipment.model = holding ? new GameObject("held") : null;
        ServerConfig.mode = mode;
        Movement.vehicle = seated ? new GameObject("car") : null;
        // The answer is worked out from the static state at the moment of the call, so no frame is
        // needed; Frames would also overwrite the flag under test.
        Assert.Equal(shown, Patterns.active(pattern));

        var go = new GameObject("group");
        var group = go.AddComponent<CanvasGroup>();
        go.AddComponent<Patterns>().m_ButtonPattern = pattern;
        go.GetComponent<Patterns>()!.apply();
        // Alpha, interaction and pointer blocking change together, so a group that cannot be seen
        // does not swallow touches either.
        Assert.Equal((shown, shown, shown ? 1f : 0f), (group.Interactable, group.BlocksPointer, group.Alpha));
        // Edit mode overrules the situation: even a group whose condition fails is shown and can
        // be touched, so that it can be placed.
        ControllerManager.editMode = true;
        go.GetComponent<Patterns>()!.apply();
        Assert.Equal((true, true, 1f), (group.Interactable, group.BlocksPointer, group.Alpha));
    }

    [Fact]
    public void In_edit_mode_the_controls_ignore_fingers_and_a_release_then_keeps_the_hold_until_a_later_one()
    {
        var jump = CentreOf("Jump");
        Finger(1, jump);
        Frames();
        Assert.True(InputButtons.getButton(InputSettings.space));
        // Edit mode begins while the finger is still down, so the lift that follows goes unnoticed
        // by the button and its key stays held.
        ControllerManager.editMode = true;
        Finger(1, jump, down: false);
        Frames();
        Assert.True(InputButtons.getButton(InputSettings.space));
        Finger(2, new Vector2(200, 450)); // the stick does not take it either
        Frames();
        Assert.Equal(Vector2.Zero, FloatingJoyStick.Instance!.joystickValue);
        Finger(2, new Vector2(200, 450), down: false);
        Frames();

        ControllerManager.editMode = false;
        // A complete press and release after edit mode is what frees the key, even with another
        // finger id.
        Finger(3, jump);
        Frames();
        Finger(3, jump, down: false);
        Frames();
        Assert.False(InputButtons.getButton(InputSettings.space));
    }

    [Fact]
    public void A_button_that_goes_away_under_a_finger_lets_its_key_go()
    {
        Finger(1, CentreOf("Sprint"));
        Frames();
        Assert.True(InputButtons.getButton(InputSettings.sprint));
        // The button vanishes with the finger still on it, so no lift will ever reach it. It has
        // to let go of the key as it is destroyed, or the player would sprint on.
        EngineObject.Destroy(Canvas);
        Frames();
        Assert.False(InputButtons.getButton(InputSettings.sprint));
    }

    [Theory]
    [InlineData("Horn", 323)]     // shoot
    [InlineData("Lights", 324)]   // aim
    [InlineData("Other", 306)]    // the siren
    [InlineData("Seat1", (int)KeyCode.F1)]
    [InlineData("Seat6", (int)KeyCode.F6)]
    public void A_driver_with_empty_hands_has_the_vehicles_own_buttons(string name, int key)
    {
        var button = Canvas.Transform.Find(name)!.GetComponent<CanvasGroup>()!;
        Frames();
        Assert.False(button.Interactable);
        Movement.vehicle = new GameObject("car");
        Frames();
        Assert.True(button.Interactable);
        // Fire stays off because nothing is held. This matters for Horn, which sends the same key
        // as shooting.
        Assert.False(Canvas.Transform.Find("Fire")!.GetComponent<CanvasGroup>()!.Interactable);
        Finger(2, CentreOf(name));
        Frames();
        Assert.True(InputButtons.getButton(key));
        Finger(2, CentreOf(name), down: false);
        Frames();
        Assert.False(InputButtons.getButton(key));
    }

    [Fact]
    public void No_two_buttons_of_the_shipped_layout_cover_each_other_or_the_size_slider()
    {
        // Edit mode shows the groups of all situations at once, so buttons are also checked
        // against those they do not share the screen with in play.
        ControllerManager.editMode = true;
        Frames();
        var rects = TouchControls.buttons.Select(b => b.name).Append(TouchControls.RESIZE_SLIDER)
            .Select(name => (name, rect: Rect(name).ScreenRect())).ToArray();
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(rects[i].rect.Overlaps(rects[j].rect), $"{rects[i].name} covers {rects[j].name}");
    }

    [Fact]
    public void Every_button_shows_its_own_picture_of_the_sheet()
    {
        var cells = TouchControls.buttons.Select(b => Content.TouchIcons.uv(b.icon)).ToArray();
        // A rectangle as large as the whole sheet means the icon was not found in it, so a real
        // cell has to be smaller than 1 both ways.
        Assert.All(cells, c => Assert.True(c.Width < 1f && c.Height < 1f, "a picture the sheet does not hold"));
        Assert.Equal(cells.Length, cells.Distinct().Count());
        var sheet = Resources.Load<Texture>(Content.TouchIcons.ATLAS);
        Assert.Same(sheet, Canvas.Transform.Find("Jump")!.GetComponent<CanvasImage>()!.Texture);
    }

    [Fact]
    public void The_menu_has_no_inventory_chat_pause_or_hud_buttons()
    {
        Assert.True(SpecialButton.menuless(InputSettings.inventory));
        // The keys are sorted first, so the order of the buttons table does not matter.
        Assert.Equal([9, 13, 27, 278], TouchControls.buttons.Select(b => b.key()).Where(SpecialButton.menuless).Order());
    }

    // ---- the layout and its file ---------------------------------------------------------------------------

    private string LayoutPath
    {
        get
        {
            // Created on each read, so that a test can write the file before the game has saved
            // anything.
            Directory.CreateDirectory(DataDir);
            return Path.Combine(DataDir, "MobileControllerData.bws");
        }
    }

    [Fact]
    public void An_edited_layout_is_where_it_was_left_after_a_restart()
    {
        Frames(70); // the buttons take their records a second after they start
        ControllerManager.setEditMode(true);
        var jump = CentreOf("Jump");
        Finger(1, jump);
        Frames();
        Finger(1, jump + new Vector2(-300, -200));
        Frames();
        Finger(1, jump + new Vector2(-300, -200), down: false);
        Frames();
        var moved = Rect("Jump").AnchoredPosition;
        // Screen and layout are one to one here: the finger's travel is added unchanged to the
        // shipped position.
        Assert.Equal(TouchControls.buttons.First(b => b.name == "Jump").position + new Vector2(-300, -200), moved);

        // A tap selects the crouch button for the slider, which then sizes it.
        var crouch = CentreOf("Crouch");
        Finger(2, crouch);
        Frames();
        Finger(2, crouch, down: false);
        Frames();
        Canvas.Transform.Find(TouchControls.RESIZE_SLIDER)!.GetComponent<CanvasSlider>()!.Value = 1.5f;
        Frames();
        // When this returns, the file is on disk and the selection is dropped, without another
        // frame.
        ControllerManager.setEditMode(false);
        Assert.True(File.Exists(LayoutPath));
        Assert.False(Canvas.Transform.Find("Crouch")!.GetComponent<MobileUIButton>()!.isSelected);

        Restart();
        Boot();
        Frames(70);
        Assert.Equal(moved, Rect("Jump").AnchoredPosition);
        Assert.Equal(new Vector2(1.5f, 1.5f), Rect("Crouch").Scale);
        // Prone was never selected, so its scale of one shows that the slider sized only the
        // selected button.
        Assert.Equal(Vector2.One, Rect("Prone").Scale);
    }

    [Fact]
    public void The_layout_record_round_trips_in_order_and_an_empty_list_clears_the_defaults()
    {
        var data = TouchControls.shippedLayout();
        // Reversed so that a load falling back to the shipped order would fail. The fractions used
        // below are exact in binary, so they compare equal after the trip through text.
        data.customizableButtonsList.Reverse();
        data.customizableButtonsList[0].buttonPosX = -12.25f;
        data.customizableButtonsList[0].buttonHeight = data.customizableButtonsList[0].buttonWidth = 0.75f;
        Assert.True(ControllerLayoutFile.save(data));
        var back = ControllerLayoutFile.load()!;
        Assert.Equal(
            data.customizableButtonsList.Select(r => (r.buttonName, r.buttonPosX, r.buttonPosY, r.buttonWidth, r.buttonHeight)),
            back.customizableButtonsList.Select(r => (r.buttonName, r.buttonPosX, r.buttonPosY, r.buttonWidth, r.buttonHeight)));
        Assert.False(File.Exists(LayoutPath + ".tmp"));

        // An empty list is a valid layout and replaces the defaults with nothing, unlike a null
        // list, which is refused as no layout at all.
        File.WriteAllText(LayoutPath, """{"customizableButtonsList":[]}""");
        var manager = Canvas.GetComponent<SaveManager>()!;
        manager.LoadData();
        Assert.Empty(manager.buttonsData!.customizableButtonsList);
    }

    [Theory]
    [InlineData("not json at all {")]
    [InlineData("[1, 2, 3]")]
    [InlineData("""{"customizableButtonsList": null}""")]
    [InlineData("")]
    [InlineData(null)] // far too large
    public void A_layout_file_that_is_not_one_leaves_the_defaults(string? text)
    {
        // A null row stands for a file of spaces one byte over the limit, which would not be
        // practical to write in the attribute.
        File.WriteAllText(LayoutPath, text ?? new string(' ', (int)ControllerLayoutFile.MAX_BYTES + 1));
        var manager = Canvas.GetComponent<SaveManager>()!;
        // ToArray takes the names now; a lazy query would read the list only after the load and
        // compare it with itself.
        var before = manager.buttonsData!.customizableButtonsList.Select(r => r.buttonName).ToArray();
        manager.LoadData();
        Assert.Equal(before, manager.buttonsData.customizableButtonsList.Select(r => r.buttonName));
        Assert.Contains(LogLines, l => l.Category == "TouchLayout" && l.Message.Contains("keeping the defaults"));
    }

    [Fact]
    public void Records_for_unknown_buttons_or_with_wild_numbers_are_skipped_and_those_buttons_keep_their_places()
    {
        File.WriteAllText(LayoutPath, """
            {"customizableButtonsList":[
              {"buttonName":"Jump","buttonPosX":-500,"buttonPosY":-300,"buttonWidth":1.2,"buttonHeight":1.2},
              {"buttonName":"Rocket","buttonPosX":0,"buttonPosY":0,"buttonWidth":1,"buttonHeight":1},
              {"buttonName":"Crouch","buttonPosX":"NaN","buttonPosY":0,"buttonWidth":1,"buttonHeight":1},
              {"buttonName":"Prone","buttonPosX":-10,"buttonPosY":-10,"buttonWidth":900,"buttonHeight":900},
              {"buttonName":"Jump","buttonPosX":0,"buttonPosY":0,"buttonWidth":1,"buttonHeight":1}
            ]}
            """);
        var manager = Canvas.GetComponent<SaveManager>()!;
        manager.LoadData();
        // Of the two Jump records the first wins, so the button ends at (-500, -300) and not at
        // (0, 0).
        Assert.Equal(["Jump"], manager.buttonsData!.customizableButtonsList.Select(r => r.buttonName));
        // Four of the five records are dropped but three lines start with "Skipping", so one drop
        // is not announced that way.
        Assert.Equal(3, LogLines.Count(l => l.Category == "TouchLayout" && l.Message.StartsWith("Skipping", StringComparison.Ordinal)));

        // Buttons take their records about a second after they start. The file was loaded before
        // that, so they pick up the new list.
        Frames(70);
        Assert.Equal(new Vector2(-500, -300), Rect("Jump").AnchoredPosition);
        Assert.Equal(TouchControls.buttons.First(b => b.name == "Crouch").position, Rect("Crouch").AnchoredPosition);
        Assert.Equal(Vector2.One, Rect("Prone").Scale);
    }
}
