/*
 * Checks the key numbering and the way raw host events become per-frame answers. The state tests
 * keep one order: BeginFrame opens a frame and drops the last one's edges and deltas, setters feed
 * events in, and getters are read before the next BeginFrame. Held keys, the mouse position and
 * live touches carry over between frames. xUnit builds a new test object for each case, so the
 * input field starts fresh.
 */
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

public class InputKeyCodeTests
{
    /// <summary>
    /// Each row goes from code to key, key to name and name back to key, once more in lower case
    /// because Parse ignores case. Letters show number and name apart: 97 is the lower-case
    /// character, yet its name is A.
    /// </summary>
    [Theory]
    [InlineData(8, "Backspace")]
    [InlineData(9, "Tab")]
    [InlineData(13, "Return")]
    [InlineData(27, "Escape")]
    [InlineData(32, "Space")]
    [InlineData(43, "Plus")]
    [InlineData(45, "Minus")]
    [InlineData(48, "Alpha0")]
    [InlineData(49, "Alpha1")]
    [InlineData(57, "Alpha9")]
    [InlineData(97, "A")]
    [InlineData(122, "Z")]
    [InlineData(127, "Delete")]
    [InlineData(256, "Keypad0")]
    [InlineData(271, "KeypadEnter")]
    [InlineData(276, "LeftArrow")]
    [InlineData(278, "Home")]
    [InlineData(282, "F1")]
    [InlineData(291, "F10")]
    [InlineData(296, "F15")]
    [InlineData(304, "LeftShift")]
    [InlineData(306, "LeftControl")]
    [InlineData(308, "LeftAlt")]
    [InlineData(323, "Mouse0")]
    [InlineData(329, "Mouse6")]
    public void Stored_codes_and_display_names_map_both_ways(int code, string name)
    {
        KeyCode key = KeyCodes.FromCode(code);
        Assert.Equal(code, (int)key);
        Assert.Equal(name, KeyCodes.GetName(key));
        Assert.Equal(key, KeyCodes.Parse(name));
        Assert.Equal(key, KeyCodes.Parse(name.ToLowerInvariant()));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(65)] // upper-case letters are not codes: letters are stored lower-case
    [InlineData(200)]
    [InlineData(330)]
    [InlineData(int.MaxValue)]
    public void Codes_outside_the_numbering_read_as_none(int code)
    {
        Assert.Equal(KeyCode.None, KeyCodes.FromCode(code));
        Assert.Equal("None", KeyCodes.GetName((KeyCode)code));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Bogus")]
    [InlineData("32")] // a number is not a name
    public void Unknown_names_parse_as_none(string? name)
    {
        // Enum.TryParse would accept "32" as a value, so names need a stricter lookup; Parse turns
        // the failure into None and TryParse reports false.
        Assert.Equal(KeyCode.None, KeyCodes.Parse(name));
        Assert.False(KeyCodes.TryParse(name, out _));
    }

    [Fact]
    public void Mouse_buttons_are_keys_too()
    {
        var input = new InputState();
        input.BeginFrame();
        input.SetMouseButton(1, true);
        Assert.True(input.GetKeyDown(KeyCode.Mouse1));
        Assert.True(input.GetMouseButtonDown(1));

        input.BeginFrame();
        // Button 1 is not reported again, so it stays held while its down edge goes. Setting the
        // key Mouse2 shows that both setters write the same state.
        input.SetKey(KeyCode.Mouse2, true);
        Assert.True(input.GetMouseButton(2));
        Assert.True(input.GetMouseButton(1));
        Assert.False(input.GetMouseButtonDown(1));

        // Out-of-range buttons are ignored rather than aliasing other keys.
        input.SetMouseButton(7, true);
        // Mouse0 to Mouse6 are codes 323 to 329, so button -1 would land on 322 and button 7 on
        // 330.
        input.SetMouseButton(-1, true);
        Assert.False(input.GetMouseButton(7));
        Assert.False(input.GetMouseButton(-1));
    }
}

public class InputStateTests
{
    private readonly InputState input = new();

    private record KeyFrame(bool Down, bool Held, bool Up);

    private KeyFrame Read(KeyCode k) => new(input.GetKeyDown(k), input.GetKey(k), input.GetKeyUp(k));

    [Fact]
    public void Key_edges_last_exactly_one_frame()
    {
        input.BeginFrame();
        input.SetKey(KeyCode.Space, true);
        Assert.Equal(new KeyFrame(true, true, false), Read(KeyCode.Space));
        Assert.True(input.AnyKeyDown);

        input.BeginFrame();
        input.SetKey(KeyCode.Space, true); // a host repeating the held state is not a new press
        Assert.Equal(new KeyFrame(false, true, false), Read(KeyCode.Space));
        Assert.True(input.AnyKey);
        Assert.False(input.AnyKeyDown);

        input.BeginFrame();
        input.SetKey(KeyCode.Space, false);
        Assert.Equal(new KeyFrame(false, false, true), Read(KeyCode.Space));
        Assert.False(input.AnyKey);

        input.BeginFrame();
        Assert.Equal(new KeyFrame(false, false, false), Read(KeyCode.Space));
    }

    [Fact]
    public void A_tap_between_two_frames_reports_both_edges()
    {
        input.BeginFrame();
        // Both events arrive before the frame is read. The down edge is latched, so the release
        // clears the held state without hiding the press.
        input.SetKey(KeyCode.E, true);
        input.SetKey(KeyCode.E, false);
        Assert.Equal(new KeyFrame(true, false, true), Read(KeyCode.E));
        Assert.False(input.AnyKey);
        Assert.True(input.AnyKeyDown);
    }

    [Fact]
    public void A_click_learnt_after_the_fact_goes_down_once_and_up_once_a_frame_later()
    {
        KeyCode left = KeyCodes.MouseButton(0);
        input.BeginFrame();
        input.SetMouseButton(0, false); // the host's poll saw the button up
        // The tap counts as held for the rest of this frame, although the poll read the button as
        // up, and leaves its release due in the next.
        input.TapMouseButton(0);
        Assert.Equal(new KeyFrame(true, true, false), Read(left));
        Assert.True(input.AnyKeyDown);

        input.BeginFrame();
        input.SetMouseButton(0, false);
        Assert.Equal(new KeyFrame(false, false, true), Read(left));
        Assert.False(input.AnyKey);

        input.BeginFrame();
        input.SetMouseButton(0, false);
        Assert.Equal(new KeyFrame(false, false, false), Read(left));
    }

    [Fact]
    public void A_press_held_right_after_a_tap_is_a_second_press()
    {
        KeyCode left = KeyCodes.MouseButton(0);
        input.BeginFrame();
        input.TapMouseButton(0);

        input.BeginFrame();
        // The tap's due release has to be applied before this press; the other way round it would
        // let go of a button that is really held.
        input.SetMouseButton(0, true);
        Assert.Equal(new KeyFrame(true, true, true), Read(left)); // the tap's release, then the new press

        input.BeginFrame();
        input.SetMouseButton(0, true);
        Assert.Equal(new KeyFrame(false, true, false), Read(left)); // held: the tap does not release it
    }

    [Fact]
    public void A_tap_after_losing_focus_does_not_release_twice()
    {
        KeyCode left = KeyCodes.MouseButton(0);
        input.BeginFrame();
        input.TapMouseButton(0);
        // ReleaseAll lets go now and also settles the release the tap left due; otherwise the next
        // frame would report a second up edge.
        input.ReleaseAll();
        Assert.Equal(new KeyFrame(true, false, true), Read(left));

        input.BeginFrame();
        Assert.Equal(new KeyFrame(false, false, false), Read(left));
    }

    [Fact]
    public void Unknown_key_codes_are_ignored_and_read_false()
    {
        input.BeginFrame();
        // Codes above and below the numbering must be dropped by the setter and read as false
        // rather than throw, and None does not count as a held key.
        input.SetKey((KeyCode)5000, true);
        input.SetKey((KeyCode)(-3), true);
        input.SetKey(KeyCode.None, true);
        Assert.False(input.AnyKey);
        Assert.False(input.GetKey((KeyCode)5000));
        Assert.False(input.GetKeyDown((KeyCode)(-3)));
    }

    [Fact]
    public void Mouse_motion_wheel_and_text_are_per_frame()
    {
        input.BeginFrame();
        input.SetMousePosition(new Vector2(100, 50)); // first report: no jump from the origin
        Assert.Equal(Vector2.Zero, input.MouseDelta);
        // The delta sums over the frame from the first report: 112 - 100 = 12 and 40 - 50 = -10.
        // Scroll adds up too, 1 + 2 = 3, and a backspace stays in the text as a character.
        input.SetMousePosition(new Vector2(110, 45));
        input.SetMousePosition(new Vector2(112, 40));
        input.AddScroll(new Vector2(0, 1));
        input.AddScroll(new Vector2(0, 2));
        input.AddText("hé");
        input.AddText('\b');
        Assert.Equal(new Vector2(12, -10), input.MouseDelta);
        Assert.Equal(new Vector2(0, 3), input.MouseScrollDelta);
        Assert.Equal("hé\b", input.InputString);

        input.BeginFrame();
        Assert.Equal(new Vector2(112, 40), input.MousePosition);
        Assert.Equal(Vector2.Zero, input.MouseDelta);
        Assert.Equal(Vector2.Zero, input.MouseScrollDelta);
        Assert.Equal("", input.InputString);

        input.CursorLocked = true;
        // With the cursor locked, motion arrives as offsets: the delta takes them and the position
        // stays where it was.
        input.AddMouseDelta(new Vector2(3, 4));
        Assert.Equal(new Vector2(3, 4), input.MouseDelta);
        Assert.Equal(new Vector2(112, 40), input.MousePosition);
    }

    [Fact]
    public void Touch_phases_follow_the_finger()
    {
        var phases = new List<string>();
        // Adds one string per frame with the id, phase and X movement of each touch; a frame
        // without touches adds an empty one.
        void Record() => phases.Add(string.Join(",", Enumerable.Range(0, input.TouchCount)
            .Select(i => input.GetTouch(i)).Select(t => $"{t.FingerId}:{t.Phase}:{t.DeltaPosition.X}")));

        input.BeginFrame();
        input.SetTouch(7, new Vector2(10, 10), down: true);
        Record();
        // No report for finger 7 means it is resting, not lifted, so it stays listed as
        // Stationary.
        input.BeginFrame();
        Record();
        input.BeginFrame();
        input.SetTouch(7, new Vector2(15, 10), down: true);
        input.SetTouch(8, new Vector2(50, 50), down: true);
        input.SetTouch(8, new Vector2(51, 50), down: false); // lifted in the frame it began
        Record();
        input.BeginFrame();
        // Finger 8 showed Began last frame although it had already lifted, so its Ended is held
        // over to this one. Both fingers are gone in the frame after.
        input.SetTouch(7, new Vector2(15, 10), down: false, canceled: true);
        Record();
        input.BeginFrame();
        Record();

        Assert.Equal(new[]
        {
            "7:Began:0",
            "7:Stationary:0",
            "7:Moved:5,8:Began:1",
            "7:Canceled:0,8:Ended:0",
            "",
        }, phases);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    [Fact]
    public void Release_all_lets_go_of_everything_held()
    {
        input.BeginFrame();
        input.SetKey(KeyCode.W, true);
        input.SetMouseButton(0, true);
        input.SetTouch(1, Vector2.One, down: true);
        // A second frame clears the press edges, so the up edges below come from ReleaseAll alone.
        // The touch ends as Canceled, not Ended, and can still be read in this frame.
        input.BeginFrame();
        input.ReleaseAll();
        Assert.False(input.AnyKey);
        Assert.True(input.GetKeyUp(KeyCode.W));
        Assert.True(input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(0).Phase);
    }

    [Fact]
    public void Facade_reads_the_current_runtime()
    {
        // Creating a runtime is enough to make the static Input facade use it; nothing else
        // connects them here. Writes pass through as well, as the CursorVisible check shows.
        var runtime = new EngineRuntime(new EngineOptions { DataDirectory = Path.GetTempPath() });
        runtime.Input.BeginFrame();
        runtime.Input.SetKey(KeyCode.LeftShift, true);
        runtime.Input.SetMousePosition(new Vector2(4, 2));
        Assert.True(Input.GetKeyDown(KeyCode.LeftShift));
        Assert.Equal(new Vector2(4, 2), Input.MousePosition);
        Input.CursorVisible = false;
        Assert.False(runtime.Input.CursorVisible);
    }
}
