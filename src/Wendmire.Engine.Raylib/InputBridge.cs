using Raylib_cs;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>Copies the window's keyboard, mouse and typed text into the engine's input state, and applies the cursor wishes back.</summary>
internal sealed class InputBridge
{
    private readonly HashSet<KeyboardKey> pressedThisFrame = new();
    private bool focused = true;
    private bool cursorLocked;
    private bool cursorHidden;

    public void Fill(InputState input)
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

        for (int b = 0; b < KeyCodes.MouseButtonCount; b++)
        {
            var button = (MouseButton)b;
            bool down = Raylib.IsMouseButtonDown(button);
            if (!down && Raylib.IsMouseButtonPressed(button)) input.SetMouseButton(b, true);
            input.SetMouseButton(b, down);
        }

        if (cursorLocked) input.AddMouseDelta(Raylib.GetMouseDelta());
        else input.SetMousePosition(Raylib.GetMousePosition());
        input.AddScroll(Raylib.GetMouseWheelMoveV());

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && c is not (>= 0xD800 and <= 0xDFFF)) input.AddText(char.ConvertFromUtf32(c));
        // Editing keys come as characters too, repeats included, as text fields expect.
        if (PressedOrRepeated(KeyboardKey.Backspace)) input.AddText('\b');
        if (PressedOrRepeated(KeyboardKey.Enter) || PressedOrRepeated(KeyboardKey.KpEnter)) input.AddText('\n');
        if (PressedOrRepeated(KeyboardKey.Delete)) input.AddText('\x7f');
    }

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
