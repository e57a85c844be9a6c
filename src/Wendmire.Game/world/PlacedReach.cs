using System.Numerics;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// Master: whether a client's call about a place is one its player could make from where the master has its avatar.
/// Each check adds <see cref="MARGIN"/> to the reach the player has, for lag and the height of the eyes; no honest
/// client comes near it.
/// </summary>
public static class PlacedReach
{
    private const string LOG = "Network";

    public const float MARGIN = 4f;

    /// <summary>Placing: the ghost follows the view up to 5 m out.</summary>
    public const float BUILD = 5f;

    /// <summary>Using a placed object: the probe's 3 m, and an open crate or note stays in use up to 4 m.</summary>
    public const float USE = Interact.EDIT_REACH;

    /// <summary>The sender's avatar, when it has one that is alive in the world.</summary>
    public static GameObject? avatarOf(NetPlayer sender) =>
        NetworkUserList.findUserModel(sender) is { } avatar && EngineObject.IsAlive(avatar) ? avatar : null;

    /// <summary>True when the place lies within <paramref name="reach"/> (plus the margin) of the sender's avatar.</summary>
    public static bool within(NetPlayer sender, Vector3 position, float reach, string call)
    {
        if (avatarOf(sender) is not { } avatar)
        {
            Log.Debug(LOG, $"\"{call}\" from {sender}, who has no avatar; ignored");
            return false;
        }
        if (Vector3.Distance(avatar.Transform.Position, position) <= reach + MARGIN) return true;
        Log.Debug(LOG, $"\"{call}\" from {sender} acts out of its reach; ignored");
        return false;
    }

    /// <summary>
    /// True when a region lies in the block a client shows round its avatar (one region more, for a player crossing a
    /// border): a client only ever asks about what it can show.
    /// </summary>
    public static bool nearRegion(NetPlayer sender, int x, int y, string call)
    {
        if (avatarOf(sender) is not { } avatar)
        {
            Log.Debug(LOG, $"\"{call}\" from {sender}, who has no avatar; ignored");
            return false;
        }
        var here = NetworkRegions.getRegion(avatar.Transform.Position);
        if (Math.Abs(x - here.x) <= BarricadeRegion.NEAR + 1 && Math.Abs(y - here.y) <= BarricadeRegion.NEAR + 1) return true;
        Log.Debug(LOG, $"\"{call}\" from {sender} asks about a region far from its player; ignored");
        return false;
    }

    public static bool nearRegion(NetPlayer sender, Vector3 position, string call)
    {
        var at = NetworkRegions.getRegion(position);
        return nearRegion(sender, at.x, at.y, call);
    }
}
