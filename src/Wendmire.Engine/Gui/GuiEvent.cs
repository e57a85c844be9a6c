using System.Numerics;

namespace Wendmire.Engine;

public enum GuiEventType
{
    /// <summary>Nothing but drawing happened this frame.</summary>
    Repaint,
    MouseDown,
    MouseUp,
    MouseDrag,
    MouseMove,
    KeyDown,
    KeyUp,
    ScrollWheel,
    /// <summary>A control or the game consumed the event.</summary>
    Used,
}

/// <summary>
/// The frame's input as one event, for code that asks what kind of click it handles (a click handler that
/// steps forward on button 0 and backward on any other). Since one pass per frame does both input and drawing,
/// the event sums up the frame: a press wins over a release, a release over keys, keys over the wheel, the wheel
/// over motion. During a button's click the event is that button's release.
/// </summary>
public sealed class GuiEvent
{
    public GuiEventType Type { get; internal set; }

    /// <summary>Mouse button of a mouse event (0 left, 1 right, 2 middle), else 0.</summary>
    public int Button { get; internal set; }

    /// <summary>Pointer in screen pixels.</summary>
    public Vector2 MousePosition { get; internal set; }

    public Vector2 Delta { get; internal set; }

    /// <summary>Key of a key event, else <see cref="KeyCode.None"/>.</summary>
    public KeyCode KeyCode { get; internal set; }

    /// <summary>First character typed this frame, or '\0'.</summary>
    public char Character { get; internal set; }

    public bool Shift { get; internal set; }
    public bool Control { get; internal set; }
    public bool Alt { get; internal set; }

    public bool IsMouse => Type is GuiEventType.MouseDown or GuiEventType.MouseUp or GuiEventType.MouseDrag or GuiEventType.MouseMove;

    public bool IsKey => Type is GuiEventType.KeyDown or GuiEventType.KeyUp;

    /// <summary>Marks the event handled: a press used by game code is not taken by any later control.</summary>
    public void Use() => Type = GuiEventType.Used;

    internal void Read(InputState input)
    {
        MousePosition = input.MousePosition;
        Delta = input.MouseDelta;
        Button = 0;
        KeyCode = KeyCode.None;
        Character = input.InputString.Length > 0 ? input.InputString[0] : '\0';
        Shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        Control = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        Alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt);

        if (FirstButton(input, Edge.Down) is int down) (Type, Button) = (GuiEventType.MouseDown, down);
        else if (FirstButton(input, Edge.Up) is int up) (Type, Button) = (GuiEventType.MouseUp, up);
        else if (FirstKey(input, Edge.Down) is KeyCode kd) (Type, KeyCode) = (GuiEventType.KeyDown, kd);
        else if (FirstKey(input, Edge.Up) is KeyCode ku) (Type, KeyCode) = (GuiEventType.KeyUp, ku);
        else if (input.MouseScrollDelta != Vector2.Zero) (Type, Delta) = (GuiEventType.ScrollWheel, input.MouseScrollDelta);
        else if (input.MouseDelta != Vector2.Zero)
            (Type, Button) = FirstButton(input, Edge.Held) is int held ? (GuiEventType.MouseDrag, held) : (GuiEventType.MouseMove, 0);
        else Type = GuiEventType.Repaint;
    }

    private enum Edge { Down, Up, Held }

    private static bool Test(InputState input, KeyCode key, Edge edge) => edge switch
    {
        Edge.Down => input.GetKeyDown(key),
        Edge.Up => input.GetKeyUp(key),
        _ => input.GetKey(key),
    };

    private static int? FirstButton(InputState input, Edge edge)
    {
        for (int b = 0; b < KeyCodes.MouseButtonCount; b++)
            if (Test(input, KeyCodes.MouseButton(b), edge)) return b;
        return null;
    }

    private static KeyCode? FirstKey(InputState input, Edge edge)
    {
        for (var k = KeyCode.None + 1; k < KeyCode.Mouse0; k++)
            if (Test(input, k, edge)) return k;
        return null;
    }
}
