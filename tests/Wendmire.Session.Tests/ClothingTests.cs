/*
 * Drives a host and its clients through one harness and compares what peers show, or the host
 * records, after genuine and forged calls. Each test opens a room with Room, adds Bob with Joined
 * as a third party, and hands out items with Carry. Real effects are awaited with StepUntil; a
 * dropped call leaves nothing to await, so those checks step a fixed 30 and assert that the state
 * is unchanged. The cell numbers in the calls rely on the order in which Carry filled the
 * inventory.
 */
using System.Globalization;

namespace Wendmire.Session.Tests;

/// <summary>Clothes, held items and crafting between a host and its clients, and the forgeries the master drops.</summary>
public sealed class ClothingTests : IDisposable
{
    private readonly PeerHarness net = new();

    public void Dispose() => net.Dispose();

    // Beside the spawn points (0, 2, 5) and (10, 2, 5).
    private const float X = 4f, Y = 2.25f, Z = 6f;
    /// <summary>
    /// Gives "4,2.25,6", the place text that ends a ShownItems entry; the invariant culture keeps a
    /// decimal comma from breaking the match.
    /// </summary>
    private static readonly string Here = string.Create(CultureInfo.InvariantCulture, $"{X:0.##},{Y:0.##},{Z:0.##}");

    /// <summary>
    /// The caller lists in all the peers already in the room: the newcomer and each of them must
    /// see the other dressed before the test goes on. An empty list passes that wait at once.
    /// </summary>
    private IPeer Joined(string name, string room, params IPeer[] all)
    {
        var peer = net.InLobby(name);
        net.Join(peer, room);
        net.StepUntil(() => peer.HasAvatar && peer.OwnInventory.FirstOrDefault() == "4x1 5000 0", $"{name} loaded");
        net.StepUntil(() => all.All(p => p.Dressed(peer.Actor).Length > 0) && all.All(p => peer.Dressed(p.Actor).Length > 0), $"{name} seen");
        net.Step(30);
        return peer;
    }

    private (IPeer Host, IPeer A) Room(string room)
    {
        var host = net.InLobby("host");
        net.Host(host, room);
        net.StepUntil(() => host.HasAvatar && host.OwnInventory.FirstOrDefault() == "4x1 5000 0", "host loaded");
        return (host, Joined("alice", room, host));
    }

    /// <summary>
    /// The last wait looks for a stack of exactly this id and amount, so the client must not hold
    /// one beforehand, or it would end before the pickup is done.
    /// </summary>
    private void Carry(IPeer host, IPeer client, int id, int amount)
    {
        host.SpawnItem(id, amount, X, Y, Z);
        net.StepUntil(() => client.ShownItems.Contains($"{id} {Here}"), $"{id} shown to {client.Name}");
        client.PickUp(X, Y, Z);
        net.StepUntil(() => client.OwnInventory.Contains($"{id} x {amount}"), $"{id} in {client.Name}'s inventory");
    }

    [Fact]
    public void Clothes_reach_every_peer_a_late_joiner_sees_everyone_dressed_and_a_forged_change_is_dropped()
    {
        var (host, alice) = Room("dressing");
        Carry(host, alice, 4003, 1);
        // Wearing the shirt empties cell (0, 0), so the pack carried next lands there and the same
        // cell is named again.
        alice.WearCarried(0, 0);
        Carry(host, alice, 2004, 1);
        alice.WearCarried(0, 0);
        host.Wear("hat", 2);
        // Six ids come before the model names: the shirt is first, the hat third, the pack fourth,
        // and -1 marks an empty slot.
        net.StepUntil(() => host.Dressed(alice.Actor) == "4003 -1 -1 2004 -1 -1 modelBackpack,modelHair", "Alice dressed on the host");
        net.StepUntil(() => alice.Dressed(host.Actor) == "-1 -1 2 -1 -1 -1 modelHat", "the host's hat on Alice's screen");
        // The master resized Alice's grid for the pack, and Alice's own copy follows.
        net.StepUntil(() => alice.OwnInventory.FirstOrDefault() == "5x5 17500 0", "Alice's bigger grid");

        var bob = Joined("bob", "dressing", host, alice);
        net.StepUntil(() => bob.Dressed(alice.Actor) == "4003 -1 -1 2004 -1 -1 modelBackpack,modelHair" && bob.Dressed(host.Actor) == "-1 -1 2 -1 -1 -1 modelHat",
            "everyone dressed for Bob");

        // Bob tells everyone Alice took her shirt off: nobody believes him.
        bob.CallAvatar(alice.Actor, "tellShirt", 0, [-1]);
        bob.CallAvatar(alice.Actor, "tellAllCustom", host.Actor, [6001, 1000, 0, 0, true]);
        net.Step(30);
        Assert.StartsWith("4003 ", host.Dressed(alice.Actor));
        Assert.StartsWith("4003 ", alice.Dressed(alice.Actor));

        // Alice takes it off herself: every peer sees it, and the master gives it back into her inventory.
        alice.Wear("shirt", -1);
        net.StepUntil(() => new[] { host, bob }.All(p => p.Dressed(alice.Actor).StartsWith("-1 ", StringComparison.Ordinal)), "the shirt off everywhere");
        net.StepUntil(() => alice.OwnInventory.Contains("4003 x 1"), "the shirt back in Alice's inventory");
    }

    [Fact]
    public void The_master_crafts_only_what_the_crafters_own_inventory_pays_for()
    {
        var (host, alice) = Room("crafting");
        var bob = Joined("bob", "crafting", host, alice);
        Carry(host, alice, 18000, 1);

        // One plank is too little for the recipe that takes two; the master says nothing and changes nothing.
        alice.Craft(0, 0, -1, -1, -1, -1, 0, true);
        net.Step(30);
        Assert.Contains("18000 x 1", alice.OwnInventory);

        Carry(host, alice, 18003, 1);
        // Bob asks in Alice's place: dropped.
        bob.CallAvatar(alice.Actor, "askCraft", host.Actor, [1, 0, -1, -1, -1, -1, 0, false]);
        net.Step(30);
        Assert.Contains("18003 x 1", alice.OwnInventory);

        // The same values Bob sent: cell (1, 0) holds the log because the plank took (0, 0) first.
        // Four planks from the log join the one Alice kept, which makes the 5 awaited below.
        alice.Craft(1, 0, -1, -1, -1, -1, 0, false);
        net.StepUntil(() => alice.OwnInventory.Contains("18000 x 5") && !alice.OwnInventory.Any(c => c.StartsWith("18003", StringComparison.Ordinal)),
            "the log cut into planks");
    }

    [Fact]
    public void The_master_keeps_what_a_client_holds_and_kicks_one_that_claims_what_it_does_not_carry()
    {
        var (host, alice) = Room("hands");
        var bob = Joined("bob", "hands", host, alice);
        Carry(host, alice, 14021, 1);

        alice.Equip(0, 0);
        net.StepUntil(() => host.HeldOnMaster(alice.Actor) == "Consumeable" && bob.Dressed(alice.Actor).EndsWith(" 14021 modelHair,modelItem", StringComparison.Ordinal),
            "the food in Alice's hand for the master and for Bob");

        // Bob claims on Alice's avatar that she holds a rifle: not read at all.
        bob.CallAvatar(alice.Actor, "equipServer", host.Actor, [0, 0, 7000]);
        net.Step(30);
        Assert.Equal("Consumeable", host.HeldOnMaster(alice.Actor));
        // A claim that was read and judged would have left the kick reason in the host's log.
        Assert.DoesNotContain(host.LogLines, l => l.Contains("for hacking items", StringComparison.Ordinal));

        // Cell (0, 0) holds 14021, not 7000. Bob sent the same arguments, but now they come from
        // the avatar's owner and are judged.
        alice.CallAvatar(alice.Actor, "equipServer", host.Actor, [0, 0, 7000]);
        string reason = $"Kicking {alice.UserName} for hacking items.";
        net.StepUntil(() => alice.Scene == "menu" && alice.StatusText == reason, "Alice kicked");
    }
}
