/*
 * Checks that the master's record of a member's inventory survives each way of leaving. Each test
 * opens a room through CombatRoom, gives a member a one-cell pistol and fires by calling
 * shootNothing on the host directly. It waits until the host's own copy shows the result before
 * the member goes, then Rejoin brings the member back and the same cell is read again. All peers
 * advance only when the shared PeerHarness steps, so each expectation on another peer follows a
 * wait.
 */
using System.Globalization;
using System.Numerics;

namespace Wendmire.Session.Tests;

/// <summary>
/// What the master took from a member stays taken however the member goes: leaving at once, kicked, or gone without
/// a word; the character it finds on coming back is the one the master had.
/// </summary>
public sealed class HostileLeavingTests : IDisposable
{
    private readonly PeerHarness net = new();
    private readonly CombatRoom room;

    public HostileLeavingTests() => room = new CombatRoom(net);

    public void Dispose() => net.Dispose();

    private const int PISTOL = 7001, SHIELD = 16000;
    /// <summary>
    /// The leading number is the count of rounds: each counted shot lowers it by one, from 3_ to 2_
    /// to 1_, and the rest stays the same.
    /// </summary>
    private const string THREE_ROUNDS = "3_10002_-1_-1_-1_1_y_";

    /// <summary>
    /// Joining waits for the room list. Only the "4x1 " prefix of the first inventory line is
    /// compared, so the numbers after it may differ for a character that carries things.
    /// </summary>
    private void Rejoin(IPeer peer, string name)
    {
        net.StepUntil(() => peer.InLobby && peer.HasRoomList, $"{name} back in the lobby");
        net.Join(peer, "spent");
        net.StepUntil(() => peer.HasAvatar && peer.OwnInventory.FirstOrDefault()?.StartsWith("4x1 ", StringComparison.Ordinal) == true, $"{name} loaded again");
        net.Step(30);
    }

    [Fact]
    public void A_member_who_leaves_at_once_or_whose_game_dies_after_building_and_shooting_comes_back_with_what_the_master_left_it()
    {
        var peers = room.Open("spent", true, null, "alice");
        var (host, alice) = (peers[0], peers[1]);
        room.Stand(alice, 0, 5, host);
        int gun = room.Hold(host, alice, PISTOL, THREE_ROUNDS, "Gun");
        alice.CallAvatar(alice.Actor, "shootNothing", host.Actor, [gun, 0]);
        net.StepUntil(() => host.CellOnMaster(alice.Actor, gun, 0).EndsWith(" 2_10002_-1_-1_-1_1_y_", StringComparison.Ordinal), "the shot counted");
        int shields = HostileHandsTests.Hold(net, host, alice, SHIELD, 3, "", "Barricade");
        alice.BuildHeld(2, 2, 8);
        net.StepUntil(() => HostileHandsTests.Amount(host, alice, shields) == 2, "the shield taken on the master");
        // Both waits above come first, so the master has already counted the shot and taken the
        // shield when she goes.
        alice.Leave();
        Rejoin(alice, "alice");
        Assert.Contains($"{SHIELD} x 2", alice.OwnInventory);
        Assert.Equal($"{PISTOL} 1 2_10002_-1_-1_-1_1_y_", host.CellOnMaster(alice.Actor, gun, 0));
        Assert.Equal(2, HostileHandsTests.Amount(host, alice, shields));
        // Three shields less one built leaves two, and exactly one record stands, so the shield is
        // neither handed back nor built twice.
        Assert.Single(host.BarricadeRecords, r => r.StartsWith($"{SHIELD} ", StringComparison.Ordinal));

        // Her game dies right after the next shot: the master keeps that round spent too.
        alice.Equip(gun, 0);
        // The new avatar must hold the pistol on the master too before the shot is sent.
        net.StepUntil(() => alice.HandsReady && host.HeldOnMaster(alice.Actor) == "Gun", "the pistol in alice's hands again");
        alice.CallAvatar(alice.Actor, "shootNothing", host.Actor, [gun, 0]);
        net.StepUntil(() => host.CellOnMaster(alice.Actor, gun, 0).EndsWith(" 1_10002_-1_-1_-1_1_y_", StringComparison.Ordinal), "the second shot counted");
        alice.DropConnection();
        Rejoin(alice, "alice");
        Assert.Equal($"{PISTOL} 1 1_10002_-1_-1_-1_1_y_", host.CellOnMaster(alice.Actor, gun, 0));
    }

    private static int Told(IPeer peer, string line) => peer.ChatLines.Count(l => l.Contains(line, StringComparison.Ordinal));

    [Fact]
    public void A_member_kicked_with_calls_still_in_flight_is_kicked_once_and_comes_back_without_the_round_it_spent()
    {
        var peers = room.Open("spent", true, null, "alice", "mallory");
        var (host, alice, mallory) = (peers[0], peers[1], peers[2]);
        room.Stand(mallory, 0, 5, host, alice);
        int gun = room.Hold(host, mallory, PISTOL, "1_10002_-1_-1_-1_1_y_", "Gun");

        // One round, four shots in one breath: the first spends it, the second earns the kick, the rest were in flight.
        for (int i = 0; i < 4; i++) mallory.CallAvatar(mallory.Actor, "shootNothing", host.Actor, [gun, 0]);
        string reason = $"Kicking {mallory.UserName} for cheating their ammo.";
        net.StepUntil(() => mallory.Scene == "menu" && mallory.StatusText == reason, "mallory kicked");
        // Two users left of three means only host and alice remain.
        net.StepUntil(() => Told(alice, reason) > 0 && host.Users.Length == 2, "the kick told and mallory gone");
        // The extra steps give a repeated kick message time to arrive before the exact counts
        // below.
        net.Step(60);
        Assert.Equal(1, Told(alice, reason));
        Assert.Equal(1, Told(host, reason));

        Rejoin(mallory, "mallory");
        // The single round ends at 0: the spent shot is kept, and the refused ones take nothing
        // further.
        Assert.Equal($"{PISTOL} 1 0_10002_-1_-1_-1_1_y_", host.CellOnMaster(mallory.Actor, gun, 0));
        Assert.True(host.InRoom && alice.InRoom && mallory.InRoom);
    }
}
