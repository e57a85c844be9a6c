using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>Sounds played at a place on every peer.</summary>
public partial class NetworkSounds : Behaviour
{
    private const string PREFIX = "Sounds/";

    /// <summary>
    /// Asks every peer to play a sound under "Sounds/". Until sounds travel over the network this checks the path
    /// and plays it here, where the registry has it (silent where there is no audio device).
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
        // A sound no content makes yet stays silent without a warning each time it is asked for.
        if (!ResourceRegistry.IsSafePath(path) || !Resources.Contains(path) || Resources.Load<AudioClip>(path) is not { } clip) return;
        if (AudioSource.PlayClipAtPoint(clip, position, volume) is { } source)
        {
            source.Pitch = pitch;
            source.MinDistance = minDistance;
        }
    }
}
