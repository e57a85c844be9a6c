using System.Globalization;
using System.Numerics;

namespace Wendmire.Session.Tests;

/// <summary>
/// Guns between a host and its clients: a shot the owner's own ray finds, settled by the master by limb and by the
/// room's rule, and reports the master's records do not back (rounds that are not there, targets out of the gun's
/// reach or already dead).
/// </summary>
public sealed class GunTests : IDisposable
{
    private readonly PeerHarness net = new();
    private readonly CombatRoom room;

    public GunTests() => room = new CombatRoom(net);

    public void Dispose() => net.Dispose();

    // A pistol (damage 34, reach 100 m) with three rounds and semi fire.
    private const int PISTOL = 7001;
    private const string THREE_ROUNDS = "3_10002_-1_-1_-1_1_y_";

    private static int Health(IPeer on, IPeer whose) => CombatRoom.Health(on, whose);

    private static int Rounds(IPeer master, IPeer whose, int x = 0) =>
        int.Parse(master.CellOnMaster(whose.Actor, x, 0).Split(' ')[2].Split('_')[0], CultureInfo.InvariantCulture);

    private int Arm(IPeer master, IPeer shooter, string state) => room.Hold(master, shooter, PISTOL, state, "Gun");

    private void Stand(IPeer peer, float x, float z, params IPeer[] others) => room.Stand(peer, x, z, others);

    [Fact]
    public void A_client_s_shot_hurts_by_the_limb_in_a_pvp_room_only_and_shots_the_master_cannot_back_change_nothing()
    {
        var peers = room.Open("guns", true, null, "alice", "bob");
        var (host, alice, bob) = (peers[0], peers[1], peers[2]);
        Stand(alice, 0, 5, host, bob);
        Stand(bob, 10, 5, host, alice);
        Stand(host, -20, 5, alice, bob);
        Assert.Equal(0, Arm(host, alice, THREE_ROUNDS));

        // Alice's own ray finds Bob's chest, then his thigh: the master takes 34 x 0.6, then 34 x 0.3 (too little to bleed).
        alice.LookAt(bob.Actor, "spine");
        alice.UseHeld();
        net.StepUntil(() => Health(host, bob) == 80 && Health(bob, bob) == 80, "Bob shot in the chest on the master and his own peer");
        Assert.StartsWith("You were shot in the chest with the", host.Vitals(bob.Actor).Split(' ', 8)[7]);
        // The spread of the first shot settles before the second, as a steady hand waits for it.
        net.Step(90);
        alice.LookAt(bob.Actor, "rightLegUpper");
        alice.UseHeld();
        net.StepUntil(() => Health(host, bob) == 70 && Health(bob, bob) == 70, "Bob shot in the thigh");
        Assert.Equal(1, Rounds(host, alice));

        // A hit named on the host 150 m away, past the pistol's reach: dropped before its round is counted.
        Stand(host, -150, 5, alice);
        alice.CallAvatar(alice.Actor, "shootPlayer", host.Actor, [0, 0, host.UserId, 4]);
        net.Step(30);
        Assert.Equal(100, Health(host, host));
        Assert.Equal(1, Rounds(host, alice));

        // A hit on Bob once he lies dead: the round goes, nothing else does.
        string users = string.Join(";", host.Users);
        host.Damage(bob.Actor, 1000, "test");
        net.StepUntil(() => bob.Vitals(bob.Actor).EndsWith("True test", StringComparison.Ordinal), "Bob dead");
        alice.CallAvatar(alice.Actor, "shootPlayer", host.Actor, [0, 0, bob.UserId, 4]);
        net.StepUntil(() => Rounds(host, alice) == 0, "the round spent on the dead");
        net.Step(30);
        Assert.DoesNotContain("shot", host.Vitals(bob.Actor));
        Assert.EndsWith("True test", bob.Vitals(bob.Actor));
        Assert.Equal(users, string.Join(";", host.Users));

        // With no round left, a reported miss is one hit too many.
        alice.CallAvatar(alice.Actor, "shootNothing", host.Actor, [0, 0]);
        string reason = $"Kicking {alice.UserName} for cheating their ammo.";
        net.StepUntil(() => alice.Scene == "menu" && alice.StatusText == reason, "Alice kicked");
        Assert.True(host.InRoom && bob.InRoom);

        // The same shot in a room without PvP: the round is spent, the host is not hurt.
        room.Close(host);
        peers = room.Open("guns-pve", false, host, "alice");
        alice = peers[1];
        Stand(alice, 0, 5, host);
        Stand(host, 10, 5, alice);
        int cell = Arm(host, alice, THREE_ROUNDS);
        alice.LookAt(host.Actor, "spine");
        alice.UseHeld();
        net.StepUntil(() => Rounds(host, alice, cell) == 2, "the shot counted on the master");
        // Nor does a hit named on the host: without PvP the master drops it before any count.
        alice.CallAvatar(alice.Actor, "shootPlayer", host.Actor, [cell, 0, host.UserId, 4]);
        net.Step(30);
        Assert.Equal(100, Health(host, host));
        Assert.Equal(2, Rounds(host, alice, cell));
        Assert.True(alice.InRoom);
    }
}
