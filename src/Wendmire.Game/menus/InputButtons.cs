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

    /// <summary>The on-screen controls answer too, beside the keys. Off on a desktop unless started with touch controls.</summary>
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

    // With touch controls the keys and the mouse still answer: a machine with both may use either.
    public static bool getButtonDown(int key) =>
        touchInput ? Take(downKeys, downTimes, key) | (physical(key) && Input.GetKeyDown((KeyCode)key)) : Input.GetKeyDown((KeyCode)key);

    public static bool getButtonUp(int key) =>
        touchInput ? Take(upKeys, upTimes, key) | (physical(key) && Input.GetKeyUp((KeyCode)key)) : Input.GetKeyUp((KeyCode)key);

    public static bool getButton(int key) =>
        touchInput ? heldKeys.Contains(key) || (physical(key) && Input.GetKey((KeyCode)key)) : Input.GetKey((KeyCode)key);

    /// <summary>
    /// With touch input the keyboard still answers beside the on-screen controls; only the mouse's first button
    /// does not, while the mouse stands in for a finger (a tap on the jump button must not also fire).
    /// </summary>
    private static bool physical(int key) =>
        key != (int)KeyCode.Mouse0 || !EngineRuntime.HasCurrent || !EngineRuntime.Current.Platform.MouseAsTouch;

    // ---- sequences: one step at the end of each frame ------------------------------------------------------------

    // Steps still to run, in order, for each running sequence; stepped by the engine once each frame has been drawn.
    private static readonly List<(int Key, Queue<Action<int>?> Steps)> sequences = new();
    private static EngineRuntime? sequenceRuntime;

    /// <summary>Presses now and holds from the end of this frame.</summary>
    public static void pressSequence(int key)
    {
        pressButton(key);
        run(key, holdButton);
    }

    /// <summary>Releases now and stops holding at the end of this frame.</summary>
    public static void releaseSequence(int key)
    {
        releaseButton(key);
        run(key, clearButton);
    }

    /// <summary>A short tap: held for three frames, released in the third, cleared after it.</summary>
    public static void tapSequence(int key)
    {
        pressButton(key);
        run(key, holdButton, null, releaseButton, clearButton);
    }

    private static void run(int key, params Action<int>?[] steps)
    {
        var rt = EngineRuntime.Current;
        if (!ReferenceEquals(sequenceRuntime, rt))
        {
            if (sequenceRuntime is not null) sequenceRuntime.FrameRendered -= stepSequences;
            sequences.Clear();
            sequenceRuntime = rt;
            rt.FrameRendered += stepSequences;
        }
        sequences.Add((key, new Queue<Action<int>?>(steps)));
    }

    private static void stepSequences()
    {
        for (int i = 0; i < sequences.Count; i++)
        {
            var (key, steps) = sequences[i];
            steps.Dequeue()?.Invoke(key);
            if (steps.Count == 0) sequences.RemoveAt(i--);
        }
    }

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
        if (sequenceRuntime is not null) sequenceRuntime.FrameRendered -= stepSequences;
        sequenceRuntime = null;
        sequences.Clear();
    }
}
