using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The day cycle: a day of <see cref="COURSE"/> seconds counted from the session's time-of-day offset. This is
/// the clock side only; the sky, light and fog follow the time in the full day cycle.
/// </summary>
public partial class Sun : Behaviour
{
    /// <summary>Length of a day in seconds.</summary>
    public const float COURSE = 2560f;

    private const float CYCLE_PERIOD = 5f;

    /// <summary>Seconds of day time the cycle has counted.</summary>
    public static float tick;

    /// <summary>Real seconds since start at the last cycle step.</summary>
    public static float lastTick;

    /// <summary>The live day-cycle component, if a scene has one.</summary>
    public static Sun? tool;

    /// <summary>The hat whose vision the camera shows (17 or 1), or 0 for plain sight.</summary>
    public static int visionHat;

    /// <summary>The camera's lamps are lit (hat 19 with the switch on).</summary>
    public static bool lamps;

    /// <summary>Seconds into the day, offset included.</summary>
    public static float timeOfDay => tick + ServerConfig.timeOffset;

    /// <summary>How far through the day, 0 (inclusive) to 1 (exclusive).</summary>
    public static float dayFraction
    {
        get
        {
            float t = timeOfDay % COURSE;
            if (t < 0) t += COURSE;
            return t / COURSE;
        }
    }

    protected override void Awake() => tool = this;

    protected override void Start() => InvokeRepeating(nameof(cycle), CYCLE_PERIOD, CYCLE_PERIOD);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(tool, this)) tool = null;
    }

    /// <summary>One step: the session's elapsed time and the day clock advance by the real time since the last step.</summary>
    public void cycle()
    {
        float now = Time.RealtimeSinceStartup;
        float passed = now - lastTick;
        ServerConfig.elapsed += passed;
        tick += passed;
        lastTick = now;
    }

    /// <summary>Sets the vision the worn hat gives: hats 17 and 1 their own mode, hat 19 with the switch on its lamps.</summary>
    public static void setVision(int hat, bool nightVision)
    {
        visionHat = hat is 17 or 1 ? hat : 0;
        lamps = hat == 19 && nightVision;
    }

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        tick = lastTick = 0f;
        tool = null;
        visionHat = 0;
        lamps = false;
    }
}
