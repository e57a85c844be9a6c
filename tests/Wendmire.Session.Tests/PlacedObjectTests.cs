using System.Globalization;
using System.Numerics;

namespace Wendmire.Session.Tests;

/// <summary>
/// Placed objects between a host and its clients: building through the master, what every peer and a late joiner
/// sees, crates that never make or lose an item, forged calls, doors, notes, a claimed bed to wake up in, power
/// worked out on every peer, a crop harvested once by two hands, and a trap that hurts the client who walks in.
/// </summary>
public sealed class PlacedObjectTests : IDisposable
{
    private readonly PeerHarness net = new();

    public void Dispose() => net.Dispose();

    // Beside the spawn points (0, 2, 5) and (10, 2, 5), within reach of both.
    private const float X = 5f, Y = 2f, Z = 7f;

    /// <summary>Where a ground record ("id amount x,y,z") lies.</summary>
    private static Vector3 PlaceOf(string record)
    {
        var v = record.Split(' ')[2].Split(',').Select(c => float.Parse(c, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(v[0], v[1], v[2]);
    }

    private static string At(float x, float y, float z) => string.Create(CultureInfo.InvariantCulture, $"{x:0.##},{y:0.##},{z:0.##}");

    private (IPeer Host, IPeer A, IPeer B) Room(string room, bool pvp = true)
    {
        var host = net.InLobby("host");
        net.Host(host, room, pvp: pvp);
        var a = net.InLobby("alice");
        net.Join(a, room);
        var b = net.InLobby("bob");
        net.Join(b, room);
        var all = new[] { host, a, b };
        net.StepUntil(() => all.All(p => p.HasAvatar && p.OwnInventory.FirstOrDefault() == "4x1 5000 0"), "every inventory loaded");
        net.Step(90);
        return (host, a, b);
    }

    private void AllShow(string barricade, params IPeer[] peers) =>
        net.StepUntil(() => peers.All(p => p.ShownBarricades.Contains(barricade)), $"{barricade} shown on {string.Join(", ", peers.Select(p => p.Name))}");

    private void StatePulled(string placed, float x, float y, float z, params IPeer[] peers)
    {
        try
        {
            net.StepUntil(() => peers.All(p => p.Placed(x, y, z) == placed), $"\"{placed}\" on {string.Join(", ", peers.Select(p => p.Name))}");
        }
        catch (Xunit.Sdk.XunitException e)
        {
            throw new Xunit.Sdk.XunitException($"It shows: {string.Join(" / ", peers.Select(p => p.Name + " \"" + p.Placed(x, y, z) + "\""))}", e);
        }
    }

    [Fact]
    public void A_client_shows_the_barricades_of_the_nine_by_nine_regions_round_it_and_drops_those_it_leaves_behind()
    {
        var host = net.InLobby("host");
        net.Host(host, "streaming");
        var alice = net.InLobby("alice");
        net.Join(alice, "streaming");
        net.StepUntil(() => alice.HasAvatar, "Alice's avatar");
        // Regions are 64 m wide from -1024 on both axes: the spawn at x = 0 is the west edge of region 16.
        static string crate(int region) => "16019 " + At(-1024 + region * 64 + 10, 2, 10);
        foreach (int region in (int[])[11, 12, 16, 20, 21])
            host.AddBarricade(16019, "", -1024 + region * 64 + 10, 2, 10, 0, region, 16);
        alice.MoveOwn(1, 2, 6);
        net.StepUntil(() => new[] { 12, 16, 20 }.All(r => alice.ShownBarricades.Contains(crate(r))), "the crates of regions 12 to 20");
        net.Step(90);
        Assert.DoesNotContain(crate(11), alice.ShownBarricades);
        Assert.DoesNotContain(crate(21), alice.ShownBarricades);

        // A few steps west into region 15: region 20 is five away now and goes, region 11 comes.
        for (int i = 0; i < 30; i++)
        {
            alice.MoveOwn(1 - i * 0.2f, 2, 6);
            net.Step(1);
        }
        net.StepUntil(() => alice.ShownBarricades.Contains(crate(11)) && !alice.ShownBarricades.Contains(crate(20)), "region 11 in and region 20 out");
        Assert.Contains(crate(12), alice.ShownBarricades);
        Assert.DoesNotContain(crate(21), alice.ShownBarricades);
    }

    [Fact]
    public void At_a_corner_of_the_grid_a_client_asks_only_for_the_regions_that_exist_and_shows_those_round_it()
    {
        var host = net.InLobby("host");
        net.Host(host, "corners");
        // A crate 10 m into each region named; the grid has 32 x 32 regions of 64 m from -1024.
        static float at(int region) => -1024 + region * 64 + 10;
        static string crate(int x, int y) => "16019 " + At(at(x), 2, at(y));
        (int x, int y)[] placed = [(0, 0), (4, 0), (0, 4), (4, 4), (5, 0), (0, 5), (31, 31), (27, 31), (31, 27), (26, 31)];
        foreach (var (x, y) in placed) host.AddBarricade(16019, "", at(x), 2, at(y), 0, x, y);

        // Each joiner starts at a corner, whose block reaches past the grid on two sides: those regions are skipped
        // and the rest asked for.
        foreach (var (name, corner, shown, unseen) in new[]
        {
            ("alice", 0, new[] { (0, 0), (4, 0), (0, 4), (4, 4) }, new[] { (5, 0), (0, 5), (31, 31) }),
            ("bob", 31, new[] { (31, 31), (27, 31), (31, 27) }, new[] { (26, 31), (0, 0), (4, 4) }),
        })
        {
            var peer = net.InLobby(name);
            host.SetSavedPosition(peer.UserId, string.Create(CultureInfo.InvariantCulture, $"{at(corner) + 20};2;{at(corner) + 20};0;"));
            net.Join(peer, "corners");
            net.StepUntil(() => shown.All(r => peer.ShownBarricades.Contains(crate(r.Item1, r.Item2))), $"the crates round region {corner}, {corner}");
            net.Step(90);
            foreach (var (x, y) in unseen) Assert.DoesNotContain(crate(x, y), peer.ShownBarricades);
            Assert.True(peer.InRoom && peer.HasAvatar, $"{name} still plays");
        }
    }

    [Fact]
    public void A_client_builds_a_crate_that_every_peer_and_a_late_joiner_see_and_fills_it_through_the_master()
    {
        var (host, alice, bob) = Room("build");
        host.SpawnItem(16019, 1, X, Y + 0.25f, Z);
        host.SpawnItem(14021, 3, X + 1, Y + 0.25f, Z);
        net.StepUntil(() => alice.ShownItems.Length == 2, "the crate and the food shown");
        alice.PickUp(X, Y + 0.25f, Z);
        net.StepUntil(() => alice.OwnInventory.Contains("16019 x 1"), "the crate in Alice's inventory");
        alice.PickUp(X + 1, Y + 0.25f, Z);
        net.StepUntil(() => alice.OwnInventory.Contains("14021 x 3"), "the food in Alice's inventory");
        alice.Equip(0, 0);
        net.StepUntil(() => host.HeldOnMaster(alice.Actor) == "Barricade", "the master knows Alice holds a barricade");

        // Bob cannot build on Alice's hands, and Alice cannot build across the map.
        var here = new Vector3(X, Y, Z + 1);
        bob.CallAvatar(alice.Actor, "askBuild", host.Actor, [0, 0, here, Vector3.Zero, ""]);
        alice.CallAvatar(alice.Actor, "askBuild", host.Actor, [0, 0, new Vector3(300, 2, 300), Vector3.Zero, ""]);
        net.Step(30);
        Assert.Empty(host.BarricadeRecords);

        // A crate arriving full is refused its contents: the master gives it its own empty start.
        alice.CallAvatar(alice.Actor, "askBuild", host.Actor, [0, 0, here, Vector3.Zero, "forged"]);
        string crate = "16019 " + At(X, Y, Z + 1);
        AllShow(crate, host, alice, bob);
        Assert.Equal([crate + " -,-,-,-"], host.BarricadeRecords);
        net.StepUntil(() => !alice.OwnInventory.Contains("16019 x 1"), "the crate taken out of Alice's inventory by the master");

        // A second ask for the same cell builds nothing more: the master took the only one.
        alice.CallAvatar(alice.Actor, "askBuild", host.Actor, [0, 0, here + Vector3.UnitX, Vector3.Zero, ""]);
        net.Step(30);
        Assert.Single(host.BarricadeRecords);

        StatePulled("Storage|-,-,-,-", X, Y, Z + 1, host, alice, bob);
        alice.CratePut(X, Y, Z + 1, 1, 0, 1, 0, true);
        StatePulled("Storage|-,-,14021x3,-", X, Y, Z + 1, host, alice, bob);
        Assert.DoesNotContain(alice.OwnInventory, c => c.StartsWith("14021", StringComparison.Ordinal));

        var carol = net.InLobby("carol");
        net.Join(carol, "build");
        net.StepUntil(() => carol.HasAvatar, "Carol's avatar");
        AllShow(crate, carol);
        StatePulled("Storage|-,-,14021x3,-", X, Y, Z + 1, carol);
    }

    [Fact]
    public void Two_clients_taking_the_last_stack_get_it_once_and_forged_calls_change_nothing()
    {
        var (host, alice, bob) = Room("crate");
        host.PlaceBarricade(16019, X, Y, Z, "-1:0::;-1:0::;14021:5::;-1:0::;", true);
        host.PlaceBarricade(16019, 40f, Y, Z, "14021:4::;-1:0::;-1:0::;-1:0::;", true);
        host.PlaceBarricade(16023, X + 2, Y, Z, host.UserId + "___", false);
        StatePulled("Storage|-,14021x5,-,-", X, Y, Z, alice, bob);

        // Both ask in the same frame for the whole stack in cell [0, 1].
        alice.CrateTake(X, Y, Z, 0, 1, true);
        bob.CrateTake(X, Y, Z, 0, 1, true);
        StatePulled("Storage|-,-,-,-", X, Y, Z, host, alice, bob);
        net.Step(30);
        int food(IPeer p) => p.OwnInventory.Where(c => c.StartsWith("14021 x ", StringComparison.Ordinal)).Sum(c => int.Parse(c[8..], CultureInfo.InvariantCulture));
        Assert.Equal(5, food(alice) + food(bob));
        Assert.True(food(alice) == 5 || food(bob) == 5);

        // Bob, far from the other crate, asks for it; then in Alice's name; then tells everyone it is empty.
        var far = new Vector3(40f, Y, Z);
        bob.CallHub("askCrateRemove", host.Actor, [far, 0, 0, true], 1, bob.Actor);
        bob.CallHub("askCrateRemove", host.Actor, [new Vector3(X, Y, Z), 0, 0, true], 1, alice.Actor);
        bob.CallHub("tellCrateState", 0, [far, ""], -1, 0);
        net.Step(30);
        Assert.Contains("16019 " + At(40f, Y, Z) + " 14021x4,-,-,-", host.BarricadeRecords);
        Assert.Equal("Storage|14021x4,-,-,-", alice.Placed(40f, Y, Z));

        // The host's locked crate tells strangers whose it is, never what is in it, and refuses their hands.
        StatePulled("|-,-,-,-", X + 2, Y, Z, alice);
        bob.CallHub("askLockedCrateRemove", host.Actor, [new Vector3(X + 2, Y, Z), 0, 0, true], 1, bob.Actor);

        // One takes from a crate while the master breaks it: every unit ends up in one place only.
        host.PlaceBarricade(16019, X, Y, Z + 2, "14021:6::;-1:0::;-1:0::;-1:0::;", true);
        StatePulled("Storage|14021x6,-,-,-", X, Y, Z + 2, alice);
        int before = food(alice);
        alice.CrateTake(X, Y, Z + 2, 0, 0, true);
        host.DamageBarricade(X, Y, Z + 2, 10_000);
        net.StepUntil(() => !host.ShownBarricades.Contains("16019 " + At(X, Y, Z + 2)), "the crate broken");
        net.Step(30);
        // The units that fell where the crate stood; the map's food loot may drop cans of the same kind far off.
        var crateAt = new Vector3(X, Y, Z + 2);
        int spilled = host.GroundItems.Count(r => r.StartsWith("14021 ", StringComparison.Ordinal) && Vector3.Distance(PlaceOf(r), crateAt) < 10f);
        Assert.Equal(6, food(alice) - before + spilled);
    }

    [Fact]
    public void Doors_open_for_their_owner_notes_carry_any_text_and_a_claimed_bed_is_where_its_owner_wakes()
    {
        // Without PvP a bed takes its owner back at once after a death.
        var (host, alice, bob) = Room("doors", pvp: false);
        string aliceId = alice.UserId;
        host.PlaceBarricade(16001, X, Y, Z, aliceId + "__f_", false);
        host.PlaceBarricade(16022, X + 2, Y, Z, "f", false);
        host.PlaceBarricade(16008, X - 2, Y, Z, "", true);
        host.PlaceBarricade(16011, X, Y, Z + 2, "", false);
        host.PlaceBarricade(16012, X - 1, Y, Z + 2, "", false);
        StatePulled("Open|" + aliceId + " False", X, Y, Z, alice);
        StatePulled("|" + aliceId + " False", X, Y, Z, bob);

        // Bob's use of Alice's door does nothing; Alice's opens it for everyone.
        bob.Use(X, Y, Z);
        net.Step(30);
        Assert.Equal("Open|" + aliceId + " False", alice.Placed(X, Y, Z));
        alice.Use(X, Y, Z);
        StatePulled("|" + aliceId + " True", X, Y, Z, bob);
        StatePulled("Close|" + aliceId + " True", X, Y, Z, alice);
        bob.Use(X + 2, Y, Z);
        StatePulled("Close|True", X + 2, Y, Z, host, alice, bob);

        const string text = "gone north: 3 km; bring_water\nback at dawn";
        alice.WriteNote(X - 2, Y, Z, text);
        StatePulled("Write|" + text, X - 2, Y, Z, host, alice, bob);

        // Alice claims the sleeping bag, then the cot: the bag is let go on every peer.
        alice.Use(X, Y, Z + 2);
        StatePulled("Unclaim|" + aliceId, X, Y, Z + 2, alice);
        StatePulled("|" + aliceId, X, Y, Z + 2, bob);
        bob.Use(X, Y, Z + 2);
        net.Step(30);
        Assert.Equal("|" + aliceId, bob.Placed(X, Y, Z + 2));
        alice.Use(X - 1, Y, Z + 2);
        StatePulled("Claim|", X, Y, Z + 2, alice, bob);
        StatePulled("Unclaim|" + aliceId, X - 1, Y, Z + 2, alice);

        host.Damage(alice.Actor, 1000, "test");
        net.StepUntil(() => alice.Vitals(alice.Actor).EndsWith("True test", StringComparison.Ordinal), "Alice dead");
        alice.Respawn(true);
        net.StepUntil(() => alice.AvatarPlace(alice.Actor) is { Length: 4 } p && Math.Abs(p[0] - (X - 1)) < 0.01f && Math.Abs(p[2] - (Z + 2)) < 0.01f,
            "Alice awake at the cot");
    }

    [Fact]
    public void What_a_player_alone_stored_in_a_crate_is_there_after_leaving_and_coming_back()
    {
        var player = net.InLobby("solo");
        player.PlaySingle(1, 0);
        net.StepUntil(() => player.HasAvatar && player.OwnInventory.FirstOrDefault() == "4x1 5000 0", "the solo inventory loaded");
        net.Step(90);
        player.SpawnItem(16019, 1, X, Y + 0.25f, Z);
        player.SpawnItem(15002, 2, X + 1, Y + 0.25f, Z);
        net.StepUntil(() => player.ShownItems.Length == 2, "the crate and the drinks shown");
        player.PickUp(X, Y + 0.25f, Z);
        player.PickUp(X + 1, Y + 0.25f, Z);
        net.StepUntil(() => player.OwnInventory.Contains("16019 x 1") && player.OwnInventory.Contains("15002 x 2"), "both taken");
        player.Equip(0, 0);
        net.Step(10);
        player.BuildHeld(X, Y, Z + 1);
        StatePulled("Storage|-,-,-,-", X, Y, Z + 1, player);
        player.CratePut(X, Y, Z + 1, 1, 0, 0, 1, true);
        StatePulled("Storage|-,15002x2,-,-", X, Y, Z + 1, player);

        player.Leave();
        net.StepUntil(() => player.Scene == "menu" && player.InLobby, "back in the lobby");
        player.PlaySingle(1, 0);
        net.StepUntil(() => player.HasAvatar, "the avatar again");
        StatePulled("Storage|-,15002x2,-,-", X, Y, Z + 1, player);
        Assert.DoesNotContain(player.OwnInventory, c => c.StartsWith("15002", StringComparison.Ordinal) || c.StartsWith("16019", StringComparison.Ordinal));
    }

    private static int Health(IPeer master, int actor) => int.Parse(master.Vitals(actor).Split(' ')[0], CultureInfo.InvariantCulture);

    [Fact]
    public void A_client_powers_the_lamps_near_a_generator_on_every_peer_plants_and_harvests_once_and_walks_into_a_trap()
    {
        var (host, alice, bob) = Room("working");
        var all = new[] { host, alice, bob };

        // A generator between two switched-on lamps, a third lamp out of its reach.
        host.PlaceBarricade(16007, X, Y, Z, "f", false);
        host.PlaceBarricade(16002, X + 3, Y, Z, "t", false);
        host.PlaceBarricade(16002, X - 3, Y, Z, "t", false);
        host.PlaceBarricade(16002, X + 14, Y, Z, "t", false);
        StatePulled("Turn On|False", X, Y, Z, all);
        StatePulled("|True False False", X + 3, Y, Z, all);

        // Bob tells everyone it runs: only the master's word counts.
        bob.CallHub("tellGeneratorState", 0, [new Vector3(X, Y, Z), true], -1, 0);
        net.Step(30);
        Assert.All(all, p => Assert.Equal("|True False False", p.Placed(X - 3, Y, Z)));

        alice.Use(X, Y, Z);
        StatePulled("Turn Off|True", X, Y, Z, all);
        StatePulled("Turn Off|True True True", X + 3, Y, Z, all);
        StatePulled("Turn Off|True True True", X - 3, Y, Z, all);
        Assert.All(all, p => Assert.Equal("|True False False", p.Placed(X + 14, Y, Z)));
        Assert.Contains("16007 " + At(X, Y, Z) + " t", host.BarricadeRecords);

        // Alice plants a seed; a dose of fertilizer makes it ripe by the master's clock; two hands pick it, once.
        host.SpawnItem(22000, 1, X, Y + 0.25f, Z + 2);
        net.StepUntil(() => alice.ShownItems.Length == 1, "the seed shown");
        alice.PickUp(X, Y + 0.25f, Z + 2);
        net.StepUntil(() => alice.OwnInventory.Contains("22000 x 1"), "the seed in Alice's inventory");
        alice.Equip(0, 0);
        net.StepUntil(() => host.HeldOnMaster(alice.Actor) == "Plant" && alice.HandsReady, "the master knows Alice holds a seed");
        var field = new Vector3(X, Y, Z + 3);
        alice.CallAvatar(alice.Actor, "askBuild", host.Actor, [0, 0, field, Vector3.Zero, "0"]);
        net.StepUntil(() => all.All(p => p.Placed(field.X, field.Y, field.Z).EndsWith(" False", StringComparison.Ordinal)
            && !p.Placed(field.X, field.Y, field.Z).Contains("2147483647", StringComparison.Ordinal)), "the crop's planting time on every peer");
        string planted = host.BarricadeRecords.Single(r => r.StartsWith("22000 ", StringComparison.Ordinal)).Split(' ')[2];
        Assert.NotEqual("0", planted);   // the master's clock, not the one the request named
        Assert.Equal("|" + planted + " False", bob.Placed(field.X, field.Y, field.Z));

        alice.Use(field.X, field.Y, field.Z);   // unripe: nothing happens
        // The dose comes out of a fertilizer in her hands.
        alice.Equip(-1, -1);
        net.StepUntil(() => host.HeldOnMaster(alice.Actor) == "", "Alice's hands empty");
        int dose = HostileHandsTests.Hold(net, host, alice, 27000, 1, "", "Fertilizer");
        alice.CallHub("askFertilize", host.Actor, [field], -1, 0);
        string dosed = (long.Parse(planted, CultureInfo.InvariantCulture) - 1000).ToString(CultureInfo.InvariantCulture);
        StatePulled("Harvest|" + dosed + " True", field.X, field.Y, field.Z, all);
        Assert.Equal("-", host.CellOnMaster(alice.Actor, dose, 0));
        alice.Use(field.X, field.Y, field.Z);
        bob.Use(field.X, field.Y, field.Z);
        net.StepUntil(() => all.All(p => p.Placed(field.X, field.Y, field.Z) == ""), "the crop gone everywhere");
        net.Step(30);
        Assert.Single(host.GroundItems, r => r.StartsWith("14002 ", StringComparison.Ordinal));

        // A spike trap the host places hurts Alice once as she walks in; Bob cannot report her into it from afar.
        var spikes = new Vector3(X - 3, Y, Z + 4);
        host.PlaceBarricade(16005, spikes.X, spikes.Y, spikes.Z, "", false);
        net.StepUntil(() => alice.ShownBarricades.Contains("16005 " + At(spikes.X, spikes.Y, spikes.Z)), "the trap shown to Alice");
        int before = Health(host, alice.Actor), bobBefore = Health(host, bob.Actor);
        bob.CallHub("askTrap", host.Actor, [spikes], 0, alice.Actor);
        bob.CallHub("askTrap", host.Actor, [new Vector3(X, Y, Z)], 0, bob.Actor);     // a generator is no trap
        net.Step(30);
        Assert.Equal(before, Health(host, alice.Actor));
        Assert.Equal(bobBefore, Health(host, bob.Actor));
        // She walks up to it first, so the master has her beside it when she steps in.
        alice.MoveOwn(spikes.X, spikes.Y, spikes.Z - 1.6f);
        net.StepUntil(() => host.AvatarPlace(alice.Actor) is { Length: 4 } p && Math.Abs(p[2] - (spikes.Z - 1.6f)) < 0.3f, "Alice beside the trap on the master");
        alice.MoveOwn(spikes.X, spikes.Y, spikes.Z);
        // The spikes cut deep enough to bleed, so her health goes on falling after the hit: the trap's wear shows the one contact.
        net.StepUntil(() => Health(host, alice.Actor) <= before - 40, "Alice hurt by the spikes");
        net.Step(60);
        Assert.Equal(190, host.BarricadeHealth(spikes.X, spikes.Y, spikes.Z));
    }
}
