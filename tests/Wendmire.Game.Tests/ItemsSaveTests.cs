/*
 * Pins the text form of an inventory: what it looks like, what loading clamps or drops, and when
 * saving writes at all. Each test builds a fresh Inventory, loads text into it and compares the
 * grid, flattened by Cells, with the expected cells. The kit test sets the static ServerConfig
 * before it loads. The last test goes through SaveStorage under PlayerSettings.userId, where a
 * save has no effect until a load has run.
 */
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.Game.Tests;

/// <summary>The inventory's save text both ways, its range checks, and the kit a new character starts with.</summary>
public class ItemsSaveTests : SessionTestBase
{
    private static Inventory Empty() => new GameObject("avatar").AddComponent<Inventory>();

    /// <summary>
    /// Walks the grid row by row with x running fastest, the order in which the expected cells are
    /// listed. The state is added after a space just when it is not empty.
    /// </summary>
    private static string[] Cells(Inventory inventory)
    {
        var cells = new List<string>();
        for (int y = 0; y < inventory.height; y++)
            for (int x = 0; x < inventory.width; x++)
            {
                var c = inventory.items[x, y];
                cells.Add(c.isEmpty ? "-" : $"{c.getId()}x{c.getAmount()}" + (c.getState().Length > 0 ? " " + c.getState() : ""));
            }
        return cells.ToArray();
    }

    [Fact]
    public void The_save_text_reads_back_as_it_was_written()
    {
        // The header is width, height and capacity. Each record is id:amount:state: closed by a
        // semicolon, and -1:0:: is a free cell. The state of 7009 is joined by underscores, so the
        // colons still split its record.
        const string text = "4;1;5000;13001:5::;-1:0::;7009:1:30_10006_-1_-1_9008_1_y_:;10006:12::;";
        var inventory = Empty();
        inventory.loadAllItemsFromSerial(text);
        Assert.Equal(["13001x5", "-", "7009x1 30_10006_-1_-1_9008_1_y_", "10006x12"], Cells(inventory));
        Assert.Equal(text, inventory.serialize());
        Assert.True(inventory.loaded);
        // The text carries no weight, so the load has to work it out from the cells.
        Assert.Equal(Inventory.cellWeight(13001, 5) + Inventory.cellWeight(7009, 1) + Inventory.cellWeight(10006, 12), inventory.weight);
    }

    [Theory]
    // the text, then the size and cells it loads as
    [InlineData("6;1;30000;13001:1::;-1:0::;-1:0::;-1:0::;-1:0::;14021:2::;", "5x1 20000", "13001x1|-|-|-|-")]
    [InlineData("0;-3;5000;13001:1::;", "1x1 5000", "13001x1")]                          // never a grid of no cells
    [InlineData("2;1;5000;13001:45::;13001:0::;", "2x1 5000", "13001x30|-")]               // stacks clamp, empty ones go
    [InlineData("2;1;5000;10006:99::;10006:-4::;", "2x1 5000", "10006x31|10006x1")]       // a magazine holds up to its capacity
    [InlineData("2;1;5000;7009:1:31_10006_-1_-1_9008_1_y_:;7009:1::;", "2x1 5000", "7009x1 0_10006_-1_-1_9008_1_y_|-")]
    [InlineData("1;1;5000;7009:1:30_10000_-1_-1_9008_1_y_:;", "1x1 5000", "7009x1 0_10000_-1_-1_9008_1_y_")] // magazine that does not fit
    [InlineData("2;1;5000;999:3::;1500:1::;", "2x1 5000", "-|-")]                         // unknown ids become free cells
    [InlineData("3;1;5000;13001:x::;garbage;13002:2::;", "3x1 5000", "-|-|13002x2")]       // a bad record is skipped, the rest loads
    [InlineData("1;1;5000;13001:1::;13002:1::;14021:1::;", "1x1 5000", "13001x1")]          // nothing lands outside the grid
    [InlineData("2;1;5000;13001:3:", "2x1 5000", "-|-")]                                 // a cut tail is no record
    public void A_save_text_is_range_checked_record_by_record(string text, string size, string cells)
    {
        var inventory = Empty();
        inventory.loadAllItemsFromSerial(text);
        // For 6;1;30000 the grid becomes 5x1 with capacity 20000, so the sixth record, 14021, has
        // no cell to go to.
        Assert.Equal(size, $"{inventory.width}x{inventory.height} {inventory.capacity}");
        Assert.Equal(cells, string.Join("|", Cells(inventory)));
    }

    [Fact]
    public void A_capacity_above_the_largest_backpack_is_cut()
    {
        var inventory = Empty();
        inventory.loadAllItemsFromSerial("5;5;30000;");
        Assert.Equal(Inventory.MAX_CAPACITY, inventory.capacity);
    }

    [Theory]
    // map, mode, the cells of the 4 x 1 grid of a new character
    [InlineData(0, 0, "7009x1 30_10006_-1_-1_9008_1_y_|13001x5|13002x1|-")]
    [InlineData(1, 1, "8008x1 b|14021x1|15002x1|-")]
    [InlineData(2, 1, "8008x1 b|14021x1|15002x1|-")]
    [InlineData(1, 0, "-|-|-|-")]
    [InlineData(3, 2, "-|-|-|-")]
    public void A_new_character_starts_with_the_kit_of_its_map_and_mode(int map, int mode, string cells)
    {
        ServerConfig.map = map;
        ServerConfig.mode = mode;
        // An empty text and a header whose width is no number both lead to the starting kit; the
        // 13001 record behind the bad header is ignored.
        foreach (string nothing in (string[])["", "width;1;5000;13001:1::;"])
        {
            var inventory = Empty();
            inventory.loadAllItemsFromSerial(nothing);
            Assert.Equal("4x1 5000", $"{inventory.width}x{inventory.height} {inventory.capacity}");
            Assert.Equal(cells, string.Join("|", Cells(inventory)));
        }
    }

    [Fact]
    public void Nothing_is_saved_before_the_load_and_a_dead_player_saves_the_empty_text()
    {
        PlayerSettings.userId = "76561198000000001";
        var avatar = new GameObject("avatar");
        var inventory = avatar.AddComponent<Inventory>();
        var life = avatar.AddComponent<Life>();
        SaveStorage.saveInventory(PlayerSettings.userId, "4;1;5000;13001:5::;-1:0::;-1:0::;-1:0::;");

        // resize makes the cells but does not count as a load, so the save below must leave the
        // stored text alone; otherwise four free cells would replace it.
        inventory.resize(4, 1, 5000);
        inventory.saveAllItems();
        Assert.Equal("4;1;5000;13001:5::;-1:0::;-1:0::;-1:0::;", SaveStorage.loadInventory(PlayerSettings.userId));

        inventory.loadAllItemsFromSerial(SaveStorage.loadInventory(PlayerSettings.userId));
        // With false as the last argument the drag splits the stack of 5: 2 go to x 3 and 3 stay
        // at x 0.
        inventory.drag(0, 0, 3, 0, false);
        inventory.saveAllItems();
        Assert.Equal("4;1;5000;13001:3::;-1:0::;-1:0::;13001:2::;", SaveStorage.loadInventory(PlayerSettings.userId));

        // The grid still holds both stacks, yet a dead player's save stores the empty text, which
        // a load treats as a new character.
        life.dead = true;
        inventory.saveAllItems();
        Assert.Equal("", SaveStorage.loadInventory(PlayerSettings.userId));
    }
}
