using System.Numerics;
using System.Text;

namespace Wendmire.Engine;

/// <summary>
/// Keys, mouse, touches and typed text for one frame. A host (the window backend, or a test) calls
/// <see cref="BeginFrame"/> once before the frame's updates and then reports what happened; game code only reads.
/// Screen positions are pixels with the origin at the top-left corner and y growing down.
/// </summary>
/// <remarks>
/// A key pressed and released between two frames still reports both edges in the next frame
/// (<see cref="GetKeyDown"/> and <see cref="GetKeyUp"/> true, <see cref="GetKey"/> false), so quick taps are never lost.
/// A host that learns of such a tap only after the fact reports it with <see cref="TapKey"/>: the key is held for
/// one frame, so code that waits for a press and then its release sees a whole click.
/// </remarks>
public sealed class InputState
{
    private readonly bool[] held = new bool[KeyCodes.Count];
    private readonly bool[] wentDown = new bool[KeyCodes.Count];
    private readonly bool[] wentUp = new bool[KeyCodes.Count];
    private readonly bool[] releaseNextFrame = new bool[KeyCodes.Count];
    private readonly StringBuilder typed = new();
    private readonly List<TouchSlot> touches = new();
    private string? typedCache;
    private bool hasMousePosition;
    private int heldCount;
    private bool anyDown;

    // ---- Host side -------------------------------------------------------------------------------------

    /// <summary>
    /// Starts a new frame: edges, typed text, mouse delta and wheel are cleared; touches that ended are removed and
    /// the remaining ones become stationary until they move again.
    /// </summary>
    public void BeginFrame()
    {
        Array.Clear(wentDown);
        Array.Clear(wentUp);
        anyDown = false;
        for (int i = 0; i < releaseNextFrame.Length; i++)
        {
            if (!releaseNextFrame[i]) continue;
            releaseNextFrame[i] = false;
            SetKey((KeyCode)i, false);
        }
        typed.Clear();
        typedCache = "";
        MouseDelta = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                touches.RemoveAt(i);
                continue;
            }
            t.Delta = Vector2.Zero;
            // A finger that lifted in the frame it touched down shows Began for one frame, then its end.
            t.Phase = t.PendingEnd ?? TouchPhase.Stationary;
            t.PendingEnd = null;
        }
    }

    /// <summary>Reports a key (or mouse button key) as held or released. Unknown codes are ignored.</summary>
    public void SetKey(KeyCode key, bool down)
    {
        if (!KeyCodes.IsDefined(key) || key == KeyCode.None) return;
        int i = (int)key;
        if (held[i] == down) return;
        held[i] = down;
        if (down)
        {
            wentDown[i] = true;
            anyDown = true;
            heldCount++;
        }
        else
        {
            wentUp[i] = true;
            heldCount--;
        }
    }

    /// <summary>Reports mouse button 0..6 (0 left, 1 right, 2 middle); others are ignored.</summary>
    public void SetMouseButton(int button, bool down) => SetKey(KeyCodes.MouseButton(button), down);

    /// <summary>
    /// Reports a key pressed and released again since the last frame: it goes down now and up at the next
    /// <see cref="BeginFrame"/>. On a key already held, the tap's release ends the hold at the next frame.
    /// </summary>
    public void TapKey(KeyCode key)
    {
        if (!KeyCodes.IsDefined(key) || key == KeyCode.None) return;
        SetKey(key, true);
        releaseNextFrame[(int)key] = true;
    }

    /// <summary>Reports a click of mouse button 0..6 that began and ended since the last frame (see <see cref="TapKey"/>).</summary>
    public void TapMouseButton(int button) => TapKey(KeyCodes.MouseButton(button));

    /// <summary>Moves the pointer; the movement adds to <see cref="MouseDelta"/> (not for the very first report).</summary>
    public void SetMousePosition(Vector2 position)
    {
        if (hasMousePosition) MouseDelta += position - MousePosition;
        MousePosition = position;
        hasMousePosition = true;
    }

    /// <summary>Adds raw motion without moving the pointer, for a locked cursor whose position stays put.</summary>
    public void AddMouseDelta(Vector2 delta) => MouseDelta += delta;

    /// <summary>Adds wheel motion in notches; y is positive when the wheel turns away from the user.</summary>
    public void AddScroll(Vector2 delta) => MouseScrollDelta += delta;

    /// <summary>
    /// Adds typed characters as the keyboard delivers them, repeats included: printable text, '\b' for Backspace,
    /// '\n' for Return and '\x7f' for Delete.
    /// </summary>
    public void AddText(char c)
    {
        typed.Append(c);
        typedCache = null;
    }

    public void AddText(string text)
    {
        typed.Append(text);
        typedCache = null;
    }

    /// <summary>Reports a finger touching down, moving or lifting; the phase is derived from what the finger did this frame.</summary>
    public void SetTouch(int fingerId, Vector2 position, bool down, bool canceled = false)
    {
        int index = touches.FindIndex(t => t.FingerId == fingerId);
        if (index < 0)
        {
            if (!down) return;
            touches.Add(new TouchSlot(fingerId) { Position = position, Phase = TouchPhase.Began });
            return;
        }
        var slot = touches[index];
        if (slot.Phase is TouchPhase.Ended or TouchPhase.Canceled) return;
        slot.Delta += position - slot.Position;
        slot.Position = position;
        if (!down)
        {
            var end = canceled ? TouchPhase.Canceled : TouchPhase.Ended;
            if (slot.Phase == TouchPhase.Began) slot.PendingEnd = end;
            else slot.Phase = end;
        }
        else if (slot.Phase != TouchPhase.Began && slot.Delta != Vector2.Zero)
        {
            slot.Phase = TouchPhase.Moved;
        }
    }

    /// <summary>Releases every held key and button and ends every touch (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < held.Length; i++)
            if (held[i]) SetKey((KeyCode)i, false);
        foreach (var t in touches) SetTouch(t.FingerId, t.Position, down: false, canceled: true);
    }

    // ---- Game side -------------------------------------------------------------------------------------

    public bool GetKey(KeyCode key) => Read(held, key);
    public bool GetKeyDown(KeyCode key) => Read(wentDown, key);
    public bool GetKeyUp(KeyCode key) => Read(wentUp, key);

    public bool GetMouseButton(int button) => GetKey(KeyCodes.MouseButton(button));
    public bool GetMouseButtonDown(int button) => GetKeyDown(KeyCodes.MouseButton(button));
    public bool GetMouseButtonUp(int button) => GetKeyUp(KeyCodes.MouseButton(button));

    /// <summary>True while any key or mouse button is held.</summary>
    public bool AnyKey => heldCount > 0;

    /// <summary>True in a frame in which any key or mouse button went down.</summary>
    public bool AnyKeyDown => anyDown;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Characters typed this frame (see <see cref="AddText(char)"/> for the control characters).</summary>
    public string InputString => typedCache ??= typed.ToString();

    public int TouchCount => touches.Count;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"only {touches.Count} touches this frame");
        var t = touches[index];
        return new Touch(t.FingerId, t.Position, t.Delta, t.Phase);
    }

    /// <summary>Game asks for the pointer to be captured (first-person look); the backend applies it.</summary>
    public bool CursorLocked { get; set; }

    /// <summary>Game asks for the system cursor to be shown; the backend applies it.</summary>
    public bool CursorVisible { get; set; } = true;

    private static bool Read(bool[] table, KeyCode key) => (uint)key < (uint)table.Length && table[(int)key];

    private sealed class TouchSlot(int fingerId)
    {
        public int FingerId { get; } = fingerId;
        public Vector2 Position;
        public Vector2 Delta;
        public TouchPhase Phase;
        public TouchPhase? PendingEnd;
    }
}
