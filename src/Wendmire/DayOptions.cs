using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire;

/// <summary>The command line's say over the day clock: where a scene's day starts, and how fast it runs.</summary>
public static class DayOptions
{
    public static void apply(float? at, float? speed, bool scene)
    {
        if (speed is { } s)
        {
            Sun.speed = Math.Clamp(float.IsFinite(s) ? s : 1f, 0f, 1000f);
            Log.Info("App", FormattableString.Invariant($"The day clock runs {Sun.speed} times as fast."));
        }
        if (at is { } d && scene && float.IsFinite(d))
        {
            // A scene has no session to set the clock: start it where asked.
            ServerConfig.timeOffset = 0;
            Sun.tick = Sun.fraction(d * Sun.COURSE) * Sun.COURSE;
        }
    }
}
