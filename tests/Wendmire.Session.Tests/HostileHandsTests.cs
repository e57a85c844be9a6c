using System.Globalization;
using System.Numerics;

namespace Wendmire.Session.Tests;

/// <summary>
/// A hostile member's hands beside an honest member's: re-equips that would stack held copies or refill the
/// paces, an honest client's shots that a stall bunched, and what a member claims its hands did beyond what the
/// master's record and reach back.
/// </summary>
public sealed class HostileHandsTests : IDisposable
{
    private readonly PeerHarness net = new();
    private readonly CombatRoom room;

    public HostileHandsTests() => room = new CombatRoom(net);

    public void Dispose() => net.Dispose();

    private const int RIFLE = 7000, AXE = 8000, GRENADE = 23007, CRATE = 16019;
    private const string FULL_RIFLE = "100_10001_-1_-1_-1_1_y_";

    // The stand-in map's second resource slot holds a pine at (-6, 2, -10).
    private const int PINE = 1;

    /// <summary>The master hands a peer a stack, which it takes in hand; the top-row cell it went to.</summary>
    internal static int Hold(PeerHarness net, IPeer master, IPeer peer, int id, int amount, string state, string behaviour)
    {
        string carried = $"{id} x {amount}";
        master.GiveItem(peer.Actor, id, amount, state);
        net.StepUntil(() => peer.OwnInventory.Contains(carried), $"{id} with {peer.Name}");
        int x = Enumerable.Range(0, 4).First(i => master.CellOnMaster(peer.Actor, i, 0) == $"{id} {amount} {state}");
        peer.Equip(x, 0);
        net.StepUntil(() => peer.HandsReady && master.HeldOnMaster(peer.Actor) == behaviour, $"{id} in {peer.Name}'s hands");
        return x;
    }

    internal static int Rounds(IPeer master, IPeer whose, int x) =>
        int.Parse(master.CellOnMaster(whose.Actor, x, 0).Split(' ')[2].Split('_')[0], CultureInfo.InvariantCulture);

    internal static int Amount(IPeer master, IPeer whose, int x) =>
        master.CellOnMaster(whose.Actor, x, 0) is var c && c == "-" ? 0 : int.Parse(c.Split(' ')[1], CultureInfo.InvariantCulture);

    private void ReEquip(IPeer hostile, IPeer master, int x, int id, int times)
    {
        for (int i = 0; i < times; i++) hostile.CallAvatar(hostile.Actor, "equipServer", master.Actor, [x, 0, id]);
    }

    /// <summary>One kind of held thing: what it is, the call that uses it, and how much of it one call spends on the master.</summary>
    public sealed record Held(string Name, int Id, int Amount, string State, string Behaviour, Func<IPeer, IPeer, int, object[]> Args, string Call,
        Func<IPeer, IPeer, int, int> Left);

    private static readonly Held[] kinds =
    [
        new("rifle", RIFLE, 1, FULL_RIFLE, "Gun", (_, _, x) => [x, 0], "shootNothing", Rounds),
        new("axe", AXE, 1, "", "Axe", (_, _, _) => [PINE, false], "swingResource", (m, _, _) => m.ResourceHealth(PINE) / 10),
        new("crate", CRATE, 3, "", "Barricade", (_, _, x) => [x, 0, new Vector3(-4, 2, -7), Vector3.Zero, ""], "askBuild", Amount),
        new("grenade", GRENADE, 3, "", "Throw",
            (m, h, _) => { var p = m.AvatarPlace(h.Actor); return [GRENADE, new Vector3(p[0], p[1] + 1.5f, p[2]), new Vector3(0, 300, -1400)]; },
            "askThrow", Amount),
    ];

    [Fact]
    public void However_often_a_hostile_member_re_equips_one_call_lands_once_on_a_gun_a_tool_a_build_and_a_throw()
    {
        var peers = room.Open("stacked", true, null, "alice", "mallory");
        var (host, alice, mallory) = (peers[0], peers[1], peers[2]);
        room.Stand(alice, 10, 5, host, mallory);
        room.Stand(mallory, -6, -9, host, alice);
        foreach (var kind in kinds)
        {
            int x = Hold(net, host, mallory, kind.Id, kind.Amount, kind.State, kind.Behaviour);
            int before = kind.Left(host, mallory, x);
            ReEquip(mallory, host, x, kind.Id, 10);
            mallory.CallAvatar(mallory.Actor, kind.Call, host.Actor, kind.Args(host, mallory, x));
            net.StepUntil(() => kind.Left(host, mallory, x) < before, $"the {kind.Name} used on the master");
            net.Step(30);
            Assert.True(before - kind.Left(host, mallory, x) == 1, $"one {kind.Call} of the {kind.Name} spent {before - kind.Left(host, mallory, x)}");
            Assert.Equal(kind.Behaviour, host.HeldOnMaster(mallory.Actor));
            mallory.Equip(-1, -1);
            net.StepUntil(() => host.HeldOnMaster(mallory.Actor) == "", "mallory's hands empty");
            net.Step(60);
        }
        Assert.Single(host.BarricadeRecords);
        Assert.True(host.InRoom && alice.InRoom && mallory.InRoom);
    }

    [Fact]
    public void A_re_equip_gives_no_fresh_pace_and_an_honest_burst_after_a_stall_all_lands()
    {
        var peers = room.Open("paces", true, null, "alice", "mallory");
        var (host, alice, mallory) = (peers[0], peers[1], peers[2]);
        room.Stand(mallory, -6, -9, host, alice);

        // Thirty shots, three after each of ten re-equips: the rifle (a shot each 0.24 s) passes a second's worth
        // and the few that come due meanwhile, not three per re-equip.
        int gun = Hold(net, host, mallory, RIFLE, 1, FULL_RIFLE, "Gun");
        for (int i = 0; i < 10; i++)
        {
            ReEquip(mallory, host, gun, RIFLE, 1);
            for (int s = 0; s < 3; s++) mallory.CallAvatar(mallory.Actor, "shootNothing", host.Actor, [gun, 0]);
        }
        net.Step(60);
        Assert.InRange(100 - Rounds(host, mallory, gun), 1, 8);
        Assert.True(mallory.InRoom);

        // Blows on the pine, two after each of five re-equips of the axe: a few blows, not ten.
        mallory.Equip(-1, -1);
        net.StepUntil(() => host.HeldOnMaster(mallory.Actor) == "", "mallory's hands empty");
        int axe = Hold(net, host, mallory, AXE, 1, "", "Axe");
        int pine = host.ResourceHealth(PINE);
        for (int i = 0; i < 5; i++)
        {
            ReEquip(mallory, host, axe, AXE, 1);
            for (int s = 0; s < 2; s++) mallory.CallAvatar(mallory.Actor, "swingResource", host.Actor, [PINE, false]);
        }
        net.Step(30);
        Assert.InRange((pine - host.ResourceHealth(PINE)) / 10, 1, 5);

        // Alice fires her rifle for a second while her link stalls: the five shots of that second arrive at once,
        // and every one counts.
        int hers = Hold(net, host, alice, RIFLE, 1, FULL_RIFLE, "Gun");
        net.Step(120);
        for (int s = 0; s < 5; s++) alice.CallAvatar(alice.Actor, "shootNothing", host.Actor, [hers, 0]);
        net.StepUntil(() => Rounds(host, alice, hers) <= 95, "alice's bunched shots counted");
        net.Step(30);
        Assert.Equal(95, Rounds(host, alice, hers));
        Assert.True(host.InRoom && alice.InRoom && mallory.InRoom);
    }

    private const int BOW = 7004, ARROW = 25001, SLUG = 25002, MAGAZINE = 10000, SHIELD = 16000, CARROT = 22000, FERTILIZER = 27000;
    private const string EMPTY_BOW = "0_25001_-1_-1_-1_1_y_", ONE_ARROW = "1_25001_-1_-1_-1_1_y_", EMPTY_RIFLE = "0_-1_-1_-1_-1_1_y_";

    private static int CellOf(IPeer master, IPeer whose, int id) =>
        Enumerable.Range(0, 4).First(i => master.CellOnMaster(whose.Actor, i, 0).StartsWith($"{id} ", StringComparison.Ordinal));

    /// <summary>The peer puts its hands away and drops a whole cell; the master's record of it is empty after.</summary>
    private void Drop(IPeer master, IPeer peer, int x)
    {
        peer.Equip(-1, -1);
        net.StepUntil(() => master.HeldOnMaster(peer.Actor) == "", $"{peer.Name}'s hands empty");
        peer.DropCell(x, 0, true);
        net.StepUntil(() => master.CellOnMaster(peer.Actor, x, 0) == "-", $"{peer.Name}'s cell {x} dropped");
    }

    /// <summary>A room with Alice at (10, 5) and Mallory 10 m off at (0, 5).</summary>
    private (IPeer Host, IPeer Alice, IPeer Mallory) SideBySide(string name)
    {
        var peers = room.Open(name, true, null, "alice", "mallory");
        room.Stand(peers[1], 10, 5, peers[0], peers[2]);
        room.Stand(peers[2], 0, 5, peers[0], peers[1]);
        return (peers[0], peers[1], peers[2]);
    }

    private static string Planted(IPeer master) => master.BarricadeRecords.Single(r => r.StartsWith($"{CARROT} ", StringComparison.Ordinal)).Split(' ')[2];

    [Fact]
    public void Hands_the_master_s_record_does_not_back_make_no_arrow_no_dose_no_load_and_no_build_while_honest_hands_still_do()
    {
        var (host, alice, mallory) = SideBySide("records");

        // A bow holding no arrow lands none; Alice's one arrow, shot, lands once wherever she says it fell.
        int bow = Hold(net, host, mallory, BOW, 1, EMPTY_BOW, "Gun");
        for (int i = 0; i < 30; i++) mallory.CallAvatar(mallory.Actor, "landArrow", host.Actor, [new Vector3(2, 2, 8)]);
        int hers = Hold(net, host, alice, BOW, 1, ONE_ARROW, "Gun");
        alice.CallAvatar(alice.Actor, "shootNothing", host.Actor, [hers, 0]);
        alice.CallAvatar(alice.Actor, "landArrow", host.Actor, [new Vector3(12, 2, 8)]);
        alice.CallAvatar(alice.Actor, "landArrow", host.Actor, [new Vector3(12, 2, 9)]);
        net.StepUntil(() => host.GroundItems.Any(g => g.StartsWith($"{ARROW} ", StringComparison.Ordinal)), "alice's arrow on the ground");
        net.Step(30);
        Assert.Equal([$"{ARROW} 1 12,2,8"], host.GroundItems.Where(g => g.StartsWith($"{ARROW} ", StringComparison.Ordinal)));
        Assert.Equal($"{BOW} 1 {EMPTY_BOW}", host.CellOnMaster(alice.Actor, hers, 0));
        Drop(host, mallory, bow);
        Drop(host, alice, hers);

        // A slug loaded into a rifle, which takes none: the rifle stays empty and the slugs stay in the bag. Alice's
        // magazine goes in.
        int rifle = Hold(net, host, mallory, RIFLE, 1, EMPTY_RIFLE, "Gun");
        host.GiveItem(mallory.Actor, SLUG, 5, "");
        net.StepUntil(() => mallory.OwnInventory.Contains($"{SLUG} x 5"), "the slugs with mallory");
        mallory.CallAvatar(mallory.Actor, "setMagazine", host.Actor, [rifle, 0, CellOf(host, mallory, SLUG), 0]);
        int aliceRifle = Hold(net, host, alice, RIFLE, 1, EMPTY_RIFLE, "Gun");
        host.GiveItem(alice.Actor, MAGAZINE, 31, "");
        net.StepUntil(() => alice.OwnInventory.Contains($"{MAGAZINE} x 31"), "the magazine with alice");
        alice.CallAvatar(alice.Actor, "setMagazine", host.Actor, [aliceRifle, 0, CellOf(host, alice, MAGAZINE), 0]);
        net.StepUntil(() => host.CellOnMaster(alice.Actor, aliceRifle, 0) == $"{RIFLE} 1 30_{MAGAZINE}_-1_-1_-1_1_y_", "alice's rifle loaded");
        // The master's word to reload may still be on its way: her hands are busy with it for a good second once
        // it comes, and a later equip would be refused until they are free.
        net.StepUntil(() => !alice.HandsReady, "alice reloading");
        net.StepUntil(() => alice.HandsReady, "alice's reload played out");
        Assert.Equal($"{RIFLE} 1 {EMPTY_RIFLE}", host.CellOnMaster(mallory.Actor, rifle, 0));
        Assert.Equal($"{SLUG} 5 ", host.CellOnMaster(mallory.Actor, CellOf(host, mallory, SLUG), 0));
        Drop(host, mallory, rifle);
        Drop(host, mallory, CellOf(host, mallory, SLUG));

        // Holding a shield, a build that names the crate's cell builds nothing; the shield in hand builds.
        host.GiveItem(mallory.Actor, CRATE, 1, "");
        int shield = Hold(net, host, mallory, SHIELD, 1, "", "Barricade");
        int crate = CellOf(host, mallory, CRATE);
        mallory.CallAvatar(mallory.Actor, "askBuild", host.Actor, [crate, 0, new Vector3(2, 2, 7), Vector3.Zero, ""]);
        net.Step(30);
        Assert.DoesNotContain(host.BarricadeRecords, r => r.StartsWith($"{CRATE} ", StringComparison.Ordinal));
        mallory.CallAvatar(mallory.Actor, "askBuild", host.Actor, [shield, 0, new Vector3(2, 2, 7), Vector3.Zero, ""]);
        net.StepUntil(() => host.BarricadeRecords.Any(r => r.StartsWith($"{SHIELD} ", StringComparison.Ordinal)), "the shield built");
        Assert.Equal($"{CRATE} 1 ", host.CellOnMaster(mallory.Actor, crate, 0));

        // Doses with empty hands move no crop; Alice's fertilizer in hand, aimed at it, takes one of hers.
        host.PlaceBarricade(CARROT, 9, 2, 7, "2000000000", false);
        net.StepUntil(() => alice.Placed(9, 2, 7).StartsWith("|2000000000 ", StringComparison.Ordinal), "the crop shown to alice");
        mallory.Equip(-1, -1);
        net.StepUntil(() => host.HeldOnMaster(mallory.Actor) == "", "mallory's hands empty");
        for (int i = 0; i < 40; i++) mallory.CallHub("askFertilize", host.Actor, [new Vector3(9, 2, 7)], -1, 0);
        net.Step(60);
        Assert.Equal("2000000000", Planted(host));
        int dose = Hold(net, host, alice, FERTILIZER, 2, "", "Fertilizer");
        alice.LookAtPoint(9, 2.2f, 7);
        alice.UseHeld();
        net.StepUntil(() => Planted(host) == "1999999000", "the crop dosed once");
        net.Step(120);
        Assert.Equal("1999999000", Planted(host));
        Assert.Equal($"{FERTILIZER} 1 ", host.CellOnMaster(alice.Actor, dose, 0));
        net.StepUntil(() => alice.OwnInventory.Contains($"{FERTILIZER} x 1"), "alice's own count of her fertilizer");
        Assert.True(host.InRoom && alice.InRoom && mallory.InRoom);
    }

    private const int BLOWTORCH = 21000;

    /// <summary>The last hit message of an avatar on a peer.</summary>
    private static string Hit(IPeer on, IPeer whose) => on.Vitals(whose.Actor).Split(' ', 8) is { Length: 8 } v ? v[7] : "";

    [Fact]
    public void A_blow_on_a_player_lands_only_strictly_within_the_tool_s_reach_between_the_master_s_own_avatars()
    {
        var peers = room.Open("reach", true, null, "alice", "mallory");
        var (host, alice, mallory) = (peers[0], peers[1], peers[2]);
        room.Stand(alice, 10, 5, host, mallory);
        // The axe reaches a player under 3 m, the blowtorch under 10 m, wherever either client says it stands. Each
        // blow names another limb, so the hit message shows which landed.
        (int tool, string kind, float apart, int limb, string landed)[] blows =
        [
            (AXE, "Axe", 2.5f, 0, "chopped in the shin"), (AXE, "Axe", 3.5f, 1, ""),
            (BLOWTORCH, "Repair", 9.5f, 4, "burned in the head"), (BLOWTORCH, "Repair", 10.5f, 1, ""),
        ];
        foreach (var (tool, kind, apart, limb, landed) in blows)
        {
            room.Stand(mallory, 10 - apart, 5, host);
            int x = room.Hold(host, mallory, tool, "", kind);
            string before = Hit(host, alice);
            mallory.CallAvatar(mallory.Actor, "swingPlayer", host.Actor, [alice.UserId, limb]);
            if (landed.Length > 0) net.StepUntil(() => Hit(host, alice).Contains(landed, StringComparison.Ordinal), $"the {kind} landing from {apart} m");
            else net.Step(30);
            if (landed.Length == 0) Assert.Equal(before, Hit(host, alice));
            Drop(host, mallory, x);
        }
        Assert.True(host.InRoom && alice.InRoom && mallory.InRoom);
    }

    private const int LAMP = 8008, TORCH = 8001, CANTEEN = 26000, PISTOL = 7001;

    [Fact]
    public void A_switch_a_drink_or_a_fire_mode_acts_only_on_the_cell_in_hand_and_only_as_the_gun_allows()
    {
        var peers = room.Open("cells", true, null, "mallory");
        var (host, mallory) = (peers[0], peers[1]);

        // Holding one lamp, a switch that names the other lamp's cell leaves it as it was; the lamp in hand switches.
        host.GiveItem(mallory.Actor, TORCH, 1, "b");
        int lamp = Hold(net, host, mallory, LAMP, 1, "b", "Flashlight");
        int torch = CellOf(host, mallory, TORCH);
        mallory.CallAvatar(mallory.Actor, "toggleFlashlight", host.Actor, [torch, 0]);
        mallory.CallAvatar(mallory.Actor, "toggleFlashlight", host.Actor, [lamp, 0]);
        net.StepUntil(() => host.CellOnMaster(mallory.Actor, lamp, 0) == $"{LAMP} 1 d", "the lamp in hand switched off");
        net.Step(30);
        Assert.Equal($"{TORCH} 1 b", host.CellOnMaster(mallory.Actor, torch, 0));
        Drop(host, mallory, torch);
        Drop(host, mallory, lamp);

        // Holding an empty canteen, a drink from the full one in the bag is refused; from the one in hand it is had.
        host.GiveItem(mallory.Actor, CANTEEN, 1, "f");
        int empty = Hold(net, host, mallory, CANTEEN, 1, "e", "Refillable");
        int full = Enumerable.Range(0, 4).First(i => host.CellOnMaster(mallory.Actor, i, 0) == $"{CANTEEN} 1 f");
        mallory.CallAvatar(mallory.Actor, "useSelf", host.Actor, [full, 0]);
        net.Step(30);
        Assert.Equal($"{CANTEEN} 1 f", host.CellOnMaster(mallory.Actor, full, 0));
        mallory.Equip(full, 0);
        net.StepUntil(() => host.HeldOnMaster(mallory.Actor) == "Refillable" && mallory.HandsReady, "the full canteen in hand");
        net.Step(60);
        mallory.CallAvatar(mallory.Actor, "useSelf", host.Actor, [full, 0]);
        net.StepUntil(() => host.CellOnMaster(mallory.Actor, full, 0) == $"{CANTEEN} 1 e", "the canteen in hand drunk");
        Drop(host, mallory, full);
        Drop(host, mallory, empty);

        // A pistol fires single or burst (modes 0 and 1): a forged mode 2 or 9 is not kept; mode 0 is.
        int pistol = Hold(net, host, mallory, PISTOL, 1, "3_10002_-1_-1_-1_1_y_", "Gun");
        mallory.CallAvatar(mallory.Actor, "setFiremode", host.Actor, [pistol, 0, 2]);
        mallory.CallAvatar(mallory.Actor, "setFiremode", host.Actor, [pistol, 0, 9]);
        net.Step(30);
        Assert.Equal($"{PISTOL} 1 3_10002_-1_-1_-1_1_y_", host.CellOnMaster(mallory.Actor, pistol, 0));
        mallory.CallAvatar(mallory.Actor, "setFiremode", host.Actor, [pistol, 0, 0]);
        net.StepUntil(() => host.CellOnMaster(mallory.Actor, pistol, 0) == $"{PISTOL} 1 3_10002_-1_-1_-1_0_y_", "the pistol's own mode kept");
        Assert.True(host.InRoom && mallory.InRoom);
    }

    private const int ENVELOPE = 5021, DOOR = 16001;

    /// <summary>Ground items within a few metres of a place on the floor: what a spill there left.</summary>
    private static int LyingNear(IPeer master, float x, float z) => master.GroundItems.Count(g =>
        g.Split(' ')[2].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray() is var p &&
        MathF.Abs(p[0] - x) < 3f && MathF.Abs(p[2] - z) < 3f);

    private static int Seated(IPeer on, IPeer whose) =>
        on.LogLines.Count(l => l.Contains($"tellSitting {whose.Actor} seat -1", StringComparison.Ordinal));

    [Fact]
    public void What_a_member_claims_its_hands_did_counts_only_as_far_as_the_master_saw_them_do_it()
    {
        var (host, alice, mallory) = SideBySide("claims");

        // An envelope opens once per envelope the master took from the hand: asks after fresh re-equips spill
        // nothing; Alice's, opened in hand, spills one thing at her feet.
        int envelope = Hold(net, host, mallory, ENVELOPE, 1, "", "Envelope");
        for (int i = 0; i < 5; i++)
        {
            mallory.CallAvatar(mallory.Actor, "equipServer", host.Actor, [envelope, 0, ENVELOPE]);
            mallory.CallAvatar(mallory.Actor, "askEnvelope", host.Actor, []);
            net.Step(10);
        }
        Hold(net, host, alice, ENVELOPE, 1, "", "Envelope");
        alice.UseHeld();
        net.StepUntil(() => LyingNear(host, 10, 5) == 1, "alice's envelope spilled");
        net.Step(30);
        Assert.Equal(0, LyingNear(host, 0, 5));
        Assert.Equal(1, LyingNear(host, 10, 5));
        mallory.Equip(-1, -1);
        net.StepUntil(() => host.HeldOnMaster(mallory.Actor) == "", "mallory's hands empty");

        // Every blow called strong lands no faster than strong swings play (0.9 s, twice the weak one's 0.5 s
        // less a tenth): twelve each half second on one door land at most eight. Alice's own strong swings,
        // one as each is ready, all land on hers.
        host.PlaceBarricade(DOOR, 0, 2, 7, "", false);
        host.PlaceBarricade(DOOR, 10, 2, 7, "", false);
        net.StepUntil(() => alice.ShownBarricades.Length >= 2, "the doors shown to alice");
        room.Hold(host, mallory, AXE, "", "Axe");
        room.Hold(host, alice, AXE, "", "Axe");
        int full = host.BarricadeHealth(0, 2, 7);
        for (int i = 0; i < 12; i++)
        {
            mallory.CallAvatar(mallory.Actor, "swingBarricade", host.Actor, [new Vector3(0, 2, 7), true]);
            net.Step(30);
        }
        room.Stand(alice, 10, 6, host);
        alice.LookAtPoint(10, 2.8f, 7);
        for (int i = 0; i < 5; i++)
        {
            alice.UseHeldSecondary();
            net.Step(60);
        }
        net.Step(30);
        int blow = full - host.BarricadeHealth(10, 2, 7);
        Assert.Equal(5 * 22, blow);
        Assert.InRange(full - host.BarricadeHealth(0, 2, 7), 22, 8 * 22);

        // A bayonet reaches a creature a blow's length off, not a gun's: from 9 m a stab leaves the deer whole, from
        // 3 m it lands.
        host.AddCreatureGround();
        string[] before = host.Creatures.Select(c => c.Split(' ')[0]).ToArray();
        host.SpawnCreature("Prefabs/Game/deer", 0, 2, -12);
        net.StepUntil(() => host.Creatures.Any(c => !before.Contains(c.Split(' ')[0])), "the deer on the master");
        string deer = host.Creatures.Select(c => c.Split(' ')[0]).First(v => !before.Contains(v));
        net.Step(5);
        host.HoldCreature(int.Parse(deer, CultureInfo.InvariantCulture));
        string[] Deer() => host.Creatures.Select(l => l.Split(' ')).First(f => f[0] == deer);
        room.Hold(host, mallory, RIFLE, "100_10001_11005_-1_-1_1_y_", "Gun");
        foreach (var (apart, lands) in new[] { (9f, false), (3f, true) })
        {
            var at = Deer()[2].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            int health = int.Parse(Deer()[7], CultureInfo.InvariantCulture);
            mallory.MoveOwn(at[0] + apart, 2, at[2]);
            net.StepUntil(() => host.AvatarPlace(mallory.Actor) is { Length: 4 } p && MathF.Abs(p[0] - at[0] - apart) < 0.5f, $"mallory {apart} m from the deer");
            mallory.CallAvatar(mallory.Actor, "stabAnimal", host.Actor, [int.Parse(deer, CultureInfo.InvariantCulture), 0]);
            net.Step(20);
            Assert.True(lands == (int.Parse(Deer()[7], CultureInfo.InvariantCulture) < health), $"a stab from {apart} m");
        }

        // Exits from a car she does not sit in reach nobody but mallory; Alice's own exit reaches everyone.
        for (int i = 0; i < 20; i++) mallory.CallVehicleNaming(0, "askExit", [], 0, mallory.Actor);
        room.Stand(alice, 24, 6, host, mallory);
        alice.UseVehicle(0);
        // Seated on her own screen too: until her game knows she sits, her second use asks to get in again.
        net.StepUntil(() => host.Vehicles[0].Contains($" {alice.Actor}@", StringComparison.Ordinal)
                            && alice.Vehicles[0].Contains($" {alice.Actor}@", StringComparison.Ordinal), "alice in the car");
        alice.UseVehicle(0);
        net.StepUntil(() => Seated(mallory, alice) == 1 && Seated(host, alice) == 1, "alice out of the car for everyone");
        net.Step(30);
        Assert.Equal(0, Seated(alice, mallory));
        Assert.Equal(0, Seated(host, mallory));
        Assert.True(host.InRoom && alice.InRoom && mallory.InRoom);
    }
}
