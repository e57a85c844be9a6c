using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The base of every widget: a node of a retained tree laid out relative to its parent, able to slide itself
/// linearly to a new position and size. Its one virtual operation <see cref="draw"/> draws it and its subtree;
/// the base only advances the slide, so a bare element shows nothing, not even its children.
/// </summary>
/// <remarks>
/// Layout is recomputed from the root on every call rather than cached: trees are shallow, and a cache would have
/// to follow every slide step and every direct assignment of a position or size.
/// </remarks>
public class SleekElement
{
    public SleekElement? parent;
    public List<SleekElement> children = new();
    public SleekCoord position;
    public SleekCoord size;
    public bool visible = true;
    public string tooltip = "";
    public Color color = Color.White;
    public Color textColor = Color.White;
    public SleekCoord lerpStartPosition;
    public SleekCoord lerpStartSize;
    public SleekCoord lerpDeltaPosition;
    public SleekCoord lerpDeltaSize;
    public float lerpSpeed = 1f;
    public float lerpProgress = 1f;
    public bool lerpHide;

    // Float sums drift, so the end of a slide lands on the target as given rather than on start plus delta.
    private SleekCoord lerpTargetPosition, lerpTargetSize;

    /// <summary>Appends the child and makes this its parent. Every element is added once.</summary>
    public void addChild(SleekElement child)
    {
        children.Add(child);
        child.parent = this;
    }

    /// <summary>Takes this element out of its parent's children.</summary>
    public void removeChild()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>Drops every child at once; the dropped ones keep their parent reference.</summary>
    public void removeChildren() => children = new List<SleekElement>();

    /// <summary>
    /// How much larger than a pixel one unit of the kit is drawn: the display set-up's scale for the screen, so
    /// a large window shows the same layout larger instead of smaller. A root's extent is the screen in units.
    /// </summary>
    public static float guiScale => Morvane.DataSceneTransfer.guiScale is > 0f and var s && float.IsFinite(s) ? s : 1f;

    public static int screenWidth => (int)(Screen.Width / guiScale);

    public static int screenHeight => (int)(Screen.Height / guiScale);

    public int getWidth() => parent is null ? screenWidth : size.offsetX + (int)(size.scaleX * parent.getWidth());

    public int getHeight() => parent is null ? screenHeight : size.offsetY + (int)(size.scaleY * parent.getHeight());

    public int getX() => parent is null
        ? position.offsetX
        : position.offsetX + (int)(position.scaleX * parent.getWidth()) + parent.getX();

    public int getY() => parent is null
        ? position.offsetY
        : position.offsetY + (int)(position.scaleY * parent.getHeight()) + parent.getY();

    /// <summary>The absolute rectangle in screen pixels, origin top-left.</summary>
    public Rect getRect() => new(getX(), getY(), getWidth(), getHeight());

    public void lerp(SleekCoord targetPosition, SleekCoord targetSize, float speed) => lerp(targetPosition, targetSize, speed, false);

    /// <summary>Starts a slide from where the element is now; nothing moves before the next draw.</summary>
    public void lerp(SleekCoord targetPosition, SleekCoord targetSize, float speed, bool hide)
    {
        lerpStartPosition = position;
        lerpStartSize = size;
        lerpDeltaPosition = difference(targetPosition, position);
        lerpDeltaSize = difference(targetSize, size);
        lerpSpeed = speed;
        lerpProgress = 0f;
        lerpHide = hide;
        lerpTargetPosition = targetPosition;
        lerpTargetSize = targetSize;
    }

    /// <summary>Advances the slide by this frame's time. At rest, the position and size are left alone.</summary>
    public void updateLerp()
    {
        if (lerpProgress >= 1f) return;
        lerpProgress += Time.DeltaTime * lerpSpeed;
        if (lerpProgress >= 1f)
        {
            lerpProgress = 1f;
            if (lerpHide) visible = false;
            position = lerpTargetPosition;
            size = lerpTargetSize;
            return;
        }
        position = step(lerpStartPosition, lerpDeltaPosition, lerpProgress);
        size = step(lerpStartSize, lerpDeltaSize, lerpProgress);
    }

    public virtual void draw() => updateLerp();

    /// <summary>
    /// Draws every visible child, first to last, so later ones lie on top. The list and its length are read
    /// afresh at each step, because a handler raised by a child may rebuild it.
    /// </summary>
    public void drawChildren()
    {
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.visible) child.draw();
        }
    }

    private static SleekCoord difference(SleekCoord a, SleekCoord b) =>
        new(a.offsetX - b.offsetX, a.offsetY - b.offsetY, a.scaleX - b.scaleX, a.scaleY - b.scaleY);

    private static SleekCoord step(SleekCoord start, SleekCoord delta, float t) => new(
        start.offsetX + (int)(t * delta.offsetX),
        start.offsetY + (int)(t * delta.offsetY),
        start.scaleX + t * delta.scaleX,
        start.scaleY + t * delta.scaleY);
}
