using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// The widget skin "Styles/Sleek/sleek" and the kit's click sounds, drawn in code: dark translucent panels with a
/// light rim that brightens under the pointer and turns gold while pressed or focused, so every screen built
/// from the kit shares one look with the generated icons.
/// </summary>
public static class SleekSkin
{
    public static readonly Color panel = new(0.09f, 0.1f, 0.12f, 0.82f);
    public static readonly Color rim = new(0.36f, 0.38f, 0.42f, 0.95f);
    public static readonly Color rimLight = new(0.7f, 0.72f, 0.76f, 1f);
    public static readonly Color face = new(0.17f, 0.18f, 0.21f, 0.92f);
    public static readonly Color faceLight = new(0.25f, 0.27f, 0.31f, 0.95f);
    public static readonly Color faceDeep = new(0.05f, 0.055f, 0.07f, 0.92f);

    private const int BORDER = 4;

    public static void registerAll(ResourceRegistry resources)
    {
        resources.RegisterLazy(SleekRender.SKIN, build);
        resources.RegisterLazy(SleekRender.BUTTON_SOUND, () => blip("button", 1250f, 0.035f));
        resources.RegisterLazy(SleekRender.SLIDER_SOUND, () => blip("slider", 2100f, 0.018f));
    }

    public static GuiSkin build()
    {
        Color gold = KitArt.gold;
        var skin = new GuiSkin { Name = "sleek", FontSize = 16 };
        var textPad = new RectOffset(6, 6, 2, 2);

        GuiStyle style(string name, Texture2D? normal, Color text)
        {
            var s = new GuiStyle(name) { Alignment = TextAnchor.MiddleCenter, Padding = textPad, Border = normal is null ? default : new RectOffset(BORDER) };
            s.Normal.Background = normal;
            foreach (var state in new[] { s.Normal, s.Hover, s.Active, s.Focused, s.OnNormal, s.OnHover, s.OnActive, s.OnFocused })
                state.TextColor = text;
            return s;
        }

        // Every visible text of the kit is a shadowed label drawn over its control, clipped to it.
        skin.Label = style("label", null, Color.White);
        skin.Label.ClipText = true;

        skin.Box = style("box", rounded("sleek-box", panel, rim), Color.White);
        skin.Button = style("button", rounded("sleek-button", face, rim), Color.White);
        skin.Button.Hover.Background = rounded("sleek-button-hover", faceLight, rimLight);
        skin.Button.Active.Background = rounded("sleek-button-active", faceDeep, gold);

        // A field's own text is drawn clear: the label over it shows the text, so only its caret shows through.
        skin.TextField = style("textfield", rounded("sleek-field", faceDeep, rim), Color.Clear);
        skin.TextField.Hover.Background = rounded("sleek-field-hover", faceDeep, rimLight);
        skin.TextField.Focused.Background = rounded("sleek-field-focused", faceDeep, gold);
        skin.TextField.ClipText = true;
        skin.TextField.CaretColor = gold;
        skin.TextArea = skin.TextField.Clone();
        skin.TextArea.Name = "textarea";
        skin.TextArea.WordWrap = true;

        skin.Toggle = style("toggle", rounded("sleek-toggle", faceDeep, rim), Color.White);
        skin.Toggle.Hover.Background = rounded("sleek-toggle-hover", faceDeep, rimLight);
        skin.Toggle.OnNormal.Background = rounded("sleek-toggle-on", faceDeep, rimLight, gold);
        skin.Toggle.OnHover.Background = rounded("sleek-toggle-on-hover", faceDeep, Color.White, gold);

        skin.Window = style("window", rounded("sleek-window", panel, rim), gold);
        var track = rounded("sleek-track", faceDeep, rim);
        var thumb = rounded("sleek-thumb", faceLight, rimLight);
        var thumbHover = rounded("sleek-thumb-hover", faceLight, Color.White);
        var thumbActive = rounded("sleek-thumb-active", face, gold);
        GuiStyle bar(string name, Texture2D t) => style(name, t, Color.White);
        GuiStyle handle(string name)
        {
            var s = bar(name, thumb);
            s.Padding = default;
            s.Hover.Background = thumbHover;
            s.Active.Background = thumbActive;
            return s;
        }
        skin.HorizontalScrollbar = bar("horizontalscrollbar", track);
        skin.VerticalScrollbar = bar("verticalscrollbar", track);
        skin.HorizontalSlider = bar("horizontalslider", track);
        skin.VerticalSlider = bar("verticalslider", track);
        skin.HorizontalScrollbarThumb = handle("horizontalscrollbarthumb");
        skin.VerticalScrollbarThumb = handle("verticalscrollbarthumb");
        skin.HorizontalSliderThumb = handle("horizontalsliderthumb");
        skin.HorizontalSliderThumb.FixedWidth = 12;
        skin.VerticalSliderThumb = handle("verticalsliderthumb");
        skin.VerticalSliderThumb.FixedHeight = 12;
        skin.ScrollView = style("scrollview", null, Color.White);
        return skin;
    }

    /// <summary>
    /// A 16-pixel panel with rounded corners, a one-pixel rim and a faint top light, drawn as a 9-slice so it stays
    /// crisp at any size; an inner mark fills the middle of a ticked box.
    /// </summary>
    public static Texture2D rounded(string name, Color fill, Color edge, Color? mark = null)
    {
        const int size = 16;
        var t = new Texture2D(size, size, name) { FilterMode = FilterMode.Point, WrapMode = WrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance outside a square of corner radius 3.
                float cx = Math.Clamp(x + 0.5f, 3f, size - 3f), cy = Math.Clamp(y + 0.5f, 3f, size - 3f);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) - 3f;
                Color c;
                if (d > 0.5f) c = Color.Clear;
                else if (d > -0.5f) c = edge with { A = edge.A * Math.Clamp(0.5f - d, 0f, 1f) };
                else
                {
                    c = fill;
                    if (y == 1 || y == 2) c = Color.Lerp(fill, edge, 0.18f) with { A = fill.A };
                    if (mark is { } m && x >= 4 && y >= 4 && x < size - 4 && y < size - 4) c = m;
                }
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>A short decaying tone: the kit's click.</summary>
    private static AudioClip blip(string name, float pitch, float seconds)
    {
        const int rate = 22050;
        int length = (int)(rate * seconds);
        return AudioClip.Create(name, length, 1, rate, data =>
        {
            for (int i = 0; i < length; i++)
            {
                float t = i / (float)rate;
                float envelope = MathF.Exp(-t / (seconds * 0.25f));
                data[i] = 0.8f * envelope * MathF.Sin(2 * MathF.PI * pitch * t);
            }
        });
    }
}
