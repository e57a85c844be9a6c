using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// A structure item in hand: its ghost snaps onto the building grid where the player aims, tinted by whether it
/// may stand there; the reload action turns it; the primary action builds it through the master once the "use"
/// clip has played. The master takes the unit out of its own record of the inventory as it builds.
/// </summary>
public class Structure : Useable
{
    private const string LOG = "Structure";

    public const string ERROR_ICON = "Textures/Icons/error";

    /// <summary>
    /// Metres from the builder's avatar a build may stand (the margin for lag comes on top): the ray's 10 m, and the
    /// most a rule moves the build from what the ray hit, a cell's width for a neighbour foundation or platform.
    /// </summary>
    public const float REACH = StructureRules.RAY + StructureRules.CELL;

    public float startTime = float.MaxValue;
    public PlacementGhost? ghost;
    public bool placeable => ghost?.placeable ?? false;
    public int yaw;
    public bool sent;

    public static RaycastHit hit;

    private static float now => Time.RealtimeSinceStartup;

    internal static void resetStatics() => hit = default;

    public override void equip()
    {
        Viewmodel.play("equip");
        int id = Equipment.id;
        ghost = PlacementGhost.create(SpawnStructures.PREFAB + id.ToString(CultureInfo.InvariantCulture),
            Player.model?.Transform.Rotation ?? Quaternion.Identity);
        if (ghost is not null && id == 17009 && ghost.root.Transform.Find("model/ladder") is { } rungs)
            EngineObject.DestroyImmediate(rungs.GameObject);
        yaw = StructureStats.getRotationOffset(id);
        if (ghost is not null) ghost.root.Transform.Rotation *= VectorMath.Euler(0f, yaw, 0f);
    }

    public override void dequip()
    {
        ghost?.destroy();
        ghost = null;
        Interact.hint = "";
        Interact.icon = "";
    }

    public override void startPrimary()
    {
        if (startTime != float.MaxValue) return;
        if (!placeable)
        {
            BarricadePlacement.refuse(Interact.hint);
            return;
        }
        Equipment.busy = true;
        startTime = now;
        Viewmodel.play("use");
    }

    public override void tick()
    {
        if (startTime == float.MaxValue)
        {
            evaluate();
            if (InputButtons.getButtonDown(InputSettings.reload)) yaw += 45;
        }
        if (now - startTime > Viewmodel.length("use") && !sent)
        {
            sent = true;
            build();
        }
    }

    /// <summary>Moves the ghost where the rules put it and shows their verdict.</summary>
    private void evaluate()
    {
        if (ghost is null || Camera.Main is not { } camera) return;
        var t = camera.Transform;
        if (!Physics.Raycast(new Ray(t.Position, t.Forward), out hit, StructureRules.RAY, LayerMasks.barricadeRayMask) || hit.Collider is null
            || !WorldCalls.finite(hit.Point))
        {
            ghost.root.Transform.Position = Vector3.Zero;
            fail(StructureRules.CANNOT_REACH);
            return;
        }
        float avatarYaw = Player.model?.Transform.EulerAngles.Y ?? 0f;
        ghost.follow(hit.Point, VectorMath.Euler(0f, avatarYaw + yaw, 0f), Time.DeltaTime);
        var verdict = StructureRules.judge(Equipment.id, hit, yaw, Ocean.level, at => !StructureRules.occupied(at));
        if (!verdict.ok)
        {
            fail(verdict.hint);
            return;
        }
        ghost.root.Transform.Position = verdict.position;
        if (verdict.rotation is { } turn) ghost.root.Transform.Rotation = turn;
        ghost.good();
        Interact.hint = "";
        Interact.icon = "";
    }

    private void fail(string why)
    {
        ghost?.bad();
        Interact.hint = why;
        Interact.icon = ERROR_ICON;
    }

    /// <summary>Asks for the structure where the ghost stood when the use began, and lets the hand go (the next of a stack comes up).</summary>
    private void build()
    {
        if (ghost is null) return;
        int id = Equipment.id;
        var cell = Equipment.equipped;
        var position = ghost.position;
        float y = ghost.root.Transform.EulerAngles.Y;
        if (!ghost.placeable || !WorldCalls.finite(position) || !float.IsFinite(y))
        {
            // The place went bad while the hand moved: nothing is asked for, so nothing is taken.
            startTime = float.MaxValue;
            sent = false;
            Equipment.busy = false;
            BarricadePlacement.refuse(Interact.hint);
            return;
        }
        int rotation = (int)(((y % 360f) + 360f) % 360f);
        bool more = Equipment.moreThanOne(cell);
        if (NetworkManager.isMaster) askBuild(cell.x, cell.y, position, rotation, "");
        else GetComponent<Player>()?.view?.Call(nameof(askBuild), RpcTarget.MasterClient, cell.x, cell.y, position, rotation, "");
        if (ItemSounds.getBaseId(id) is int sound and not -1 && Camera.Main is { } camera)
            NetworkSounds.askSound("Sounds/Items/" + sound.ToString(CultureInfo.InvariantCulture) + "/use",
                camera.Transform.Position + camera.Transform.Forward * 0.5f, 0.5f, GameRandom.Range(0.9f, 1.1f), 1f);
        Equipment.releaseAndRetake(cell, more);
    }

    [RemoteCallable]
    public void askBuild(int x, int y, Vector3 position, int rotation, string state, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || retired) return;
        if (!info.Sender.IsMasterClient && !NetworkTrust.fromOwner(GetComponent<Player>()?.network, info, nameof(askBuild))) return;
        if (!WorldCalls.finite(position) || !PlacedReach.within(info.Sender, position, REACH, nameof(askBuild))) return;
        if (!BuildHand.allowed(this, x, y, info.Sender)) return;
        askBuild(x, y, position, rotation, "");
    }

    /// <summary>
    /// Master: builds what the holder's cell holds, when it is a structure and the holder lives, and takes one of it
    /// out of the master's record; the state is always empty, whatever was asked.
    /// </summary>
    public void askBuild(int x, int y, Vector3 position, int rotation, string state)
    {
        if (GetComponent<Life>() is { dead: true } || GetComponent<Inventory>() is not { } bag || !bag.inGrid(x, y)) return;
        if (!WorldCalls.finite(position))
        {
            Log.Warn(LOG, "a build at a place that is no number is refused; nothing is taken");
            return;
        }
        int id = bag.items[x, y].getId();
        if (ItemCategory.getCategory(id) != 17 || !SpawnStructures.isStructure(id)) return;
        bag.useItem(x, y);
        bag.syncItem(x, y);
        SpawnStructures.placeStructure(id, position, ((rotation % 360) + 360) % 360, "");
    }
}
