namespace Wendmire.Engine;

/// <summary>
/// A vertical stack inside the current area, window or scroll view: each control takes the next rect, as wide as
/// the container less the style's side margins, with the larger of two neighbours' margins between them. The
/// height is the one given, else the style's fixed height, else what the content needs at that width. There is
/// one pass per frame, so a rect is known as soon as the control is called.
/// </summary>
public sealed class GuiLayout
{
    private readonly GuiContext gui;

    internal GuiLayout(GuiContext gui) => this.gui = gui;

    /// <summary>The rect the last layout control took.</summary>
    public Rect LastRect { get; private set; }

    /// <summary>Takes the next rect of the given height, for drawing with the rect-based controls.</summary>
    public Rect GetRect(float height, GuiStyle? style = null) => LastRect = gui.NextLayoutRect(height, style?.Margin ?? default);

    public void Space(float pixels) => gui.LayoutSpace(pixels);

    public void Label(GuiContent content, GuiStyle? style = null, float? height = null)
    {
        style ??= gui.Skin.Label;
        gui.Label(Next(style, content, height), content, style);
    }

    public void Box(GuiContent content, GuiStyle? style = null, float? height = null)
    {
        style ??= gui.Skin.Box;
        gui.Box(Next(style, content, height), content, style);
    }

    public bool Button(GuiContent content, GuiStyle? style = null, float? height = null)
    {
        style ??= gui.Skin.Button;
        return gui.Button(Next(style, content, height), content, style);
    }

    public bool RepeatButton(GuiContent content, GuiStyle? style = null, float? height = null)
    {
        style ??= gui.Skin.Button;
        return gui.RepeatButton(Next(style, content, height), content, style);
    }

    public bool Toggle(bool value, GuiContent content, GuiStyle? style = null, float? height = null)
    {
        style ??= gui.Skin.Toggle;
        return gui.Toggle(Next(style, content, height), value, content, style);
    }

    public string TextField(string text, int maxLength = 0, GuiStyle? style = null, float? height = null)
    {
        style ??= gui.Skin.TextField;
        return gui.TextField(Next(style, "Ag", height), text, maxLength, style);
    }

    public string PasswordField(string password, char maskChar, int maxLength = 0, GuiStyle? style = null, float? height = null)
    {
        style ??= gui.Skin.TextField;
        return gui.PasswordField(Next(style, "Ag", height), password, maskChar, maxLength, style);
    }

    /// <summary>A text area three lines high unless told otherwise.</summary>
    public string TextArea(string text, int maxLength = 0, GuiStyle? style = null, float? height = null)
    {
        style ??= gui.Skin.TextArea;
        return gui.TextArea(Next(style, "Ag\nAg\nAg", height), text, maxLength, style);
    }

    public float HorizontalSlider(float value, float left, float right, float? height = null)
    {
        var style = gui.Skin.HorizontalSlider;
        return gui.HorizontalSlider(Next(style, GuiContent.None, height), value, left, right, style);
    }

    public void DrawTexture(Texture? texture, float height, ScaleMode scaleMode = ScaleMode.ScaleToFit) =>
        gui.DrawTexture(GetRect(height), texture, scaleMode);

    private Rect Next(GuiStyle style, GuiContent sizing, float? height)
    {
        float width = gui.LayoutWidth - style.Margin.Horizontal;
        float h = height ?? (style.FixedHeight > 0 ? style.FixedHeight : gui.CalcHeight(style, sizing, width));
        return GetRect(h, style);
    }
}
