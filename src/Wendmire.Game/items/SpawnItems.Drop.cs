using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>Items leaving the ground for an inventory and coming back, and the expiry of dropped items.</summary>
public partial class SpawnItems
{
    /// <summary>Seconds between expiry runs; each run takes away the oldest dropped item.</summary>
    public const float EXPIRY_PERIOD = 300f;

    /// <summary>How far a drop scatters from where it was let go, on each ground axis.</summary>
    public const float DROP_SCATTER = 0.75f;

    /// <summary>The ray that finds the ground under a drop starts this high and reaches this far.</summary>
    public const float DROP_RAY_HEIGHT = 2f;
    public const float DROP_RAY_LENGTH = 16f;

    /// <summary>A dropped item rests this far above what the ray hit.</summary>
    public const float DROP_LIFT = 0.25f;

    public const string TAKE_SOUND = "Sounds/General/take";
    public const string DROP_SOUND = "Sounds/General/drop";

    /// <summary>Where dropped items landed, oldest first; the master's only.</summary>
    public static readonly Queue<Vector3> dropQueue = new();

    // ---- pick-up -----------------------------------------------------------------------------------------------

    /// <summary>Asks the master to put the item of this object into the local player's inventory.</summary>
    public static void takeItem(GameObject item)
    {
        if (!client.InRoom) return;
        var position = item.Transform.Position;
        if (NetworkManager.isMaster) askItem(position, client.LocalPlayer);
        else instance?.view?.Call(nameof(askItem), RpcTarget.MasterClient, position, client.LocalPlayer);
    }

    [RemoteCallable]
    public void askItem(Vector3 position, NetPlayer player, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !NetworkTrust.namesSender(player, info, nameof(askItem))) return;
        askItem(position, player);
    }

    /// <summary>
    /// Master: the player takes the item at the position when it fits the inventory (weighed as it really is).
    /// Every refusal is silent: the item was taken first, the player is gone, or it does not fit.
    /// </summary>
    public static void askItem(Vector3 position, NetPlayer player)
    {
        var region = NetworkRegions.getRegion(position);
        int index = getIndexFromPositionServer(region.x, region.y, position);
        if (index < 0) return;
        var avatar = NetworkUserList.findUserModel(player);
        if (!EngineObject.IsAlive(avatar) || avatar!.GetComponent<Inventory>() is not { } inventory) return;
        if (!NetworkReach.within(avatar, position, Interact.REACH, player, nameof(askItem))) return;
        var record = regions[region.x, region.y].items[index];
        if (inventory.hasSpace(record) != 0) return;
        // Into the inventory first: the owner's cell and weight are on their way before the item leaves the ground.
        int left = inventory.addItem(record);
        destroyEverywhere(position);
        // Units past the stack limit stay on the ground where they lay.
        if (left > 0) spawn(record.getId(), left, record.getState(), position);
        NetworkSounds.askSound(TAKE_SOUND, avatar.Transform.Position, 0.1f, GameRandom.Range(0.9f, 1.1f), 1f);
        NetworkManager.error(LocalizedText.itemAdded, "", player);
        if (avatar.GetComponent<Player>() is not { } taker) return;
        if (taker.isMine || taker.view is null) Player.tookItem();
        else taker.view.Call(nameof(Player.tookItem), player);
    }

    // ---- drop --------------------------------------------------------------------------------------------------

    /// <summary>Drops from a cell of the local player's inventory: the whole stack, or one unit.</summary>
    public static void dropItem(int x, int y, bool all)
    {
        if (!client.InRoom) return;
        if (NetworkManager.isMaster) askDrop(x, y, all, client.LocalPlayer);
        else instance?.view?.Call(nameof(askDrop), RpcTarget.MasterClient, x, y, all, client.LocalPlayer);
    }

    /// <summary>Master: drops one fresh item of the id near a position.</summary>
    public static void dropItem(int id, Vector3 position) =>
        drop(id, MagazineCapacity.getMagazineCapacity(id), ItemStates.getDefaultState(id), position);

    [RemoteCallable]
    public void askDrop(int x, int y, bool all, NetPlayer player, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !NetworkTrust.namesSender(player, info, nameof(askDrop))) return;
        askDrop(x, y, all, player);
    }

    /// <summary>
    /// Master: puts a cell's item on the ground in front of the player (beside the vehicle when seated). A stack
    /// falls unit by unit. An item that may not be dropped stays in its cell.
    /// </summary>
    public static void askDrop(int x, int y, bool all, NetPlayer player)
    {
        var avatar = NetworkUserList.findUserModel(player);
        if (!EngineObject.IsAlive(avatar) || avatar!.GetComponent<Inventory>() is not { } inventory) return;
        if (!inventory.inGrid(x, y)) return;
        var cell = inventory.items[x, y];
        if (cell.getAmount() < 1 || !droppable(cell.getId(), cell.getState())) return;
        var at = inventory.dropPoint();
        int id = cell.getId();
        if (!ItemStacking.isStackable(id))
        {
            drop(id, cell.getAmount(), cell.getState(), at);
            inventory.useItem(x, y);
        }
        else if (all)
        {
            for (int i = 0; i < cell.getAmount(); i++) drop(id, 1, cell.getState(), at);
            inventory.deleteItem(x, y);
        }
        else
        {
            drop(id, 1, cell.getState(), at);
            inventory.useItem(x, y);
        }
        inventory.syncItem(x, y);
        NetworkSounds.askSound(DROP_SOUND, at, 0.2f, GameRandom.Range(0.9f, 1.1f), 1f);
    }

    /// <summary>The player's own clothes and a gun without its state never go on the ground.</summary>
    public static bool droppable(int id, string state) =>
        !ItemStates.isUndroppable(id) && !(ItemCategory.getCategory(id) == 7 && state.Length == 0);

    /// <summary>
    /// Master: an item falls to the ground a little away from the position, onto whatever is below it, and joins
    /// the expiry queue. Items that may not be dropped are refused.
    /// </summary>
    public static void drop(int id, int amount, string state, Vector3 position)
    {
        if (!droppable(id, state) || ItemWeights.getWeight(id) == Inventory.NO_ITEM_WEIGHT) return;
        var p = position + new Vector3(GameRandom.Range(-DROP_SCATTER, DROP_SCATTER), 0f, GameRandom.Range(-DROP_SCATTER, DROP_SCATTER));
        var landing = ground(p + new Vector3(0, DROP_RAY_HEIGHT, 0)) is { } hit ? hit + new Vector3(0, DROP_LIFT, 0) : p;
        spawn(id, amount, state, landing);
        dropQueue.Enqueue(landing);
    }

    /// <summary>
    /// The first thing below a point that an item can rest on. A player's body is not ground: the dropper's own
    /// capsule stands right where his items fall. Nothing within reach (over the sea, off the map): none, and
    /// the item stays where it was let go.
    /// </summary>
    private static Vector3? ground(Vector3 from)
    {
        Vector3? best = null;
        float nearest = float.MaxValue;
        foreach (var hit in Physics.RaycastAll(from, -Vector3.UnitY, DROP_RAY_LENGTH, LayerMasks.DROP_MASK))
        {
            if (hit.Collider is CharacterController || hit.Distance >= nearest) continue;
            nearest = hit.Distance;
            best = hit.Point;
        }
        return best;
    }

    /// <summary>On the timer: the oldest dropped item goes, whether or not it still lies there.</summary>
    public void dropExpiry()
    {
        if (dropQueue.Count == 0 || !NetworkManager.isMaster) return;
        destroyEverywhere(dropQueue.Dequeue());
    }
}

/// <summary>The component of every item object: what the interaction probe shows for it, and the pick-up.</summary>
public class Item : Interactable
{
    public const string ICON_FOLDER = "Textures/Items/";

    /// <summary>The view model's one-shot as empty hands reach for an item.</summary>
    public const string TAKE_CLIP = "take";
    public const string ERROR_ICON = "Textures/Icons/error";

    /// <summary>The item's id: its object is named by it.</summary>
    public int id => int.TryParse(GameObject.Name, System.Globalization.NumberStyles.AllowLeadingSign,
        System.Globalization.CultureInfo.InvariantCulture, out int value) ? value : -1;

    public override string hint() => ItemNames.getName(id);

    public override string icon() => ICON_FOLDER + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Picks the item up when the local player's inventory has room for one of it; otherwise says why not.</summary>
    public override void trigger()
    {
        if (Player.inventory is not { } inventory) return;
        switch (inventory.hasSpace(new WorldItem(id, 1, "", Vector3.Zero)))
        {
            case 0:
                if (!EngineObject.IsAlive(Equipment.model)) Viewmodel.play(TAKE_CLIP);
                SpawnItems.takeItem(GameObject);
                break;
            case 1:
                HUDGame.openError(LocalizedText.errorNoSpace, ERROR_ICON);
                break;
            default:
                HUDGame.openError(LocalizedText.errorCannotLift, ERROR_ICON);
                break;
        }
    }
}
