using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// A seed in hand: placed as a barricade is, but always upright on the holder's heading and only where things grow:
/// fertile terrain, or a greenhouse's floor.
/// </summary>
public class Plant : Barricade
{
    public const string INFERTILE = "Infertile Soil";

    /// <summary>The terrain's own collider.</summary>
    public const string GROUND = "ground";

    /// <summary>The greenhouse foundation and the greenhouse platform grow anything, whatever lies under them.</summary>
    public static bool isGreenhouse(string name) => name is "17006" or "17007";

    /// <summary>Whether what the ray hit grows crops: terrain whose heaviest layer is fertile, or a greenhouse.</summary>
    public static bool fertile(string hitName, string? parentName, int dominantLayer) =>
        (hitName == GROUND && TerrainLayers.isFertile(dominantLayer)) || (parentName is not null && isGreenhouse(parentName));

    protected override Quaternion turn(int id, Vector3 normal, float holderYaw) => VectorMath.Euler(0f, holderYaw + yaw, 0f);

    protected override string judge(int id, RaycastHit at)
    {
        string refused = base.judge(id, at);
        if (refused.Length > 0) return refused;
        var hitObject = at.Collider?.GameObject;
        int layer = Ground.material(at.Point.X, at.Point.Y, at.Point.Z);
        return hitObject is not null && fertile(hitObject.Name, hitObject.Transform.Parent?.GameObject.Name, layer) ? "" : INFERTILE;
    }

    protected override int category => 22;
}

/// <summary>Fertilizer in hand: aimed at a crop, a dose makes it older and so nearer its harvest.</summary>
public class Fertilizer : TimedUse
{
    private const string LOG = "Fertilizer";

    public const float REACH = 5f;

    /// <summary>The ray starts this far behind the eye, so a crop touching the camera is still found.</summary>
    public const float BEHIND = 0.5f;

    /// <summary>Everything but the layers of players' own bodies, water, triggers and the like.</summary>
    public const int MASK = ~((1 << 1) | (1 << 2) | (1 << 8) | (1 << 10) | (1 << 12) | (1 << 22) | (1 << 23) | (1 << 24));

    public GameObject? target;
    public bool sent;

    public static RaycastHit hit;

    /// <summary>The crop object a hit found, or none: a barricade part whose root names a crop's id.</summary>
    public static GameObject? cropOf(Collider? collider)
    {
        if (collider is null || collider.GameObject.Tag != BarricadeModels.TAG || collider.Transform.Parent is not { } root) return null;
        return int.TryParse(root.GameObject.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int id) && ItemCategory.getCategory(id) == 22
            ? collider.GameObject : null;
    }

    /// <summary>The crop an eye looking along <paramref name="forward"/> aims at, or none.</summary>
    public static GameObject? aim(Vector3 eye, Vector3 forward) =>
        Physics.Raycast(new Ray(eye - forward * BEHIND, forward), out hit, REACH, MASK) ? cropOf(hit.Collider) : null;

    public override void startPrimary()
    {
        if (Camera.Main is not { } camera || aim(camera.Transform.Position, camera.Transform.Forward) is not { } crop) return;
        target = crop;
        useSound(Equipment.id);
        begin("use");
    }

    protected override void complete()
    {
        if (sent) return;
        sent = true;
        bool aimed = EngineObject.IsAlive(target) && target!.Transform.Parent is not null;
        if (aimed) InteractionInterface.sendFertilize(target!.Transform.Parent!.Position);
        // A client's dose leaves its hands on the master, which takes it as the crop grows and sends the cell back.
        if (NetworkManager.isMaster || !aimed) Equipment.use();
        else Equipment.releaseAndRetake(Equipment.equipped);
    }

    /// <summary>
    /// Master: takes one dose out of its record of the fertilizer the sender holds, no more often than a dose's use
    /// clip; false, with a debug line, when the sender holds none or doses faster.
    /// </summary>
    internal static bool takeDose(NetPlayer sender)
    {
        if (NetworkUserList.findUserModel(sender) is not { } avatar || avatar.GetComponent<Life>() is not { dead: false } ||
            avatar.GetComponent<Equipment>() is not { } hands || avatar.GetComponent<Inventory>() is not { } bag)
            return false;
        var cell = hands.acceptedCell;
        int held = hands.acceptedId;
        if (ItemCategory.getCategory(held) != 27 || !bag.inGrid(cell.x, cell.y) || bag.items[cell.x, cell.y].getId() != held)
        {
            Log.Debug(LOG, $"a dose from {sender}, who holds no fertilizer; ignored");
            return false;
        }
        float clip = ArmClips.length(EquipAnimations.getModelId(held), "use");
        if (!hands.doses.take(Time.RealtimeSinceStartup, clip, HandPace.stallBurst(clip, 1f)))
        {
            Log.Debug(LOG, $"a dose from {sender} comes faster than a hand doses; ignored");
            return false;
        }
        bag.useItem(cell.x, cell.y);
        bag.syncItem(cell.x, cell.y);
        return true;
    }

    internal static void resetStatics() => hit = default;
}
