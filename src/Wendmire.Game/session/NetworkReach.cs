using System.Numerics;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// The master's reach checks: a call that acts at a place or on an object counts only near where the master has
/// the sender's avatar, with a margin for what the avatar moved while the call travelled.
/// </summary>
public static class NetworkReach
{
    private const string LOG = "Network";

    /// <summary>What an avatar can cover between its last report and a call sent after it, in metres.</summary>
    public const float LAG_MARGIN = 3f;

    /// <summary>How high above its feet an avatar's eye is: reaches are measured from the eye, the avatar stands on its feet.</summary>
    public const float EYE_HEIGHT = 1.8f;

    /// <summary>Regions beyond the block around the avatar that an ask may still name: the avatar may have crossed a border since.</summary>
    public const int REGION_MARGIN = 1;

    /// <summary>Where the master last heard the avatar was (its own avatar: where it is).</summary>
    public static Vector3 position(GameObject avatar) =>
        avatar.GetComponent<NetworkInterpolation>() is { } moved ? moved.targetPosition : avatar.Transform.Position;

    /// <summary>Whether <paramref name="at"/> is within <paramref name="reach"/> of the avatar's eye, margins included; a debug line when not.</summary>
    public static bool within(GameObject avatar, Vector3 at, float reach, NetPlayer sender, string call)
    {
        float distance = Vector3.Distance(position(avatar), at);
        if (distance <= reach + EYE_HEIGHT + LAG_MARGIN) return true;
        Log.Debug(LOG, $"\"{call}\" from {sender} acts {distance:0} m from its avatar; ignored");
        return false;
    }

    /// <summary>Whether a region is in the block around the player's avatar (with the margin); a debug line when not, or with no avatar.</summary>
    public static bool nearRegion(NetPlayer player, int x, int y, string call)
    {
        if (NetworkUserList.findUserModel(player) is not { } avatar || !EngineObject.IsAlive(avatar))
        {
            Log.Debug(LOG, $"\"{call}\" from {player}, who has no avatar here; ignored");
            return false;
        }
        var here = NetworkRegions.getRegion(position(avatar));
        if (Math.Abs(x - here.x) <= 1 + REGION_MARGIN && Math.Abs(y - here.y) <= 1 + REGION_MARGIN) return true;
        Log.Debug(LOG, $"\"{call}\" from {player} names region ({x}, {y}), far from its avatar in ({here.x}, {here.y}); ignored");
        return false;
    }
}
