namespace Wendmire.Game;

/// <summary>The global save version written into, and expected in, every save value.</summary>
public static class SaveVersion
{
    public static int version;

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics() => version = 0;
}
