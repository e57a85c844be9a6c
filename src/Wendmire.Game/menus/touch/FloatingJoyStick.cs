using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Morvane.MobileController;

/// <summary>Whether an on-screen control answers the fingers at all.</summary>
public enum InteractState
{
    Interactable = 0,
    Un_Interactable = 1,
}

/// <summary>
/// The movement stick. It floats: the base jumps to where the thumb lands, and the value is the thumb's travel from
/// there as a fraction of half the base's width, of length at most 1. Its values are up and right positive.
/// </summary>
public class FloatingJoyStick : Singleton<FloatingJoyStick>, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RectElement? joystickBackground;
    public RectElement? joyStick;
    public float joystickMovementRange = 1f;
    public Vector2 joystickValue;
    public Vector2 pointerStart;
    public Color normalColor = Color.White;
    public Color pressedColor = Color.White;
    public InteractState joystickState = InteractState.Interactable;

    public CanvasEvent onGameStart { get; } = new();
    public CanvasEvent onPressedJoystick { get; } = new();
    public CanvasEvent onStartedDraggingJoystick { get; } = new();
    public CanvasEvent onStoppedDraggingJoystick { get; } = new();

    // The finger that holds the stick; a second thumb landing on its area does not take it over.
    private int pointer = -1;

    public float GetHorizontalValue() => joystickValue.X;
    public float GetVerticalValue() => joystickValue.Y;
    public Vector2 GetHorizontalAndVerticalValue() => joystickValue;
    public InteractState GetState() => joystickState;
    public void SetState(InteractState state) => joystickState = state;

    protected override void Start()
    {
        onGameStart.Invoke();
        tint(normalColor);
    }

    private bool ignored => ControllerManager.editMode || joystickState == InteractState.Un_Interactable;

    public void OnPointerDown(PointerEvent e)
    {
        if (ignored || pointer >= 0) return;
        pointer = e.PointerId;
        tint(pressedColor);
        pointerStart = e.Position;
        joystickBackground?.SetScreenPosition(e.Position);
        if (joyStick is not null) joyStick.AnchoredPosition = Vector2.Zero;
        drag(e.Position);
        onPressedJoystick.Invoke();
    }

    public void OnDrag(PointerEvent e)
    {
        if (ignored || e.PointerId != pointer) return;
        drag(e.Position);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (ignored || e.PointerId != pointer) return;
        pointer = -1;
        tint(normalColor);
        joystickValue = Vector2.Zero;
        if (joyStick is not null) joyStick.AnchoredPosition = Vector2.Zero;
        onStoppedDraggingJoystick.Invoke();
    }

    private void drag(Vector2 position)
    {
        onStartedDraggingJoystick.Invoke();
        float width = joystickBackground?.ScreenRect().Width ?? 0f;
        var d = position - pointerStart;
        d.Y = -d.Y; // the screen's y grows down; forward is up
        joystickValue = stickValue(d, width * 0.5f);
        if (joyStick is not null && joystickBackground is not null)
        {
            // The knob moves in the base's own reference pixels.
            float half = joystickBackground.SizeDelta.X * 0.5f * joystickMovementRange;
            joyStick.AnchoredPosition = new Vector2(joystickValue.X, -joystickValue.Y) * half;
        }
    }

    /// <summary>The stick's value for a thumb travel <paramref name="d"/> on a base of radius <paramref name="r"/>: d / r, of length 1 beyond it.</summary>
    public static Vector2 stickValue(Vector2 d, float r)
    {
        if (r <= 0f) return Vector2.Zero;
        float length = d.Length();
        return length > r ? d / length : d / r;
    }

    private void tint(Color c)
    {
        if (joystickBackground?.GetComponent<CanvasImage>() is { } b) b.Color = c;
        if (joyStick?.GetComponent<CanvasImage>() is { } k) k.Color = c;
    }
}
