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

    /// <summary>
    /// Where the master has the avatar: where its copy stands, and where its owner last reported it (the copy glides
    /// toward that, and a seated avatar rides with its vehicle); a check passes from either.
    /// </summary>
    public static (Vector3 shown, Vector3 reported) positions(GameObject avatar) =>
        (avatar.Transform.Position, avatar.GetComponent<NetworkInterpolation>() is { } moved ? moved.targetPosition : avatar.Transform.Position);

    /// <summary>Whether <paramref name="at"/> is within <paramref name="reach"/> of the avatar's eye, margins included; a debug line when not.</summary>
    public static bool within(GameObject avatar, Vector3 at, float reach, NetPlayer sender, string call)
    {
        var (shown, reported) = positions(avatar);
        float distance = MathF.Min(Vector3.Distance(shown, at), Vector3.Distance(reported, at));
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
        var (shown, reported) = positions(avatar);
        bool near(GridPoint r) => Math.Abs(x - r.x) <= 1 + REGION_MARGIN && Math.Abs(y - r.y) <= 1 + REGION_MARGIN;
        var here = NetworkRegions.getRegion(shown);
        if (near(here) || near(NetworkRegions.getRegion(reported))) return true;
        Log.Debug(LOG, $"\"{call}\" from {player} names region ({x}, {y}), far from its avatar in ({here.x}, {here.y}); ignored");
        return false;
    }
}
