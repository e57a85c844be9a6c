using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>Short-lived effects shown at a place on every peer.</summary>
public partial class NetworkEffects : Behaviour
{
    private const string PREFIX = "Effects/";

    /// <summary>
    /// Asks every peer to show an effect under "Effects/" for a lifetime in seconds (-1: the effect's own). Until
    /// effects travel over the network this only checks the path and logs what would be sent.
    /// </summary>
    public static void askEffect(string path, Vector3 position, Quaternion rotation, float lifetime)
    {
        if (!path.StartsWith(PREFIX, StringComparison.Ordinal))
        {
            Log.Warn("NetworkEffects", $"effect path \"{path}\" is not under {PREFIX}; not sent");
            return;
        }
        Log.Debug("NetworkEffects", FormattableString.Invariant(
            $"tellEffect {path[PREFIX.Length..]} at {position} rotation {rotation} lifetime {lifetime}"));
    }
}
