using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// A rectangle on a <see cref="Canvas"/>, laid out against its parent element (or the canvas itself): its anchors
/// are fractions of the parent's rect, and the offset and size are in the canvas's reference pixels. Positions
/// follow the screen's sense, x right and y down. The object's hierarchy is the layout's hierarchy.
/// </summary>
public sealed class RectElement : Component
{
    /// <summary>The parent fraction the rect's top-left corner follows.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>The parent fraction the rect's bottom-right corner follows; equal to <see cref="AnchorMin"/> for a fixed size.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rect, as a fraction of its size, that <see cref="AnchoredPosition"/> places.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchor point, in reference pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchors' span; the whole size when the anchors meet.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Scales the rect (and its children) about its pivot.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Anchors both corners to one parent point with a fixed size.</summary>
    public RectElement Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        Pivot = pivot ?? anchor;
        return this;
    }

    /// <summary>Stretches over the parent's fraction <paramref name="min"/>..<paramref name="max"/>.</summary>
    public RectElement Stretch(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
        Pivot = new Vector2(0.5f, 0.5f);
        return this;
    }

    /// <summary>The element above this one, or null when its parent is the canvas (or nothing).</summary>
    public RectElement? ParentElement
    {
        get
        {
            var p = Transform.Parent;
            return p is null || p.GetComponent<Canvas>() is not null ? null : p.GetComponent<RectElement>();
        }
    }

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The rect in the parent's reference pixels, before this element's own scale.</summary>
    public Rect LocalRect(Rect parent)
    {
        var min = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
        var max = new Vector2(parent.X + parent.Width * AnchorMax.X, parent.Y + parent.Height * AnchorMax.Y);
        var size = max - min + SizeDelta;
        var anchorPoint = Vector2.Lerp(min, max, Pivot);
        var pivotAt = anchorPoint + AnchoredPosition;
        return new Rect(pivotAt.X - size.X * Pivot.X, pivotAt.Y - size.Y * Pivot.Y, size.X, size.Y);
    }

    /// <summary>Where the element is on the screen, in pixels, with every scale above it applied.</summary>
    public Rect ScreenRect() => FrameOf(this).Screen;

    private static Frame FrameOf(RectElement e)
    {
        if (e.ParentElement is { } parent) return FrameOf(parent).Enter(e);
        var canvas = e.Canvas;
        return new Frame(canvas?.ScreenRect ?? Rect.Zero, canvas?.ScaleFactor ?? 1f).Enter(e);
    }

    /// <summary>Moves the element so its pivot sits on a screen point (a finger's position), whatever its anchors.</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        var current = ScreenRect();
        var pivotNow = new Vector2(current.X + current.Width * Pivot.X, current.Y + current.Height * Pivot.Y);
        float toLocal = ParentScreenScale();
        if (toLocal <= 0) return;
        AnchoredPosition += (screen - pivotNow) / toLocal;
    }

    /// <summary>Screen pixels per reference pixel of this element's parent space.</summary>
    public float ParentScreenScale()
    {
        float s = Canvas?.ScaleFactor ?? 1f;
        for (var e = ParentElement; e is not null; e = e.ParentElement) s *= e.Scale.X;
        return s;
    }

    /// <summary>
    /// One step of layout from the canvas down: a parent's rect on the screen and its screen pixels per reference
    /// pixel. Scales are about each element's pivot, so a scaled parent shrinks its children towards its pivot.
    /// </summary>
    internal readonly record struct Frame(Rect Screen, float PixelsPerUnit)
    {
        public Frame Enter(RectElement e)
        {
            float ppu = PixelsPerUnit > 0 ? PixelsPerUnit : 1f;
            var local = e.LocalRect(new Rect(0, 0, Screen.Width / ppu, Screen.Height / ppu));
            var pivot = new Vector2(local.X + local.Width * e.Pivot.X, local.Y + local.Height * e.Pivot.Y);
            var min = pivot + (local.Position - pivot) * e.Scale;
            var rect = new Rect(Screen.X + min.X * ppu, Screen.Y + min.Y * ppu,
                local.Width * e.Scale.X * ppu, local.Height * e.Scale.Y * ppu);
            return new Frame(rect, ppu * e.Scale.X);
        }
    }
}
