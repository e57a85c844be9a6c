using System.Numerics;

namespace Wendmire.Engine;

/// <summary>Edges in pixels: a 9-slice border, a padding inside a control or a margin around it.</summary>
public readonly record struct RectOffset(int Left, int Right, int Top, int Bottom)
{
    public static readonly RectOffset Zero = default;

    public RectOffset(int all) : this(all, all, all, all) { }

    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
    public bool IsZero => Left == 0 && Right == 0 && Top == 0 && Bottom == 0;

    /// <summary>The rect grown by these edges.</summary>
    public Rect Add(Rect r) => new(r.X - Left, r.Y - Top, r.Width + Horizontal, r.Height + Vertical);

    /// <summary>The rect shrunk by these edges.</summary>
    public Rect Remove(Rect r) => new(r.X + Left, r.Y + Top, r.Width - Horizontal, r.Height - Vertical);
}

/// <summary>The look of a style in one interaction state.</summary>
public sealed class GuiStyleState
{
    /// <summary>Drawn behind the control (as a 9-slice when the style has a border); none draws nothing.</summary>
    public Texture? Background { get; set; }

    public Color TextColor { get; set; } = Color.White;

    public GuiStyleState Clone() => new() { Background = Background, TextColor = TextColor };
}

/// <summary>
/// How a kind of control looks: font, size, alignment, wrapping, spacing, and a background and text colour per
/// state. Styles are mutable on purpose: widget code sets a skin style's font size and alignment right before
/// drawing with it.
/// </summary>
/// <remarks>
/// A state without a background uses the normal one (on-states fall back to <see cref="OnNormal"/> first), so a
/// style needs only the states that look different.
/// </remarks>
public sealed class GuiStyle
{
    public GuiStyle(string name = "") => Name = name;

    /// <summary>An empty style: no background, no padding, default font.</summary>
    public static GuiStyle None => new("none");

    public string Name { get; set; }

    public GuiStyleState Normal { get; set; } = new();
    public GuiStyleState Hover { get; set; } = new();
    public GuiStyleState Active { get; set; } = new();
    public GuiStyleState Focused { get; set; } = new();
    public GuiStyleState OnNormal { get; set; } = new();
    public GuiStyleState OnHover { get; set; } = new();
    public GuiStyleState OnActive { get; set; } = new();
    public GuiStyleState OnFocused { get; set; } = new();

    /// <summary>9-slice border of the backgrounds in texture pixels; zero stretches the whole texture.</summary>
    public RectOffset Border { get; set; }

    /// <summary>Space between the control's edge and its content.</summary>
    public RectOffset Padding { get; set; }

    /// <summary>Space the layout keeps around the control.</summary>
    public RectOffset Margin { get; set; }

    /// <summary>Null uses the skin's font.</summary>
    public Font? Font { get; set; }

    /// <summary>0 uses the skin's font size.</summary>
    public int FontSize { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool WordWrap { get; set; }

    /// <summary>Keeps the text inside the content rect instead of letting it run over the edges.</summary>
    public bool ClipText { get; set; }

    /// <summary>Shifts the content (text and image) by this many pixels.</summary>
    public Vector2 ContentOffset { get; set; }

    /// <summary>Non-zero fixes the control's width for sizing and layout (a slider thumb's length).</summary>
    public float FixedWidth { get; set; }

    /// <summary>Non-zero fixes the control's height for sizing and layout.</summary>
    public float FixedHeight { get; set; }

    /// <summary>
    /// Non-zero draws the background at this size at the left edge, vertically centred, instead of filling the
    /// rect: the box of a check box, with the text after it (give the padding room for it).
    /// </summary>
    public Vector2 BackgroundSize { get; set; }

    /// <summary>Colour of a text control's caret; null draws it in the text colour.</summary>
    public Color? CaretColor { get; set; }

    public GuiStyle Clone() => new(Name)
    {
        Normal = Normal.Clone(),
        Hover = Hover.Clone(),
        Active = Active.Clone(),
        Focused = Focused.Clone(),
        OnNormal = OnNormal.Clone(),
        OnHover = OnHover.Clone(),
        OnActive = OnActive.Clone(),
        OnFocused = OnFocused.Clone(),
        Border = Border,
        Padding = Padding,
        Margin = Margin,
        Font = Font,
        FontSize = FontSize,
        Alignment = Alignment,
        WordWrap = WordWrap,
        ClipText = ClipText,
        ContentOffset = ContentOffset,
        FixedWidth = FixedWidth,
        FixedHeight = FixedHeight,
        BackgroundSize = BackgroundSize,
        CaretColor = CaretColor,
    };

    /// <summary>The state to draw for the given interaction, and the background to draw with it.</summary>
    internal (GuiStyleState State, Texture? Background) Resolve(bool hover, bool active, bool focused, bool on)
    {
        GuiStyleState normal = on ? OnNormal : Normal;
        GuiStyleState state = active ? (on ? OnActive : Active)
            : focused ? (on ? OnFocused : Focused)
            : hover ? (on ? OnHover : Hover)
            : normal;
        Texture? background = state.Background ?? normal.Background ?? Normal.Background;
        return (state, background);
    }

    public override string ToString() => $"GuiStyle({Name})";
}
