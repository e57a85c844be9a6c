namespace Wendmire.Game;

/// <summary>The in-play flag: set each frame while the player may act (no window open, alive, not chatting).</summary>
public static class ControlsVisible
{
    public static bool flag;
}
