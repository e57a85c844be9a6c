/*
 * Pins down how CrateStore turns a crate's grid into text and back, and how it moves a cell
 * between a grid and an Inventory. A test builds an inventory with Bag and a grid with
 * CrateStore.emptyGrid, calls add or remove on the two, and compares what both hold afterwards as
 * short strings made by Cell and Cells. Both sides are changed in place, so a failed move has to
 * leave the two of them as they were. The last test goes through a BarricadeRecord, whose state
 * text carries the owner and clan in front of the contents.
 */
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

/// <summary>The crate's contents text and the master's moves between a crate and an inventory.</summary>
public class WorldCrateTests : SessionTestBase
{
    // 13000 (medicine) stacks; 7009 is a gun; 10006 a magazine (no stack); 14021 food that stacks.
    private const int MEDICINE = 13000, FOOD = 14021, GUN = 7009, MAGAZINE = 10006;

    /// <summary>
    /// Fills row 0 only, with x from 0 to 4. Writing into items does not touch the weight, so it is
    /// added here cell by cell; the weight check in Putting_into_a_crate relies on a total that
    /// matches the cells.
    /// </summary>
    private static Inventory Bag(params (int x, int id, int amount, string state)[] cells)
    {
        var bag = new GameObject("avatar").AddComponent<Inventory>();
        bag.resize(5, 3, 50_000);
        foreach (var (x, id, amount, state) in cells)
        {
            bag.items[x, 0] = new ItemStack(id, amount, state);
            bag.weight += Inventory.cellWeight(id, amount);
        }
        return bag;
    }

    private static string Cell(ItemStack c) => c.isEmpty ? "-" : $"{c.getId()}x{c.getAmount()}{(c.getState().Length > 0 ? " " + c.getState() : "")}";

    /// <summary>
    /// Reads row by row and drops empty cells, so the string shows what is held and in which order,
    /// but not where. An empty inventory gives "".
    /// </summary>
    private static string Cells(Inventory bag) =>
        string.Join(" ", Enumerable.Range(0, bag.height).SelectMany(y => Enumerable.Range(0, bag.width).Select(x => Cell(bag.items[x, y]))).Where(c => c != "-"));

    [Fact]
    public void The_contents_text_holds_every_cell_column_by_column_empty_ones_included()
    {
        var two = CrateStore.emptyGrid(16019);
        Assert.Equal((2, 2), (two.GetLength(0), two.GetLength(1)));
        two[1, 0] = new ItemStack(MEDICINE, 3, "");
        // x steps first, then y: the cell at [1, 0] is entry 1 of 4. In the taller crate below,
        // two wide and three high, [0, 2] lands at 0 + 2 * 2 = entry 4 of 6.
        Assert.Equal("-1:0::;13000:3::;-1:0::;-1:0::;", CrateStore.getCrateSave(16019, two));

        var three = CrateStore.emptyGrid(16025);
        three[0, 2] = new ItemStack(GUN, 1, Inventory.TUTORIAL_GUN_STATE);
        string text = CrateStore.getCrateSave(16025, three);
        var entries = StringSplitter.split(text, ';');
        Assert.Equal(6, entries.Length);
        Assert.StartsWith("7009:1:", entries[4]);
        var back = CrateStore.getCrateItems(16025, text)!;
        Assert.Equal(Inventory.TUTORIAL_GUN_STATE, back[0, 2].getState());
        Assert.True(back[1, 2].isEmpty);
    }

    [Theory]
    [InlineData("", true, "")]                                              // an empty text is an empty crate
    [InlineData("-1:0::;13000:3::;-1:0::;", false, "")]                     // a cell short
    [InlineData("-1:0::;13000:x::;-1:0::;-1:0::;", false, "")]              // an amount that is no number
    [InlineData("99999:4::;13000:3::;-1:0::;-1:0::;", true, "13000x3")]     // no such item: an empty cell
    [InlineData("13000:-5::;13000:3::;-1:0::;-1:0::;", true, "13000x3")]    // no amount: an empty cell
    [InlineData("13000:900000::;-1:0::;-1:0::;-1:0::;", true, "13000x100000")]
    public void A_contents_text_that_is_not_whole_reads_as_none_and_bad_cells_as_empty(string text, bool reads, string cells)
    {
        var grid = CrateStore.getCrateItems(16019, text);
        Assert.Equal(reads, grid is not null);
        if (grid is null) return;
        // A bad entry empties its own cell only, so the good one beside it still reads. An amount
        // of 900000 is cut to 100000 rather than refused.
        Assert.Equal(cells, string.Join(" ", grid.Cast<ItemStack>().Select(Cell).Where(c => c != "-")));
    }

    [Theory]
    // inventory cell, crate cell before, all -> moved, inventory after, crate cell after
    [InlineData(FOOD, 5, "", false, true, "14021x4", "14021x1")]
    [InlineData(FOOD, 5, "", true, true, "", "14021x5")]
    [InlineData(FOOD, 30, "14021x30", true, true, "", "14021x60")]          // a crate cell has no stack limit
    [InlineData(FOOD, 5, "14021x2", false, true, "14021x4", "14021x3")]
    [InlineData(FOOD, 5, "13000x2", true, false, "14021x5", "13000x2")]     // another item is there
    [InlineData(MAGAZINE, 20, "10006x5", true, false, "10006x20", "10006x5")] // nothing piles on what does not stack
    [InlineData(MAGAZINE, 20, "", false, true, "", "10006x20")]             // what does not stack moves whole
    [InlineData(4000, 1, "", true, false, "4000x1", "")]                    // the starting clothes never leave
    [InlineData(GUN, 1, "", true, false, "7009x1", "")]                     // nor a gun without its state
    public void Putting_into_a_crate(int id, int amount, string there, bool all, bool moved, string bagAfter, string cellAfter)
    {
        var bag = Bag((0, id, amount, ""));
        var grid = CrateStore.emptyGrid(16019);
        if (there.Length > 0)
        {
            var p = there.Split('x');
            grid[1, 1] = new ItemStack(int.Parse(p[0]), int.Parse(p[1]), "");
        }
        int weight = bag.weight;
        // Without "all" one unit of a stacking item leaves: 5 in the inventory become 4, and 2 in
        // the crate become 3. A refused move returns false.
        Assert.Equal(moved, CrateStore.add(bag, 0, 0, grid, 1, 1, all));
        Assert.Equal(bagAfter, Cells(bag));
        Assert.Equal(cellAfter, Cell(grid[1, 1]) == "-" ? "" : Cell(grid[1, 1]));
        int left = bag.items[0, 0].isEmpty ? 0 : Inventory.cellWeight(bag.items[0, 0].getId(), bag.items[0, 0].getAmount());
        // The weight must fall by exactly what left the cell. For 5 units going down to 4 that is
        // the weight of 5 less the weight of 4; after a refused move the cell is unchanged and the
        // difference is 0.
        Assert.Equal(weight - (Inventory.cellWeight(id, amount) - left), bag.weight);
    }

    [Theory]
    // crate cell, all -> inventory after, crate cell after
    [InlineData(FOOD, 1, false, "14021x1", "")]
    [InlineData(FOOD, 60, true, "14021x30", "14021x30")]
    [InlineData(FOOD, 12, true, "14021x12", "")]
    [InlineData(FOOD, 12, false, "14021x1", "14021x11")]
    [InlineData(MAGAZINE, 7, false, "10006x7", "")]
    public void Taking_from_a_crate(int id, int amount, bool all, string bagAfter, string cellAfter)
    {
        var bag = Bag();
        var grid = CrateStore.emptyGrid(16025);
        grid[0, 2] = new ItemStack(id, amount, "");
        // One call fills at most one inventory cell. Of 60 units, 30 go over and 30 stay in the
        // crate, although the other inventory cells are free.
        Assert.True(CrateStore.remove(bag, grid, 0, 2, all));
        Assert.Equal(bagAfter, Cells(bag));
        Assert.Equal(cellAfter, Cell(grid[0, 2]) == "-" ? "" : Cell(grid[0, 2]));
        Assert.False(CrateStore.remove(bag, grid, 1, 2, all));      // an empty cell gives nothing
        Assert.False(CrateStore.remove(bag, grid, 0, 3, all));      // nor a cell off the crate
    }

    [Fact]
    public void A_gun_comes_back_out_of_a_crate_with_its_rounds_and_attachments()
    {
        const string state = "17_10006_-1_-1_9008_1_y_";
        var bag = Bag((2, GUN, 1, state));
        var grid = CrateStore.emptyGrid(16023);
        // The gun moves with "all" false, as one piece, and its state text must go with it in both
        // directions.
        Assert.True(CrateStore.add(bag, 2, 0, grid, 0, 0, false));
        Assert.Equal("", Cells(bag));
        Assert.True(CrateStore.remove(bag, grid, 0, 0, false));
        Assert.Equal("7009x1 " + state, Cells(bag));
    }

    [Fact]
    public void A_locked_crates_owner_and_clan_survive_every_rewrite_of_its_contents()
    {
        // The owner's name has an underscore of its own, and the text ends in underscores with
        // nothing between them; the name must still read back whole, with an empty clan.
        var record = new BarricadeRecord(16023, 600, "Offline_dev___", System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
        var grid = CrateStore.read(record)!;
        Assert.True(grid[0, 0].isEmpty);
        grid[0, 0] = new ItemStack(FOOD, 2, "");
        // store writes the new contents into the record's state and also returns them, which is
        // why the last field read back from the record is compared with its result.
        string contents = CrateStore.store(record, grid);
        Assert.True(OwnerText.tryRead(record.state, out string owner, out string clan, out string last));
        Assert.Equal(("Offline_dev", "", contents), (owner, clan, last));
        Assert.Equal("14021x2", Cell(CrateStore.read(record)![0, 0]));
    }
}
