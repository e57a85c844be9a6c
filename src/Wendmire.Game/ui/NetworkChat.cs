using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>Text chat. For now only the notification kept for the next menu scene (a kick reason, say).</summary>
public partial class NetworkChat : Behaviour
{
    /// <summary>The pending notification; the menu root shows it when it is built, then empties it.</summary>
    public static string notification = "";

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics() => notification = "";
}
