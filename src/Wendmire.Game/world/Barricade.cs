using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// Where a barricade may stand: the placing ray, the turn of the ghost, and the verdict with its hint. Pure rules
/// over what the ray found, so every kind of barricade (and the crops' tool) asks the same questions.
/// </summary>
public static class BarricadePlacement
{
    /// <summary>The ghost follows the view this far.</summary>
    public const float REACH = 5f;

    public const string CANNOT_REACH = "Cannot Reach";
    public const string TOO_STEEP = "Too Steep";
    public const string NOT_WATERPROOF = "Not Waterproof";
    public const string NO_SPACE = "No Space";
    public const string ERROR_ICON = "Textures/Icons/error";

    /// <summary>The turn of the ghost: out of the surface for what hangs on walls, else upright, facing as the holder does plus the extra yaw.</summary>
    public static Quaternion target(int id, Vector3 normal, float holderYaw, int yaw)
    {
        if (BarricadeInfo.isWallMounted(id) || (BarricadeInfo.alignsToSurface(id) && MathF.Abs(normal.Y) < 0.1f))
            return VectorMath.LookRotation(normal) * VectorMath.Euler(0f, -90f, -90f) * VectorMath.Euler(0f, yaw, 0f);
        return VectorMath.Euler(0f, holderYaw + yaw, 0f);
    }

    /// <summary>
    /// The hint that refuses the place, or the empty text when the barricade may stand there: too steep (for what
    /// does not take any slope), at or under the sea, or crowded (a 0.75 m sphere 1.25 m up, a 0.05 m one 0.1 m up;
    /// what takes any slope skips the space test).
    /// </summary>
    public static string judge(int id, Vector3 point, Vector3 normal, float oceanLevel, Func<Vector3, float, bool> occupied)
    {
        // A point that is no number passes every comparison below: it is no place at all.
        if (!WorldCalls.finite(point) || !float.IsFinite(normal.X + normal.Y + normal.Z)) return CANNOT_REACH;
        bool slope = BarricadeInfo.anySlope(id);
        if (normal.Y <= 0.5f && !slope) return TOO_STEEP;
        if (point.Y <= oceanLevel) return NOT_WATERPROOF;
        if (slope) return "";
        if (!occupied(point + new Vector3(0f, 1.25f, 0f), 0.75f) && !occupied(point + new Vector3(0f, 0.1f, 0f), 0.05f)) return "";
        return NO_SPACE;
    }

    /// <summary>A click that builds nothing says why: the hint the ghost shows, or that nothing is in reach.</summary>
    public static void refuse(string hint)
    {
        string why = hint.Length > 0 ? hint : CANNOT_REACH;
        Interact.hint = why;
        Interact.icon = ERROR_ICON;
        HUDGame.openError(why, ERROR_ICON);
    }

    /// <summary>The space test against the world: any collider of the space layers in the sphere.</summary>
    public static bool occupiedInWorld(Vector3 center, float radius) => Physics.CheckSphere(center, radius, LayerMasks.barricadeSpaceMask);
}

/// <summary>
/// A barricade in hand: its ghost follows the point looked at, tinted by the rules; the primary action builds it
/// there once the use clip has played, through the master, which checks the hand against its own record of the
/// inventory and takes the item out itself.
/// </summary>
public class Barricade : Useable
{
    private const string LOG = "Barricade";

    public float startTime = float.MaxValue;
    public PlacementGhost? ghost;
    public int yaw;
    public bool sent;

    /// <summary>The last hit of the placing ray.</summary>
    public static RaycastHit hit;

    public bool placeable => ghost?.placeable ?? false;

    private static float now => Time.RealtimeSinceStartup;

    public override void equip()
    {
        Viewmodel.play("equip");
        int id = Equipment.id;
        var facing = Player.model?.Transform.Rotation ?? Quaternion.Identity;
        ghost = PlacementGhost.create(SpawnBarricades.PREFAB_FOLDER + id.ToString(CultureInfo.InvariantCulture), facing);
        if (ghost is null) return;
        if (BarricadeInfo.needsPower(id)) ghost.showElectricity();
        yaw = BarricadeInfo.getRotationOffset(id);
        ghost.root.Transform.Rotation = ghost.root.Transform.Rotation * VectorMath.Euler(0f, yaw, 0f);
    }

    public override void tick()
    {
        int id = Equipment.id;
        if (startTime == float.MaxValue && ghost is not null && Camera.Main is { } camera) aim(id, camera);
        if (sent || !(Viewmodel.length("use") < now - startTime)) return;
        sent = true;
        build(id);
    }

    /// <summary>The ghost follows the view and shows the verdict; the rotate button turns it 45 degrees.</summary>
    private void aim(int id, Camera camera)
    {
        var eye = camera.Transform.Position;
        if (!Physics.Raycast(new Ray(eye, camera.Transform.Forward), out hit, BarricadePlacement.REACH, LayerMasks.barricadeRayMask)
            || !WorldCalls.finite(hit.Point))
        {
            ghost!.bad();
            Interact.hint = BarricadePlacement.CANNOT_REACH;
            Interact.icon = BarricadePlacement.ERROR_ICON;
            ghost.root.Transform.Position = Vector3.Zero;
        }
        else
        {
            float holderYaw = Player.model?.Transform.EulerAngles.Y ?? 0f;
            ghost!.follow(hit.Point, turn(id, hit.Normal, holderYaw), Time.DeltaTime);
            string verdict = judge(id, hit);
            if (verdict.Length == 0) ghost.good();
            else ghost.bad();
            Interact.hint = verdict;
            Interact.icon = verdict.Length == 0 ? "" : BarricadePlacement.ERROR_ICON;
        }
        if (Input.GetMouseButtonDown(1)) yaw += 45;
    }

    /// <summary>Where the ghost turns to on the surface it is aimed at.</summary>
    protected virtual Quaternion turn(int id, Vector3 normal, float holderYaw) => BarricadePlacement.target(id, normal, holderYaw, yaw);

    /// <summary>The refusal of the place the ray found, or the empty text.</summary>
    protected virtual string judge(int id, RaycastHit at) =>
        BarricadePlacement.judge(id, at.Point, at.Normal, Ocean.level, BarricadePlacement.occupiedInWorld);

    /// <summary>The item kind this tool builds from.</summary>
    protected virtual int category => 16;

    public override void startPrimary()
    {
        if (!placeable)
        {
            BarricadePlacement.refuse(Interact.hint);
            return;
        }
        Equipment.busy = true;
        startTime = now;
        Viewmodel.play("use");
    }

    public override void dequip()
    {
        ghost?.destroy();
        ghost = null;
        Interact.hint = "";
        Interact.icon = "";
    }

    /// <summary>
    /// Asks for the barricade where the ghost stood when the action began, plays the placing sound, and lets the hand
    /// go (the next of a stack comes up): the master takes the unit out, so a lost or forged request never costs or
    /// gives one too many.
    /// </summary>
    private void build(int id)
    {
        if (ghost is null) return;
        var cell = Equipment.equipped;
        var position = ghost.position;
        var rotation = ghost.eulerAngles;
        if (!ghost.placeable || !WorldCalls.finite(position) || !WorldCalls.finite(rotation))
        {
            // The place went bad while the hand moved: nothing is asked for, so nothing is taken.
            startTime = float.MaxValue;
            sent = false;
            Equipment.busy = false;
            BarricadePlacement.refuse(Interact.hint);
            return;
        }
        string state = BarricadeInfo.getDefaultState(id);
        bool more = Equipment.moreThanOne(cell);
        if (NetworkManager.isMaster) askBuild(cell.x, cell.y, position, rotation, state);
        else GetComponent<Player>()?.view?.Call(nameof(askBuild), RpcTarget.MasterClient, cell.x, cell.y, position, rotation, state);
        if (ItemSounds.getBaseId(id) is int sound and not -1 && Camera.Main is { } camera)
            NetworkSounds.askSound("Sounds/Items/" + sound.ToString(CultureInfo.InvariantCulture) + "/use",
                camera.Transform.Position + camera.Transform.Forward * 0.5f, 0.5f, GameRandom.Range(0.9f, 1.1f), 1f);
        Equipment.releaseAndRetake(cell, more);
    }

    [RemoteCallable]
    public void askBuild(int x, int y, Vector3 position, Vector3 rotation, string state, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || retired) return;
        if (!info.Sender.IsMasterClient && !NetworkTrust.fromOwner(GetComponent<Player>()?.network, info, nameof(askBuild))) return;
        if (!WorldCalls.finite(position) || !WorldCalls.finite(rotation) || !PlacedReach.within(info.Sender, position, PlacedReach.BUILD, nameof(askBuild))) return;
        if (!BuildHand.allowed(this, x, y, info.Sender)) return;
        askBuild(x, y, position, rotation, state);
    }

    /// <summary>
    /// Master: builds what the holder's inventory cell holds, if it is a barricade and the holder is alive, and takes
    /// one of it out. The state is the master's own start state for the kind: only the owner of a door or locked crate
    /// comes from the request, and only when it names the holder (a crate can never arrive already full). A refusal
    /// is silent.
    /// </summary>
    public void askBuild(int x, int y, Vector3 position, Vector3 rotation, string state)
    {
        if (GetComponent<Life>() is { dead: true } || GetComponent<Inventory>() is not { } bag || !bag.inGrid(x, y)) return;
        if (!WorldCalls.finite(position) || !WorldCalls.finite(rotation))
        {
            Log.Warn(LOG, "a build at a place that is no number is refused; nothing is taken");
            return;
        }
        int id = bag.items[x, y].getId();
        if (ItemCategory.getCategory(id) != category || !BarricadeInfo.isBarricade(id)) return;
        string placed;
        if (BarricadeInfo.hasOwner(id))
        {
            var user = GetComponent<Player>()?.owner ?? NetworkUserList.findUser(NetworkManager.client.LocalPlayer);
            if (user is null || !OwnerText.tryRead(state, out string owner, out string clan, out _) || owner != user.id || clan != user.clan)
            {
                Log.Debug(LOG, $"a build request for {id} names an owner that is not its sender; refused");
                return;
            }
            placed = BarricadeInfo.getKind(id) == BarricadeKind.Door ? OwnerText.write(owner, clan, "f") : OwnerText.write(owner, clan, "");
        }
        else
        {
            placed = BarricadeInfo.getDefaultState(id);
        }
        bag.useItem(x, y);
        bag.syncItem(x, y);
        SpawnBarricades.placeBarricade(id, position, rotation, placed);
    }

    internal static void resetStatics() => hit = default;
}

/// <summary>
/// The master's word on a client's build: it comes from the cell in hand (the one the held-item check accepted, of
/// the item accepted), and no faster than a hand builds. The pace is the avatar's, so a re-equip gives no fresh one.
/// </summary>
public static class BuildHand
{
    private const string LOG = "Barricade";

    public static bool allowed(Useable held, int x, int y, NetPlayer sender)
    {
        if (held.GameObject.GetComponent<Inventory>() is not { } bag || !bag.inGrid(x, y) || held.serverCell != new GridPoint(x, y) ||
            bag.items[x, y].getId() != held.serverId)
        {
            Log.Debug(LOG, $"a build from {sender} names cell ({x}, {y}), which is not the one in hand; ignored");
            return false;
        }
        // A build takes at least the use clip; two from one hand within half of it are not honest.
        float clip = Content.ArmClips.length(EquipAnimations.getModelId(held.serverId), "use");
        if (held.GameObject.GetComponent<Equipment>() is not { } hands ||
            !hands.builds.take(Time.RealtimeSinceStartup, clip * 0.5f, HandPace.stallBurst(clip, 1f)))
        {
            Log.Debug(LOG, $"a build from {sender} comes faster than a hand builds; ignored");
            return false;
        }
        return true;
    }
}
