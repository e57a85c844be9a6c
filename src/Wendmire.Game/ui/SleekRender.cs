using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The drawing routines every widget goes through: each makes the widget skin current, gives texts a soft
/// one-pixel shadow, plays the click sound where a control reports a click, and leaves the GUI colour opaque white.
/// Rectangles are absolute screen pixels.
/// </summary>
public static class SleekRender
{
    public const string SKIN = "Styles/Sleek/sleek";
    public const string BUTTON_SOUND = "Sounds/Sleek/button";
    public const string SLIDER_SOUND = "Sounds/Sleek/slider";

    /// <summary>The name a text field takes, so code can focus it or ask whether it has focus.</summary>
    public const string FIELD_NAME = "field";

    public const float SOUND_VOLUME = 0.05f;

    public static readonly Color shadowColor = new(0f, 0f, 0f, 0.5f);

    private static GuiSkin? loadedSkin;
    private static EngineRuntime? skinRuntime;

    /// <summary>The widget skin, loaded by path on first use in each engine; the engine's own skin if it is missing.</summary>
    public static GuiSkin skin
    {
        get
        {
            var rt = EngineRuntime.Current;
            if (loadedSkin is null || !ReferenceEquals(skinRuntime, rt))
            {
                skinRuntime = rt;
                loadedSkin = Resources.Load<GuiSkin>(SKIN) ?? rt.Gui.DefaultSkin;
            }
            return loadedSkin;
        }
    }

    /// <summary>Gives the label styles (and a field or area style) a widget's font size and alignment.</summary>
    public static void labelStyle(int fontSize, TextAnchor alignment, GuiStyle? control = null)
    {
        var s = skin;
        s.Label.FontSize = fontSize;
        s.Label.Alignment = alignment;
        if (control is null) return;
        control.FontSize = fontSize;
        control.Alignment = alignment;
    }

    public static void drawLabel(Rect rect, string text, string tooltip, Color color)
    {
        var s = skin;
        Gui.Skin = s;
        Gui.Color = shadowColor;
        Gui.Label(rect.Offset(-1, 0), text, s.Label);
        Gui.Label(rect.Offset(1, 0), text, s.Label);
        Gui.Label(rect.Offset(0, -1), text, s.Label);
        Gui.Label(rect.Offset(0, 1), text, s.Label);
        Gui.Color = color;
        Gui.Label(rect, new GuiContent(text, null, tooltip), s.Label);
        Gui.Color = Color.White;
    }

    public static bool drawButton(Rect rect, string text, string tooltip, Color color, Color textColor)
    {
        var s = skin;
        Gui.Skin = s;
        Gui.Color = color;
        bool clicked = Gui.Button(rect, "", s.Button);
        drawLabel(rect, text, tooltip, textColor);
        if (clicked) playSound(BUTTON_SOUND);
        Gui.Color = Color.White;
        return clicked;
    }

    public static void drawBox(Rect rect, string text, string tooltip, Color color, Color textColor)
    {
        var s = skin;
        Gui.Skin = s;
        Gui.Color = color;
        Gui.Box(rect, "", s.Box);
        drawLabel(rect, text, tooltip, textColor);
    }

    public static string drawField(Rect rect, string text, string tooltip, Color color, Color textColor)
    {
        var s = skin;
        Gui.Skin = s;
        Gui.Color = color;
        Gui.SetNextControlName(FIELD_NAME);
        string typed = Gui.TextField(rect, text, 0, s.TextField);
        drawLabel(rect, text, tooltip, textColor);
        return typed;
    }

    public static string drawField(Rect rect, string text, string tooltip, char mask, Color color, Color textColor)
    {
        var s = skin;
        Gui.Skin = s;
        string masked = new(mask, text.Length);
        Gui.Color = color;
        Gui.SetNextControlName(FIELD_NAME);
        string typed = Gui.PasswordField(rect, text, mask, 0, s.TextField);
        drawLabel(rect, masked, tooltip, textColor);
        return typed;
    }

    public static string drawTextArea(Rect rect, string text, string tooltip, Color color, Color textColor)
    {
        var s = skin;
        Gui.Skin = s;
        Gui.Color = color;
        string typed = Gui.TextArea(rect, text, 0, s.TextArea);
        drawLabel(rect, text, tooltip, textColor);
        return typed;
    }

    public static bool drawToggle(Rect rect, bool state, string tooltip, Color color)
    {
        var s = skin;
        Gui.Skin = s;
        Gui.Color = color;
        bool result = Gui.Toggle(rect, state, new GuiContent("", null, tooltip), s.Toggle);
        Gui.Color = Color.White;
        return result;
    }

    /// <summary>Draws the texture stretched over the rect; with no texture, nothing at all (the colour stays as it was).</summary>
    public static void drawImage(Rect rect, Texture? texture, Color color)
    {
        if (texture is null) return;
        Gui.Skin = skin;
        Gui.Color = color;
        Gui.DrawTexture(rect, texture);
        Gui.Color = Color.White;
    }

    /// <summary>A vertical scroll bar over 0 (top) to size + 1, so its value runs 0..1 and the thumb covers size / (size + 1).</summary>
    public static float drawVerticalScrollbar(Rect rect, float value, float size, Color color) => drawScrollbar(rect, value, size, color, false);

    public static float drawHorizontalScrollbar(Rect rect, float value, float size, Color color) => drawScrollbar(rect, value, size, color, true);

    private static float drawScrollbar(Rect rect, float value, float size, Color color, bool horizontal)
    {
        var s = skin;
        Gui.Skin = s;
        Gui.Color = color;
        float result = horizontal
            ? Gui.HorizontalScrollbar(rect, value, size, 0f, size + 1f, s.HorizontalScrollbar, s.HorizontalScrollbarThumb)
            : Gui.VerticalScrollbar(rect, value, size, 0f, size + 1f, s.VerticalScrollbar, s.VerticalScrollbarThumb);
        Gui.Color = Color.White;
        return result;
    }

    /// <summary>Plays a kit sound once at the kit's volume on the main camera's audio source; a missing clip plays nothing.</summary>
    public static void playSound(string path)
    {
        var clip = Resources.Load<AudioClip>(path);
        if (clip is null || Camera.Main is not { } camera || camera.IsDestroyed) return;
        var source = camera.GameObject.GetComponent<AudioSource>();
        if (source is null)
        {
            source = camera.GameObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.SpatialBlend = 0f;
        }
        source.PlayOneShot(clip, SOUND_VOLUME);
    }

    internal static void resetStatics()
    {
        loadedSkin = null;
        skinRuntime = null;
    }
}
