using System.Globalization;
using System.Numerics;

namespace Wendmire.Session.Tests;

/// <summary>Avatars in the map: who sees what, how they move, where they start, and what the master does not let pass.</summary>
public sealed class AvatarTests : IDisposable
{
    private readonly PeerHarness net = new();

    public void Dispose() => net.Dispose();

    private const string Suicide = "You died at your own hand. Everyone is disappointed.";

    private (IPeer Host, IPeer Guest) HostAndGuest(string room, bool saves = false)
    {
        var host = net.InLobby("host");
        net.Host(host, room, saves: saves);
        var guest = net.InLobby("guest");
        net.Join(guest, room);
        AllSeeAvatars(host, guest);
        Landed(host, guest);
        return (host, guest);
    }

    /// <summary>The floor of the test maps, under the spawn points.</summary>
    private const float Floor = 2f;

    /// <summary>Waits until every avatar has come down on the floor, and every copy has followed it there.</summary>
    private void Landed(params IPeer[] peers) =>
        net.StepUntil(() => peers.All(owner => Math.Abs(Place(owner, owner).Y - Floor) < 0.05f
                                               && peers.All(p => Near(Place(p, owner), Place(owner, owner)))),
            "every avatar on the floor everywhere");

    /// <summary>Waits until every peer holds an avatar for every peer, each bound to its player's record.</summary>
    private void AllSeeAvatars(params IPeer[] peers) =>
        net.StepUntil(() => peers.All(p => p.Avatars.Length == peers.Length && p.Avatars.All(a => !a.Contains("owner=-", StringComparison.Ordinal)
                                                                                                 && a.Contains("models=models", StringComparison.Ordinal))),
            "every avatar on every peer");

    /// <summary>
    /// Within two steps on every axis: the owner's last report can lie a step from where it stopped, and the copy
    /// rests a step from the report.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) =>
        Math.Abs(a.X - b.X) <= 0.41f && Math.Abs(a.Y - b.Y) <= 0.41f && Math.Abs(a.Z - b.Z) <= 0.41f;

    private static string AvatarLine(IPeer on, IPeer of) => on.Avatars.Single(a => a.StartsWith($"actor={of.Actor} ", StringComparison.Ordinal));

    private static Vector3 Place(IPeer on, IPeer of)
    {
        var p = on.AvatarPlace(of.Actor);
        if (p.Length == 0) throw new InvalidOperationException($"{on.Name} has no avatar of {of.Name}");
        return new Vector3(p[0], p[1], p[2]);
    }

    private static float Yaw(IPeer on, IPeer of) => on.AvatarPlace(of.Actor)[3];

    private static string Kick(IPeer who, string reason) => $"Kicking {who.UserName} for {reason}.";

    [Fact]
    public void Each_peer_sees_its_own_avatar_in_first_person_and_every_other_in_third_person_late_joiners_too()
    {
        var (host, guest) = HostAndGuest("Avatars");
        foreach (var (on, of) in new[] { (host, guest), (guest, host) })
        {
            Assert.Equal($"actor={on.Actor} name={on.UserName} tag=Player layer=8 mine=True owner={on.UserName} first=True third=False models=models",
                AvatarLine(on, on));
            Assert.Equal($"actor={of.Actor} name={of.UserName} tag=Enemy layer=9 mine=False owner={of.UserName} first=False third=True models=models",
                AvatarLine(on, of));
        }

        // The host strikes a pose before the third comes; the late joiner gets it from the master.
        host.SetState(lean: -15f, pitch: 45f, moving: false, climbing: false, swimming: false, stance: 1, held: 7014);
        net.StepUntil(() => guest.Pose(host.Actor).StartsWith("9 1 -15 4 False", StringComparison.Ordinal), "the pose on the guest");
        var third = net.InLobby("third");
        net.Join(third, "Avatars");
        AllSeeAvatars(host, guest, third);
        net.StepUntil(() => third.Pose(host.Actor) == "9 1 -15 4 False loop=crouchIdleBow shot=-", "the pose on the late joiner");
        Landed(host, guest, third);

        // Three players on a map of two spawn points: none was put inside another.
        var places = new[] { host, guest, third }.Select(p => Place(host, p)).ToArray();
        for (int a = 0; a < places.Length; a++)
            for (int b = a + 1; b < places.Length; b++)
                Assert.True(Vector2.Distance(new(places[a].X, places[a].Z), new(places[b].X, places[b].Z)) >= 1.5f,
                    $"avatars at {places[a]} and {places[b]}");
    }

    public static TheoryData<float, float, bool, bool, bool, int, int, string> Poses => new()
    {
        // lean, pitch, moving, climbing, swimming, stance, held -> what the others show
        { 0.9f, 19f, false, false, false, 0, -1, "0 0 0 1 False loop=standIdleBasic" },
        { 0f, 0f, true, false, false, 1, 7014, "9 1 0 0 True loop=crouchMoveBow" },
        { 0f, 0f, false, true, false, 0, 7001, "5 0 0 0 False loop=ladderIdleBasic" },
        { 0f, 0f, true, false, false, 2, 7001, "3 2 0 0 True loop=proneMoveGun" },
        { 15f, -35f, true, false, true, 2, -1, "6 2 15 -3 True loop=swimMoveBasic" },
        { -15f, 80f, false, false, false, 0, 8008, "8 0 -15 8 False loop=standIdleFlashlight" },
        { 0f, 0f, true, false, false, 1, 13001, "1 1 0 0 True loop=crouchMoveItem" },
    };

    [Fact]
    public void What_the_owner_does_reaches_the_others_as_its_codes_and_their_clips()
    {
        var (host, guest) = HostAndGuest("Poses");
        foreach (var row in Poses)
        {
            var (lean, pitch, moving, climbing, swimming, stance, held, shown) =
                ((float)row[0], (float)row[1], (bool)row[2], (bool)row[3], (bool)row[4], (int)row[5], (int)row[6], (string)row[7]);
            guest.SetState(lean, pitch, moving, climbing, swimming, stance, held);
            net.StepUntil(() => host.Pose(guest.Actor) == shown + " shot=-", $"\"{shown}\" on the host (it shows \"{host.Pose(guest.Actor)}\")");
        }

        // The body bends its spine after the look: a pitch of 19 degrees is angle 1, shown as 5 degrees.
        guest.SetState(lean: 15f, pitch: 19f, moving: false, climbing: false, swimming: false, stance: 0, held: -1);
        net.StepUntil(() => host.Spine(guest.Actor) is [var p, var l] && Math.Abs(p - 5f) < 0.05f && Math.Abs(l + 15f) < 0.1f,
            "the spine bent on the host");

        // A one-shot clip plays once on the others, then the loop comes back.
        guest.Play("wave");
        net.StepUntil(() => host.Pose(guest.Actor).EndsWith("loop=standIdleBasic shot=wave", StringComparison.Ordinal), "the wave on the host");
        net.StepUntil(() => host.Pose(guest.Actor).EndsWith("shot=-", StringComparison.Ordinal), "the wave over");

        // Only the owner speaks for its avatar.
        string before = host.Pose(guest.Actor);
        var third = net.InLobby("third");
        net.Join(third, "Poses");
        AllSeeAvatars(host, guest, third);
        third.CallAvatar(guest.Actor, "tellAction", 0, [4]);
        third.CallAvatar(guest.Actor, "tellStance", host.Actor, [0]);
        net.Step(30);
        Assert.Equal(before, host.Pose(guest.Actor));
    }

    [Fact]
    public void A_moved_avatar_glides_to_its_place_on_the_others_and_a_small_step_is_not_sent()
    {
        var (host, guest) = HostAndGuest("Moves");
        net.Step(60);
        var start = Place(guest, guest);
        var copy = Place(host, guest);

        guest.MoveOwn(start.X + 0.15f, start.Y + 0.15f, start.Z + 0.15f);
        net.Step(40);
        Assert.Equal(copy, Place(host, guest));

        var goal = Place(guest, guest) + new Vector3(3f, 0f, 0f);
        guest.MoveOwn(goal.X, goal.Y, goal.Z);
        net.StepUntil(() => Place(host, guest).X > start.X + 0.01f, "the copy setting off");
        float first = Place(host, guest).X - start.X;
        Assert.InRange(first, 0.01f, 1.5f);
        // It closes in until it is within a step of the goal, then rests.
        net.StepUntil(() => Math.Abs(Place(host, guest).X - goal.X) <= 0.2f, "the copy arriving");
        var settled = Place(host, guest);
        net.Step(30);
        Assert.Equal(settled, Place(host, guest));

        // A forged position from a bystander moves nobody.
        var third = net.InLobby("third");
        net.Join(third, "Moves");
        AllSeeAvatars(host, guest, third);
        third.CallAvatar(guest.Actor, "tellPosition", 0, [new Vector3(400f, 3f, 400f)]);
        guest.CallAvatar(host.Actor, "tellStatePosition", third.Actor, [new Vector3(400f, 3f, 400f), Quaternion.Identity]);
        net.Step(40);
        Assert.True(Vector3.Distance(Place(host, guest), goal) < 0.5f);
        Assert.True(Vector3.Distance(Place(third, host), Place(host, host)) < 0.5f);
    }

    [Fact]
    public void The_master_lets_a_walk_pass_and_kicks_a_teleport()
    {
        var (host, guest) = HostAndGuest("Teleport");
        var at = Place(guest, guest);
        for (int frame = 0; frame < 300; frame++)
        {
            at.X += 4f / 60f;
            guest.MoveOwn(at.X, at.Y, at.Z);
            net.Step();
        }
        Assert.True(guest.InRoom);
        Assert.DoesNotContain(host.LogLines, l => l.Contains("suspected teleport", StringComparison.Ordinal));

        at.X += 100f;
        guest.MoveOwn(at.X, at.Y, at.Z);
        string reason = Kick(guest, "suspected teleport");
        for (int frame = 0; frame < 400 && guest.Scene != "menu"; frame++)
        {
            at.Z += 4f / 60f;
            guest.MoveOwn(at.X, at.Y, at.Z);
            net.Step();
        }
        net.StepUntil(() => guest.Scene == "menu" && guest.StatusText == reason, "the teleporter kicked");
        Assert.Single(host.LogLines, l => l.EndsWith("Server: " + reason, StringComparison.Ordinal));
    }

    [Fact]
    public void An_avatar_under_the_world_is_lifted_and_its_player_kicked_for_noclip()
    {
        var (host, guest) = HostAndGuest("Noclip");
        var at = Place(guest, guest);
        string reason = Kick(guest, "noclip");
        // Held down there: nothing would stop its fall under the floor.
        for (int frame = 0; frame < 600 && guest.InRoom; frame++)
        {
            guest.MoveOwn(at.X, -10f, at.Z);
            net.Step();
        }
        net.StepUntil(() => guest.Scene == "menu" && guest.StatusText == reason, "the noclip kick");
        Assert.DoesNotContain(host.LogLines, l => l.Contains("suspected teleport", StringComparison.Ordinal));
    }

    /// <summary>The place the master chose for a peer's last spawn, as the peer logged it.</summary>
    private static string Chosen(IPeer peer) =>
        peer.LogLines.Last(l => l.Contains("SpawnPlayers: Spawned at", StringComparison.Ordinal)).Split("Spawned at ")[1];

    /// <summary>Where the avatar came down: x and z stay, the fall changes only the height.</summary>
    private static void AssertLanded(IPeer peer, float x, float z, float yaw)
    {
        var p = peer.AvatarPlace(peer.Actor);
        Assert.True(Math.Abs(p[0] - x) < 0.01f && Math.Abs(p[2] - z) < 0.01f,
            string.Create(CultureInfo.InvariantCulture, $"expected x {x} z {z}, was {p[0]} {p[2]}"));
        Assert.Equal(yaw, p[3], 0.01f);
    }

    [Fact]
    public void A_player_starts_where_he_was_saved_then_at_his_bed_then_at_a_spawn_point()
    {
        var host = net.InLobby("host");
        net.Host(host, "Spawns");
        var guest = net.InLobby("guest");
        host.SetSavedPosition(guest.UserId, "12.34;5;-7.891;270;");
        net.Join(guest, "Spawns");
        AllSeeAvatars(host, guest);
        Assert.Equal("<12.34, 5, -7.891> facing 270.", Chosen(guest));
        AssertLanded(guest, 12.34f, -7.891f, 270f);

        // Leaving saves the place on the master, rounded down to hundredths.
        Leave(host, guest);
        var saved = host.SavedPosition(guest.UserId).Split(';');
        Assert.Equal(["12.34", "-7.9", "270", ""], new[] { saved[0], saved[2], saved[3], saved[4] });

        // With no saved place: the first claimed bed in scan order, half a metre up, facing its yaw plus 90; a
        // non-bed holding the id does not count.
        host.SetSavedPosition(guest.UserId, "");
        host.AddBarricade(16001, guest.UserId, -50f, 1f, -50f, 0f, 0, 0);
        host.AddBarricade(16011, guest.UserId, 20f, 1f, 30f, 45f, 5, 5);
        host.AddBarricade(16012, guest.UserId, 60f, 1f, 60f, 0f, 5, 6);
        net.Join(guest, "Spawns");
        AllSeeAvatars(host, guest);
        Assert.Equal("<20, 1.5, 30> facing 135.", Chosen(guest));
        AssertLanded(guest, 20f, 30f, 135f);

        // Somebody else's bed is no place for him: a spawn point of the map, facing its yaw plus 90.
        Leave(host, guest);
        var third = net.InLobby("third");
        net.Join(third, "Spawns");
        net.StepUntil(() => third.Avatars.Length == 2, "the third's avatar");
        Assert.Contains(Chosen(third), new[] { "<0, 2, 5> facing 90.", "<10, 2, 5> facing 90." });
    }

    [Fact]
    public void The_master_places_a_client_from_that_clients_own_save_whatever_id_it_names()
    {
        var host = net.InLobby("host");
        net.Host(host, "Named");
        var guest = net.InLobby("guest");
        host.SetSavedPosition(guest.UserId, "1;5;1;0;");
        host.SetSavedPosition(host.UserId, "40;5;40;180;");
        net.Join(guest, "Named");
        AllSeeAvatars(host, guest);
        Assert.Equal("<1, 5, 1> facing 0.", Chosen(guest));

        // A client asking to be placed as the host would stand inside the host's last place (his base).
        guest.ForgetOwnAvatar();
        int spawns = Spawns(guest);
        guest.CallSpawnNaming("loadPosition", host.Actor, [host.UserId], 0, guest.Actor);
        net.StepUntil(() => Spawns(guest) > spawns, "the master's answer");
        Assert.Equal("<1, 5, 1> facing 0.", Chosen(guest));
    }

    private static int Spawns(IPeer peer) => peer.LogLines.Count(l => l.Contains("SpawnPlayers: Spawned at", StringComparison.Ordinal));

    [Fact]
    public void A_text_the_master_cannot_read_places_a_client_that_keeps_its_own_save_at_a_spawn_point()
    {
        var host = net.InLobby("host");
        net.Host(host, "Forged", saves: true);
        var guest = net.InLobby("guest");
        foreach (string text in new[] { "1;2;", "x;y;z;90;", "1;2;3;north;" })
        {
            guest.SetSavedPosition(guest.UserId, text);
            net.Join(guest, "Forged");
            AllSeeAvatars(host, guest);
            Assert.Contains(Chosen(guest), text == "x;y;z;90;"
                ? new[] { "<0, 100, 0> facing 90." }
                : new[] { "<0, 2, 5> facing 90.", "<10, 2, 5> facing 90." });
            var at = guest.AvatarPlace(guest.Actor);
            Leave(host, guest);

            // The client keeps its own character: leaving wrote where it stood into its own store.
            var saved = guest.SavedPosition(guest.UserId).Split(';');
            Assert.Equal(5, saved.Length);
            Assert.Equal(at[0], float.Parse(saved[0], CultureInfo.InvariantCulture), 0.011f);
            Assert.Equal(at[2], float.Parse(saved[2], CultureInfo.InvariantCulture), 0.011f);
        }
    }

    [Fact]
    public void A_client_that_keeps_its_own_save_writes_it_when_its_game_ends_without_leaving_first()
    {
        var host = net.InLobby("host");
        net.Host(host, "Quitting", saves: true);
        var guest = net.InLobby("guest");
        net.Join(guest, "Quitting");
        AllSeeAvatars(host, guest);
        var at = guest.AvatarPlace(guest.Actor);
        int users = host.Users.Length;

        // Ctrl+C or the window closed: no map is unloaded, so nothing else would write the character.
        guest.Quit();

        var saved = guest.SavedPosition(guest.UserId).Split(';');
        Assert.Equal(5, saved.Length);
        Assert.Equal(at[0], float.Parse(saved[0], CultureInfo.InvariantCulture), 0.011f);
        Assert.Equal(at[2], float.Parse(saved[2], CultureInfo.InvariantCulture), 0.011f);
        // The game said goodbye on its way out: the master knows at once, not after a timeout.
        net.StepUntil(() => host.Users.Length == users - 1, "the guest gone from the host");
    }

    [Fact]
    public void Corpses_lie_on_every_peer_late_joiners_too_and_only_the_master_raises_them()
    {
        var (host, guest) = HostAndGuest("Corpses");
        host.RaiseCorpse(3f, 0f, 4f);
        net.StepUntil(() => guest.Corpses.SequenceEqual(["3,0,4"]), "the corpse on the guest");
        Assert.Equal(["3,0,4"], host.Corpses);

        guest.CallSpawn("createBody", 0, [new Vector3(9f, 0f, 9f), 0, 1, 1, 1, 1]);
        var third = net.InLobby("third");
        net.Join(third, "Corpses");
        net.StepUntil(() => third.Corpses.Length == 1, "the corpse on the late joiner");
        net.Step(20);
        Assert.Equal(["3,0,4"], third.Corpses);
        Assert.Equal(["3,0,4"], host.Corpses);
    }

    [Fact]
    public void Suicide_kills_by_ones_own_hand_on_the_master_and_from_a_client()
    {
        var (host, guest) = HostAndGuest("Suicide");
        guest.Suicide();
        net.StepUntil(() => host.Death(guest.Actor) == Suicide, "the guest's death on the master");
        Assert.Equal("", host.Death(host.Actor));
        host.Suicide();
        Assert.Equal(Suicide, host.Death(host.Actor));

        // The dead have no place to come back to.
        host.SaveWorld();
        Assert.Equal("", host.SavedPosition(guest.UserId));
    }

    private void Leave(IPeer host, IPeer guest)
    {
        int before = host.Users.Length;
        guest.Leave();
        net.StepUntil(() => guest.Scene == "menu" && guest.InLobby && host.Users.Length == before - 1, $"{guest.Name} gone");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f,
            string.Create(CultureInfo.InvariantCulture, $"expected {expected}, was {actual}"));
}
