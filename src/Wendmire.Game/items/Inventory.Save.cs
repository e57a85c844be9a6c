using System.Globalization;
using System.Text;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// The inventory's save text, its loading on the master with range checks, and the starting kit of a new
/// character. The text is width, height and capacity, then one "id:amount:state:" entry per cell (rows outer),
/// every field ended by ';'. An empty text is a player without a character.
/// </summary>
public partial class Inventory
{
    /// <summary>The grid is never wider or taller than this, whatever a save says.</summary>
    public const int MAX_SIDE = 5;

    /// <summary>No backpack carries more.</summary>
    public const int MAX_CAPACITY = 20000;

    /// <summary>No inventory text is longer: 25 cells of the longest state and then some.</summary>
    public const int MAX_TEXT = 8192;

    /// <summary>The tutorial's rifle, as it lies in the first cell.</summary>
    public const string TUTORIAL_GUN_STATE = "30_10006_-1_-1_9008_1_y_";

    private const int GUN_FIELDS = 7;

    /// <summary>
    /// Loads this avatar's inventory. The master reads its own store (the client-kept text when clients keep
    /// their characters); a client sends its own text, or asks the master to read the master's store.
    /// </summary>
    public void load()
    {
        if (NetworkManager.isMaster)
        {
            if (ServerConfig.clientSaves) loadAllItemsFromSerial(SaveStorage.loadInventory(ownerId()));
            else loadAllItems();
        }
        else if (ServerConfig.clientSaves)
        {
            view?.Call(nameof(loadAllItemsFromSerial), RpcTarget.MasterClient, SaveStorage.loadInventory(PlayerSettings.userId));
        }
        else
        {
            view?.Call(nameof(loadAllItems), RpcTarget.MasterClient);
        }
    }

    /// <summary>The user id the avatar's character is saved under; empty while the owner is not known.</summary>
    internal string ownerId()
    {
        if (GetComponent<Player>()?.owner is { } owner) return owner.id;
        if (network is not null && NetworkUserList.findUser(network) is { } user) return user.id;
        return mine ? PlayerSettings.userId : "";
    }

    /// <summary>Master: loads the owner's text from the master's own store.</summary>
    public void loadAllItems()
    {
        var user = network is null ? null : NetworkUserList.findUser(network);
        loadAllItemsFromSerial(user is null ? "" : SaveStorage.loadInventory(user.id));
    }

    [RemoteCallable]
    public void loadAllItems(RemoteCallInfo info)
    {
        if (!fromOwner(info, nameof(loadAllItems)) || !firstLoad(info, nameof(loadAllItems))) return;
        loadAllItems();
    }

    [RemoteCallable]
    public void loadAllItemsFromSerial(string text, RemoteCallInfo info)
    {
        if (!fromOwner(info, nameof(loadAllItemsFromSerial)) || !firstLoad(info, nameof(loadAllItemsFromSerial))) return;
        // Only where the clients keep their characters may a client bring its own; elsewhere it would be a forgery.
        if (!ServerConfig.clientSaves && !info.Sender.IsMasterClient)
        {
            Log.Debug(LOG, $"\"{nameof(loadAllItemsFromSerial)}\" from {info.Sender} where the master keeps the characters; ignored");
            return;
        }
        if (text.Length > MAX_TEXT)
        {
            Log.Warn(LOG, $"The inventory text from {info.Sender} is {text.Length} characters long; it loads as a new character.");
            text = "";
        }
        loadAllItemsFromSerial(text);
    }

    // A second load request in one life would refit the items held and then fill the grid again: a duplication.
    private bool firstLoad(RemoteCallInfo info, string call)
    {
        if (!loaded) return true;
        Log.Debug(LOG, $"\"{call}\" from {info.Sender} after the inventory was loaded; ignored");
        return false;
    }

    /// <summary>
    /// Master: rebuilds the inventory from a save text, checking every field: sizes clamp to 1..5 and 20000 g,
    /// unknown ids become free cells, amounts clamp to the stack limit or the magazine's capacity, a gun without
    /// a state is gone and a gun's load that does not fit its magazine is emptied. A record that does not read is
    /// skipped with a log line; the rest still loads. An empty text is a new character with the starting kit.
    /// </summary>
    public void loadAllItemsFromSerial(string text)
    {
        if (!loadCells(text)) starterKit();
        syncWeight();
        loaded = true;
        if (!mine) view?.Call(nameof(tellLoadedInventory), network!, true);
    }

    private bool loadCells(string text)
    {
        if (text.Length == 0) return false;
        var pieces = StringSplitter.split(text, ';');
        if (pieces.Length < 3 || !number(pieces[0], out int w) || !number(pieces[1], out int h) || !number(pieces[2], out int c))
        {
            Log.Warn(LOG, "An inventory text has no readable size; the player starts as a new character.");
            return false;
        }
        resize(Math.Clamp(w, 1, MAX_SIDE), Math.Clamp(h, 1, MAX_SIDE), Math.Clamp(c, 0, MAX_CAPACITY));
        int cells = width * height;
        if (pieces.Length - 3 > cells)
            Log.Warn(LOG, $"An inventory text holds {pieces.Length - 3} cells for a grid of {cells}; the rest are skipped.");
        for (int i = 0; i < Math.Min(pieces.Length - 3, cells); i++)
        {
            int x = i % width, y = i / width;
            if (!readCell(pieces[i + 3], out var cell))
            {
                Log.Warn(LOG, $"Inventory cell {i} does not read; it is left free.");
                continue;
            }
            weight -= cellWeight(items[x, y].getId(), items[x, y].getAmount());
            items[x, y] = cell;
            weight += cellWeight(cell.getId(), cell.getAmount());
            syncItem(x, y);
        }
        return true;
    }

    /// <summary>One cell entry of a save text, checked; false when it does not read at all.</summary>
    public static bool readCell(string entry, out ItemStack cell)
    {
        cell = ItemStack.empty;
        var fields = StringSplitter.split(entry, ':');
        if (fields.Length < 3 || !number(fields[0], out int id) || !number(fields[1], out int amount)) return false;
        string state = fields[2];
        if (id == -1) return true;
        if (!ItemCatalogue.isItem(id) || ItemWeights.getWeight(id) == NO_ITEM_WEIGHT)
        {
            Log.Warn(LOG, $"Inventory item {id} is unknown; its cell is left free.");
            return true;
        }
        if (state.Length > MAX_STATE) state = "";
        int kind = ItemCategory.getCategory(id);
        if (ItemStacking.isStackable(id))
        {
            if (amount < 1) return true;
            amount = Math.Min(amount, MAX_STACK);
        }
        else if (kind == 10)
        {
            amount = Math.Clamp(amount, 1, MagazineCapacity.getMagazineCapacity(id));
        }
        else
        {
            amount = Math.Max(amount, 1);
        }
        if (kind == 7)
        {
            if (state.Length == 0) return true;
            state = checkGunState(id, state);
        }
        cell = new ItemStack(id, amount, state);
        return true;
    }

    /// <summary>
    /// A gun's state with its load checked against the gun and its magazine: the count stays only when the
    /// magazine fits the gun and holds that many, else it is 0. A state of fewer than seven fields gets the gun's
    /// own fittings with an empty load.
    /// </summary>
    public static string checkGunState(int gun, string state)
    {
        var parts = StringSplitter.split(state, '_');
        if (parts.Length < GUN_FIELDS) parts = StringSplitter.split(ItemStates.getDefaultState(gun), '_');
        if (parts.Length < GUN_FIELDS) return state;
        int count = 0;
        if (number(parts[0], out int loadedCount) && number(parts[1], out int magazine) && loadedCount >= 0 &&
            AmmoStats.getGunCompatible(gun, magazine) && loadedCount <= AmmoStats.getCapacity(gun, magazine))
            count = loadedCount;
        var text = new StringBuilder(count.ToString(CultureInfo.InvariantCulture)).Append('_');
        for (int i = 1; i < GUN_FIELDS; i++) text.Append(parts[i]).Append('_');
        return text.ToString();
    }

    private static bool number(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>A new character: the no-backpack grid, then the kit of the session's map and mode.</summary>
    private void starterKit()
    {
        resize(BackpackTable.getWidth(-1), BackpackTable.getHeight(-1), BackpackTable.getCapacity(-1));
        if (ServerConfig.map == 0)
        {
            tryAddItem(7009, 1);
            if (width > 0 && height > 0 && items[0, 0].getId() == 7009)
            {
                items[0, 0].setState(TUTORIAL_GUN_STATE);
                syncItem(0, 0);
            }
            tryAddItem(13001, 5);
            tryAddItem(13002, 1);
        }
        else if (ServerConfig.mode == 1)
        {
            tryAddItem(8008, 1);
            tryAddItem(14021, 1);
            tryAddItem(15002, 1);
        }
    }

    /// <summary>
    /// Writes the owner's save text into this peer's store: nothing until the inventory was loaded, the empty
    /// text for a dead player.
    /// </summary>
    public void saveAllItems()
    {
        if (!loaded) return;
        string id = ownerId();
        if (id.Length == 0) return;
        SaveStorage.saveInventory(id, GetComponent<Life>() is { dead: true } ? "" : serialize());
    }

    /// <summary>
    /// Items lent for this game only (one unit of each id listed): the save leaves the first of each out, so a
    /// game started with an item in hand gives nothing to the next.
    /// </summary>
    public readonly List<int> lent = new();

    /// <summary>The save text of the grid as it is, less what was lent.</summary>
    public string serialize()
    {
        var owed = new List<int>(lent);
        var text = new StringBuilder();
        text.Append(width.ToString(CultureInfo.InvariantCulture)).Append(';')
            .Append(height.ToString(CultureInfo.InvariantCulture)).Append(';')
            .Append(capacity.ToString(CultureInfo.InvariantCulture)).Append(';');
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var cell = items[x, y];
                if (!cell.isEmpty && owed.Remove(cell.getId()))
                {
                    if (ItemStacking.isStackable(cell.getId()) && cell.getAmount() > 1) cell.setAmount(cell.getAmount() - 1);
                    else cell = ItemStack.empty;
                }
                text.Append(cell.getId().ToString(CultureInfo.InvariantCulture)).Append(':')
                    .Append(cell.getAmount().ToString(CultureInfo.InvariantCulture)).Append(':')
                    .Append(cell.getState()).Append(':').Append(';');
            }
        return text.ToString();
    }
}
