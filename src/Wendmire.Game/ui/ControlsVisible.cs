namespace Wendmire.Game;

/// <summary>The in-play flag: set each frame while the player may act (no window open, alive, not chatting).</summary>
public static class ControlsVisible
{
    public static bool flag;

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics() => flag = false;
}
