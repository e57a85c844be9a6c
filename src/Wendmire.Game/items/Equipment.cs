using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The local player's held item. For now only what the avatar's pose reads: nothing is taken in hand yet.</summary>
public partial class Equipment : Behaviour
{
    /// <summary>The inventory cell of the held item; Invalid when nothing is held.</summary>
    public static GridPoint equipped = GridPoint.Invalid;

    /// <summary>The held item's id; -1 when none.</summary>
    public static int id = -1;

    /// <summary>The held item's first-person model; none when nothing is held.</summary>
    public static GameObject? model;

    public static bool busy;
    public static bool setup = true;

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        equipped = GridPoint.Invalid;
        id = -1;
        model = null;
        busy = false;
        setup = true;
    }
}
