using System.Reflection;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game.Tests;

/// <summary>The master's own records against a client that says it wears, eats or holds what it does not.</summary>
public class ItemsTrustTests : SessionTestBase
{
    private readonly NetPlayer ann = Remote(5);
    private readonly GameObject avatar;
    private readonly Inventory bag;
    private readonly Clothes clothes;
    private readonly Equipment hands;
    private readonly Life life;

    public ItemsTrustTests()
    {
        OfflineRoom();
        GamePrefabs.registerAll(Host.Runtime.Resources);
        NetworkUserList.users.Add(new NetworkUser("Ann", "", "", "ann-id", 0, ann));
        avatar = new GameObject("ann");
        bag = avatar.AddComponent<Inventory>();
        bag.resize(4, 1, 5000);
        clothes = avatar.AddComponent<Clothes>();
        life = avatar.AddComponent<Life>();
        hands = avatar.AddComponent<Equipment>();
        avatar.AddComponent<Player>().network = ann;
        foreach (var part in new Component[] { bag, clothes, hands })
            part.GetType().GetField("network", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(part, ann);
    }

    private RemoteCallInfo FromAnn => new(ann, null!, 0);

    private string[] Cells() => Enumerable.Range(0, bag.width).Select(x => bag.items[x, 0].isEmpty ? "-" : $"{bag.items[x, 0].getId()}x{bag.items[x, 0].getAmount()}").ToArray();

    /// <summary>What an honest client sends to put a carried garment or eat carried food: hold it, then use the unit.</summary>
    private void HoldAndUse(int x, int id)
    {
        hands.equipServer(x, 0, id, FromAnn);
        Host.StepFrame();
        bag.askUseItem(x, 0, FromAnn);
    }

    [Fact]
    public void Clothes_go_on_only_from_the_inventory_and_only_what_was_worn_comes_back()
    {
        // Shirts never carried, one after the other: nothing is worn and nothing is given back.
        for (int i = 0; i < 10; i++) clothes.tellShirt(4000 + i % 2, FromAnn);
        for (int i = 0; i < 10; i++) clothes.tellBackpack(2005 + i % 2, FromAnn);
        Assert.Equal((-1, -1), (clothes.shirt, clothes.backpack));
        Assert.Equal(["-", "-", "-", "-"], Cells());

        bag.items[0, 0] = new ItemStack(4003, 1, "");
        HoldAndUse(0, 4003);
        clothes.tellShirt(4003, FromAnn);
        Assert.Equal(4003, clothes.shirt);
        // Once put on it is spent: the same again, or another shirt, changes nothing.
        clothes.tellShirt(4003, FromAnn);
        clothes.tellShirt(4001, FromAnn);
        Assert.Equal(4003, clothes.shirt);
        Assert.Equal(["-", "-", "-", "-"], Cells());

        // Off: the worn shirt comes back, once.
        clothes.tellShirt(-1, FromAnn);
        clothes.tellShirt(-1, FromAnn);
        Assert.Equal(-1, clothes.shirt);
        Assert.Equal(["4003x1", "-", "-", "-"], Cells());
    }

    [Fact]
    public void Food_acts_once_per_unit_the_master_took_and_only_for_the_held_item_it_accepted()
    {
        bag.items[0, 0] = new ItemStack(14021, 2, "");
        bag.items[1, 0] = new ItemStack(13001, 1, "");
        hands.equipServer(0, 0, 14021, FromAnn);
        Host.StepFrame();
        var food = avatar.GetComponent<Consumeable>()!;
        // Claimed in hand as something else, asked for again and again: nothing until a unit is used.
        clothes.tellItem(15002, "", FromAnn);
        for (int i = 0; i < 5; i++) food.askConsume(FromAnn);
        Assert.Equal(0, life.pendingFood);

        bag.askUseItem(0, 0, FromAnn);
        int one = life.pendingFood;
        Assert.True(one > 0);
        Assert.Equal(["14021x1", "13001x1", "-", "-"], Cells());
        // A use without the ask eats nothing more; nor does an ask on its own.
        bag.askUseItem(0, 0, FromAnn);
        food.askConsume(FromAnn);
        Assert.Equal(one, life.pendingFood);

        // Medicine asked for while food is held heals nothing.
        bag.items[0, 0] = new ItemStack(14021, 1, "");
        hands.equipServer(0, 0, 14021, FromAnn);
        Host.StepFrame();
        avatar.AddComponent<Medicine>().askHeal(FromAnn);
        bag.askUseItem(0, 0, FromAnn);
        Assert.Equal(0, life.pendingHealth);
    }

    [Fact]
    public void Fist_hits_land_no_faster_than_the_punch_clip_plays()
    {
        ServerConfig.pvp = true;
        var bob = Remote(6);
        var victim = new GameObject("bob");
        var bobsLife = victim.AddComponent<Life>();
        NetworkUserList.users.Add(new NetworkUser("Bob", "", "", "bob-id", 0, bob) { avatar = victim });
        victim.Transform.Position = avatar.Transform.Position + new System.Numerics.Vector3(1, 0, 0);
        int full = bobsLife.health;
        // Thirty hits in one frame: the burst lands, the rest is dropped.
        for (int i = 0; i < 30; i++) hands.punchPlayer("bob-id", 4, FromAnn);
        int hit = full - bobsLife.health;
        Assert.InRange(hit, 1, full);
        int perPunch = hit / 2;
        Assert.Equal(2 * perPunch, hit);
        // At a fist's own pace every punch is taken.
        int Dropped() => LogLines.Count(l => l.Message.StartsWith("\"punchPlayer\" from actor 5 faster", StringComparison.Ordinal));
        Assert.Equal(28, Dropped());
        for (int i = 0; i < 5; i++)
        {
            Host.StepSeconds(Equipment.PUNCH_CLIP + 0.02);
            hands.punchPlayer("bob-id", 4, FromAnn);
        }
        Assert.Equal(28, Dropped());
    }

    [Fact]
    public void A_fist_on_a_creature_lands_only_within_reach_and_at_the_punch_s_pace()
    {
        AI Creature(float x)
        {
            var view = NetworkManager.client.Instantiate("Prefabs/Game/deer", new System.Numerics.Vector3(x, 0, 0), System.Numerics.Quaternion.Identity)!;
            var ai = ((GameObject)view.Root!).GetComponent<AI>()!;
            Host.StepFrame();
            ai.Enabled = false;
            ai.Transform.Position = new System.Numerics.Vector3(x, 0, 0);
            return ai;
        }
        var near = Creature(1.5f);
        var far = Creature(10f);
        int full = near.health;
        // From 10 m no fist reaches; beside it thirty in one frame land as the burst, at the head's factor.
        hands.punchAnimal(far.view!.ViewId, 4, FromAnn);
        Assert.Equal(far.maxHealth, far.health);
        Host.StepSeconds(2 * Equipment.PUNCH_CLIP);
        for (int i = 0; i < 30; i++) hands.punchAnimal(near.view!.ViewId, 4, FromAnn);
        Assert.Equal(full - 2 * (int)(1.55f * 14f), near.health);
        Host.StepSeconds(Equipment.PUNCH_CLIP + 0.02);
        hands.punchAnimal(near.view!.ViewId, 1, FromAnn);
        Assert.Equal(full - 2 * (int)(1.55f * 14f) - (int)(0.4f * 14f), near.health);

        // A dead puncher strikes nothing.
        life.damage(1000, "test");
        Host.StepSeconds(Equipment.PUNCH_CLIP + 0.02);
        int left = near.health;
        hands.punchAnimal(near.view!.ViewId, 4, FromAnn);
        Assert.Equal(left, near.health);
    }

    [Fact]
    public void An_account_that_comes_and_goes_again_and_again_is_announced_only_a_few_times()
    {
        var handler = new GameObject("network").AddComponent<NetworkHandler>();
        for (int i = 0; i < 20; i++)
        {
            var again = Remote(10 + i);
            handler.joinNetworkUser("Mal", "", "", "mal-id", again, new RemoteCallInfo(again, null!, 0));
            NetworkHandler.remove(again);
        }
        int alerts = LogLines.Count(l => l.Message.Contains("Mal connected.", StringComparison.Ordinal) || l.Message.Contains("Mal disconnected.", StringComparison.Ordinal));
        Assert.InRange(alerts, 2, 8);
    }
}
