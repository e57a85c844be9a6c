using System.Numerics;

namespace Wendmire.Engine;

/// <summary>A button: tints its image while pressed and calls its listeners when a finger lifts over it.</summary>
public sealed class CanvasButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool Interactable { get; set; } = true;
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>The image tinted by the button's state; the one on the same object unless set.</summary>
    public CanvasImage? TargetImage { get; set; }

    public CanvasEvent OnClick { get; } = new();

    public bool IsPressed { get; private set; }

    private CanvasImage? Target => TargetImage ??= GetComponent<CanvasImage>();

    public void OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        IsPressed = true;
        if (Target is { } image) image.Color = PressedColor;
    }

    public void OnPointerUp(PointerEvent e)
    {
        IsPressed = false;
        if (Target is { } image) image.Color = NormalColor;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable) OnClick.Invoke();
    }
}

/// <summary>A horizontal slider: a finger down or dragging on it sets the value from where it is across the track.</summary>
public sealed class CanvasSlider : CanvasGraphic, IPointerDownHandler, IDragHandler
{
    private float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool Interactable { get; set; } = true;

    public Color TrackColor { get; set; } = new(0f, 0f, 0f, 0.55f);
    public Color FillColor { get; set; } = new(0.85f, 0.68f, 0.1f, 1f);
    public Color HandleColor { get; set; } = Color.White;

    /// <summary>Kept within the range; listeners hear every change, whoever made it.</summary>
    public float Value
    {
        get => value;
        set
        {
            float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
            float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float Normalized => MaxValue == MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);

    public CanvasEvent<float> OnValueChanged { get; } = new();

    public void OnPointerDown(PointerEvent e) => Follow(e);

    public void OnDrag(PointerEvent e) => Follow(e);

    private void Follow(PointerEvent e)
    {
        if (!Interactable || GetComponent<RectElement>() is not { } rect) return;
        var r = rect.ScreenRect();
        if (r.Width <= 0) return;
        float t = Math.Clamp((e.Position.X - r.X) / r.Width, 0f, 1f);
        Value = MinValue + t * (MaxValue - MinValue);
    }

    protected internal override void Draw(CanvasDrawList list, Rect screen, float pixelsPerUnit, float alpha)
    {
        float trackH = MathF.Max(2f, screen.Height * 0.3f);
        var track = new Rect(screen.X, screen.Center.Y - trackH / 2, screen.Width, trackH);
        list.Add(new GuiDrawCommand(GuiDrawKind.FillRect, track, default, Faded(TrackColor, alpha), 0));
        float t = Math.Clamp(Normalized, 0f, 1f);
        list.Add(new GuiDrawCommand(GuiDrawKind.FillRect, track with { Width = track.Width * t }, default, Faded(FillColor, alpha), 0));
        float handle = screen.Height;
        var knob = new Rect(screen.X + screen.Width * t - handle * 0.25f, screen.Y, handle * 0.5f, handle);
        list.Add(new GuiDrawCommand(GuiDrawKind.FillRect, knob, default, Faded(HandleColor, alpha), 0));
    }
}

/// <summary>
/// A one-line text box: a finger on it takes the keyboard, typed text goes in (Backspace takes the last
/// character off), Return or a finger elsewhere lets go of it.
/// </summary>
public sealed class CanvasTextInput : CanvasGraphic, IPointerDownHandler
{
    private string text = "";

    public int CharacterLimit { get; set; } = 64;
    public int FontSize { get; set; } = 16;
    public Color TextColor { get; set; } = Color.White;
    public Color BoxColor { get; set; } = new(0f, 0f, 0f, 0.6f);
    public string Placeholder { get; set; } = "";
    public bool Interactable { get; set; } = true;

    public string Text
    {
        get => text;
        set
        {
            string v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == text) return;
            text = v;
            OnValueChanged.Invoke(v);
        }
    }

    public bool IsFocused => ReferenceEquals(GameObject.Runtime.Canvases.FocusedInput, this);

    public CanvasEvent<string> OnValueChanged { get; } = new();

    /// <summary>Heard when the box lets go of the keyboard, with the text as it stands.</summary>
    public CanvasEvent<string> OnEndEdit { get; } = new();

    public void OnPointerDown(PointerEvent e)
    {
        if (Interactable) GameObject.Runtime.Canvases.Focus(this);
    }

    internal void Type(string typed)
    {
        foreach (char c in typed)
        {
            if (c == '\b')
            {
                if (text.Length > 0) Text = text[..^(char.IsLowSurrogate(text[^1]) && text.Length > 1 ? 2 : 1)];
            }
            else if (c == '\n')
            {
                GameObject.Runtime.Canvases.Focus(null);
                return;
            }
            else if (!char.IsControl(c))
            {
                Text = text + c;
            }
        }
    }

    internal void Blurred() => OnEndEdit.Invoke(text);

    protected internal override void Draw(CanvasDrawList list, Rect screen, float pixelsPerUnit, float alpha)
    {
        list.Add(new GuiDrawCommand(GuiDrawKind.FillRect, screen, default, Faded(BoxColor, alpha), 0));
        bool empty = text.Length == 0;
        string shown = empty ? Placeholder : text;
        if (IsFocused && (int)(GameObject.Runtime.Time.RealtimeSinceStartup * 2) % 2 == 0) shown = (empty ? "" : text) + "|";
        if (shown.Length == 0) return;
        var c = empty && !IsFocused ? new Color(TextColor.R, TextColor.G, TextColor.B, TextColor.A * 0.5f) : TextColor;
        float pad = 6f * pixelsPerUnit;
        list.Add(new GuiDrawCommand(GuiDrawKind.Text, screen.Inset(pad, 0, pad, 0), screen, Faded(c, alpha), 0,
            Text: shown, FontSize: Math.Max(1, (int)MathF.Round(FontSize * pixelsPerUnit)), Alignment: TextAnchor.MiddleLeft));
    }
}

/// <summary>
/// A look pad: one finger dragging over it gives two axes, the finger's travel this frame in reference pixels
/// times the pad's sensitivity (right and down positive, as on the screen). Other controls may hand it a finger
/// they were given, so one finger can press a button and look at once.
/// </summary>
public sealed class CanvasTouchPad : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private int pointer = -1;
    private bool touching;
    private Vector2 travel;
    private int travelFrame = -1;
    private Canvas? canvas;

    public Vector2 Sensitivity { get; set; } = Vector2.One;

    public bool IsTouching => touching;
    public int PointerId => touching ? pointer : -1;

    /// <summary>This frame's travel across (reference pixels times sensitivity); 0 in a frame with no movement.</summary>
    public float Horizontal => Travel.X;

    public float Vertical => Travel.Y;

    private Vector2 Travel => travelFrame == GameObject.Runtime.Time.FrameCount ? travel : Vector2.Zero;

    public void OnPointerDown(PointerEvent e)
    {
        if (touching) return; // the first finger keeps the pad
        touching = true;
        pointer = e.PointerId;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!touching || e.PointerId != pointer) return;
        int frame = GameObject.Runtime.Time.FrameCount;
        if (travelFrame != frame)
        {
            travel = Vector2.Zero;
            travelFrame = frame;
        }
        if (canvas is null || canvas.IsDestroyed) canvas = GetComponentInParent<Canvas>();
        float scale = canvas?.ScaleFactor ?? 1f;
        travel += e.Delta / scale * Sensitivity;
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!touching || e.PointerId != pointer) return;
        touching = false;
        pointer = -1;
    }
}
