/*
 * Checks the canvas UI by setting touches and typed text on the input state, stepping a frame, and
 * reading back rectangles, recorded events and control values. NewCanvas sets the window size,
 * Element places a box by its centre, and Finger presses, moves or lifts a touch. A touch has no
 * effect until a frame is stepped, so a press, a drag and a lift each need their own step.
 * Positions on the canvas are in pixels of a 1280 by 720 reference, while touches and hit tests
 * are in window pixels; the two agree only at the default window size.
 */
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

/// <summary>The canvas UI: layout against the window, which element a finger reaches, and its controls.</summary>
public class CanvasTests : IDisposable
{
    private readonly EngineFixture fx = new();
    private InputState In => fx.Runtime.Input;

    public void Dispose() => fx.Dispose();

    private Canvas NewCanvas(int width = 1280, int height = 720)
    {
        fx.Runtime.Platform.ScreenWidth = width;
        fx.Runtime.Platform.ScreenHeight = height;
        return new GameObject("canvas").AddComponent<Canvas>();
    }

    /// <summary>
    /// The pivot is the middle, so position is the distance from the anchor point to the box's
    /// centre: a 200 box at (100, 100) from the top left covers 0..200 both ways.
    /// </summary>
    private static GameObject Element(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool image = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectElement>().Place(anchor, position, size, new Vector2(0.5f, 0.5f));
        if (image) go.AddComponent<CanvasImage>();
        return go;
    }

    /// <summary>
    /// Only records the touch. Calling it again with the same id moves that finger, and down: false
    /// lifts it.
    /// </summary>
    private void Finger(int id, float x, float y, bool down = true)
    {
        In.SetTouch(id, new Vector2(x, y), down);
    }

    /// <summary>
    /// The canvas scale is the smaller of width / 1280 and height / 720. For 2400 x 1080 that is
    /// 1.5, so the centre is 150 in from the lower right, at (2250, 930), and the 150 px box starts
    /// at (2175, 855). At 640 x 720 it is 0.5, which halves the 200 box to 100. The element's own
    /// scale grows it about its centre: 100 at 1.5 covers 25..175.
    /// </summary>
    [Theory]
    // window, anchor, offset, size, scale -> screen rect
    [InlineData(1280, 720, 1f, 1f, -100f, -100f, 100f, 1f, 1130f, 570f, 100f)]
    [InlineData(2400, 1080, 1f, 1f, -100f, -100f, 100f, 1f, 2175f, 855f, 150f)]
    [InlineData(1280, 720, 0f, 0f, 100f, 100f, 100f, 1.5f, 25f, 25f, 150f)]
    [InlineData(640, 720, 0.5f, 0.5f, 0f, 0f, 200f, 1f, 270f, 310f, 100f)]
    public void A_corner_anchored_element_keeps_its_distance_in_reference_pixels_scaled_to_the_window(
        int w, int h, float ax, float ay, float px, float py, float size, float scale, float x, float y, float side)
    {
        var canvas = NewCanvas(w, h);
        var e = Element(canvas, "e", new Vector2(ax, ay), new Vector2(px, py), new Vector2(size, size)).GetComponent<RectElement>()!;
        e.Scale = new Vector2(scale, scale);
        var r = e.ScreenRect();
        Assert.Equal((x, y, side, side), (r.X, r.Y, r.Width, r.Height));
    }

    [Fact]
    public void Children_follow_a_scaled_parent_and_a_screen_point_puts_the_pivot_there()
    {
        var canvas = NewCanvas();
        var parent = Element(canvas, "p", new Vector2(0, 0), new Vector2(200, 200), new Vector2(200, 200)).GetComponent<RectElement>()!;
        parent.Scale = new Vector2(2, 2);
        var child = Element(parent, "c", new Vector2(1, 1), Vector2.Zero, new Vector2(20, 20)).GetComponent<RectElement>()!;
        // The parent spans 0..400 on screen; the child sits on its lower-right corner, twice its size.
        Assert.Equal(new Rect(380, 380, 40, 40), child.ScreenRect());

        // Takes window pixels, so the parent's offset and its scale of 2 must be undone to get the
        // anchored position. The pivot is the middle, so the rectangle's centre lands on the
        // point.
        child.SetScreenPosition(new Vector2(200, 100));
        Assert.Equal(new Vector2(200, 100), child.ScreenRect().Center);
    }

    /// <summary>
    /// Writes each event down with its finger id, in order of arrival, so a test can compare whole
    /// sequences. A drag also keeps the horizontal travel.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEvent e) => Events.Add($"down {e.PointerId}");
        public void OnDrag(PointerEvent e) => Events.Add($"drag {e.PointerId} {e.Delta.X}");
        public void OnPointerUp(PointerEvent e) => Events.Add($"up {e.PointerId}");
        public void OnPointerClick(PointerEvent e) => Events.Add($"click {e.PointerId}");
    }

    [Fact]
    public void Each_finger_stays_with_the_element_it_went_down_on_and_clicks_only_when_lifted_over_it()
    {
        var canvas = NewCanvas();
        var left = Element(canvas, "left", new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 200)).AddComponent<Recorder>();
        var right = Element(canvas, "right", new Vector2(0, 0), new Vector2(600, 100), new Vector2(200, 200));
        // A picture on the right element with no handler of its own: its events reach the parent's.
        var icon = Element(right.GetComponent<RectElement>()!, "icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        // The handler sits on the parent while finger 2 lands on the icon at its centre, so the
        // events have to climb one level to be heard.
        var rightRec = right.AddComponent<Recorder>();

        Finger(1, 100, 100);
        Finger(2, 600, 100);
        fx.Host.StepFrame();
        // The left element ends at x = 200, but the finger went down on it, so it gets the whole
        // drag of 600 and the right one hears nothing of finger 1.
        Finger(1, 700, 100); // dragged right across onto the other element
        Finger(2, 610, 100);
        fx.Host.StepFrame();
        // Finger 1 lifts away from the element it pressed, so there is an up but no click. Finger
        // 2 moved 10 px and is still over its own element, so it clicks.
        Finger(1, 700, 100, down: false);
        Finger(2, 610, 100, down: false);
        fx.Host.StepFrame();

        Assert.Equal(["down 1", "drag 1 600", "up 1"], left.Events);
        Assert.Equal(["down 2", "drag 2 10", "up 2", "click 2"], rightRec.Events);
        // In the frame it lifted, the world can still tell the finger was on the canvas.
        Assert.Equal(icon, fx.Runtime.Canvases.PressedObject(2));
        Assert.Null(fx.Runtime.Canvases.PressedObject(7));
    }

    [Fact]
    public void Groups_let_the_finger_through_or_catch_it_without_acting()
    {
        var canvas = NewCanvas();
        var under = Element(canvas, "under", new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 200)).AddComponent<Recorder>();
        // Same place and size as "under" but added later, so it lies in front and would take the
        // finger if the group didn't let it through.
        var over = Element(canvas, "over", new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 200));
        var overRec = over.AddComponent<Recorder>();
        var group = over.AddComponent<CanvasGroup>();

        group.BlocksPointer = false;
        Finger(1, 100, 100);
        fx.Host.StepFrame();
        Finger(1, 100, 100, down: false);
        fx.Host.StepFrame();
        Assert.Equal(["down 1", "up 1", "click 1"], under.Events);
        Assert.Empty(overRec.Events);

        group.BlocksPointer = true;
        // Still catches the finger but passes on no events. The element below must not get them
        // either, so its count stays at the three from the first finger.
        group.Interactable = false;
        Finger(2, 100, 100);
        fx.Host.StepFrame();
        Assert.True(fx.Runtime.Canvases.IsPointerOnCanvas(2));
        Finger(2, 100, 100, down: false);
        fx.Host.StepFrame();
        Assert.Equal(3, under.Events.Count);
        Assert.Empty(overRec.Events);
    }

    private sealed class GuiButton : Behaviour
    {
        protected internal override void OnGUI() => Gui.Button(new Rect(50, 50, 100, 40), new GuiContent("ok"));
    }

    [Fact]
    public void A_finger_on_a_control_of_the_immediate_gui_is_left_to_it()
    {
        var canvas = NewCanvas();
        var under = Element(canvas, "under", new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 200)).AddComponent<Recorder>();
        new GameObject("gui").AddComponent<GuiButton>();
        // Lets the immediate GUI draw its button once before a finger lands on it.
        fx.Host.StepFrame();
        // Both fingers lie inside the canvas element, which covers 0..200. The button covers y
        // from 50 to 90, so only the first is on it, and only the second reaches the element.
        Finger(1, 100, 70); // on the button
        Finger(2, 100, 150); // beside it, on the canvas element
        fx.Host.StepFrame();
        Assert.Equal(["down 2"], under.Events);
    }

    [Fact]
    public void A_faded_group_draws_nothing_and_a_disabled_canvas_neither_draws_nor_catches()
    {
        var canvas = NewCanvas();
        var e = Element(canvas, "e", new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 200));
        var rec = e.AddComponent<Recorder>();
        fx.Host.StepFrame();
        // Shows that the single image normally makes one draw command, so the empty list below is
        // the work of the alpha.
        Assert.Single(fx.Runtime.Canvases.DrawList.Commands);

        e.AddComponent<CanvasGroup>().Alpha = 0f;
        fx.Host.StepFrame();
        Assert.Empty(fx.Runtime.Canvases.DrawList.Commands);

        canvas.Enabled = false;
        Finger(1, 100, 100);
        fx.Host.StepFrame();
        Assert.Empty(rec.Events);
        // Asks the hit test directly too: a disabled canvas isn't found at all, rather than found
        // and left without events.
        Assert.Null(fx.Runtime.Canvases.HitTest(new Vector2(100, 100)));
    }

    [Fact]
    public void Buttons_sliders_and_text_boxes_answer_fingers_and_typing()
    {
        var canvas = NewCanvas();
        var button = Element(canvas, "button", new Vector2(0, 0), new Vector2(100, 100), new Vector2(100, 100)).AddComponent<CanvasButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var sliderGo = new GameObject("slider");
        sliderGo.Transform.SetParent(canvas.Transform, false);
        sliderGo.AddComponent<RectElement>().Place(Vector2.Zero, new Vector2(400, 100), new Vector2(200, 40), new Vector2(0.5f, 0.5f));
        var slider = sliderGo.AddComponent<CanvasSlider>();
        // The slider's track runs from x = 300 to 500, so a touch at 350 gives a quarter of 10,
        // which is 2.5. One at 600 is past the end and is held to 10.
        slider.MaxValue = 10f;
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        var boxGo = new GameObject("box");
        boxGo.Transform.SetParent(canvas.Transform, false);
        boxGo.AddComponent<RectElement>().Place(Vector2.Zero, new Vector2(700, 100), new Vector2(200, 40), new Vector2(0.5f, 0.5f));
        var box = boxGo.AddComponent<CanvasTextInput>();
        box.CharacterLimit = 4;
        string? ended = null;
        box.OnEndEdit.AddListener(t => ended = t);

        Finger(1, 100, 100);
        Finger(2, 350, 100); // a quarter across the track
        fx.Host.StepFrame();
        Finger(1, 100, 100, down: false);
        Finger(2, 600, 100); // dragged past its end
        fx.Host.StepFrame();
        Assert.Equal(1, clicks);
        Assert.Equal([2.5f, 10f], heard);

        // The box takes typing only while it has the focus, and a press gives it that.
        Finger(3, 700, 100);
        fx.Host.StepFrame();
        Finger(3, 700, 100, down: false);
        // The characters are handled one at a time: "abcd" fills the limit of 4, "e" and "f" are
        // refused, the backspace takes the "d" and "g" goes in. Cutting the finished string to
        // length instead would give "abcd".
        In.AddText("abcdef\bg");
        fx.Host.StepFrame();
        Assert.Equal("abcg", box.Text);
        // A newline isn't added to the text. It ends the edit, which hands the text to OnEndEdit
        // and drops the focus.
        In.AddText("\n");
        fx.Host.StepFrame();
        Assert.Equal(("abcg", false), (ended, box.IsFocused));
    }

    [Fact]
    public void A_cloned_template_is_a_live_copy_with_its_own_layout()
    {
        var canvas = NewCanvas();
        var template = Element(canvas, "row", new Vector2(0, 0), new Vector2(100, 100), new Vector2(100, 40));
        // The template is switched off, as a hidden row would be, yet the clone must come out
        // active.
        template.SetActive(false);
        var copy = Canvas.Clone(template, canvas.Transform);
        copy.GetComponent<RectElement>()!.AnchoredPosition = new Vector2(100, 200);
        fx.Host.StepFrame();
        Assert.True(copy.ActiveSelf);
        Assert.Equal(new Vector2(100, 100), template.GetComponent<RectElement>()!.AnchoredPosition);
        // The rows are 40 high, so the copy at y = 200 covers 180..220 and the template at 100
        // can't be what is hit.
        Assert.Equal(copy, fx.Runtime.Canvases.HitTest(new Vector2(100, 200)));
    }

    [Fact]
    public void The_look_pad_gives_one_fingers_travel_this_frame_in_reference_pixels()
    {
        // The window scale is 2, so the pad of 1280 x 720 fills the window and both fingers start
        // on it.
        var canvas = NewCanvas(2560, 1440); // twice the reference size
        var pad = Element(canvas, "pad", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720)).AddComponent<CanvasTouchPad>();
        pad.Sensitivity = new Vector2(1f, 2f);
        Finger(4, 1000, 700);
        Finger(5, 1500, 700); // a second finger on the pad does not take it
        fx.Host.StepFrame();
        // 40 x 20 window pixels are 20 x 10 in reference pixels, and the sensitivity of (1, 2)
        // makes that 20 and 20. Finger 5 moves much farther, so any share of its travel would
        // show.
        Finger(4, 1040, 720);
        Finger(5, 1700, 900);
        fx.Runtime.Step(1.0 / 60);
        Assert.Equal((20f, 20f), (pad.Horizontal, pad.Vertical));
        // Starts a new input frame with no touch moved. The finger is still down but has travelled
        // nothing, so the pad must go back to zero and not keep its last value.
        In.BeginFrame();
        fx.Host.StepFrame();
        Assert.Equal((0f, 0f), (pad.Horizontal, pad.Vertical));
    }
}
