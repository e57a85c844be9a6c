/*
 * Checks that vitals are kept by the master and only followed by their owner, through hurts,
 * deaths, respawns and forged calls. Most tests open a room with HostAndGuest, hurt an avatar with
 * the host's Damage and step the harness until the peer concerned shows the result. State is
 * compared as text: health comes first, the fifth field turns True with bleeding, the seventh with
 * death, and a cause may follow. Asserts made straight after a wait rely on the state that wait
 * reached, so the order of waits matters.
 */
using System.Numerics;

namespace Wendmire.Session.Tests;

/// <summary>Vitals across the network: the master hurts, the owner sees it, death and respawn, and what a client cannot forge.</summary>
public sealed class LifeTests : IDisposable
{
    private readonly PeerHarness net = new();

    public void Dispose() => net.Dispose();

    /// <summary>
    /// Three views must exist before a test may act: the guest's vitals on both peers and the
    /// host's on the guest. Hurting the guest earlier could miss an avatar that is not there yet.
    /// </summary>
    private (IPeer Host, IPeer Guest) HostAndGuest(string room, bool pvp = true)
    {
        var host = net.InLobby("host");
        net.Host(host, room, pvp: pvp);
        var guest = net.InLobby("guest");
        net.Join(guest, room);
        net.StepUntil(() => host.Vitals(guest.Actor).Length > 0 && guest.Vitals(guest.Actor).Length > 0 && guest.Vitals(host.Actor).Length > 0,
            "every avatar with its vitals");
        net.Step(30);
        return (host, guest);
    }

    /// <summary>
    /// Where one peer has another's avatar, which can lag behind the owner's own view. The avatar
    /// must already exist on that peer, since three coordinates are read without a check.
    /// </summary>
    private static Vector3 Place(IPeer on, IPeer of)
    {
        var p = on.AvatarPlace(of.Actor);
        return new Vector3(p[0], p[1], p[2]);
    }

    [Fact]
    public void Damage_on_the_master_reaches_the_owner_alone_with_the_bleeding_it_starts()
    {
        var (host, guest) = HostAndGuest("Hurt");
        Assert.Equal("100 100 100 100 False False False", guest.Vitals(guest.Actor));
        host.Damage(guest.Actor, 30, "Shot.");
        // No step lies between the blow and this check: the master applies it at once, 100 - 30 =
        // 70, and already holds the cause, which the owner's text below lacks while the guest
        // lives.
        Assert.Equal("70 100 100 100 True False False Shot.", host.Vitals(guest.Actor));
        // The match is exact, so 70 has to be seen before the bleeding takes the next point.
        net.StepUntil(() => guest.Vitals(guest.Actor) == "70 100 100 100 True False False", "the hurt on the owner");
        // The bleeding goes on at a point a second on the master, and every point reaches the owner.
        net.StepUntil(() => guest.Vitals(guest.Actor).StartsWith("68 ", StringComparison.Ordinal), "the bleeding on the owner");
        Assert.StartsWith("100 ", host.Vitals(host.Actor), StringComparison.Ordinal);
    }

    [Fact]
    public void Death_lays_the_avatar_down_and_a_respawn_brings_it_back_whole_at_a_spawn_point_leaving_a_corpse()
    {
        var (host, guest) = HostAndGuest("Death");
        // Far from both spawn points, so that the place of death and the place of respawn cannot
        // be confused later.
        guest.MoveOwn(40, 2.1f, 40);
        net.Step(60);
        // The body falls where the master has the avatar: it must have caught up with the move first.
        net.StepUntil(() => host.AvatarPlace(guest.Actor) is { Length: > 2 } p && MathF.Abs(p[0] - 40) < 0.5f && MathF.Abs(p[2] - 40) < 0.5f,
            "the move on the master");
        // More than the full 100: health stops at 0 rather than going to -20.
        host.Damage(guest.Actor, 120, "Mauled.");
        net.StepUntil(() => guest.Vitals(guest.Actor) == "0 100 100 100 True False True Mauled.", "the death on the owner");
        net.StepUntil(() => host.Pose(guest.Actor).StartsWith("4 ", StringComparison.Ordinal), "the dead body on the master");

        guest.Respawn(bed: false);
        // The exact text also proves that bleeding, death and cause are all cleared, not just the
        // health refilled.
        net.StepUntil(() => guest.Vitals(guest.Actor) == "100 100 100 100 False False False", "the respawn on the owner");
        net.StepUntil(() => host.Corpses.Length == 1 && guest.Corpses.Length == 1, "the corpse on both");
        // The corpse keeps the x of the death, 40, while the spawn points have x 0 and 10.
        Assert.InRange(float.Parse(host.Corpses[0].Split(',')[0], System.Globalization.CultureInfo.InvariantCulture), 39f, 41f);
        // The test map's spawn points stand at (0, 2, 5) and (10, 2, 5).
        net.StepUntil(() => Place(guest, guest).Z < 6 && Place(host, guest).Z < 6, "the avatar at a spawn point");
        // Either spawn point will do, so x may be near 0 or near 10.
        float x = Place(guest, guest).X;
        Assert.True(MathF.Abs(x) < 0.5f || MathF.Abs(x - 10) < 0.5f, $"respawned at x {x}");
        net.StepUntil(() => !host.Pose(guest.Actor).StartsWith("4 ", StringComparison.Ordinal), "the body up again on the master");
    }

    [Fact]
    public void In_gold_mode_a_respawn_reloads_the_outfit_and_the_host_s_corpse_has_the_host_s_own_look()
    {
        var host = net.InLobby("host");
        host.SetLook(6004, 1011, 3, 5);
        net.Host(host, "Gold", mode: 3);
        // The outfit has to be on before the blow, or the wait for it to drop could not tell a
        // loss from an outfit never loaded.
        net.StepUntil(() => host.Dressed(host.Actor).StartsWith("4000 5000 ", StringComparison.Ordinal), "the gold outfit on the host");

        host.Damage(host.Actor, 120, "Fell.");
        net.StepUntil(() => host.Dressed(host.Actor).StartsWith("-1 -1 ", StringComparison.Ordinal), "the outfit dropped at death");
        host.Respawn(bed: false);
        net.StepUntil(() => host.Vitals(host.Actor) == "100 100 100 100 False False False", "the respawn");
        net.StepUntil(() => host.Dressed(host.Actor).StartsWith("4000 5000 ", StringComparison.Ordinal), "the gold outfit again");
        net.StepUntil(() => host.CorpseLooks.Length == 1, "the corpse");
        // These are the four values given to SetLook, neither the gold outfit nor the -1 left
        // after it dropped.
        Assert.Equal("6004 1011 3 5", host.CorpseLooks[0]);
    }

    [Fact]
    public void Without_pvp_the_bed_takes_the_respawn()
    {
        var (host, guest) = HostAndGuest("Beds", pvp: false);
        // The barricade is tied to the guest by user id and stands at z 70, well away from the
        // spawn points at z 5, so z alone tells which one took the respawn.
        host.AddBarricade(16011, guest.UserId, 60, 2, 70, 0, 10, 10);
        host.Damage(guest.Actor, 120, "Fell.");
        net.StepUntil(() => guest.Vitals(guest.Actor).EndsWith("Fell.", StringComparison.Ordinal), "the death on the owner");
        guest.Respawn(bed: true);
        net.StepUntil(() => guest.Vitals(guest.Actor).StartsWith("100 ", StringComparison.Ordinal), "the respawn on the owner");
        net.StepUntil(() => Place(host, guest).Z > 69 && Place(guest, guest).Z > 69, "the avatar at its bed");
    }

    [Fact]
    public void In_pvp_among_others_the_bed_is_refused_soon_after_a_death()
    {
        var (host, guest) = HostAndGuest("Beds PvP");
        host.AddBarricade(16011, guest.UserId, 60, 2, 70, 0, 10, 10);
        host.Damage(guest.Actor, 120, "Fell.");
        net.StepUntil(() => guest.Vitals(guest.Actor).EndsWith("Fell.", StringComparison.Ordinal), "the death on the owner");
        guest.Respawn(bed: true);
        // A refusal changes nothing that could be waited for, so the test steps a fixed 60 and
        // then looks whether the master still has the guest dead.
        net.Step(60);
        Assert.EndsWith("True Fell.", host.Vitals(guest.Actor), StringComparison.Ordinal);
        // The refused request must not use up the respawn: the same death can still be ended at a
        // spawn point.
        guest.Respawn(bed: false);
        net.StepUntil(() => guest.Vitals(guest.Actor).StartsWith("100 ", StringComparison.Ordinal), "the respawn on the owner");
        net.StepUntil(() => Place(host, guest).Z < 6, "the avatar at a spawn point");
    }

    [Fact]
    public void A_player_who_leaves_while_dead_leaves_a_corpse()
    {
        var (host, guest) = HostAndGuest("Leaving dead");
        host.Damage(guest.Actor, 120, "Shot.");
        net.StepUntil(() => guest.Vitals(guest.Actor).EndsWith("Shot.", StringComparison.Ordinal), "the death on the owner");
        // Death alone leaves no corpse; it appears once the dead player respawns or, as here,
        // leaves.
        Assert.Empty(host.Corpses);
        guest.Leave();
        net.StepUntil(() => host.Avatars.Length == 1, "the guest's avatar gone from the host");
        net.StepUntil(() => host.Corpses.Length == 1, "the corpse left behind");
    }

    [Fact]
    public void A_client_s_forged_vitals_calls_change_nothing()
    {
        var (host, guest) = HostAndGuest("Forgery");
        // A blow of 10 gives 100 - 10 = 90, low enough for a forged heal to show. The checks at
        // the end need it to stay at 90 through the 60 steps, so it must not start a bleeding as
        // the blow of 30 does.
        host.Damage(guest.Actor, 10, "Bitten.");
        net.StepUntil(() => guest.Vitals(guest.Actor).StartsWith("90 ", StringComparison.Ordinal), "the hurt on the owner");

        // A client posing as the master toward the host, and toward itself.
        guest.CallAvatar(host.Actor, "tellHealth", host.Actor, [1]);
        guest.CallAvatar(host.Actor, "tellDead", host.Actor, [true, "Forged."]);
        // This one could only mislead the guest's own copy, which is why the guest's view is
        // checked at the end besides the master's.
        guest.CallAvatar(guest.Actor, "tellAllLife", guest.Actor, [100, 100, 100, 100, false, false]);
        // A client reloading its vitals as a free heal, and asking to respawn another player.
        guest.CallAvatar(guest.Actor, "loadAllVitality", host.Actor, []);
        guest.CallAvatar(guest.Actor, "loadAllVitalityFromSerial", host.Actor, ["100;100;100;100;f;f;"]);
        guest.CallAvatar(host.Actor, "askRespawn", host.Actor, [false]);
        guest.CallAvatar(host.Actor, "startBones", host.Actor, []);
        net.Step(60);

        // Comparing the whole text catches a change to any field of the host, not only its health.
        Assert.Equal("100 100 100 100 False False False", host.Vitals(host.Actor));
        Assert.StartsWith("90 ", host.Vitals(guest.Actor), StringComparison.Ordinal);
        Assert.StartsWith("90 ", guest.Vitals(guest.Actor), StringComparison.Ordinal);
    }
}
