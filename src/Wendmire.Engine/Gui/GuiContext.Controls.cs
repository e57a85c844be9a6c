namespace Wendmire.Engine;

/// <summary>How <see cref="GuiContext.DrawTexture"/> fits a texture whose shape differs from the rect's.</summary>
public enum ScaleMode
{
    /// <summary>Fill the rect, distorting the image.</summary>
    StretchToFill,
    /// <summary>Show the whole image, centred, with empty bars where the shapes differ.</summary>
    ScaleToFit,
    /// <summary>Fill the rect, centred, cutting off what sticks out.</summary>
    ScaleAndCrop,
}

public sealed partial class GuiContext
{
    public void Label(Rect rect, GuiContent content, GuiStyle? style = null) =>
        Panel(rect, content, style ?? Skin.Label);

    /// <summary>A background panel; like a label it takes no input.</summary>
    public void Box(Rect rect, GuiContent content, GuiStyle? style = null) =>
        Panel(rect, content, style ?? Skin.Box);

    private void Panel(Rect rect, GuiContent content, GuiStyle style)
    {
        NoteTooltip(ToScreen(rect), content.Tooltip);
        DrawStyle(rect, style, content, false, false, false, false);
    }

    /// <summary>True in the frame a press that began on the button is released over it (see the class remarks).</summary>
    public bool Button(Rect rect, GuiContent content, GuiStyle? style = null) =>
        Clickable(rect, content, style ?? Skin.Button, on: false).Clicked;

    /// <summary>True in every frame the button is held down with the pointer over it, the press frame included.</summary>
    public bool RepeatButton(Rect rect, GuiContent content, GuiStyle? style = null)
    {
        var i = Clickable(rect, content, style ?? Skin.Button, on: false);
        // A tap inside one frame still counts once; the release frame of a longer press does not.
        return i.Hover && (i.Pressed || (i.Held && !i.Released));
    }

    /// <summary>A check box: a click flips the value. Draws the style's on-states while true.</summary>
    public bool Toggle(Rect rect, bool value, GuiContent content, GuiStyle? style = null)
    {
        style ??= Skin.Toggle;
        int id = NextControl();
        Rect screen = ToScreen(rect);
        var i = Interact(id, screen, takesFocus: false);
        if (i.Clicked)
        {
            value = !value;
            Changed = true;
        }
        NoteTooltip(screen, content.Tooltip);
        DrawStyle(rect, style, content, i.Hover, i.Held && !i.Released, focusId == id, value);
        return value;
    }

    private Interaction Clickable(Rect rect, GuiContent content, GuiStyle style, bool on)
    {
        int id = NextControl();
        Rect screen = ToScreen(rect);
        var i = Interact(id, screen, takesFocus: false);
        NoteTooltip(screen, content.Tooltip);
        DrawStyle(rect, style, content, i.Hover, i.Held && !i.Released, focusId == id, on);
        return i;
    }

    /// <summary>Draws a texture tinted by <see cref="Color"/>; nothing for a missing texture.</summary>
    /// <param name="imageAspect">Width over height to fit by; 0 uses the texture's own.</param>
    public void DrawTexture(Rect rect, Texture? texture, ScaleMode scaleMode = ScaleMode.StretchToFill, float imageAspect = 0)
    {
        if (texture is null) return;
        float aspect = imageAspect > 0 ? imageAspect : (float)texture.Width / texture.Height;
        float rectAspect = rect.Height > 0 ? rect.Width / rect.Height : aspect;
        Rect target = rect, uv = FullUv;
        switch (scaleMode)
        {
            case ScaleMode.ScaleToFit when aspect > rectAspect:
                float h = rect.Width / aspect;
                target = rect with { Y = rect.Y + (rect.Height - h) / 2, Height = h };
                break;
            case ScaleMode.ScaleToFit:
                float w = rect.Height * aspect;
                target = rect with { X = rect.X + (rect.Width - w) / 2, Width = w };
                break;
            case ScaleMode.ScaleAndCrop when aspect > rectAspect:
                float visibleU = rectAspect / aspect;
                uv = new Rect((1 - visibleU) / 2, 0, visibleU, 1);
                break;
            case ScaleMode.ScaleAndCrop:
                float visibleV = aspect / rectAspect;
                uv = new Rect(0, (1 - visibleV) / 2, 1, visibleV);
                break;
        }
        EmitTexture(target, texture, uv, Tint(Color.White));
    }

    /// <summary>Draws part of a texture: <paramref name="uv"/> in 0..1 with (0, 0) at the texture's top-left.</summary>
    public void DrawTextureWithTexCoords(Rect rect, Texture? texture, Rect uv)
    {
        if (texture is not null) EmitTexture(rect, texture, uv, Tint(Color.White));
    }

    /// <summary>Fills a rect with a solid colour, tinted by <see cref="Color"/>.</summary>
    public void DrawRect(Rect rect, Color color) => EmitFill(rect, color);

    /// <summary>
    /// A panel with a title whose contents the callback draws, in coordinates from the inside of its padding and
    /// stacking with <see cref="Layout"/>. The pointer over a window reaches only that window's controls. Windows
    /// are not dragged: the rect is returned unchanged, so code written for movable windows still reads well.
    /// </summary>
    public Rect Window(int id, Rect rect, Action<int> contents, GuiContent title, GuiStyle? style = null)
    {
        ArgumentNullException.ThrowIfNull(contents);
        style ??= Skin.Window;
        int saved = currentWindow;
        currentWindow = windowRects.Count;
        windowRects.Add(ToScreen(rect));

        NoteTooltip(ToScreen(rect), title.Tooltip);
        var (state, background) = style.Resolve(false, false, false, false);
        if (background is not null) EmitBackground(rect, background, style.Border);
        // The title sits in the band above the padding, centred vertically in it.
        var band = new Rect(rect.X + style.Padding.Left, rect.Y, rect.Width - style.Padding.Horizontal, style.Padding.Top);
        var anchor = (TextAnchor)(3 + (int)style.Alignment % 3);
        if (title.Text.Length > 0) EmitText(band, title.Text, style, state.TextColor * Tint(ContentColor), anchor);

        int depth = containerCount;
        BeginArea(style.Padding.Remove(rect));
        try
        {
            contents(id);
        }
        finally
        {
            containerCount = depth; // close whatever the callback left open, with its area
            currentWindow = saved;
        }
        return rect;
    }
}
