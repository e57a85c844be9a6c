using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>A widget event: handlers that take the element that raised it, called in the order they were added.</summary>
public sealed class ClickHandler
{
    private readonly List<Action<SleekElement>> handlers = new();

    public int count => handlers.Count;

    public void add(Action<SleekElement> handler) => handlers.Add(handler);

    public static ClickHandler operator +(ClickHandler e, Action<SleekElement> handler)
    {
        e.add(handler);
        return e;
    }

    /// <summary>Calls every handler; with none, nothing happens.</summary>
    public void invoke(SleekElement sender)
    {
        // A handler may add another; the one added runs from the next event on.
        for (int i = 0, n = handlers.Count; i < n; i++) handlers[i](sender);
    }
}

public enum SleekOrientation
{
    HORIZONTAL = 0,
    VERTICAL = 1,
}

/// <summary>Holds other widgets and draws nothing of its own.</summary>
public class SleekFrame : SleekElement
{
    public override void draw()
    {
        updateLerp();
        drawChildren();
    }
}

/// <summary>A shadowed text.</summary>
public class SleekLabel : SleekElement
{
    public string text = "";
    public int fontSize = 16;
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>A text too long for one line breaks onto the next, instead of running past both ends.</summary>
    public bool wordWrap;

    public override void draw()
    {
        updateLerp();
        Rect rect = getRect();
        SleekRender.labelStyle(fontSize, alignment);
        var style = SleekRender.skin.Label;
        style.WordWrap = wordWrap;
        SleekRender.drawLabel(rect, text, tooltip, textColor);
        style.WordWrap = false;
        drawChildren();
    }
}

/// <summary>A panel with a text.</summary>
public class SleekBox : SleekLabel
{
    public override void draw()
    {
        updateLerp();
        Rect rect = getRect();
        SleekRender.labelStyle(fontSize, alignment);
        SleekRender.drawBox(rect, text, tooltip, color, textColor);
        drawChildren();
    }
}

/// <summary>A push button; raises <see cref="onClicked"/> on a click (any mouse button; handlers read which).</summary>
public class SleekButton : SleekLabel
{
    public ClickHandler onClicked = new();

    public override void draw()
    {
        updateLerp();
        Rect rect = getRect();
        SleekRender.labelStyle(fontSize, alignment);
        if (SleekRender.drawButton(rect, text, tooltip, color, textColor)) onClicked.invoke(this);
        drawChildren();
    }
}

/// <summary>A multi-line text the player can edit; raises <see cref="onTyped"/> when the text changes.</summary>
public class SleekTextArea : SleekLabel
{
    public string lastText = "";
    public ClickHandler onTyped = new();

    public override void draw()
    {
        updateLerp();
        Rect rect = getRect();
        SleekRender.labelStyle(fontSize, alignment, SleekRender.skin.TextArea);
        text = SleekRender.drawTextArea(rect, text, tooltip, color, textColor);
        if (text != lastText)
        {
            lastText = text;
            onTyped.invoke(this);
        }
        drawChildren();
    }
}

/// <summary>
/// A one-line text field. With a <see cref="mask"/> other than 'a' it is a password field that shows one mask
/// character per character while <see cref="SleekLabel.text"/> keeps the real ones.
/// </summary>
public class SleekField : SleekLabel
{
    public const char PLAIN = 'a';

    public char mask = PLAIN;
    public string lastText = "";
    public ClickHandler onTyped = new();

    /// <summary>Sets the text without raising <see cref="onTyped"/>.</summary>
    public void setText(string value)
    {
        text = value;
        lastText = value;
    }

    public void addChangedListener(Action<SleekElement> handler) => onTyped.add(handler);

    public override void draw()
    {
        updateLerp();
        Rect rect = getRect();
        SleekRender.labelStyle(fontSize, alignment, SleekRender.skin.TextField);
        text = mask == PLAIN
            ? SleekRender.drawField(rect, text, tooltip, color, textColor)
            : SleekRender.drawField(rect, text, tooltip, mask, color, textColor);
        if (text != lastText)
        {
            lastText = text;
            onTyped.invoke(this);
        }
        drawChildren();
    }
}

/// <summary>A texture stretched over the element, tinted by <see cref="SleekElement.color"/>. Without a texture it does nothing at all.</summary>
public class SleekImage : SleekElement
{
    public Texture? texture;
    public string? path;

    /// <summary>Shows the texture at the path; the path already shown is not loaded again, an empty one clears it.</summary>
    public void setImage(string? value)
    {
        if (value == path) return;
        path = value;
        texture = SleekTextures.load(value);
    }

    public override void draw()
    {
        if (texture is null) return;
        updateLerp();
        SleekRender.drawImage(getRect(), texture, color);
        drawChildren();
    }
}

/// <summary>A check box; raises <see cref="onToggled"/> when its state changes, then clicks.</summary>
public class SleekToggle : SleekElement
{
    public bool state;
    public bool lastState;
    public ClickHandler onToggled = new();

    public override void draw()
    {
        updateLerp();
        state = SleekRender.drawToggle(getRect(), state, tooltip, color);
        if (state != lastState)
        {
            lastState = state;
            onToggled.invoke(this);
            SleekRender.playSound(SleekRender.BUTTON_SOUND);
        }
        drawChildren();
    }
}

/// <summary>
/// A scroll bar whose value is a fraction 0..1 of the scroll range, with a thumb of <see cref="handleSize"/>.
/// The wheel moves it while the pointer is within 64 px of it, so a list scrolls with the pointer over its rows.
/// </summary>
public class SleekSlider : SleekElement
{
    public const int WHEEL_REACH = 64;
    public const float WHEEL_STEP = -0.16f;
    public const float SOUND_GAP = 0.05f;

    public float value;
    public float handleSize = 0.5f;
    public float lastValue;
    public float lastSoundTime;
    public SleekOrientation orientation = SleekOrientation.HORIZONTAL;
    public ClickHandler onChanged = new();

    /// <summary>Sets the value without raising <see cref="onChanged"/>.</summary>
    public void setValue(float v)
    {
        value = v;
        lastValue = v;
    }

    public void addChangedListener(Action<SleekElement> handler) => onChanged.add(handler);

    public override void draw()
    {
        updateLerp();
        Rect rect = getRect();
        value = orientation == SleekOrientation.VERTICAL
            ? SleekRender.drawVerticalScrollbar(rect, value, handleSize, color)
            : SleekRender.drawHorizontalScrollbar(rect, value, handleSize, color);
        float wheel = Input.MouseScrollDelta.Y;
        if (wheel != 0f)
        {
            var reach = new Rect(rect.X - WHEEL_REACH, rect.Y - WHEEL_REACH, rect.Width + 2 * WHEEL_REACH, rect.Height + 2 * WHEEL_REACH);
            if (reach.Contains(Gui.MousePosition)) value += wheel * WHEEL_STEP;
        }
        if (value < 0f) value = 0f;
        if (value > 1f) value = 1f;
        if (value != lastValue)
        {
            lastValue = value;
            onChanged.invoke(this);
            float now = Time.RealtimeSinceStartup;
            if (now - lastSoundTime > SOUND_GAP)
            {
                lastSoundTime = now;
                SleekRender.playSound(SleekRender.SLIDER_SOUND);
            }
        }
        drawChildren();
    }
}
