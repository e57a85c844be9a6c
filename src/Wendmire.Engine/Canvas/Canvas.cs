using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// The root of a retained screen UI. Its child objects with a <see cref="RectElement"/> are laid out over the
/// window in reference pixels, scaled so a reference-sized layout fits the window whole, and drawn over the scene
/// (under the immediate-mode GUI). Canvases with a higher <see cref="SortOrder"/> draw on top and are hit first.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float DefaultReferenceWidth = 1280f, DefaultReferenceHeight = 720f;

    public int SortOrder { get; set; }

    /// <summary>The layout's design size; the window shows at least this much of it.</summary>
    public Vector2 ReferenceSize { get; set; } = new(DefaultReferenceWidth, DefaultReferenceHeight);

    /// <summary>The whole window in screen pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            var p = GameObject.Runtime.Platform;
            return new Rect(0, 0, p.ScreenWidth, p.ScreenHeight);
        }
    }

    /// <summary>Screen pixels per reference pixel: the larger the window, the larger the controls.</summary>
    public float ScaleFactor
    {
        get
        {
            var p = GameObject.Runtime.Platform;
            float w = ReferenceSize.X > 0 ? p.ScreenWidth / ReferenceSize.X : 1f;
            float h = ReferenceSize.Y > 0 ? p.ScreenHeight / ReferenceSize.Y : 1f;
            return MathF.Max(0.01f, MathF.Min(w, h));
        }
    }

    /// <summary>A screen point in the canvas's reference pixels (its plane), top-left origin.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    /// <summary>Copies a template element under <paramref name="parent"/> and shows the copy (a list row, a button).</summary>
    public static GameObject Clone(GameObject template, Transform parent)
    {
        var copy = Instantiate(template, parent);
        copy.Transform.SetParent(parent, false);
        copy.SetActive(true);
        return copy;
    }
}

/// <summary>
/// Fades, freezes or hides from the pointer a whole subtree of a canvas: alphas multiply down the tree, and a
/// subtree is interactable or blocks the pointer only while every group above it says so.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>False: the subtree still catches the pointer but its controls do not act on it.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: the pointer passes through the subtree to whatever lies under it.</summary>
    public bool BlocksPointer { get; set; } = true;
}

/// <summary>Something a canvas draws in its element's rect: an image, a text, a control's parts.</summary>
public abstract class CanvasGraphic : Behaviour
{
    /// <summary>Tint, multiplied by the groups' alpha above it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a finger on this graphic's rect hits its element.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Adds this graphic's drawing for its element's screen rect; <paramref name="alpha"/> is the groups' product.</summary>
    protected internal abstract void Draw(CanvasDrawList list, Rect screen, float pixelsPerUnit, float alpha);

    protected static Color Faded(Color c, float alpha) => new(c.R, c.G, c.B, c.A * alpha);
}

/// <summary>A texture stretched over the rect with a tint; without a texture, a plain rectangle of the tint.</summary>
public sealed class CanvasImage : CanvasGraphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, as fractions of it: one picture of a sheet many images share.</summary>
    public Rect Uv { get; set; } = new(0, 0, 1, 1);

    protected internal override void Draw(CanvasDrawList list, Rect screen, float pixelsPerUnit, float alpha)
    {
        var c = Faded(Color, alpha);
        if (c.A <= 0f) return;
        list.Add(Texture is null
            ? new GuiDrawCommand(GuiDrawKind.FillRect, screen, default, c, 0)
            : new GuiDrawCommand(GuiDrawKind.Texture, screen, default, c, 0, Texture, Uv));
    }
}

/// <summary>A text in the rect, sized in reference pixels.</summary>
public sealed class CanvasText : CanvasGraphic
{
    public CanvasText() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public int FontSize { get; set; } = 16;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public Font? Font { get; set; }

    protected internal override void Draw(CanvasDrawList list, Rect screen, float pixelsPerUnit, float alpha)
    {
        var c = Faded(Color, alpha);
        if (c.A <= 0f || string.IsNullOrEmpty(Text)) return;
        int size = Math.Max(1, (int)MathF.Round(FontSize * pixelsPerUnit));
        list.Add(new GuiDrawCommand(GuiDrawKind.Text, screen, default, c, 0, Text: Text, Font: Font, FontSize: size,
            Alignment: Alignment, WordWrap: true));
    }
}

/// <summary>What the canvases draw this frame, for the backend.</summary>
public sealed class CanvasDrawList
{
    private readonly List<GuiDrawCommand> commands = new();

    public IReadOnlyList<GuiDrawCommand> Commands => commands;

    public void Add(in GuiDrawCommand command) => commands.Add(command);

    internal void Clear() => commands.Clear();
}
