using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// The avatar's grid of item cells with a weight limit. The master's copy is the authority: it makes every change
/// and sends the owner each changed cell and the weight, so the owner's copy mirrors it and drives the window.
/// The owner predicts use and delete so the window answers at once; the master's answer overwrites the guess.
/// Other peers' copies of someone's inventory stay empty.
/// </summary>
public partial class Inventory : Behaviour, INetworkCreated
{
    private const string LOG = "Inventory";

    /// <summary>The largest amount of a stackable item in one cell.</summary>
    public const int MAX_STACK = 30;

    /// <summary>Weight of an id that can never be carried.</summary>
    public const int NO_ITEM_WEIGHT = -1000;

    /// <summary>The cells, [column, row]; none (0 x 0) before the first load and after death.</summary>
    public ItemStack[,] items = new ItemStack[0, 0];

    public int width;
    public int height;

    /// <summary>Grams carried.</summary>
    public int weight;

    /// <summary>Grams allowed.</summary>
    public int capacity;

    /// <summary>Walking-speed factor from the load; movement scales its speeds by it.</summary>
    public float speed = 1f;

    /// <summary>The inventory was loaded for this life; nothing is saved while it was not.</summary>
    public bool loaded;

    private NetView? view;
    private NetPlayer? network;

    // An inventory that was never networked (a tool, a test) belongs to whoever holds it.
    private bool mine = true;

    public void onNetworkCreated(NetworkBinding binding)
    {
        view = binding.view;
        network = binding.owner;
        mine = binding.isMine;
    }

    /// <summary>This copy is the local player's own.</summary>
    public bool isMine => mine;

    protected override void Start()
    {
        if (view is not null && mine) load();
    }

    // ---- lookups -----------------------------------------------------------------------------------------------

    public bool inGrid(int x, int y) => (uint)x < (uint)width && (uint)y < (uint)height;

    /// <summary>
    /// The first cell holding the id (rows outer, columns inner), for a stackable id only one below the stack
    /// limit; Invalid when there is none. -1 finds the first free cell.
    /// </summary>
    public GridPoint search(int id)
    {
        bool stacks = ItemStacking.isStackable(id);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                ref var cell = ref items[x, y];
                if (cell.getId() == id && (!stacks || cell.getAmount() < MAX_STACK)) return new GridPoint(x, y);
            }
        return GridPoint.Invalid;
    }

    /// <summary>0 when the item fits, 1 when it can never be carried or no cell takes it, 2 when it is too heavy (one unit is weighed).</summary>
    public int hasSpace(WorldItem item)
    {
        int id = item.getId();
        int unit = ItemWeights.getWeight(id);
        if (unit == NO_ITEM_WEIGHT) return 1;
        if (capacity < weight + unit) return 2;
        if (ItemStacking.isStackable(id) && search(id) != GridPoint.Invalid) return 0;
        return search(-1) == GridPoint.Invalid ? 1 : 0;
    }

    /// <summary>What a cell weighs: the unit weight times the amount for stackables, once for anything else.</summary>
    public static int cellWeight(int id, int amount)
    {
        int unit = ItemWeights.getWeight(id);
        if (id == -1 || unit == NO_ITEM_WEIGHT) return 0;
        return ItemStacking.isStackable(id) ? unit * amount : unit;
    }

    // ---- the master's changes ----------------------------------------------------------------------------------

    /// <summary>
    /// Master: puts the item in, onto stacks of its id below the limit first, else into the first free cells.
    /// A stack never grows past <see cref="MAX_STACK"/>; the units that find no room are returned, for the caller
    /// to leave where they were.
    /// </summary>
    public int addItem(WorldItem item)
    {
        int id = item.getId();
        int unit = ItemWeights.getWeight(id);
        if (unit == NO_ITEM_WEIGHT) return 0;
        if (!ItemStacking.isStackable(id))
        {
            var free = search(-1);
            if (free == GridPoint.Invalid) return item.getAmount();
            items[free.x, free.y] = new ItemStack(item);
            weight += unit;
            syncItem(free.x, free.y);
            syncWeight();
            return 0;
        }
        int left = item.getAmount();
        while (left > 0)
        {
            var at = search(id);
            int put;
            if (at != GridPoint.Invalid)
            {
                ref var cell = ref items[at.x, at.y];
                put = Math.Min(left, MAX_STACK - cell.getAmount());
                cell.setAmount(cell.getAmount() + put);
            }
            else
            {
                at = search(-1);
                if (at == GridPoint.Invalid) break;
                put = Math.Min(left, MAX_STACK);
                items[at.x, at.y] = new ItemStack(id, put, item.getState());
            }
            left -= put;
            weight += unit * put;
            syncItem(at.x, at.y);
        }
        if (left != item.getAmount()) syncWeight();
        return left;
    }

    /// <summary>Adds an item, or drops it at the player's feet when it does not fit.</summary>
    public void tryAddItem(int id, int amount, string state)
    {
        if (ItemWeights.getWeight(id) == NO_ITEM_WEIGHT) return;
        var item = new WorldItem(id, amount, state, Vector3.Zero);
        int left = hasSpace(item) == 0 ? addItem(item) : amount;
        if (left > 0) SpawnItems.drop(id, left, state, dropPoint());
    }

    /// <summary>Adds <paramref name="count"/> fresh items of the id (one default state for all); each that does not fit is dropped.</summary>
    public void tryAddItem(int id, int count)
    {
        if (ItemWeights.getWeight(id) == NO_ITEM_WEIGHT) return;
        var item = new WorldItem(id, MagazineCapacity.getMagazineCapacity(id), ItemStates.getDefaultState(id), Vector3.Zero);
        for (int i = 0; i < count; i++)
        {
            if (hasSpace(item) == 0 && addItem(item) == 0) continue;
            SpawnItems.dropItem(id, dropPoint());
        }
    }

    /// <summary>Consumes one unit of a cell: one off a stack, the whole of anything else. The caller sends the cell.</summary>
    public void useItem(int x, int y) => useItem(x, y, 1);

    /// <summary>Consumes n units of a stack (the whole of anything else). The caller sends the cell.</summary>
    public void useItem(int x, int y, int n)
    {
        if (!inGrid(x, y) || items[x, y].isEmpty) return;
        ref var cell = ref items[x, y];
        int id = cell.getId();
        int unit = Math.Max(0, ItemWeights.getWeight(id));
        if (ItemStacking.isStackable(id))
        {
            n = Math.Clamp(n, 0, cell.getAmount());
            weight -= unit * n;
            cell.setAmount(cell.getAmount() - n);
        }
        else
        {
            weight -= unit;
            cell.setAmount(0);
        }
        if (cell.getAmount() <= 0) cell = ItemStack.empty;
        syncWeight();
    }

    /// <summary>Empties a cell. The caller sends the cell.</summary>
    public void deleteItem(int x, int y)
    {
        if (!inGrid(x, y) || items[x, y].isEmpty) return;
        weight -= cellWeight(items[x, y].getId(), items[x, y].getAmount());
        items[x, y] = ItemStack.empty;
        syncWeight();
    }

    /// <summary>
    /// Master: the drag rules. Same stackable id: the target fills to the stack limit and the source keeps the
    /// rest (a target already above the limit swaps). A split (not whole, target free, stackable source) moves the
    /// smaller half. Anything else swaps the cells. The weight never changes.
    /// </summary>
    public void drag(int fromX, int fromY, int toX, int toY, bool whole)
    {
        if (!inGrid(fromX, fromY) || !inGrid(toX, toY) || (fromX == toX && fromY == toY)) return;
        var s = items[fromX, fromY];
        var t = items[toX, toY];
        int id = s.getId();
        if (!s.isEmpty && id == t.getId() && ItemStacking.isStackable(id))
        {
            if (t.getAmount() > MAX_STACK)
            {
                items[fromX, fromY] = t;
                items[toX, toY] = s;
            }
            else
            {
                int sum = t.getAmount() + s.getAmount();
                items[toX, toY].setAmount(Math.Min(sum, MAX_STACK));
                if (sum > MAX_STACK) items[fromX, fromY].setAmount(sum - MAX_STACK);
                else items[fromX, fromY] = ItemStack.empty;
            }
        }
        else if (!whole && t.isEmpty && !s.isEmpty && ItemStacking.isStackable(id))
        {
            int amount = s.getAmount();
            items[toX, toY] = s;
            if (amount < 2)
            {
                items[fromX, fromY] = ItemStack.empty;
            }
            else
            {
                items[toX, toY].setAmount(amount / 2);
                items[fromX, fromY].setAmount(amount - amount / 2);
            }
        }
        else
        {
            items[fromX, fromY] = t;
            items[toX, toY] = s;
        }
        syncItem(fromX, fromY);
        syncItem(toX, toY);
    }

    /// <summary>
    /// Master: a grid of a new size. The old cells are visited column by column; what lies outside the new grid,
    /// and what the new capacity cannot carry, falls to the ground around the player.
    /// </summary>
    public void resize(int newWidth, int newHeight, int newCapacity)
    {
        var grid = new ItemStack[newWidth, newHeight];
        for (int x = 0; x < newWidth; x++)
            for (int y = 0; y < newHeight; y++)
                grid[x, y] = ItemStack.empty;
        int running = 0;
        if (width > 0 && height > 0)
        {
            var at = dropPoint();
            for (int x = 0; x < width; x++)
                for (int y = 0; y < height; y++)
                {
                    var cell = items[x, y];
                    if (cell.isEmpty) continue;
                    int id = cell.getId();
                    int unit = Math.Max(0, ItemWeights.getWeight(id));
                    bool stacks = ItemStacking.isStackable(id);
                    bool inside = x < newWidth && y < newHeight;
                    if (inside && stacks)
                    {
                        int kept = 0;
                        for (int u = 0; u < cell.getAmount(); u++)
                        {
                            if (running + unit <= newCapacity)
                            {
                                kept++;
                                running += unit;
                            }
                            else
                            {
                                SpawnItems.drop(id, 1, cell.getState(), scatter(at));
                            }
                        }
                        grid[x, y] = kept > 0 ? new ItemStack(id, kept, cell.getState()) : ItemStack.empty;
                    }
                    else if (inside && running + unit <= newCapacity)
                    {
                        grid[x, y] = cell;
                        running += unit;
                    }
                    else if (stacks)
                    {
                        for (int u = 0; u < cell.getAmount(); u++) SpawnItems.drop(id, 1, cell.getState(), scatter(at));
                    }
                    else
                    {
                        SpawnItems.drop(id, cell.getAmount(), cell.getState(), scatter(at));
                    }
                }
        }
        width = newWidth;
        height = newHeight;
        weight = running;
        capacity = newCapacity;
        if (mine) showSize();
        else view?.Call(nameof(syncSize), network!, newWidth, newHeight, newCapacity);
        items = grid;
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                syncItem(x, y);
    }

    private static Vector3 scatter(Vector3 at) => at + new Vector3(GameRandom.Range(-1.5f, 1.5f), 0f, GameRandom.Range(-1.5f, 1.5f));

    /// <summary>Master: every item falls to the ground and the grid is gone (death).</summary>
    public void drop() => resize(0, 0, 0);

    /// <summary>Where items that do not fit land: at the avatar, or beside the vehicle it sits in.</summary>
    public Vector3 dropPoint()
    {
        if (GetComponent<Player>()?.vehicle is { } car && EngineObject.IsAlive(car)) return car.Transform.Position;
        return Transform.Position;
    }

    // ---- to the owner ------------------------------------------------------------------------------------------

    /// <summary>Sends a cell to the owner: applied here when the owner is the local player.</summary>
    public void syncItem(int x, int y)
    {
        if (!inGrid(x, y)) return;
        var cell = items[x, y];
        if (mine) applySlot(x, y, cell.getId(), cell.getAmount(), cell.getState());
        else view?.Call(nameof(tellItemSlot), network!, x, y, cell.getId(), cell.getAmount(), cell.getState());
    }

    /// <summary>Sends the weight to the owner.</summary>
    public void syncWeight()
    {
        if (mine) applyWeight(weight);
        else view?.Call(nameof(tellWeight), network!, weight);
    }

    private void applySlot(int x, int y, int id, int amount, string state)
    {
        items[x, y] = new ItemStack(id, amount, state);
        HUDInventory.updateSlots();
        CraftingPanel.refresh();
    }

    private void applyWeight(int grams)
    {
        weight = grams;
        speed = speedFactor(weight, capacity);
        HUDInventory.updateWeight();
    }

    private void showSize()
    {
        HUDInventory.rebuildGrid(width, height);
        HUDInventory.updateWeight();
    }

    /// <summary>The walking-speed factor of a load: 1 with no capacity, 0.9 at full load, less when overloaded.</summary>
    public static float speedFactor(int weight, int capacity) =>
        capacity == 0 ? 1f : 0.9f + (1f - weight / (float)capacity) * 0.1f;

    // ---- the owner's requests ----------------------------------------------------------------------------------

    /// <summary>Uses one unit of a cell: at once on the master, predicted and asked for elsewhere.</summary>
    public void sendUseItem(int x, int y)
    {
        if (!inGrid(x, y)) return;
        if (NetworkManager.isMaster)
        {
            useItem(x, y);
            syncItem(x, y);
            return;
        }
        ref var cell = ref items[x, y];
        if (!cell.isEmpty)
        {
            weight -= Math.Max(0, ItemWeights.getWeight(cell.getId()));
            cell.setAmount(ItemStacking.isStackable(cell.getId()) ? cell.getAmount() - 1 : 0);
            if (cell.getAmount() <= 0) cell = ItemStack.empty;
        }
        view?.Call(nameof(askUseItem), RpcTarget.MasterClient, x, y);
    }

    /// <summary>Throws a cell's items away: at once on the master, predicted and asked for elsewhere.</summary>
    public void sendDeleteItem(int x, int y)
    {
        if (!inGrid(x, y)) return;
        if (NetworkManager.isMaster)
        {
            deleteItem(x, y);
            syncItem(x, y);
            return;
        }
        weight -= cellWeight(items[x, y].getId(), items[x, y].getAmount());
        items[x, y] = ItemStack.empty;
        view?.Call(nameof(askDeleteItem), RpcTarget.MasterClient, x, y);
    }

    /// <summary>Moves, stacks, splits or swaps two cells; a client waits for the master's answer.</summary>
    public void sendDrag(int fromX, int fromY, int toX, int toY, bool whole)
    {
        if (fromX == toX && fromY == toY)
        {
            HUDInventory.updateSlots();
            return;
        }
        if (NetworkManager.isMaster) drag(fromX, fromY, toX, toY, whole);
        else view?.Call(nameof(askDrag), RpcTarget.MasterClient, fromX, fromY, toX, toY, whole);
    }

    // ---- network receivers -------------------------------------------------------------------------------------

    /// <summary>Master: a request on this avatar's inventory, accepted only from the avatar's owner.</summary>
    private bool fromOwner(RemoteCallInfo info, string call) =>
        NetworkManager.isMaster && (info.Sender.IsMasterClient || NetworkTrust.fromOwner(network, info, call));

    private bool cellFromWire(int x, int y, RemoteCallInfo info, string call)
    {
        if (inGrid(x, y)) return true;
        Log.Debug(LOG, $"\"{call}\" from {info.Sender} names cell ({x}, {y}) outside the {width} x {height} grid; ignored");
        return false;
    }

    [RemoteCallable]
    public void askUseItem(int x, int y, RemoteCallInfo info)
    {
        if (!fromOwner(info, nameof(askUseItem)) || !cellFromWire(x, y, info, nameof(askUseItem))) return;
        int used = items[x, y].isEmpty ? -1 : items[x, y].getId();
        useItem(x, y);
        syncItem(x, y);
        // The held item's effect waits for exactly this: the master taking the unit itself.
        if (used != -1) GetComponent<Equipment>()?.unitTaken(x, y, used);
    }

    [RemoteCallable]
    public void askDeleteItem(int x, int y, RemoteCallInfo info)
    {
        if (!fromOwner(info, nameof(askDeleteItem)) || !cellFromWire(x, y, info, nameof(askDeleteItem))) return;
        deleteItem(x, y);
        syncItem(x, y);
    }

    [RemoteCallable]
    public void askDrag(int fromX, int fromY, int toX, int toY, bool whole, RemoteCallInfo info)
    {
        if (!fromOwner(info, nameof(askDrag)) || !cellFromWire(fromX, fromY, info, nameof(askDrag)) ||
            !cellFromWire(toX, toY, info, nameof(askDrag))) return;
        drag(fromX, fromY, toX, toY, whole);
    }

    /// <summary>No state text of any item is longer; a longer one from the wire is refused.</summary>
    public const int MAX_STATE = 128;

    [RemoteCallable]
    public void tellItemSlot(int x, int y, int id, int amount, string state, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(tellItemSlot)) || !cellFromWire(x, y, info, nameof(tellItemSlot))) return;
        if (state.Length > MAX_STATE)
        {
            Log.Debug(LOG, $"\"{nameof(tellItemSlot)}\" with an overlong state; ignored");
            return;
        }
        applySlot(x, y, id, amount, state);
    }

    [RemoteCallable]
    public void tellWeight(int grams, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellWeight))) applyWeight(grams);
    }

    [RemoteCallable]
    public void syncSize(int newWidth, int newHeight, int newCapacity, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(syncSize))) return;
        if ((uint)newWidth > MAX_SIDE || (uint)newHeight > MAX_SIDE || newCapacity < 0)
        {
            Log.Debug(LOG, $"\"{nameof(syncSize)}\" of {newWidth} x {newHeight}, {newCapacity} g is out of range; ignored");
            return;
        }
        width = newWidth;
        height = newHeight;
        capacity = newCapacity;
        items = new ItemStack[width, height];
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                items[x, y] = ItemStack.empty;
        showSize();
    }

    [RemoteCallable]
    public void tellLoadedInventory(bool value, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellLoadedInventory))) loaded = value;
    }
}
