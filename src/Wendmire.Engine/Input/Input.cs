/*
 * Gives game code static access to input by forwarding each call to the InputState of the current
 * runtime. It keeps no state of its own, so key edges, deltas and typed text last until the host
 * calls BeginFrame on that InputState.
 */
using System.Numerics;

namespace Wendmire.Engine;

/// <summary>Game-side view of the current runtime's <see cref="InputState"/>.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each access and not cached, so calls follow a change of the current runtime.
    /// </summary>
    private static InputState State => EngineRuntime.Current.Input;

    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    public static bool AnyKey => State.AnyKey;
    public static bool AnyKeyDown => State.AnyKeyDown;
    public static Vector2 MousePosition => State.MousePosition;
    public static Vector2 MouseDelta => State.MouseDelta;
    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;
    public static string InputString => State.InputString;
    public static int TouchCount => State.TouchCount;
    /// <summary>
    /// Throws unless index is from 0 to TouchCount - 1. Removing ended touches shifts indices, so
    /// follow a finger by its id.
    /// </summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool CursorLocked
    {
        get => State.CursorLocked;
        set => State.CursorLocked = value;
    }

    public static bool CursorVisible
    {
        get => State.CursorVisible;
        set => State.CursorVisible = value;
    }
}
