/*
 * Forwards GUI calls to the current runtime's context and keeps no state here, so tints, focus and
 * open containers belong to that context. Controls are immediate: a call draws the control, reads
 * input for it and returns the result, and the caller stores that value and passes it in again
 * next frame. Scroll views and areas shift and clip the calls between their begin and end, which
 * must be paired.
 */
using System.Numerics;

namespace Wendmire.Engine;

/// <summary>Game-side view of the current runtime's <see cref="GuiContext"/>, for GUI callbacks.</summary>
public static class Gui
{
    /// <summary>
    /// Looked up on each access, never cached, so a change of current runtime takes effect from the
    /// next call.
    /// </summary>
    private static GuiContext Context => EngineRuntime.Current.Gui;

    public static GuiLayout Layout => Context.Layout;

    public static GuiSkin Skin
    {
        get => Context.Skin;
        set => Context.Skin = value;
    }

    public static Color Color
    {
        get => Context.Color;
        set => Context.Color = value;
    }

    public static Color BackgroundColor
    {
        get => Context.BackgroundColor;
        set => Context.BackgroundColor = value;
    }

    /// <summary>
    /// Multiplies the style's text colour, in window titles and text fields among others.
    /// </summary>
    public static Color ContentColor
    {
        get => Context.ContentColor;
        set => Context.ContentColor = value;
    }

    /// <summary>
    /// While false, a focused text field takes no typed text and shows no caret.
    /// </summary>
    public static bool Enabled
    {
        get => Context.Enabled;
        set => Context.Enabled = value;
    }

    /// <summary>
    /// Toggles, sliders and text fields only ever set this to true, so clear it before a control to
    /// learn about that one alone. Clamping an out-of-range slider value does not set it.
    /// </summary>
    public static bool Changed
    {
        get => Context.Changed;
        set => Context.Changed = value;
    }

    public static Matrix3x2 Matrix
    {
        get => Context.Matrix;
        set => Context.Matrix = value;
    }

    public static int Depth
    {
        get => Context.Depth;
        set => Context.Depth = value;
    }

    public static string Tooltip => Context.Tooltip;
    public static GuiEvent CurrentEvent => Context.CurrentEvent;
    /// <summary>
    /// In the same coordinates as the rects passed to controls, so the two compare directly inside
    /// a container.
    /// </summary>
    public static Vector2 MousePosition => Context.MousePosition;
    public static Vector2 ScreenSize => Context.ScreenSize;

    public static void Label(Rect rect, GuiContent content, GuiStyle? style = null) => Context.Label(rect, content, style);
    public static void Box(Rect rect, GuiContent content, GuiStyle? style = null) => Context.Box(rect, content, style);
    public static bool Button(Rect rect, GuiContent content, GuiStyle? style = null) => Context.Button(rect, content, style);
    public static bool RepeatButton(Rect rect, GuiContent content, GuiStyle? style = null) => Context.RepeatButton(rect, content, style);
    public static bool Toggle(Rect rect, bool value, GuiContent content, GuiStyle? style = null) => Context.Toggle(rect, value, content, style);

    public static string TextField(Rect rect, string text, int maxLength = 0, GuiStyle? style = null) =>
        Context.TextField(rect, text, maxLength, style);

    public static string PasswordField(Rect rect, string password, char maskChar, int maxLength = 0, GuiStyle? style = null) =>
        Context.PasswordField(rect, password, maskChar, maxLength, style);

    public static string TextArea(Rect rect, string text, int maxLength = 0, GuiStyle? style = null) =>
        Context.TextArea(rect, text, maxLength, style);

    /// <summary>
    /// The range may run backwards: from 10 to 0, a value of 7.5 sits a quarter of the way along.
    /// The result is clamped even without input.
    /// </summary>
    public static float HorizontalSlider(Rect rect, float value, float left, float right, GuiStyle? slider = null, GuiStyle? thumb = null) =>
        Context.HorizontalSlider(rect, value, left, right, slider, thumb);

    public static float VerticalSlider(Rect rect, float value, float top, float bottom, GuiStyle? slider = null, GuiStyle? thumb = null) =>
        Context.VerticalSlider(rect, value, top, bottom, slider, thumb);

    /// <summary>
    /// With size 20 over 0..100 the value stops at 80, and the thumb covers a fifth of the track
    /// unless its minimum length is larger.
    /// </summary>
    public static float HorizontalScrollbar(Rect rect, float value, float size, float left, float right, GuiStyle? style = null, GuiStyle? thumb = null) =>
        Context.HorizontalScrollbar(rect, value, size, left, right, style, thumb);

    public static float VerticalScrollbar(Rect rect, float value, float size, float top, float bottom, GuiStyle? style = null, GuiStyle? thumb = null) =>
        Context.VerticalScrollbar(rect, value, size, top, bottom, style, thumb);

    /// <summary>
    /// One bar can force the other: content 100 by 300 in a 100 by 100 view needs a vertical bar,
    /// whose width then leaves too little room across.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect, bool alwaysShowHorizontal = false, bool alwaysShowVertical = false) =>
        Context.BeginScrollView(position, scrollPosition, viewRect, alwaysShowHorizontal, alwaysShowVertical);

    /// <summary>
    /// The wheel is read here because inner views end first and so take it before outer ones;
    /// passing false leaves it for an enclosing view.
    /// </summary>
    public static void EndScrollView(bool handleScrollWheel = true) => Context.EndScrollView(handleScrollWheel);

    public static void BeginArea(Rect rect, GuiContent content = default, GuiStyle? style = null) => Context.BeginArea(rect, content, style);
    public static void EndArea() => Context.EndArea();

    /// <summary>
    /// Runs the callback before returning, and closes containers it left open even if it throws.
    /// </summary>
    public static Rect Window(int id, Rect rect, Action<int> contents, GuiContent title, GuiStyle? style = null) =>
        Context.Window(id, rect, contents, title, style);

    public static void DrawTexture(Rect rect, Texture? texture, ScaleMode scaleMode = ScaleMode.StretchToFill, float imageAspect = 0) =>
        Context.DrawTexture(rect, texture, scaleMode, imageAspect);

    public static void DrawTextureWithTexCoords(Rect rect, Texture? texture, Rect uv) => Context.DrawTextureWithTexCoords(rect, texture, uv);
    public static void DrawRect(Rect rect, Color color) => Context.DrawRect(rect, color);

    public static void SetNextControlName(string name) => Context.SetNextControlName(name);
    public static void FocusControl(string? name) => Context.FocusControl(name);
    public static string GetNameOfFocusedControl() => Context.GetNameOfFocusedControl();

    public static Vector2 CalcSize(GuiStyle style, GuiContent content) => Context.CalcSize(style, content);
    public static float CalcHeight(GuiStyle style, GuiContent content, float width) => Context.CalcHeight(style, content, width);
}
