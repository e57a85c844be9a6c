using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// The immediate-mode GUI of one runtime. Each frame the runtime calls <see cref="BeginFrame"/>, every component's
/// GUI callback calls the controls, and <see cref="EndFrame"/> leaves the frame's drawing in <see cref="Commands"/>
/// for the backend. Input and drawing happen in that one pass: a control reads <see cref="Input"/> as it is
/// called and answers at once, so the GUI runs the same with a window or headless.
/// </summary>
/// <remarks>
/// <para>Who gets the mouse: a press goes to the first enabled control, in call order, that lies under the pointer,
/// and that control keeps the pointer until the button that pressed it goes up. A press over a window goes only to
/// that window's controls. Every mouse button presses: click handlers that step forward on button 0 and backward
/// on others read <see cref="GuiEvent.Button"/>.</para>
/// <para>Buttons click on release: true in the frame the pressing button goes up with the pointer still over the
/// control, so dragging off a button cancels its click. Repeat buttons answer every frame while held over.</para>
/// <para>Controls are told apart by their call order within a frame; a control that appears or vanishes above a
/// held one makes it lose the press, which is harmless.</para>
/// </remarks>
public sealed partial class GuiContext
{
    private const string LogCategory = "Gui";

    private readonly List<GuiDrawCommand> commands = new();
    private readonly List<Container> containers = new();
    private int containerCount;
    private GuiSkin? skin, defaultSkin;
    private bool inFrame;
    private int nextId;

    // The control that holds the pointer, and the button that pressed it.
    private int activeId, activeButton;
    private bool activeSeen;
    private float dragGrab;

    // Keyboard focus, by control id, and the name of the focused control as last drawn.
    private int focusId;
    private bool focusSeen;
    private string focusName = "";
    private string? nextControlName;
    private string currentControlName = "";
    private string? pendingFocus;
    private int pendingFocusAge;

    // Where the enabled clickable controls were, this frame and last, so the canvas leaves them their pointer.
    private List<Rect> controlRects = new(), lastControlRects = new();

    // Window rects in call order, this frame and last; the pointer's window is found in last frame's.
    private readonly List<Rect> windowRects = new(), lastWindowRects = new();
    private int pointerWindow = -1, currentWindow = -1;

    public GuiContext(InputState input)
    {
        Input = input;
        Layout = new GuiLayout(this);
        // A root with nothing visible, so controls called outside a frame are harmless no-ops.
        Push(ContainerKind.Root, Vector2.Zero, Rect.Zero, Rect.Zero);
    }

    public InputState Input { get; }

    /// <summary>The vertical layout: controls that take the next rect of the current area.</summary>
    public GuiLayout Layout { get; }

    /// <summary>Measures text for sizing, wrapping and the caret; the window backend installs the real font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>The asset-free skin this context draws with when no other is set.</summary>
    public GuiSkin DefaultSkin => defaultSkin ??= GuiSkin.CreateDefault();

    /// <summary>Skin of the controls that get no explicit style; null restores the default. Reset every frame.</summary>
    public GuiSkin Skin
    {
        get => skin ?? DefaultSkin;
        set => skin = value;
    }

    /// <summary>Tint of everything drawn (backgrounds, text and textures).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Extra tint of control backgrounds.</summary>
    public Color BackgroundColor { get; set; } = Color.White;

    /// <summary>Extra tint of control text and images.</summary>
    public Color ContentColor { get; set; } = Color.White;

    /// <summary>False makes the following controls draw dimmed and ignore input.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Set when a control changed its value (typed text, toggled, dragged). Cleared every frame; code may clear it too.</summary>
    public bool Changed { get; set; }

    /// <summary>Scale and translation from GUI coordinates to screen pixels, applied to rects and the pointer.
    /// Rotation and skew are not supported: rects stay axis-aligned.</summary>
    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;

    /// <summary>Draw order of the following commands across callbacks: lower depth ends on top.</summary>
    public int Depth { get; set; }

    /// <summary>Pixels a scroll view moves per wheel notch.</summary>
    public float ScrollWheelStep { get; set; } = 40f;

    /// <summary>Tooltip of the last control drawn so far this frame under the pointer that has one; "" if none.</summary>
    public string Tooltip { get; private set; } = "";

    /// <summary>This frame's input as one event.</summary>
    public GuiEvent CurrentEvent { get; } = new();

    /// <summary>The frame's drawing, in draw order (sorted by depth at <see cref="EndFrame"/>).</summary>
    public IReadOnlyList<GuiDrawCommand> Commands => commands;

    public Vector2 ScreenSize { get; private set; }

    /// <summary>The pointer in the coordinates of the current area, scroll view or window contents.</summary>
    public Vector2 MousePosition => ScreenToLocal(Input.MousePosition);

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        if (inFrame)
        {
            Log.WarnOnce(LogCategory, "nested-frame", "BeginFrame called twice without EndFrame; closing the open frame");
            EndFrame();
        }
        inFrame = true;
        ScreenSize = new Vector2(screenWidth, screenHeight);
        commands.Clear();
        nextId = 0;
        Tooltip = "";
        Changed = false;
        activeSeen = false;
        focusSeen = false;
        nextControlName = null;
        BeginScrollFrame();
        ResetState();
        CurrentEvent.Read(Input);

        containerCount = 0;
        var screen = new Rect(0, 0, screenWidth, screenHeight);
        Push(ContainerKind.Root, Vector2.Zero, screen, screen);

        pointerWindow = -1;
        for (int i = lastWindowRects.Count - 1; i >= 0; i--)
        {
            if (!lastWindowRects[i].Contains(Input.MousePosition)) continue;
            pointerWindow = i;
            break;
        }
        windowRects.Clear();
        currentWindow = -1;
    }

    /// <summary>Whether a screen point is on a window or an enabled control as the last frame drew them.</summary>
    public bool IsOverControl(Vector2 screen)
    {
        foreach (var r in lastControlRects)
            if (r.Contains(screen)) return true;
        foreach (var r in lastWindowRects)
            if (r.Contains(screen)) return true;
        return false;
    }

    public void EndFrame()
    {
        if (!inFrame) return;
        if (containerCount > 1)
        {
            Log.WarnOnce(LogCategory, "unbalanced", $"{containerCount - 1} area(s), scroll view(s) or window(s) left open at the end of the frame");
            containerCount = 1;
        }
        if (activeId != 0 && !activeSeen) activeId = 0; // the control holding the pointer was not drawn
        if (focusId != 0 && !focusSeen) SetFocus(0, "");
        if (CurrentEvent.Type == GuiEventType.MouseDown) SetFocus(0, ""); // a click on nothing takes focus away
        if (pendingFocus is not null && ++pendingFocusAge > 1) pendingFocus = null;
        lastWindowRects.Clear();
        lastWindowRects.AddRange(windowRects);
        (lastControlRects, controlRects) = (controlRects, lastControlRects);
        controlRects.Clear();
        SortByDepth();
        inFrame = false;
    }

    /// <summary>
    /// Puts skin, colours, enabled, matrix and depth back to their defaults. Done at every frame start; the runtime
    /// may also call it before each component's callback so one component's settings never leak into the next.
    /// </summary>
    public void ResetState()
    {
        skin = null;
        Color = Color.White;
        BackgroundColor = Color.White;
        ContentColor = Color.White;
        Enabled = true;
        Matrix = Matrix3x2.Identity;
        Depth = 0;
    }

    /// <summary>Names the next control, so code can focus it by name or ask whether it has focus.</summary>
    public void SetNextControlName(string name) => nextControlName = name;

    /// <summary>Gives keyboard focus to the control of that name, this frame if it is still to be drawn, else the next; "" clears focus.</summary>
    public void FocusControl(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            SetFocus(0, "");
            pendingFocus = null;
            return;
        }
        pendingFocus = name;
        pendingFocusAge = 0;
    }

    /// <summary>Name of the control with keyboard focus; "" when none has it or it has no name.</summary>
    public string GetNameOfFocusedControl() => focusId != 0 ? focusName : "";

    public Vector2 CalcSize(GuiStyle style, GuiContent content)
    {
        Vector2 text = content.Text.Length > 0 ? Measure(content.Text, style) : Vector2.Zero;
        Vector2 image = content.Image is { } img ? new Vector2(img.Width, img.Height) : Vector2.Zero;
        float gap = text.X > 0 && image.X > 0 ? ImageGap : 0;
        var size = new Vector2(text.X + gap + image.X + style.Padding.Horizontal, MathF.Max(text.Y, image.Y) + style.Padding.Vertical);
        if (style.FixedWidth > 0) size.X = style.FixedWidth;
        if (style.FixedHeight > 0) size.Y = style.FixedHeight;
        return size;
    }

    /// <summary>Height the content needs at the given width, with word wrap when the style wraps.</summary>
    public float CalcHeight(GuiStyle style, GuiContent content, float width)
    {
        if (style.FixedHeight > 0) return style.FixedHeight;
        if (!style.WordWrap || content.Text.Length == 0) return CalcSize(style, content).Y;
        float imageWidth = content.Image is { } img ? img.Width + ImageGap : 0;
        float textWidth = width - style.Padding.Horizontal - imageWidth;
        float textHeight = Measure(Wrapped(content.Text, textWidth, style), style).Y;
        float imageHeight = content.Image?.Height ?? 0;
        return MathF.Max(textHeight, imageHeight) + style.Padding.Vertical;
    }

    // ---- Coordinates ---------------------------------------------------------------------------------

    private Container Top => containers[containerCount - 1];

    /// <summary>A rect in the current container's coordinates, in screen pixels.</summary>
    private Rect ToScreen(Rect local)
    {
        Vector2 o = Top.Origin;
        Vector2 a = Vector2.Transform(new Vector2(local.X + o.X, local.Y + o.Y), Matrix);
        Vector2 b = Vector2.Transform(new Vector2(local.XMax + o.X, local.YMax + o.Y), Matrix);
        Vector2 min = Vector2.Min(a, b), max = Vector2.Max(a, b);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private Vector2 ScreenToLocal(Vector2 screen)
    {
        if (!Matrix3x2.Invert(Matrix, out var inverse)) return new Vector2(float.NegativeInfinity);
        return Vector2.Transform(screen, inverse) - (containerCount > 0 ? Top.Origin : Vector2.Zero);
    }

    private float TextScale => new Vector2(Matrix.M21, Matrix.M22).Length();

    /// <summary>True when the pointer is over the screen rect, inside the current clip and in the current window.</summary>
    private bool PointerOver(Rect screen)
    {
        Vector2 p = Input.MousePosition;
        return currentWindow == pointerWindow && screen.Contains(p) && Top.Clip.Contains(p);
    }

    // ---- Control identity, pointer and focus ---------------------------------------------------------

    private int NextControl()
    {
        int id = ++nextId;
        string? name = nextControlName;
        nextControlName = null;
        currentControlName = name ?? "";
        if (name is not null && name == pendingFocus)
        {
            SetFocus(id, name);
            pendingFocus = null;
        }
        if (id == focusId)
        {
            focusSeen = true;
            focusName = name ?? "";
        }
        return id;
    }

    private void SetFocus(int id, string name)
    {
        if (focusId != id) caret = -1; // a newly focused field puts its caret at the end
        focusId = id;
        focusName = name;
        if (id != 0) focusSeen = true;
    }

    private readonly record struct Interaction(bool Hover, bool Pressed, bool Held, bool Released, bool Clicked);

    /// <summary>The pointer logic every clickable control shares: hover, press, hold, release-inside.</summary>
    private Interaction Interact(int id, Rect screen, bool takesFocus)
    {
        if (Enabled) controlRects.Add(screen.Intersect(Top.Clip));
        bool over = PointerOver(screen);
        bool hover = Enabled && over && (activeId == 0 || activeId == id);
        bool pressed = false;
        if (hover && activeId == 0 && CurrentEvent.Type == GuiEventType.MouseDown)
        {
            activeId = id;
            activeButton = CurrentEvent.Button;
            pressed = true;
            CurrentEvent.Use();
            SetFocus(takesFocus ? id : 0, takesFocus ? currentControlName : "");
        }
        if (activeId != id) return new Interaction(hover, false, false, false, false);

        activeSeen = true;
        if (!Enabled)
        {
            activeId = 0; // disabled while held: the press is dropped, no click
            return new Interaction(false, pressed, false, false, false);
        }
        if (!Input.GetMouseButtonUp(activeButton) && Input.GetMouseButton(activeButton))
            return new Interaction(hover, pressed, true, false, false);

        activeId = 0;
        if (over)
        {
            CurrentEvent.Button = activeButton;
            CurrentEvent.Use();
        }
        return new Interaction(hover, pressed, true, true, over);
    }

    private void NoteTooltip(Rect screen, string tooltip)
    {
        if (tooltip.Length > 0 && PointerOver(screen)) Tooltip = tooltip;
    }

    // ---- Containers ----------------------------------------------------------------------------------

    private enum ContainerKind { Root, Area, ScrollView }

    private sealed class Container
    {
        public ContainerKind Kind;
        public Vector2 Origin;
        public Rect Clip;
        public Rect LayoutRect;
        public float CursorY;
        public int PreviousMargin;
        public bool HasPrevious;
        public int ScrollId;
        public bool ScrollsX, ScrollsY;
    }

    private Container Push(ContainerKind kind, Vector2 origin, Rect clip, Rect layout)
    {
        if (containerCount == containers.Count) containers.Add(new Container());
        var c = containers[containerCount++];
        c.Kind = kind;
        c.Origin = origin;
        c.Clip = clip;
        c.LayoutRect = layout;
        c.CursorY = layout.Y;
        c.PreviousMargin = 0;
        c.HasPrevious = false;
        return c;
    }

    private Container? Pop(ContainerKind kind, string call)
    {
        if (containerCount <= 1 || Top.Kind != kind)
        {
            Log.WarnOnce(LogCategory, "pop:" + call, $"{call} without a matching begin; ignored");
            return null;
        }
        return containers[--containerCount];
    }

    /// <summary>Starts a clipped region whose contents use coordinates from its top-left corner and stack with <see cref="Layout"/>.</summary>
    public void BeginArea(Rect rect, GuiContent content = default, GuiStyle? style = null)
    {
        Rect inner = rect;
        if (style is not null)
        {
            NoteTooltip(ToScreen(rect), content.Tooltip);
            DrawStyle(rect, style, content, false, false, false, false);
            inner = style.Padding.Remove(rect);
        }
        Push(ContainerKind.Area, Top.Origin + inner.Position, Top.Clip.Intersect(ToScreen(inner)), new Rect(0, 0, inner.Width, inner.Height));
    }

    public void EndArea() => Pop(ContainerKind.Area, nameof(EndArea));

    /// <summary>The next rect of the current container's vertical layout (margins collapse between neighbours).</summary>
    internal Rect NextLayoutRect(float height, RectOffset margin)
    {
        var c = Top;
        float gap = c.HasPrevious ? MathF.Max(c.PreviousMargin, margin.Top) : 0;
        var r = new Rect(c.LayoutRect.X + margin.Left, c.CursorY + gap, MathF.Max(0, c.LayoutRect.Width - margin.Horizontal), MathF.Max(0, height));
        c.CursorY = r.YMax;
        c.PreviousMargin = margin.Bottom;
        c.HasPrevious = true;
        return r;
    }

    internal float LayoutWidth => Top.LayoutRect.Width;

    internal void LayoutSpace(float pixels) => Top.CursorY += pixels;

    // ---- Drawing -------------------------------------------------------------------------------------

    private const float ImageGap = 4f;

    private float Dim => Enabled ? 1f : 0.5f;

    private Color Tint(Color extra)
    {
        Color c = Color * extra;
        return c with { A = c.A * Dim };
    }

    private void Emit(in GuiDrawCommand command)
    {
        if (command.Rect.Overlaps(command.Clip)) commands.Add(command);
    }

    private void EmitFill(Rect local, Color color) =>
        Emit(new GuiDrawCommand(GuiDrawKind.FillRect, ToScreen(local), Top.Clip, Tint(color), Depth));

    private void EmitTexture(Rect local, Texture texture, Rect uv, Color tint) =>
        Emit(new GuiDrawCommand(GuiDrawKind.Texture, ToScreen(local), Top.Clip, tint, Depth, texture, uv));

    private void EmitBackground(Rect local, Texture texture, RectOffset border)
    {
        var tint = Tint(BackgroundColor);
        if (border.IsZero)
        {
            EmitTexture(local, texture, FullUv, tint);
            return;
        }
        // Border order: left, top, right, bottom, in texture pixels.
        var b = new Vector4(border.Left, border.Top, border.Right, border.Bottom);
        Emit(new GuiDrawCommand(GuiDrawKind.NineSlice, ToScreen(local), Top.Clip, tint, Depth, texture, FullUv, b));
    }

    private static readonly Rect FullUv = new(0, 0, 1, 1);

    private void EmitText(Rect local, string text, GuiStyle style, Color color, TextAnchor alignment, Rect? clipLocal = null)
    {
        Rect clip = clipLocal is { } c ? Top.Clip.Intersect(ToScreen(c)) : Top.Clip;
        int size = (int)MathF.Round(FontSize(style) * TextScale);
        Emit(new GuiDrawCommand(GuiDrawKind.Text, ToScreen(local), clip, color, Depth,
            Text: text, Font: FontOf(style), FontSize: Math.Max(1, size), Alignment: alignment, WordWrap: style.WordWrap));
    }

    /// <summary>Background for the state, then the content inside the padding.</summary>
    private void DrawStyle(Rect local, GuiStyle style, GuiContent content, bool hover, bool active, bool focused, bool on)
    {
        var (state, background) = style.Resolve(hover, active, focused, on);
        if (background is not null)
        {
            Rect bg = local;
            if (style.BackgroundSize != Vector2.Zero)
                bg = new Rect(local.X, local.Y + (local.Height - style.BackgroundSize.Y) / 2, style.BackgroundSize.X, style.BackgroundSize.Y);
            EmitBackground(bg, background, style.Border);
        }
        DrawContent(local, style, content, state.TextColor);
    }

    private void DrawContent(Rect local, GuiStyle style, GuiContent content, Color textColor)
    {
        Rect inner = style.Padding.Remove(local).Offset(style.ContentOffset.X, style.ContentOffset.Y);
        if (content.Image is { } image)
        {
            // Images shrink to fit, never grow; beside text they sit at the left.
            float scale = MathF.Min(1f, MathF.Min(inner.Width / MathF.Max(1, image.Width), inner.Height / MathF.Max(1, image.Height)));
            var size = new Vector2(image.Width * scale, image.Height * scale);
            bool alone = content.Text.Length == 0;
            var anchor = alone ? style.Alignment : (TextAnchor)((int)style.Alignment / 3 * 3);
            Vector2 at = Align(inner, size, anchor);
            EmitTexture(new Rect(at.X, at.Y, size.X, size.Y), image, FullUv, Tint(ContentColor));
            if (!alone) inner = inner.Inset(size.X + ImageGap, 0, 0, 0);
        }
        if (content.Text.Length > 0)
            EmitText(inner, content.Text, style, textColor * Tint(ContentColor), style.Alignment, style.ClipText ? inner : null);
    }

    /// <summary>Top-left corner of a box of the given size placed in a rect by an anchor.</summary>
    private static Vector2 Align(Rect r, Vector2 size, TextAnchor anchor)
    {
        int col = (int)anchor % 3, row = (int)anchor / 3;
        return new Vector2(r.X + (r.Width - size.X) * col / 2f, r.Y + (r.Height - size.Y) * row / 2f);
    }

    private Font? FontOf(GuiStyle style) => style.Font ?? Skin.Font;

    private int FontSize(GuiStyle style) => style.FontSize > 0 ? style.FontSize : Skin.FontSize;

    private Vector2 Measure(string text, GuiStyle style) => TextMeasurer.Measure(text, FontOf(style), FontSize(style));

    private float LineHeight(GuiStyle style) => Measure("Ag", style).Y;

    private string Wrapped(string text, float width, GuiStyle style)
    {
        var lines = TextWrapper.Wrap(text, width, TextMeasurer, FontOf(style), FontSize(style));
        return string.Join('\n', lines.Select(l => text.Substring(l.Start, l.Length)));
    }

    private void SortByDepth()
    {
        for (int i = 1; i < commands.Count; i++)
        {
            if (commands[i].Depth == commands[0].Depth) continue;
            // Stable: within one depth, call order is kept.
            var sorted = commands.OrderByDescending(c => c.Depth).ToList();
            commands.Clear();
            commands.AddRange(sorted);
            return;
        }
    }
}
