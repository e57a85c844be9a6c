using System.Numerics;

namespace Wendmire.Engine;

public sealed partial class GuiContext
{
    // Wheel motion a scroll view took at its end, handed to the same view at its next begin.
    private Dictionary<int, Vector2> scrollForThisFrame = new(), scrollForNextFrame = new();
    private bool wheelUsed;

    private void BeginScrollFrame()
    {
        (scrollForThisFrame, scrollForNextFrame) = (scrollForNextFrame, scrollForThisFrame);
        scrollForNextFrame.Clear();
        wheelUsed = false;
    }

    /// <summary>A slider from <paramref name="left"/> to <paramref name="right"/>: press anywhere on it and drag.</summary>
    public float HorizontalSlider(Rect rect, float value, float left, float right, GuiStyle? slider = null, GuiStyle? thumb = null) =>
        Slide(rect, value, 0, left, right, slider ?? Skin.HorizontalSlider, thumb ?? Skin.HorizontalSliderThumb, horizontal: true);

    public float VerticalSlider(Rect rect, float value, float top, float bottom, GuiStyle? slider = null, GuiStyle? thumb = null) =>
        Slide(rect, value, 0, top, bottom, slider ?? Skin.VerticalSlider, thumb ?? Skin.VerticalSliderThumb, horizontal: false);

    /// <summary>
    /// A scroll bar over the range <paramref name="left"/>..<paramref name="right"/> whose thumb covers
    /// <paramref name="size"/> of it, so the value runs from left to right - size.
    /// </summary>
    public float HorizontalScrollbar(Rect rect, float value, float size, float left, float right, GuiStyle? style = null, GuiStyle? thumb = null) =>
        Slide(rect, value, size, left, right, style ?? Skin.HorizontalScrollbar, thumb ?? Skin.HorizontalScrollbarThumb, horizontal: true);

    public float VerticalScrollbar(Rect rect, float value, float size, float top, float bottom, GuiStyle? style = null, GuiStyle? thumb = null) =>
        Slide(rect, value, size, top, bottom, style ?? Skin.VerticalScrollbar, thumb ?? Skin.VerticalScrollbarThumb, horizontal: false);

    /// <summary>
    /// Slider and scroll bar in one: a thumb that travels the track while the value travels start..end - size.
    /// Pressing the thumb drags it from where it was grabbed; pressing the track jumps the thumb's centre there.
    /// </summary>
    private float Slide(Rect rect, float value, float size, float start, float end, GuiStyle track, GuiStyle thumbStyle, bool horizontal)
    {
        int id = NextControl();
        Rect screen = ToScreen(rect);
        float span = end - start;
        float travel = span - MathF.Abs(size) * MathF.Sign(span);
        float lo = MathF.Min(start, start + travel), hi = MathF.Max(start, start + travel);
        value = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);

        float length = horizontal ? rect.Width : rect.Height;
        float fixedThumb = horizontal ? thumbStyle.FixedWidth : thumbStyle.FixedHeight;
        float thumbLength = size != 0
            ? span == 0 ? length : MathF.Max(length * MathF.Abs(size / span), MathF.Max(fixedThumb, 8))
            : fixedThumb > 0 ? fixedThumb : 10;
        thumbLength = MathF.Min(thumbLength, length);
        float room = length - thumbLength;
        float t = travel == 0 ? 0 : (value - start) / travel;

        bool owned = activeId == id;
        var pointer = Interact(id, screen, takesFocus: false);
        Vector2 mouse = MousePosition;
        float along = horizontal ? mouse.X - rect.X : mouse.Y - rect.Y;
        if (pointer.Pressed)
        {
            float thumbAt = t * room;
            dragGrab = along >= thumbAt && along <= thumbAt + thumbLength ? along - thumbAt : thumbLength / 2;
        }
        if (pointer.Pressed || owned)
        {
            float newT = room <= 0 ? 0 : Mathf.Clamp01((along - dragGrab) / room);
            float newValue = start + newT * travel;
            if (newValue != value)
            {
                value = newValue;
                Changed = true;
            }
            t = newT;
        }

        bool dragging = pointer.Held && !pointer.Released;
        DrawStyle(rect, track, GuiContent.None, pointer.Hover, dragging, false, false);
        Rect thumb = horizontal
            ? new Rect(rect.X + t * room, rect.Y, thumbLength, rect.Height)
            : new Rect(rect.X, rect.Y + t * room, rect.Width, thumbLength);
        bool overThumb = pointer.Hover && PointerOver(ToScreen(thumb));
        DrawStyle(thumb, thumbStyle, GuiContent.None, overThumb, dragging, false, false);
        return value;
    }

    /// <summary>
    /// Starts a clipped view of <paramref name="viewRect"/> (in content coordinates) inside
    /// <paramref name="position"/>, with scroll bars where the content is larger. The wheel over the view scrolls
    /// it (the innermost view under the pointer takes it; the motion shows from the next frame). Returns the
    /// scroll position to keep and pass back next frame.
    /// </summary>
    public Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect,
        bool alwaysShowHorizontal = false, bool alwaysShowVertical = false)
    {
        int id = NextControl();
        GuiStyle hStyle = Skin.HorizontalScrollbar, vStyle = Skin.VerticalScrollbar;
        float barWidth = vStyle.FixedWidth > 0 ? vStyle.FixedWidth : 12;
        float barHeight = hStyle.FixedHeight > 0 ? hStyle.FixedHeight : 12;
        bool needV = alwaysShowVertical || viewRect.Height > position.Height;
        bool needH = alwaysShowHorizontal || viewRect.Width > position.Width - (needV ? barWidth : 0);
        if (needH && !needV) needV = viewRect.Height > position.Height - barHeight;
        var visible = new Rect(position.X, position.Y,
            MathF.Max(0, position.Width - (needV ? barWidth : 0)), MathF.Max(0, position.Height - (needH ? barHeight : 0)));

        if (scrollForThisFrame.Remove(id, out var wheel)) scrollPosition += wheel;
        scrollPosition = new Vector2(
            Math.Clamp(scrollPosition.X, 0, MathF.Max(0, viewRect.Width - visible.Width)),
            Math.Clamp(scrollPosition.Y, 0, MathF.Max(0, viewRect.Height - visible.Height)));

        DrawStyle(position, Skin.ScrollView, GuiContent.None, false, false, false, false);
        if (needV)
            scrollPosition.Y = VerticalScrollbar(new Rect(visible.XMax, position.Y, barWidth, visible.Height),
                scrollPosition.Y, visible.Height, 0, MathF.Max(viewRect.Height, visible.Height));
        if (needH)
            scrollPosition.X = HorizontalScrollbar(new Rect(position.X, visible.YMax, visible.Width, barHeight),
                scrollPosition.X, visible.Width, 0, MathF.Max(viewRect.Width, visible.Width));

        var c = Push(ContainerKind.ScrollView, Top.Origin + visible.Position - viewRect.Position - scrollPosition,
            Top.Clip.Intersect(ToScreen(visible)), viewRect);
        c.ScrollId = id;
        c.ScrollsX = needH;
        c.ScrollsY = needV;
        return scrollPosition;
    }

    public void EndScrollView(bool handleScrollWheel = true)
    {
        if (Pop(ContainerKind.ScrollView, nameof(EndScrollView)) is not { } view) return;
        Vector2 wheel = Input.MouseScrollDelta;
        if (!handleScrollWheel || wheelUsed || wheel == Vector2.Zero || !(view.ScrollsX || view.ScrollsY)) return;
        if (currentWindow != pointerWindow || !view.Clip.Contains(Input.MousePosition)) return;
        // Wheel away from the user scrolls towards the top; a view that only scrolls sideways takes the wheel sideways.
        var delta = new Vector2(view.ScrollsX ? -wheel.X : 0, view.ScrollsY ? -wheel.Y : 0);
        if (!view.ScrollsY && wheel.X == 0) delta.X = -wheel.Y;
        scrollForNextFrame[view.ScrollId] = delta * ScrollWheelStep;
        wheelUsed = true;
    }
}
