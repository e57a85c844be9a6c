using System.Globalization;
using System.Text;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// What a crate holds and the moves between a crate and a player's inventory. The contents are a grid [2, columns]
/// of cells (the storage panel shows the first index as its columns and the second as its rows), kept in the
/// record as a text of one "id:amount:state:;" per cell, column by column, and in protected form, so neither the
/// save's ':' and ';' nor a locked crate's '_' can appear in it. Every move is decided on the master against its own
/// record of the crate and of the player's inventory, one request after another: two players can never both take the
/// last stack, and nothing is made or lost.
/// </summary>
public static class CrateStore
{
    private const string LOG = "Crate";

    public const int ROWS = 2;

    /// <summary>No crate cell holds more, so sums can never overflow; no honest game comes near it.</summary>
    public const int CELL_LIMIT = 100_000;

    public static int columns(int crateId) => BarricadeInfo.getCrateWidth(crateId);

    public static ItemStack[,] emptyGrid(int crateId)
    {
        var grid = new ItemStack[ROWS, columns(crateId)];
        for (int r = 0; r < ROWS; r++)
            for (int c = 0; c < grid.GetLength(1); c++)
                grid[r, c] = ItemStack.empty;
        return grid;
    }

    /// <summary>
    /// The grid of a contents text (plain). The empty text is an empty crate. A text that is not whole (too few
    /// cells, numbers that are not numbers) gives none. Cells naming no item, or with no amount, read as empty.
    /// </summary>
    public static ItemStack[,]? getCrateItems(int crateId, string text)
    {
        var grid = emptyGrid(crateId);
        if (text.Length == 0) return grid;
        var pieces = StringSplitter.split(text, ';');
        int cells = ROWS * grid.GetLength(1);
        if (pieces.Length < cells) return null;
        for (int k = 0; k < cells; k++)
        {
            var f = StringSplitter.split(pieces[k], ':');
            if (f.Length < 3
                || !int.TryParse(f[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)
                || !int.TryParse(f[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int amount))
                return null;
            if (id == -1 || !ItemCatalogue.isItem(id) || amount < 1) continue;
            grid[k % ROWS, k / ROWS] = new ItemStack(id, Math.Min(amount, CELL_LIMIT), f[2]);
        }
        return grid;
    }

    /// <summary>The contents text of a grid (plain): every cell, empty ones as "-1:0::;".</summary>
    public static string getCrateSave(int crateId, ItemStack[,] grid)
    {
        var text = new StringBuilder();
        for (int c = 0; c < grid.GetLength(1); c++)
            for (int r = 0; r < ROWS; r++)
            {
                var cell = grid[r, c];
                text.Append(cell.getId().ToString(CultureInfo.InvariantCulture)).Append(':')
                    .Append(cell.getAmount().ToString(CultureInfo.InvariantCulture)).Append(':')
                    .Append(cell.getState()).Append(":;");
            }
        return text.ToString();
    }

    // ---- the record's text -------------------------------------------------------------------------------------

    /// <summary>The protected contents of a crate record: the whole text of a plain crate, the last piece of a locked one's.</summary>
    public static bool protectedContents(BarricadeRecord record, out string contents)
    {
        contents = "";
        if (BarricadeInfo.getKind(record.id) != BarricadeKind.LockedCrate)
        {
            contents = record.state;
            return true;
        }
        return OwnerText.tryRead(record.state, out _, out _, out contents);
    }

    /// <summary>The record's grid, or none when its text is not whole.</summary>
    public static ItemStack[,]? read(BarricadeRecord record) =>
        protectedContents(record, out string contents) && ValueProtector.tryUnwrap(contents, out string plain)
            ? getCrateItems(record.id, plain)
            : null;

    /// <summary>Writes a grid back into the record (keeping a locked crate's owner and clan); returns the protected contents.</summary>
    public static string store(BarricadeRecord record, ItemStack[,] grid)
    {
        string contents = ValueProtector.wrap(getCrateSave(record.id, grid));
        if (BarricadeInfo.getKind(record.id) == BarricadeKind.LockedCrate && OwnerText.tryRead(record.state, out string owner, out string clan, out _))
            record.state = OwnerText.write(owner, clan, contents);
        else record.state = contents;
        return contents;
    }

    // ---- the moves ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Master: one unit (or with <paramref name="all"/> the whole stack) of the inventory cell goes into the crate
    /// cell. False when nothing moved: an empty or foreign cell, a crate cell holding something else, an item that
    /// never leaves its owner (the starting clothes, a gun without its state), or a cell past its limit. The
    /// inventory cell is sent to its owner either way, so a client that guessed wrong sees the truth.
    /// </summary>
    public static bool add(Inventory inventory, int x, int y, ItemStack[,] grid, int row, int column, bool all)
    {
        if (!inventory.inGrid(x, y) || !inGrid(grid, row, column)) return false;
        var source = inventory.items[x, y];
        if (source.isEmpty) return false;
        int id = source.getId();
        string state = source.getState();
        if (!SpawnItems.droppable(id, state) || state.IndexOfAny([':', ';']) >= 0)
        {
            inventory.syncItem(x, y);
            return false;
        }
        ref var target = ref grid[row, column];
        bool stackable = ItemStacking.isStackable(id);
        if (!target.isEmpty && !(stackable && target.getId() == id)) return false;
        int moving = !stackable || all ? source.getAmount() : 1;
        if (!target.isEmpty && (long)target.getAmount() + moving > CELL_LIMIT) return false;
        if (!target.isEmpty)
        {
            target.setAmount(target.getAmount() + moving);
            target.setState(state);
        }
        else
        {
            target = new ItemStack(id, moving, state);
        }
        if (all || !stackable) inventory.deleteItem(x, y);
        else inventory.useItem(x, y);
        inventory.syncItem(x, y);
        return true;
    }

    /// <summary>
    /// Master: takes from the crate cell into the inventory: one unit of a stack (with <paramref name="all"/> up to a
    /// full stack), anything else whole with its state. What does not fit falls at the player's feet. False when the
    /// cell is empty.
    /// </summary>
    public static bool remove(Inventory inventory, ItemStack[,] grid, int row, int column, bool all)
    {
        if (!inGrid(grid, row, column)) return false;
        ref var cell = ref grid[row, column];
        if (cell.isEmpty) return false;
        int id = cell.getId();
        if (!ItemStacking.isStackable(id))
        {
            inventory.tryAddItem(id, cell.getAmount(), cell.getState());
            cell = ItemStack.empty;
            return true;
        }
        int taking = !all ? 1 : Math.Min(cell.getAmount(), Inventory.MAX_STACK);
        inventory.tryAddItem(id, taking);
        cell.setAmount(cell.getAmount() - taking);
        if (cell.getAmount() <= 0) cell = ItemStack.empty;
        return true;
    }

    public static bool inGrid(ItemStack[,] grid, int row, int column) =>
        (uint)row < (uint)grid.GetLength(0) && (uint)column < (uint)grid.GetLength(1);

    /// <summary>
    /// Master, as a crate's record goes: everything in it falls where it stood, a stack as that many single items.
    /// A record whose text is not whole drops nothing and says so.
    /// </summary>
    public static void spill(BarricadeRecord record)
    {
        if (read(record) is not { } grid)
        {
            Log.Warn(LOG, $"crate {record.id} at {record.position} holds a text that does not read; nothing falls out");
            return;
        }
        for (int r = 0; r < ROWS; r++)
            for (int c = 0; c < grid.GetLength(1); c++)
            {
                var cell = grid[r, c];
                if (cell.isEmpty) continue;
                if (ItemStacking.isStackable(cell.getId()))
                    for (int i = 0; i < cell.getAmount(); i++) SpawnItems.drop(cell.getId(), 1, cell.getState(), record.position);
                else SpawnItems.drop(cell.getId(), cell.getAmount(), cell.getState(), record.position);
            }
    }
}
