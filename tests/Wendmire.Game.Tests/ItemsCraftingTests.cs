using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

/// <summary>The master's crafting step over the recipe kinds, the magazine refill and the refusals.</summary>
public class ItemsCraftingTests : SessionTestBase
{
    private readonly Inventory bag;
    private readonly Skills skills;

    public ItemsCraftingTests()
    {
        OfflineRoom();
        var avatar = new GameObject("crafter");
        bag = avatar.AddComponent<Inventory>();
        skills = avatar.AddComponent<Skills>();
        skills.Enabled = false;
        skills.loadAllKnowledgeFromSerial("");
        bag.resize(5, 2, 20000);
    }

    private void Put(int x, int y, int id, int amount) => bag.items[x, y] = new ItemStack(id, amount, "");

    /// <summary>Every cell as "id x amount", free cells left out, rows outer.</summary>
    private string[] Cells()
    {
        var all = new List<string>();
        for (int y = 0; y < bag.height; y++)
            for (int x = 0; x < bag.width; x++)
                if (!bag.items[x, y].isEmpty) all.Add($"{bag.items[x, y].getId()}x{bag.items[x, y].getAmount()}");
        return all.ToArray();
    }

    [Theory]
    // a, b, capacity of b -> a left (0: used up), b after
    [InlineData(20, 15, 30, 5, 30)]
    [InlineData(10, 5, 30, 0, 14)]
    [InlineData(1, 1, 30, 0, 1)]
    [InlineData(30, 30, 30, 30, 30)]  // a full magazine stays full: only an emptied one loses its round
    public void A_refill_moves_rounds_into_the_second_magazine_and_loses_one_to_an_emptied_first(int a, int b, int capacity, int leftA, int leftB) =>
        Assert.Equal((leftA, leftB), Inventory.refilled(a, b, capacity));

    public static TheoryData<(int x, int y, int id, int amount)[], int[], int, bool, string[]> Crafts => new()
    {
        // cells, request (A x, y, B x, y, tool x, y), mode, all -> cells afterwards
        // one supply, by itself: 18003 makes four 18000
        { [(0, 0, 18003, 2)], [0, 0, -1, -1, -1, -1], 0, false, ["18003x1", "18000x4"] },
        // the same supply with all set: two crafts
        { [(0, 0, 18003, 2)], [0, 0, -1, -1, -1, -1], 0, true, ["18000x8"] },
        // ten of a supply taken two at a time: five crafts with all, one without
        { [(0, 0, 18000, 10)], [0, 0, -1, -1, -1, -1], 0, true, ["19000x5"] },
        { [(0, 0, 18000, 10)], [0, 0, -1, -1, -1, -1], 0, false, ["18000x8", "19000x1"] },
        // the tool is kept; without it the first plain recipe of the supply is taken and one unit cannot pay it
        { [(0, 0, 18000, 1), (1, 0, 8019, 1)], [0, 0, -1, -1, 1, 0], 0, false, ["18004x4", "8019x1"] },
        { [(0, 0, 18000, 1), (1, 0, 8019, 1)], [0, 0, -1, -1, -1, -1], 0, false, ["18000x1", "8019x1"] },
        // too little supply for the tool's recipe
        { [(0, 0, 18004, 1), (1, 0, 8011, 1)], [0, 0, -1, -1, 1, 0], 0, false, ["18004x1", "8011x1"] },
        // two supplies offered the other way round are consumed by their roles
        { [(0, 0, 18011, 3), (1, 0, 18005, 2)], [0, 0, 1, 0, -1, -1], 0, false, ["18011x2", "18005x1", "18010x2"] },
        // a fire recipe: never in plain mode, and in fire mode not without a lit fire near
        { [(0, 0, 18015, 2)], [0, 0, -1, -1, -1, -1], 1, false, ["18015x2"] },
        { [(0, 0, 18015, 2)], [0, 0, -1, -1, -1, -1], 0, false, ["19004x1"] },
        { [(0, 0, 18015, 2)], [0, 0, -1, -1, -1, -1], 7, false, ["18015x2"] },
        // a magazine refilled from another: 20 + 15 into a 31-round magazine, and 10 + 5 into one
        { [(0, 0, 10000, 20), (1, 0, 10000, 15)], [0, 0, 1, 0, -1, -1], 0, false, ["10000x4", "10000x31"] },
        { [(0, 0, 10000, 10), (1, 0, 10000, 5)], [0, 0, 1, 0, -1, -1], 0, false, ["10000x14"] },
        // one magazine offered as both supplies would make rounds: refused
        { [(0, 0, 10000, 20)], [0, 0, 0, 0, -1, -1], 0, false, ["10000x20"] },
        // an empty or outside cell named: nothing
        { [(0, 0, 18003, 2)], [0, 0, 4, 1, -1, -1], 0, false, ["18003x2"] },
        { [(0, 0, 18003, 2)], [0, 0, 9, 0, -1, -1], 0, false, ["18003x2"] },
    };

    [Theory]
    [MemberData(nameof(Crafts))]
    public void The_master_crafts_only_what_the_table_and_the_cells_pay_for((int x, int y, int id, int amount)[] cells, int[] request, int mode, bool all, string[] after)
    {
        foreach (var (x, y, id, amount) in cells) Put(x, y, id, amount);
        bag.sendCraft(request[0], request[1], request[2], request[3], request[4], request[5], mode, all);
        Assert.Equal(after.OrderBy(s => s), Cells().OrderBy(s => s));
    }

    [Fact]
    public void Fire_recipes_need_a_lit_campfire_in_reach()
    {
        var fire = new GameObject("16013");
        fire.Transform.Position = bag.Transform.Position + new Vector3(2, 0, 0);
        var flame = new GameObject("fire") { Layer = 15 };
        flame.Transform.SetParent(fire.Transform, false);
        flame.AddComponent<BoxCollider>();
        var campfire = flame.AddComponent<Campfire>();
        Host.StepFrame();

        Put(0, 0, 18015, 4);
        bag.sendCraft(0, 0, -1, -1, -1, -1, 1, false);
        Assert.Equal(["18015x4"], Cells());

        campfire.state = true;
        bag.sendCraft(0, 0, -1, -1, -1, -1, 1, false);
        Assert.Equal(["18015x2", "18008x1"], Cells());
    }

    [Fact]
    public void A_skilled_recipe_waits_for_the_crafting_skill_and_the_dead_craft_nothing()
    {
        Put(0, 0, 16022, 1);
        Put(1, 0, 18008, 3);
        bag.sendCraft(0, 0, 1, 0, -1, -1, 0, false);
        Assert.Equal(["16022x1", "18008x3"], Cells());

        skills.skills[Skills.CRAFTING].setLevel(skills.skills[Skills.CRAFTING].maxLevel);
        var life = bag.GameObject.AddComponent<Life>();
        life.Enabled = false;
        life.dead = true;
        bag.sendCraft(0, 0, 1, 0, -1, -1, 0, false);
        Assert.Equal(["16022x1", "18008x3"], Cells());

        life.dead = false;
        bag.sendCraft(0, 0, 1, 0, -1, -1, 0, false);
        Assert.Equal(["16001x1"], Cells());
    }
}
