/*
 * Holds the set of styles the GUI draws with, finds them by name, copies them and can generate a
 * complete dark set in code. Lookup walks the built-in properties first and the custom list
 * second, comparing each style's own Name, and GetStyle adds a logged fallback on top of it.
 * CreateDefault first generates small bordered textures, then shapes the styles through two local
 * helpers, so several styles share a texture while each style object stays separate. Styles are
 * mutable, so everyone using one skin sees a change to it; Clone gives an independent set.
 */
using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// The styles the controls draw with, plus any number of custom styles found by name. Games load their own
/// skin by resource path and set <see cref="GuiContext.Skin"/>; <see cref="CreateDefault"/> draws everything
/// without a single asset.
/// </summary>
public sealed class GuiSkin
{
    private readonly List<GuiStyle> customStyles = new();

    public string Name { get; set; } = "";

    /// <summary>Font of every style that has none of its own.</summary>
    public Font? Font { get; set; }

    /// <summary>Font size of every style whose size is 0.</summary>
    public int FontSize { get; set; } = 13;

    /// <summary>
    /// These initial styles carry only a name, with no background or spacing. The name matters,
    /// because FindStyle matches it and not the property: a style assigned here under another name
    /// is found by that other name.
    /// </summary>
    public GuiStyle Box { get; set; } = new("box");
    public GuiStyle Button { get; set; } = new("button");
    public GuiStyle Label { get; set; } = new("label");
    public GuiStyle TextField { get; set; } = new("textfield");
    public GuiStyle TextArea { get; set; } = new("textarea");
    public GuiStyle Toggle { get; set; } = new("toggle");
    public GuiStyle Window { get; set; } = new("window");
    public GuiStyle HorizontalSlider { get; set; } = new("horizontalslider");
    public GuiStyle HorizontalSliderThumb { get; set; } = new("horizontalsliderthumb");
    public GuiStyle VerticalSlider { get; set; } = new("verticalslider");
    public GuiStyle VerticalSliderThumb { get; set; } = new("verticalsliderthumb");
    public GuiStyle HorizontalScrollbar { get; set; } = new("horizontalscrollbar");
    public GuiStyle HorizontalScrollbarThumb { get; set; } = new("horizontalscrollbarthumb");
    public GuiStyle VerticalScrollbar { get; set; } = new("verticalscrollbar");
    public GuiStyle VerticalScrollbarThumb { get; set; } = new("verticalscrollbarthumb");
    public GuiStyle ScrollView { get; set; } = new("scrollview");

    /// <summary>
    /// Exposes the live list, not a snapshot, so a later AddStyle shows up in a reference obtained
    /// earlier.
    /// </summary>
    public IReadOnlyList<GuiStyle> CustomStyles => customStyles;

    /// <summary>Adds a custom style, replacing one of the same name.</summary>
    public void AddStyle(GuiStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        // Removing first keeps one entry per name, ignoring case, and the replacement moves to the
        // end of the list. Names are compared only here, so renaming a style after it was added is
        // not checked against the others.
        customStyles.RemoveAll(s => string.Equals(s.Name, style.Name, StringComparison.OrdinalIgnoreCase));
        customStyles.Add(style);
    }

    /// <summary>A built-in or custom style by name, case-insensitive; null if there is none.</summary>
    public GuiStyle? FindStyle(string name)
    {
        // Built-in styles win: a custom style named "Button" is not reached here while the
        // built-in one is still called "button".
        foreach (var s in BuiltIn())
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        foreach (var s in customStyles)
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    /// <summary>Like <see cref="FindStyle"/>, but a missing name logs once and gives an empty style instead of null.</summary>
    public GuiStyle GetStyle(string name)
    {
        if (FindStyle(name) is { } s) return s;
        // The key joins skin and style name, so the same missing style is reported separately for
        // differently named skins.
        Log.WarnOnce("Gui", "style:" + Name + "/" + name, $"skin '{Name}' has no style '{name}'; drawing it unstyled");
        // None builds a new style on each access, so a caller that changes the result does not
        // affect later lookups.
        return GuiStyle.None;
    }

    /// <summary>
    /// Reads the properties anew on each call, so a style assigned after construction is found. A
    /// new built-in style has to be listed here to be found by name, and in Clone to be copied.
    /// </summary>
    private IEnumerable<GuiStyle> BuiltIn() =>
    [
        Box, Button, Label, TextField, TextArea, Toggle, Window,
        HorizontalSlider, HorizontalSliderThumb, VerticalSlider, VerticalSliderThumb,
        HorizontalScrollbar, HorizontalScrollbarThumb, VerticalScrollbar, VerticalScrollbarThumb, ScrollView,
    ];

    /// <summary>A deep copy whose styles can be changed without touching this skin (textures are shared).</summary>
    public GuiSkin Clone()
    {
        // Each style is cloned because widget code changes font size and alignment in place;
        // sharing one would leak those changes into this skin. Fonts, like textures, are copied by
        // reference.
        var copy = new GuiSkin
        {
            Name = Name, Font = Font, FontSize = FontSize,
            Box = Box.Clone(), Button = Button.Clone(), Label = Label.Clone(),
            TextField = TextField.Clone(), TextArea = TextArea.Clone(), Toggle = Toggle.Clone(), Window = Window.Clone(),
            HorizontalSlider = HorizontalSlider.Clone(), HorizontalSliderThumb = HorizontalSliderThumb.Clone(),
            VerticalSlider = VerticalSlider.Clone(), VerticalSliderThumb = VerticalSliderThumb.Clone(),
            HorizontalScrollbar = HorizontalScrollbar.Clone(), HorizontalScrollbarThumb = HorizontalScrollbarThumb.Clone(),
            VerticalScrollbar = VerticalScrollbar.Clone(), VerticalScrollbarThumb = VerticalScrollbarThumb.Clone(),
            ScrollView = ScrollView.Clone(),
        };
        foreach (var s in customStyles) copy.customStyles.Add(s.Clone());
        return copy;
    }

    /// <summary>
    /// A plain dark skin built from generated textures: bordered panels, buttons that light up under the
    /// pointer, fields that show their focus, check boxes, slider and scroll bar tracks with thumbs.
    /// </summary>
    public static GuiSkin CreateDefault()
    {
        // Two pixels on each side of the 8×8 textures stay out of the stretched part. That covers
        // the one-pixel edge and leaves a 4×4 centre to stretch.
        var border = new RectOffset(2);
        // For buttons and fields the edge colour shows the state: edge at rest, light under the
        // pointer, accent when pressed or focused.
        Color edge = new(0.42f, 0.42f, 0.45f, 0.95f);
        Color light = new(0.62f, 0.62f, 0.66f, 1f);
        Color accent = new(0.85f, 0.68f, 0.2f, 1f);
        Color text = new(0.92f, 0.92f, 0.92f);

        Texture2D panel = Bordered("gui-box", new Color(0.08f, 0.08f, 0.09f, 0.78f), edge);
        Texture2D button = Bordered("gui-button", new Color(0.2f, 0.2f, 0.22f, 0.95f), edge);
        Texture2D buttonHover = Bordered("gui-button-hover", new Color(0.28f, 0.28f, 0.31f, 0.98f), light);
        Texture2D buttonActive = Bordered("gui-button-active", new Color(0.13f, 0.13f, 0.14f, 1f), accent);
        Texture2D field = Bordered("gui-field", new Color(0.05f, 0.05f, 0.06f, 0.95f), edge);
        Texture2D fieldHover = Bordered("gui-field-hover", new Color(0.07f, 0.07f, 0.08f, 0.95f), light);
        Texture2D fieldFocused = Bordered("gui-field-focused", new Color(0.05f, 0.05f, 0.06f, 1f), accent);
        Texture2D check = Bordered("gui-toggle", new Color(0.05f, 0.05f, 0.06f, 0.95f), light);
        Texture2D checkOn = Bordered("gui-toggle-on", new Color(0.05f, 0.05f, 0.06f, 0.95f), light, inner: accent);
        Texture2D window = Bordered("gui-window", new Color(0.1f, 0.1f, 0.11f, 0.94f), edge);
        Texture2D track = Bordered("gui-track", new Color(0.04f, 0.04f, 0.05f, 0.9f), edge);

        // Builds a style with one resting background. Other states get none, since Resolve falls
        // back to the normal background, so callers set only those that differ.
        GuiStyle Make(string name, Texture2D? normal, TextAnchor align, RectOffset padding, RectOffset margin)
        {
            var s = new GuiStyle(name) { Alignment = align, Padding = padding, Margin = margin, Border = normal is null ? default : border };
            s.Normal.Background = normal;
            // Text colour has no such fallback: Resolve returns the chosen state as it is, and a
            // new state is white. All eight must therefore be set.
            foreach (var state in new[] { s.Normal, s.Hover, s.Active, s.Focused, s.OnNormal, s.OnHover, s.OnActive, s.OnFocused })
                state.TextColor = text;
            return s;
        }

        // Neighbouring margins overlap in the layout, so two controls stacked with this margin sit
        // 4 pixels apart, not 8.
        var margin = new RectOffset(4);
        var skin = new GuiSkin { Name = "default" };
        skin.Label = Make("label", null, TextAnchor.UpperLeft, new RectOffset(2), margin);
        skin.Label.WordWrap = true;
        skin.Box = Make("box", panel, TextAnchor.UpperCenter, new RectOffset(4), margin);
        skin.Button = Make("button", button, TextAnchor.MiddleCenter, new RectOffset(6, 6, 3, 3), margin);
        skin.Button.Hover.Background = buttonHover;
        skin.Button.Active.Background = buttonActive;
        skin.TextField = Make("textfield", field, TextAnchor.MiddleLeft, new RectOffset(4, 4, 3, 3), margin);
        skin.TextField.Hover.Background = fieldHover;
        skin.TextField.Focused.Background = fieldFocused;
        skin.TextField.ClipText = true;
        // Cloned only once the text field is finished, so the area inherits its backgrounds,
        // padding and clipping. The changes below then leave the field alone.
        skin.TextArea = skin.TextField.Clone();
        skin.TextArea.Name = "textarea";
        skin.TextArea.Alignment = TextAnchor.UpperLeft;
        skin.TextArea.WordWrap = true;
        // The box is 14 pixels wide at the left edge, so a left padding of 20 leaves 6 pixels
        // between it and the text.
        skin.Toggle = Make("toggle", check, TextAnchor.MiddleLeft, new RectOffset(20, 2, 2, 2), margin);
        skin.Toggle.BackgroundSize = new Vector2(14, 14);
        // Enough for all the on-states: OnHover, OnActive and OnFocused have no background and
        // fall back to this one.
        skin.Toggle.OnNormal.Background = checkOn;
        skin.Window = Make("window", window, TextAnchor.UpperCenter, new RectOffset(8, 8, 24, 8), margin);
        // Only the normal state is recoloured; a window drawn as hovered, active or focused uses
        // the common text colour.
        skin.Window.Normal.TextColor = accent;

        skin.HorizontalSlider = Make("horizontalslider", track, TextAnchor.MiddleLeft, default, margin);
        // The layout takes this height directly, so a slider without content still gets a 12-pixel
        // rect.
        skin.HorizontalSlider.FixedHeight = 12;
        skin.VerticalSlider = Make("verticalslider", track, TextAnchor.MiddleLeft, default, margin);
        skin.VerticalSlider.FixedWidth = 12;
        skin.HorizontalScrollbar = skin.HorizontalSlider.Clone();
        // A clone keeps its source's name, so without this line FindStyle would not find
        // "horizontalscrollbar".
        skin.HorizontalScrollbar.Name = "horizontalscrollbar";
        skin.VerticalScrollbar = skin.VerticalSlider.Clone();
        skin.VerticalScrollbar.Name = "verticalscrollbar";
        // A slider thumb has a fixed length; a scroll bar thumb is as long as its page (0 here).
        GuiStyle Thumb(string name, float width, float height)
        {
            var thumb = Make(name, button, TextAnchor.MiddleCenter, default, default);
            thumb.Hover.Background = buttonHover;
            thumb.Active.Background = buttonActive;
            thumb.FixedWidth = width;
            thumb.FixedHeight = height;
            return thumb;
        }
        // The 12 matches the track's thickness, and the 10 is the length along it; the vertical
        // thumb swaps the two.
        skin.HorizontalSliderThumb = Thumb("horizontalsliderthumb", 10, 12);
        skin.VerticalSliderThumb = Thumb("verticalsliderthumb", 12, 10);
        skin.HorizontalScrollbarThumb = Thumb("horizontalscrollbarthumb", 0, 12);
        skin.VerticalScrollbarThumb = Thumb("verticalscrollbarthumb", 12, 0);
        skin.ScrollView = Make("scrollview", null, TextAnchor.UpperLeft, default, default);
        return skin;
    }

    /// <summary>An 8×8 texture: a one-pixel edge around a fill, optionally with an inner square (a ticked box).</summary>
    private static Texture2D Bordered(string name, Color fill, Color edge, Color? inner = null)
    {
        const int size = 8;
        // Point filtering keeps the edge from blending into the fill when the texture is scaled.
        var t = new Texture2D(size, size, name) { FilterMode = FilterMode.Point, WrapMode = WrapMode.Clamp };
        Color32 f = fill.ToColor32(), e = edge.ToColor32();
        Color32? mark = inner?.ToColor32();
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            bool onEdge = x == 0 || y == 0 || x == size - 1 || y == size - 1;
            // With a size of 8 the mark covers 2 to 5 on both axes, a 4×4 square with a one-pixel
            // ring of fill between it and the edge.
            bool inMark = mark is not null && x >= 2 && y >= 2 && x <= size - 3 && y <= size - 3;
            t.SetPixel(x, y, onEdge ? e : inMark ? mark!.Value : f);
        }
        t.Apply();
        return t;
    }
}
