using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// Whether an action (named by its key code) went down, went up or is held this frame. With touch input the
/// on-screen controls report presses here; otherwise the physical keys and mouse answer.
/// </summary>
/// <remarks>
/// A reported press is an event with a short life: the first query for its key code within
/// <see cref="PRESS_WINDOW"/> seconds takes it, and a later query drops it unreported.
/// </remarks>
public static class InputButtons
{
    public const float PRESS_WINDOW = 0.11f;

    /// <summary>Answers come from the on-screen controls. Off on a desktop unless started with touch controls.</summary>
    public static bool touchInput;

    private static readonly List<int> downKeys = new();
    private static readonly List<float> downTimes = new();
    private static readonly List<int> heldKeys = new();
    private static readonly List<int> upKeys = new();
    private static readonly List<float> upTimes = new();

    /// <summary>Records a press, unless one for this key code is still pending.</summary>
    public static void pressButton(int key) => Record(downKeys, downTimes, key);

    public static void holdButton(int key)
    {
        if (!heldKeys.Contains(key)) heldKeys.Add(key);
    }

    /// <summary>Records a release, unless one for this key code is still pending.</summary>
    public static void releaseButton(int key) => Record(upKeys, upTimes, key);

    public static void clearButton(int key) => heldKeys.Remove(key);

    public static bool getButtonDown(int key) =>
        touchInput ? Take(downKeys, downTimes, key) : Input.GetKeyDown((KeyCode)key);

    public static bool getButtonUp(int key) =>
        touchInput ? Take(upKeys, upTimes, key) : Input.GetKeyUp((KeyCode)key);

    public static bool getButton(int key) =>
        touchInput ? heldKeys.Contains(key) : Input.GetKey((KeyCode)key);

    private static void Record(List<int> keys, List<float> times, int key)
    {
        if (keys.Contains(key)) return;
        times.Add(Time.Now);
        keys.Add(key);
    }

    private static bool Take(List<int> keys, List<float> times, int key)
    {
        int i = keys.IndexOf(key);
        if (i < 0) return false;
        float t = times[i];
        keys.RemoveAt(i);
        times.RemoveAt(i);
        return Time.Now - t < PRESS_WINDOW;
    }

    internal static void resetStatics()
    {
        touchInput = false;
        downKeys.Clear();
        downTimes.Clear();
        heldKeys.Clear();
        upKeys.Clear();
        upTimes.Clear();
    }
}
