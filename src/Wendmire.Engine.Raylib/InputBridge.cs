using Raylib_cs;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>Copies the window's keyboard, mouse and typed text into the engine's input state, and applies the cursor wishes back.</summary>
internal sealed class InputBridge
{
    private readonly HashSet<KeyboardKey> pressedThisFrame = new();
    private bool focused = true;
    private bool cursorLocked;
    private bool cursorHidden;
    private bool leftTapped;

    public void Fill(InputState input, bool mouseAsTouch)
    {
        input.BeginFrame();

        bool nowFocused = Raylib.IsWindowFocused();
        if (focused && !nowFocused) input.ReleaseAll();
        focused = nowFocused;

        // The queue holds keys that went down since the last frame, even ones already released again.
        pressedThisFrame.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressedThisFrame.Add((KeyboardKey)k);
        foreach (var (code, key) in DesktopKeys.Pairs)
        {
            bool down = Raylib.IsKeyDown(key);
            if (!down && pressedThisFrame.Contains(key)) input.SetKey(code, true); // a tap inside one frame: both edges
            input.SetKey(code, down);
        }

        ButtonEvents.Install();
        leftTapped = false;
        for (int b = 0; b < KeyCodes.MouseButtonCount; b++)
        {
            bool down = Raylib.IsMouseButtonDown((MouseButton)b);
            bool wasDown = input.GetMouseButton(b);
            int presses = ButtonEvents.TakePresses(b);
            // Presses the state change does not account for came and went between two polls.
            int unseen = presses - (down && !wasDown ? 1 : 0);
            if (down && wasDown && unseen > 0) input.SetMouseButton(b, false); // let go and pressed again
            input.SetMouseButton(b, down);
            if (!down && unseen > 0)
            {
                input.TapMouseButton(b);
                if (b == 0) leftTapped = true;
            }
        }

        if (cursorLocked) input.AddMouseDelta(Raylib.GetMouseDelta());
        else input.SetMousePosition(Raylib.GetMousePosition());
        input.AddScroll(Raylib.GetMouseWheelMoveV());
        FillTouches(input, mouseAsTouch);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && c is not (>= 0xD800 and <= 0xDFFF)) input.AddText(char.ConvertFromUtf32(c));
        // Editing keys come as characters too, repeats included, as text fields expect.
        if (PressedOrRepeated(KeyboardKey.Backspace)) input.AddText('\b');
        if (PressedOrRepeated(KeyboardKey.Enter) || PressedOrRepeated(KeyboardKey.KpEnter)) input.AddText('\n');
        if (PressedOrRepeated(KeyboardKey.Delete)) input.AddText('\x7f');
    }

    /// <summary>
    /// Real fingers where the platform reports several; otherwise, when asked, the mouse as finger 0 (a desktop
    /// reports its mouse as one touch point, which says nothing a mouse button does not).
    /// </summary>
    private void FillTouches(InputState input, bool mouseAsTouch)
    {
        int count = Raylib.GetTouchPointCount();
        if (count > 1)
        {
            fingers.Clear();
            for (int i = 0; i < count; i++)
            {
                int id = Raylib.GetTouchPointId(i);
                fingers.Add(id);
                input.SetTouch(id, Raylib.GetTouchPosition(i), down: true);
            }
            foreach (int id in lastFingers)
                if (!fingers.Contains(id)) Lift(input, id);
            (lastFingers, fingers) = (fingers, lastFingers);
            return;
        }
        foreach (int id in lastFingers) Lift(input, id);
        lastFingers.Clear();
        bool asFinger = mouseAsTouch && !cursorLocked;
        var at = Raylib.GetMousePosition();
        bool down = asFinger && Raylib.IsMouseButtonDown(MouseButton.Left);
        // A click inside one frame still touches down and lifts.
        if (asFinger && !down && leftTapped) input.SetTouch(0, at, down: true);
        input.SetTouch(0, at, down);
    }

    /// <summary>Ends a finger where it last was.</summary>
    private static void Lift(InputState input, int id)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId == id) input.SetTouch(id, t.Position, down: false);
        }
    }

    private HashSet<int> fingers = new(), lastFingers = new();

    private static bool PressedOrRepeated(KeyboardKey k) => Raylib.IsKeyPressed(k) || Raylib.IsKeyPressedRepeat(k);

    /// <summary>Locks or frees, hides or shows the pointer as the game asked this frame.</summary>
    public void ApplyCursor(InputState input)
    {
        if (input.CursorLocked != cursorLocked)
        {
            cursorLocked = input.CursorLocked;
            if (cursorLocked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            cursorHidden = cursorLocked;
        }
        bool hide = !input.CursorVisible || cursorLocked;
        if (hide != cursorHidden)
        {
            cursorHidden = hide;
            if (hide) Raylib.HideCursor();
            else Raylib.ShowCursor();
        }
    }
}
