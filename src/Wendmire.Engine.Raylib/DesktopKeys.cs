/*
 * Translates between the engine's key codes and the window library's keys from one list of pairs.
 * The list is built once, when the type is initialised, and the static constructor then indexes it
 * into two dictionaries, one for each direction. Lookups only read those dictionaries, so a key is
 * added or changed in the list alone.
 */
using Raylib_cs;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>The game's key codes and the window library's keys, both ways.</summary>
public static class DesktopKeys
{
    /// <summary>
    /// Static fields initialise in the order written, and all of them before the constructor body,
    /// so BuildPairs runs while both dictionaries are still null and must not use them.
    /// </summary>
    private static readonly (KeyCode Code, KeyboardKey Key)[] pairs = BuildPairs();
    private static readonly Dictionary<KeyCode, KeyboardKey> toKey = new();
    private static readonly Dictionary<KeyboardKey, KeyCode> toCode = new();

    static DesktopKeys()
    {
        foreach (var (code, key) in pairs)
        {
            toKey.TryAdd(code, key);
            // The first pair listed for a key wins, and a later duplicate is ignored instead of
            // throwing. Equal is listed with Equals and then Plus, so it reads back as Equals,
            // while both codes still lead to Equal.
            toCode.TryAdd(key, code);
        }
    }

    /// <summary>
    /// Every pair polled each frame. '+' has no key of its own on most layouts, so <see cref="KeyCode.Plus"/>
    /// follows the key that carries it, the same one as <see cref="KeyCode.Equals"/>.
    /// </summary>
    public static IReadOnlyList<(KeyCode Code, KeyboardKey Key)> Pairs => pairs;

    /// <summary>
    /// A code without a pair gives Null.
    /// </summary>
    public static KeyboardKey ToDesktop(KeyCode code) => toKey.TryGetValue(code, out var k) ? k : KeyboardKey.Null;

    /// <summary>
    /// A key without a pair gives None.
    /// </summary>
    public static KeyCode FromDesktop(KeyboardKey key) => toCode.TryGetValue(key, out var c) ? c : KeyCode.None;

    private static (KeyCode, KeyboardKey)[] BuildPairs()
    {
        // Order matters where two codes share a key: the one FromDesktop should return goes first.
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Pause, KeyboardKey.Pause), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Plus, KeyboardKey.Equal), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract), (KeyCode.KeypadPlus, KeyboardKey.KpAdd),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadEquals, KeyboardKey.KpEqual), (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown), (KeyCode.Numlock, KeyboardKey.NumLock),
            (KeyCode.CapsLock, KeyboardKey.CapsLock), (KeyCode.ScrollLock, KeyboardKey.ScrollLock), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightMeta, KeyboardKey.RightSuper),
            (KeyCode.LeftMeta, KeyboardKey.LeftSuper), (KeyCode.Print, KeyboardKey.PrintScreen), (KeyCode.Menu, KeyboardKey.KeyboardMenu),
        };
        // Adding the offset relies on both enums numbering their digits in an unbroken run: i = 9
        // pairs Alpha9 with Nine.
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        // The same rule holds for letters, where i = 25 reaches Z.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        // Stops at F12 (i = 11).
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
