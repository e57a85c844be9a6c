using System.Globalization;
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

public partial class Player
{

    /// <summary>
    /// Keeps the player's character in the save store under the owner's id: the place, then the inventory, the
    /// clothes, the vitals and the skills. The store's writer puts them on disk within a few seconds, off the
    /// main thread; leaving the session writes them at once.
    /// </summary>
    public void save()
    {
        if (owner is null) return;
        // A place that is no number is never kept: the last good one stays, and the load never meets one.
        if (saveAllOrientation() is { } place) SaveStorage.savePosition(owner.id, place);
        else Log.Warn(LOG, $"{owner.name}'s place is not a number; the last saved place is kept");
        GetComponent<Inventory>()?.saveAllItems();
        GetComponent<Clothes>()?.saveAllClothing();
        GetComponent<Life>()?.saveAllVitality();
        GetComponent<Skills>()?.saveAllKnowledge();
    }

    /// <summary>
    /// How often a peer that keeps this character puts it into the save store while it plays. The store skips a
    /// value that did not change and its writer reaches the disk a few seconds later, so a crash or a kill loses
    /// only these seconds of play, never the session.
    /// </summary>
    public const float KEEP_INTERVAL = 3f;

    private float nextKeep = float.NaN;

    /// <summary>Saves the character when its interval is up, on the peer that saves it when it goes.</summary>
    private void keepSaved(float now)
    {
        if (!saveOnDestroy) return;
        // The first save waits a whole interval: the character just loaded is what the store already holds.
        if (float.IsNaN(nextKeep)) nextKeep = now + KEEP_INTERVAL;
        if (now < nextKeep) return;
        nextKeep = now + KEEP_INTERVAL;
        save();
    }

    /// <summary>
    /// The position text: x, y and z rounded down to hundredths and the yaw in whole degrees (0 to 360), each
    /// ended by ';', written with the invariant culture. A seated player is where the vehicle is; a dead one has no
    /// place, so he comes back at a bed or a spawn point.
    /// </summary>
    public string? saveAllOrientation()
    {
        if (GetComponent<Life>() is { dead: true }) return "";
        var at = EngineObject.IsAlive(vehicle) ? vehicle!.Transform.Position : standingPlace(Transform.Position, Transform);
        float yaw = Transform.EulerAngles.Y;
        if (!WorldCalls.finite(at) || !float.IsFinite(yaw)) return null;
        return positionText(at, yaw);
    }

    /// <summary>How far below the avatar's feet the save looks for the floor it stands on or is falling to.</summary>
    public const float GROUND_REACH = 100f;

    /// <summary>
    /// The floor under the avatar, where its feet would rest. The avatar comes back 1 m above its saved place and
    /// falls, and it stands on the controller's skin, a little above the floor: saving where it is, rather than
    /// the floor under it, raised every player a little on every rejoin (more when the save came while it still
    /// fell, as a joiner's copy on the master does until its last position arrives). Nothing below within
    /// <see cref="GROUND_REACH"/>: the place as it is.
    /// </summary>
    public static Vector3 standingPlace(Vector3 at, Transform self)
    {
        float nearest = float.MaxValue;
        float? floor = null;
        foreach (var hit in Physics.RaycastAll(at + new Vector3(0, 1f, 0), new Vector3(0, -1f, 0), GROUND_REACH + 1f))
        {
            // Not the avatar's own controller or body, nor another player's: a head is no floor to come back on.
            if (hit.Transform is not { } t || t.IsChildOf(self) || t.GameObject.Layer == LAYER_ENEMY || t.GetComponentInParent<Player>() is not null)
                continue;
            if (hit.Distance >= nearest) continue;
            nearest = hit.Distance;
            floor = hit.Point.Y;
        }
        return floor is { } y ? new Vector3(at.X, y, at.Z) : at;
    }

    /// <summary>
    /// A whole-degree yaw read back from a rotation comes out a hair below itself (270 as 269.99998); without
    /// this, each save would turn the player a degree.
    /// </summary>
    private const float YAW_SLACK = 0.001f;

    public static string positionText(Vector3 position, float yaw)
    {
        // The float nearest a written 17.46 is 17.4599991, and the one nearest -204.1 is -204.100006; floored as they
        // stand they would come back 17.45 and -204.11, and each save would move the player a centimetre. Through the
        // float's own seven digits each reads back as it was written.
        static string hundredths(float v) => float.IsFinite(v) && MathF.Abs(v) < 1e9f
            ? ((double)(Math.Floor((decimal)v * 100m) / 100m)).ToString(CultureInfo.InvariantCulture)
            : v.ToString(CultureInfo.InvariantCulture);
        float turned = yaw % 360f;
        if (turned < 0) turned += 360f;
        return hundredths(position.X) + ";" + hundredths(position.Y) + ";" + hundredths(position.Z) + ";"
               + ((int)(turned + YAW_SLACK)).ToString(CultureInfo.InvariantCulture) + ";";
    }
}

/// <summary>
/// Keeps an avatar's character as the avatar goes. An object's parts are destroyed last to first, so this part,
/// added last, goes while the inventory, clothes, vitals and skills it saves are all still there; saved from the
/// player part itself, they would already be gone and the save of the moment of leaving lost.
/// </summary>
public sealed class CharacterKeeper : Behaviour
{
    protected override void OnDestroy() => GetComponent<Player>()?.saveAsItGoes();
}
