using System.Globalization;

namespace Wendmire.Session.Tests;

/// <summary>Ground items between a host and its clients: who sees what, pick-up, drop, late joiners and expiry.</summary>
public sealed class ItemTests : IDisposable
{
    private readonly PeerHarness net = new();

    public void Dispose() => net.Dispose();

    // Beside the spawn points (0, 2, 5) and (10, 2, 5): all in one region, which every avatar's block holds.
    private const float X = 4f, Y = 2.25f, Z = 6f;
    private static readonly string Here = string.Create(CultureInfo.InvariantCulture, $"{X:0.##},{Y:0.##},{Z:0.##}");

    private (IPeer Host, IPeer A, IPeer B) Room(string room, bool joinB = true)
    {
        var host = net.InLobby("host");
        net.Host(host, room);
        var a = net.InLobby("alice");
        net.Join(a, room);
        IPeer? b = null;
        if (joinB)
        {
            b = net.InLobby("bob");
            net.Join(b, room);
        }
        var all = joinB ? new[] { host, a, b! } : new[] { host, a };
        // Each has its avatar, its loaded 4 x 1 inventory, and has reported its region.
        net.StepUntil(() => all.All(p => p.HasAvatar && p.OwnInventory.FirstOrDefault() == "4x1 5000 0"), "every inventory loaded");
        net.Step(90);
        return (host, a, b!);
    }

    /// <summary>The master's records round the spawn points; the map's own loot lies far off.</summary>
    private static string[] Near(IPeer master) =>
        master.GroundItems.Where(r => float.Parse(r.Split(' ')[2].Split(',')[0], CultureInfo.InvariantCulture) > -100f).ToArray();

    private void AllShow(string item, params IPeer[] peers) =>
        net.StepUntil(() => peers.All(p => p.ShownItems.Contains(item)), $"{item} shown on {string.Join(", ", peers.Select(p => p.Name))}");

    /// <summary>The master puts an item beside the spawn points and the client picks it up.</summary>
    private void Carry(IPeer host, IPeer client, int id)
    {
        host.SpawnItem(id, 1, X, Y, Z);
        AllShow($"{id} {Here}", host, client);
        client.PickUp(X, Y, Z);
        net.StepUntil(() => client.OwnInventory.Contains($"{id} x 1") && Near(host).Length == 0, $"{id} in {client.Name}'s inventory");
    }

    [Fact]
    public void A_client_picks_an_item_up_and_it_vanishes_everywhere_while_a_forged_ask_does_nothing()
    {
        var (host, alice, bob) = Room("pickup");
        host.SpawnItem(13001, 1, X, Y, Z);
        host.SpawnItem(15002, 1, X + 1, Y, Z);
        AllShow("13001 " + Here, host, alice, bob);

        // Bob asks for the item in Alice's name, and tells everyone to remove the other one: both are dropped.
        bob.CallItemsNaming("askItem", host.Actor, [new System.Numerics.Vector3(X, Y, Z)], 1, alice.Actor);
        bob.CallItemsNaming("destroyItem", 0, [new System.Numerics.Vector3(X + 1, Y, Z)], 0, bob.Actor);
        net.Step(30);
        Assert.Equal(2, Near(host).Length);
        Assert.All([host, alice, bob], p => Assert.Equal(2, p.ShownItems.Length));
        Assert.Equal(["4x1 5000 0", "-", "-", "-", "-"], alice.OwnInventory);

        alice.PickUp(X, Y, Z);
        net.StepUntil(() => alice.OwnInventory.Contains("13001 x 1"), "the item in Alice's inventory");
        net.StepUntil(() => new[] { host, alice, bob }.All(p => !p.ShownItems.Contains("13001 " + Here)), "the item gone everywhere");
        Assert.Equal(["15002 1 5,2.25,6"], Near(host));

        // Only Alice may throw away what Alice carries, and only where it lies in her grid.
        bob.CallAvatar(alice.Actor, "askDeleteItem", host.Actor, [0, 0]);
        alice.CallAvatar(alice.Actor, "askDeleteItem", host.Actor, [9, 0]);
        net.Step(30);
        Assert.Contains("13001 x 1", alice.OwnInventory);
        alice.CallAvatar(alice.Actor, "askDeleteItem", host.Actor, [0, 0]);
        net.StepUntil(() => alice.OwnInventory.SequenceEqual(["4x1 5000 0", "-", "-", "-", "-"]), "Alice's own delete");
    }

    [Fact]
    public void A_drop_lands_in_front_of_the_dropper_for_every_peer_and_a_late_joiner_sees_it()
    {
        var (host, alice, _) = Room("drop", joinB: false);
        Carry(host, alice, 14021);

        var at = alice.AvatarPlace(alice.Actor);
        alice.DropCell(0, 0, true);
        net.StepUntil(() => Near(host).Length == 1, "the drop on the master");
        var record = Near(host).Single().Split(' ');
        Assert.Equal("14021", record[0]);
        var landed = record[2].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        Assert.InRange(landed[0], at[0] - 0.76f, at[0] + 0.76f);
        Assert.InRange(landed[2], at[2] - 0.76f, at[2] + 0.76f);
        Assert.Equal(2f + 0.25f, landed[1], 2);   // on the floor, not on anyone's head
        string shown = "14021 " + record[2];
        AllShow(shown, host, alice);
        Assert.Equal(["4x1 5000 0", "-", "-", "-", "-"], alice.OwnInventory);

        var bob = net.InLobby("bob");
        net.Join(bob, "drop");
        net.StepUntil(() => bob.HasAvatar, "Bob's avatar");
        AllShow(shown, bob);
    }

    [Fact]
    public void Every_five_minutes_of_the_masters_clock_the_oldest_drop_goes()
    {
        var (host, alice, _) = Room("expiry", joinB: false);
        Carry(host, alice, 13001);
        Carry(host, alice, 14021);
        alice.DropCell(0, 0, false);
        net.StepUntil(() => Near(host).Length == 1, "the first drop on the master");
        int second = Array.FindIndex(alice.OwnInventory, c => c.StartsWith("14021 ", StringComparison.Ordinal)) - 1;
        Assert.True(second >= 0, "the second item is not in Alice's grid: " + string.Join(", ", alice.OwnInventory));
        alice.DropCell(second, 0, false);
        net.StepUntil(() => Near(host).Length == 2 && alice.ShownItems.Length == 2, "both drops shown");

        // The expiry runs on a timer of the master's own, which began with the map, so the first run comes at
        // some point within five minutes; the next comes five minutes after it. The master's clock runs on in
        // steps of five seconds; the others keep up in between.
        int Until(Func<bool> gone, string what)
        {
            for (int steps = 1; steps <= 70; steps++)
            {
                host.Advance(5f);
                net.Step(2);
                if (gone()) return steps;
            }
            throw new Xunit.Sdk.XunitException($"{what} never went: {string.Join(", ", Near(host))}");
        }
        Until(() => Near(host).Length < 2, "the first drop");
        var left = Assert.Single(Near(host));
        Assert.StartsWith("14021 ", left);
        int steps = Until(() => Near(host).Length == 0, "the second drop");
        Assert.InRange(steps * 5f, 295f, 305f);
        net.StepUntil(() => alice.ShownItems.Length == 0, "the drops gone for Alice too");
    }

    [Fact]
    public void What_a_player_picked_up_alone_is_in_the_inventory_after_leaving_and_coming_back()
    {
        var player = net.InLobby("solo");
        player.PlaySingle(1, 0);
        net.StepUntil(() => player.HasAvatar && player.OwnInventory.FirstOrDefault() == "4x1 5000 0", "the solo inventory loaded");
        net.Step(90);
        player.SpawnItem(15002, 1, X, Y, Z);
        AllShow($"15002 {Here}", player);
        player.PickUp(X, Y, Z);
        net.StepUntil(() => player.OwnInventory.Contains("15002 x 1") && !player.ShownItems.Contains($"15002 {Here}"), "the drink taken");

        player.Leave();
        net.StepUntil(() => player.Scene == "menu" && player.InLobby, "back in the lobby");
        player.PlaySingle(1, 0);
        net.StepUntil(() => player.HasAvatar && player.OwnInventory.Length == 5, "the solo inventory loaded again");
        Assert.Equal("15002 x 1", player.OwnInventory[1]);
    }
}
