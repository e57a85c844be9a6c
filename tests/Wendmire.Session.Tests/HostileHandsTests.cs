using System.Globalization;
using System.Numerics;

namespace Wendmire.Session.Tests;

/// <summary>
/// A hostile member's hands beside an honest member's: re-equips that would stack held copies or refill the
/// paces, and an honest client's shots that a stall bunched.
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
}
