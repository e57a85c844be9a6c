using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game.Tests;

/// <summary>The item record, the grid's stacking, weight, drag and resize rules, and the owner's prediction.</summary>
public class ItemsInventoryTests : SessionTestBase
{
    // 13001 (medicine) stacks at 100 g a unit; 7009 is a gun, 10006 its magazine; 14021 is food that stacks.
    private const int STACKS = 13001;
    private const int GUN = 7009;
    private const int MAGAZINE = 10006;

    private static Inventory Grid(int width, int height, int capacity, params (int x, int y, int id, int amount)[] cells)
    {
        var inventory = new GameObject("avatar").AddComponent<Inventory>();
        inventory.resize(width, height, capacity);
        foreach (var (x, y, id, amount) in cells)
        {
            // A gun without its state may never go on the ground; these are whole guns.
            inventory.items[x, y] = new ItemStack(id, amount, id / 1000 == 7 ? Inventory.TUTORIAL_GUN_STATE : "");
            inventory.weight += Inventory.cellWeight(id, amount);
        }
        return inventory;
    }

    private static string Cell(Inventory inventory, int x, int y) =>
        inventory.items[x, y].isEmpty ? "-" : $"{inventory.items[x, y].getId()}x{inventory.items[x, y].getAmount()}";

    private static int GroundRecords() =>
        Enumerable.Range(0, NetworkRegions.REGION_X).SelectMany(x => Enumerable.Range(0, NetworkRegions.REGION_Y).Select(y => SpawnItems.regions[x, y]))
            .Sum(r => r.items.Count);

    [Fact]
    public void A_cell_is_a_value_and_keeps_nothing_in_plain_form()
    {
        var fresh = new ItemStack[1, 1];
        Assert.Equal((-1, 0, ""), (fresh[0, 0].getId(), fresh[0, 0].getAmount(), fresh[0, 0].getState()));
        Assert.True(ItemStack.empty.isEmpty);

        var grid = new ItemStack[2, 1];
        grid[0, 0] = new ItemStack(GUN, 1, "30_10006_-1_-1_9008_1_y_");
        var copy = grid[0, 0];
        grid[0, 0].setAmount(0);
        grid[0, 0].setState("0_10006_-1_-1_9008_1_y_");
        Assert.Equal((1, "30_10006_-1_-1_9008_1_y_"), (copy.getAmount(), copy.getState()));
        // A zero amount alone does not free the cell: the inventory's operations do that.
        Assert.Equal(GUN, grid[0, 0].getId());

        // Setting a field of a never-written cell gives a whole record, not a half-empty one.
        grid[1, 0].setAmount(3);
        Assert.Equal((-1, 3, ""), (grid[1, 0].getId(), grid[1, 0].getAmount(), grid[1, 0].getState()));
    }

    [Theory]
    // carried, capacity, id asked for, stack already held (id, amount), expected
    [InlineData(4900, 5000, 14021, 14021, 5, 2)]          // a stack has room, but one more unit is too heavy
    [InlineData(0, 5000, STACKS, STACKS, 30, 0)]          // the full stack is passed over for the free cells
    [InlineData(0, 5000, 999, -1, 0, 1)]                  // not an item: never carried
    [InlineData(0, 5000, GUN, -1, 0, 0)]
    public void Space_is_weighed_before_cells_are_searched(int carried, int capacity, int id, int heldId, int heldAmount, int expected)
    {
        var inventory = Grid(4, 1, capacity);
        if (heldId != -1) inventory.items[0, 0] = new ItemStack(heldId, heldAmount, "");
        inventory.weight = carried;
        Assert.Equal(expected, inventory.hasSpace(new WorldItem(id, 1, "", Vector3.Zero)));
    }

    [Fact]
    public void Full_stacks_are_not_found_and_a_full_grid_has_no_space()
    {
        var inventory = Grid(2, 1, 20000, (0, 0, STACKS, 30), (1, 0, STACKS, 30));
        Assert.Equal(GridPoint.Invalid, inventory.search(STACKS));
        Assert.Equal(GridPoint.Invalid, inventory.search(-1));
        Assert.Equal(1, inventory.hasSpace(new WorldItem(STACKS, 1, "", Vector3.Zero)));
    }

    [Fact]
    public void Adding_fills_a_stack_to_its_limit_and_puts_the_rest_in_a_free_cell()
    {
        var inventory = Grid(2, 1, 20000, (0, 0, STACKS, 20));
        Assert.Equal(0, inventory.addItem(new WorldItem(STACKS, 15, "", Vector3.Zero)));
        Assert.Equal(["13001x30", "13001x5"], new[] { Cell(inventory, 0, 0), Cell(inventory, 1, 0) });
        Assert.Equal(Inventory.cellWeight(STACKS, 35), inventory.weight);

        // No room left for the next ones: they are handed back, not lost.
        var full = Grid(1, 1, 20000, (0, 0, STACKS, 28));
        Assert.Equal(4, full.addItem(new WorldItem(STACKS, 6, "", Vector3.Zero)));
        Assert.Equal("13001x30", Cell(full, 0, 0));
    }

    [Theory]
    // source (id, amount), target (id, amount), whole -> source, target
    [InlineData(STACKS, 7, -1, 0, false, "13001x4", "13001x3")]     // a split keeps the larger half
    [InlineData(STACKS, 1, -1, 0, false, "-", "13001x1")]           // a single unit moves whole
    [InlineData(STACKS, 7, -1, 0, true, "-", "13001x7")]            // whole: a move
    [InlineData(STACKS, 20, STACKS, 20, true, "13001x10", "13001x30")]
    [InlineData(STACKS, 5, STACKS, 20, false, "-", "13001x25")]
    [InlineData(STACKS, 5, STACKS, 35, true, "13001x35", "13001x5")] // a target above the limit swaps
    [InlineData(GUN, 1, MAGAZINE, 10, true, "10006x10", "7009x1")]   // different items swap
    [InlineData(GUN, 1, GUN, 1, false, "7009x1", "7009x1")]          // items that do not stack swap
    [InlineData(STACKS, 6, GUN, 1, false, "7009x1", "13001x6")]      // a split onto an occupied cell swaps
    public void Drags_stack_split_move_and_swap_without_changing_the_weight(int sid, int sa, int tid, int ta, bool whole, string source, string target)
    {
        var inventory = Grid(2, 1, 20000, (0, 0, sid, sa));
        if (tid != -1) inventory.items[1, 0] = new ItemStack(tid, ta, "");
        int weight = inventory.weight;
        inventory.drag(0, 0, 1, 0, whole);
        Assert.Equal((source, target), (Cell(inventory, 0, 0), Cell(inventory, 1, 0)));
        Assert.Equal(weight, inventory.weight);
    }

    [Theory]
    [InlineData(0, 5000, 1f)]
    [InlineData(5000, 5000, 0.9f)]
    [InlineData(2500, 5000, 0.95f)]
    [InlineData(10000, 5000, 0.8f)]   // overloaded: not clamped
    [InlineData(0, 0, 1f)]            // no grid (after death)
    public void The_load_sets_the_walking_speed(int weight, int capacity, float speed)
    {
        Assert.Equal(speed, Inventory.speedFactor(weight, capacity), 5);
    }

    [Fact]
    public void Use_and_delete_take_the_weight_of_what_they_remove()
    {
        var inventory = Grid(3, 1, 20000, (0, 0, STACKS, 3), (1, 0, GUN, 1), (2, 0, MAGAZINE, 12));
        int unit = ItemWeights.getWeight(STACKS);
        int before = inventory.weight;
        inventory.useItem(0, 0);
        Assert.Equal(("13001x2", before - unit), (Cell(inventory, 0, 0), inventory.weight));
        inventory.useItem(1, 0);
        Assert.Equal("-", Cell(inventory, 1, 0));
        inventory.deleteItem(0, 0);
        inventory.useItem(2, 0, 5);
        Assert.Equal(0, inventory.weight);
        Assert.Equal(1f, inventory.speed);
        // Cells that are empty or outside the grid change nothing.
        inventory.useItem(0, 0);
        inventory.deleteItem(7, -1);
        Assert.Equal(0, inventory.weight);
    }

    [Fact]
    public void A_client_predicts_a_use_and_the_masters_answer_wins()
    {
        var inventory = Grid(2, 1, 20000, (0, 0, STACKS, 5), (1, 0, GUN, 1));
        int unit = ItemWeights.getWeight(STACKS);
        int before = inventory.weight;
        inventory.sendUseItem(0, 0);
        inventory.sendDeleteItem(1, 0);
        Assert.Equal(("13001x4", "-"), (Cell(inventory, 0, 0), Cell(inventory, 1, 0)));
        Assert.Equal(before - unit - ItemWeights.getWeight(GUN), inventory.weight);

        // The master had already used two; its answer replaces the guess. Nobody else may answer.
        var master = new RemoteCallInfo(Peer(1, master: true), null!, 0);
        var other = new RemoteCallInfo(Peer(2, master: false), null!, 0);
        inventory.tellItemSlot(0, 0, STACKS, 1, "", other);
        inventory.tellItemSlot(0, 0, STACKS, 3, "", master);
        inventory.tellWeight(3 * unit, master);
        inventory.tellWeight(0, other);
        inventory.tellItemSlot(9, 0, GUN, 1, "", master);
        Assert.Equal(("13001x3", 3 * unit), (Cell(inventory, 0, 0), inventory.weight));
    }

    [Fact]
    public void The_master_bounds_what_the_wire_says_the_grid_is()
    {
        var inventory = Grid(2, 1, 5000, (0, 0, STACKS, 5));
        var master = new RemoteCallInfo(Peer(1, master: true), null!, 0);
        inventory.syncSize(6, 1, 5000, master);
        inventory.syncSize(-1, 1, 5000, master);
        inventory.syncSize(3, 2, -5, master);
        Assert.Equal((2, 1, 5000), (inventory.width, inventory.height, inventory.capacity));
        inventory.syncSize(3, 2, 7500, master);
        Assert.Equal((3, 2, 7500, "-"), (inventory.width, inventory.height, inventory.capacity, Cell(inventory, 0, 0)));
    }

    [Fact]
    public void Shrinking_drops_what_lies_outside_and_what_the_new_capacity_cannot_carry()
    {
        var inventory = Grid(5, 5, 20000, (0, 0, GUN, 1), (1, 0, STACKS, 30), (4, 4, STACKS, 10), (0, 1, 13002, 2));
        int unit = ItemWeights.getWeight(STACKS);
        int gun = ItemWeights.getWeight(GUN);
        int capacity = 20 * unit + gun;
        inventory.resize(4, 1, capacity);
        // Column by column: the gun is kept, (0,1) lies outside, (1,0) keeps 20 units before the capacity
        // bites and drops the other 10 one by one, (4,4) lies outside.
        Assert.Equal(["7009x1", "13001x20", "-", "-"], Enumerable.Range(0, 4).Select(x => Cell(inventory, x, 0)));
        Assert.Equal(capacity, inventory.weight);
        Assert.Equal(10 + 2 + 10, GroundRecords());

        inventory.drop();
        Assert.Equal((0, 0, 0, 0), (inventory.width, inventory.height, inventory.weight, inventory.capacity));
        Assert.Equal(22 + 20 + 1, GroundRecords());
    }

    private static NetPlayer Peer(int actor, bool master) =>
        (NetPlayer)Activator.CreateInstance(typeof(NetPlayer), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance, null,
            [actor, false, master, null], null)!;
}
