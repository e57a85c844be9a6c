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

    public void Dispose() => net.Dispose();

    // A pistol (damage 34, reach 100 m) with three rounds and semi fire.
    private const int PISTOL = 7001;
    private const string THREE_ROUNDS = "3_10002_-1_-1_-1_1_y_";

    private static int Health(IPeer on, IPeer whose) =>
        on.Vitals(whose.Actor) is { Length: > 0 } v ? int.Parse(v.Split(' ')[0], CultureInfo.InvariantCulture) : -1;

    private static int Rounds(IPeer master, IPeer whose, int x = 0) =>
        int.Parse(master.CellOnMaster(whose.Actor, x, 0).Split(' ')[2].Split('_')[0], CultureInfo.InvariantCulture);

    private IPeer[] Room(string room, bool pvp, IPeer? host, params string[] names)
    {
        host ??= net.InLobby("host");
        net.Host(host, room, pvp: pvp);
        var all = new List<IPeer> { host };
        foreach (var name in names)
        {
            var peer = net.Peers.FirstOrDefault(p => p.Name == name) ?? net.InLobby(name);
            net.Join(peer, room);
            all.Add(peer);
        }
        net.StepUntil(() => all.All(p => p.HasAvatar && p.OwnInventory.FirstOrDefault()?.StartsWith("4x1 ", StringComparison.Ordinal) == true), "every inventory loaded");
        net.Step(60);
        return all.ToArray();
    }

    /// <summary>Puts the peer at a place and waits until every other peer shows it there.</summary>
    private void Stand(IPeer peer, float x, float z, params IPeer[] others)
    {
        peer.MoveOwn(x, 2, z);
        net.StepUntil(() => others.All(o => o.AvatarPlace(peer.Actor) is { Length: 4 } p && MathF.Abs(p[0] - x) < 0.3f && MathF.Abs(p[2] - z) < 0.3f),
            $"{peer.Name} at {x}, {z} for the others");
    }

    /// <summary>The master hands the shooter a pistol, which it takes in hand; the cell it went to.</summary>
    private int Arm(IPeer master, IPeer shooter, string state)
    {
        int before = shooter.OwnInventory.Count(c => c == PISTOL + " x 1");
        master.GiveItem(shooter.Actor, PISTOL, 1, state);
        net.StepUntil(() => shooter.OwnInventory.Count(c => c == PISTOL + " x 1") > before, $"the pistol with {shooter.Name}");
        int x = Enumerable.Range(0, 4).First(i => master.CellOnMaster(shooter.Actor, i, 0) == $"{PISTOL} 1 {state}");
        shooter.Equip(x, 0);
        net.StepUntil(() => shooter.HandsReady && master.HeldOnMaster(shooter.Actor) == "Gun", $"the pistol in {shooter.Name}'s hands");
        return x;
    }

    [Fact]
    public void A_client_s_shot_hurts_by_the_limb_in_a_pvp_room_only_and_shots_the_master_cannot_back_change_nothing()
    {
        var (host, alice, bob) = Room("guns", true, null, "alice", "bob") switch { var r => (r[0], r[1], r[2]) };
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
        host.Leave();
        net.StepUntil(() => net.Peers.All(p => p.InLobby), "everyone back in the lobby");
        (host, alice) = Room("guns-pve", false, host, "alice") switch { var r => (r[0], r[1]) };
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
