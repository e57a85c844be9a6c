using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>Sounds played at a place on every peer.</summary>
public partial class NetworkSounds : Behaviour
{
    private const string PREFIX = "Sounds/";

    /// <summary>
    /// Asks every peer to play a sound under "Sounds/". Until sounds travel over the network this only checks the
    /// path and logs what would be sent.
    /// </summary>
    public static void askSound(string path, Vector3 position, float volume, float pitch, float minDistance)
    {
        if (!path.StartsWith(PREFIX, StringComparison.Ordinal))
        {
            Log.Warn("NetworkSounds", $"sound path \"{path}\" is not under {PREFIX}; not sent");
            return;
        }
        Log.Debug("NetworkSounds", FormattableString.Invariant(
            $"tellSound {path[PREFIX.Length..]} at {position} volume {volume} pitch {pitch} range {minDistance}"));
    }
}
