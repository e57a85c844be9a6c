using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The world clock in whole seconds since the world epoch; set once per run from the web clock.</summary>
public static class ServerClock
{
    /// <summary>World time at application start; -1 until the clock is taken.</summary>
    public static int offset = -1;

    /// <summary><see cref="offset"/> plus the whole seconds since the application started.</summary>
    public static int getTime() => unchecked(offset + (int)Time.RealtimeSinceStartup);

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics() => offset = -1;
}
