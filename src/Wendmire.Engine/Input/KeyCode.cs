namespace Wendmire.Engine;

/// <summary>
/// Keys and mouse buttons by the game's stable integer codes. Settings store these numbers, so a value never
/// changes once released: printable keys use their lower-case character code, the rest sit above 255.
/// </summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8,
    Tab = 9,
    Clear = 12,
    Return = 13,
    Pause = 19,
    Escape = 27,
    Space = 32,
    Exclaim = 33,
    DoubleQuote = 34,
    Hash = 35,
    Dollar = 36,
    Percent = 37,
    Ampersand = 38,
    Quote = 39,
    LeftParen = 40,
    RightParen = 41,
    Asterisk = 42,
    Plus = 43,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Colon = 58,
    Semicolon = 59,
    Less = 60,
    Equals = 61,
    Greater = 62,
    Question = 63,
    At = 64,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    Caret = 94,
    Underscore = 95,
    BackQuote = 96,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftCurlyBracket = 123,
    Pipe = 124,
    RightCurlyBracket = 125,
    Tilde = 126,
    Delete = 127,
    Keypad0 = 256, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod = 266,
    KeypadDivide = 267,
    KeypadMultiply = 268,
    KeypadMinus = 269,
    KeypadPlus = 270,
    KeypadEnter = 271,
    KeypadEquals = 272,
    UpArrow = 273,
    DownArrow = 274,
    RightArrow = 275,
    LeftArrow = 276,
    Insert = 277,
    Home = 278,
    End = 279,
    PageUp = 280,
    PageDown = 281,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, F13, F14, F15,
    Numlock = 300,
    CapsLock = 301,
    ScrollLock = 302,
    RightShift = 303,
    LeftShift = 304,
    RightControl = 305,
    LeftControl = 306,
    RightAlt = 307,
    LeftAlt = 308,
    RightMeta = 309,
    LeftMeta = 310,
    Print = 316,
    Menu = 319,
    Mouse0 = 323, Mouse1, Mouse2, Mouse3, Mouse4, Mouse5, Mouse6,
}

/// <summary>Display names and parsing for <see cref="KeyCode"/>; bad input maps to <see cref="KeyCode.None"/>.</summary>
public static class KeyCodes
{
    /// <summary>One past the highest code; input state arrays are this long.</summary>
    internal const int Count = (int)KeyCode.Mouse6 + 1;

    /// <summary>Mouse buttons 0..6 are keys too, so a binding can name either.</summary>
    public const int MouseButtonCount = 7;

    private static readonly string?[] names = new string?[Count];
    private static readonly Dictionary<string, KeyCode> byName = new(StringComparer.OrdinalIgnoreCase);

    static KeyCodes()
    {
        foreach (KeyCode k in Enum.GetValues<KeyCode>())
        {
            string name = k.ToString();
            names[(int)k] = name;
            byName[name] = k;
        }
    }

    /// <summary>The name shown to the player and used in config text ("Space", "LeftShift", "Mouse0", "A").</summary>
    public static string GetName(KeyCode key) => IsDefined(key) ? names[(int)key]! : "None";

    /// <summary>Key for a display name, case-insensitive; unknown or empty names give <see cref="KeyCode.None"/>.</summary>
    public static KeyCode Parse(string? name) =>
        name is not null && byName.TryGetValue(name.Trim(), out var k) ? k : KeyCode.None;

    public static bool TryParse(string? name, out KeyCode key)
    {
        key = Parse(name);
        return key != KeyCode.None || string.Equals(name?.Trim(), "None", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Key for a stored integer code; codes outside the numbering give <see cref="KeyCode.None"/>.</summary>
    public static KeyCode FromCode(int code) => (uint)code < Count && names[code] is not null ? (KeyCode)code : KeyCode.None;

    public static bool IsDefined(KeyCode key) => (uint)key < Count && names[(int)key] is not null;

    public static bool IsMouseButton(KeyCode key) => key >= KeyCode.Mouse0 && key <= KeyCode.Mouse6;

    /// <summary>Key code of mouse button 0..6, or <see cref="KeyCode.None"/> out of range.</summary>
    public static KeyCode MouseButton(int button) =>
        (uint)button < MouseButtonCount ? KeyCode.Mouse0 + button : KeyCode.None;
}
