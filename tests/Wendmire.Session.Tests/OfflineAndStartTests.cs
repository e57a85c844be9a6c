/*
 * Checks the ways into play: offline single player, the loading cover during a join, and which
 * game runs the local service. Tests step the harness until a condition holds and then read the
 * peers' state. xUnit builds a new instance for each test, so each starts with a fresh harness.
 * The last test swaps its harness for one without a service, so the field is not readonly, and
 * Dispose releases whichever harness is current.
 */
using System.Text.RegularExpressions;

namespace Wendmire.Session.Tests;

public sealed class OfflineAndStartTests : IDisposable
{
    private PeerHarness net = new();

    public void Dispose() => net.Dispose();

    [Fact]
    public void Single_player_is_an_offline_one_player_room_hosted_by_the_guest()
    {
        var player = net.InLobby("player", guest: true);
        // The name takes the last five characters of the device id, so an id ending in 12345 gives
        // "Guest 12345".
        Assert.Equal("Guest " + player.DeviceId[^5..], player.UserName);
        Assert.Equal("Offline_" + player.DeviceId, player.UserId);

        player.PlaySingle(2, 1);
        net.StepUntil(() => player.InRoom && player.ReadyScenes.Length == 1, "the offline room on its map");

        Assert.Matches(new Regex("^Singleplayer_[0-9]{1,6}$"), player.RoomName);
        Assert.Equal(1, player.RoomMaxPlayers);
        Assert.False(player.RoomVisible);
        Assert.Equal(-1, player.Actor);
        Assert.True(player.IsMaster);
        Assert.Equal("arena", player.Scene);
        Assert.StartsWith("map=2 pvp=True saves=False", player.Config, StringComparison.Ordinal);
        // The service counts no room, which shows that the offline one was never opened there.
        Assert.Equal(0, net.Service!.RoomCount);

        net.StepUntil(() => player.HasAvatar, "the avatar");
        net.Step(3);
        Assert.False(player.Loading);

        player.Leave();
        net.StepUntil(() => player.Scene == "menu" && player.InLobby, "back online in the lobby");
        Assert.Contains(player.LogLines, l => l.EndsWith("Saving data...", StringComparison.Ordinal));
    }

    [Fact]
    public void The_cover_shows_on_a_joiner_until_its_avatar_exists_and_never_on_a_dedicated_master()
    {
        var host = net.InLobby("host");
        host.Host("Dedicated", 1, "", 8, true, 0, dedicated: true, saves: false);
        net.StepUntil(() => host.ReadyScenes.Length == 1, "the dedicated host ready");
        // A cover that must not appear cannot be waited for, so thirty steps give it the chance.
        net.Step(30);
        Assert.False(host.Loading);
        Assert.False(host.HasAvatar);
        Assert.True(host.HasConsole);

        // The slow map load stretches the time between joining and spawning, which must span at
        // least ten samples below.
        var guest = net.InLobby("guest", mapLoadFrames: 20);
        net.StepUntil(() => guest.ListedRooms.Contains("Dedicated"), "the room listed");
        Assert.False(guest.Loading);
        guest.Join("Dedicated", "");
        var seen = new List<(bool InRoom, bool Avatar, bool Cover)>();
        net.StepUntil(() =>
        {
            // Sampled before the condition is tested, so the last entry is the one that ended the
            // wait.
            seen.Add((guest.InRoom, guest.HasAvatar, guest.Loading));
            return guest.HasAvatar && !guest.Loading;
        }, "the guest's avatar");

        // Covered from joining until the avatar exists, and never before. The cover follows the physics step,
        // which not every frame has, so it may trail either change by a frame or two.
        int joined = seen.FindIndex(s => s.InRoom);
        int spawned = seen.FindIndex(s => s.Avatar);
        // Also fails if the guest was never seen in the room, since FindIndex then gives -1.
        Assert.InRange(joined, 0, spawned - 10);
        Assert.DoesNotContain(seen.Take(joined), s => s.Cover);
        // Leaves out two samples for the lag and stops just before the avatar. With joined 5 and
        // spawned 30 it skips 7 and takes 23, which checks samples 7 to 29.
        Assert.All(seen.Skip(joined + 2).Take(spawned - joined - 2), s => Assert.True(s.Cover));
        // The wait ended on the first sample with an avatar and no cover, so this difference is
        // how long the cover outlived the spawn.
        Assert.InRange(seen.Count - 1 - spawned, 0, 2);
        Assert.False(host.Loading);
    }

    [Fact]
    public void The_first_game_runs_the_local_service_and_the_next_one_connects_to_it()
    {
        // The harness made by the field initialiser goes first, so that its service is not there
        // for the first game to find.
        net.Dispose();
        net = new PeerHarness(withService: false);
        var first = net.Start(new PeerSettings { Name = "first", EmbedService = true });
        // The first game must be up before the second starts, or the second might find no service
        // to connect to.
        net.StepUntil(() => first.InLobby, "the first game in the lobby");
        Assert.True(first.RunsLocalService);

        var second = net.Start(new PeerSettings { Name = "second", EmbedService = true });
        net.StepUntil(() => second.InLobby, "the second game in the lobby");
        Assert.False(second.RunsLocalService);

        net.Host(first, "Shared");
        net.Join(second, "Shared");
        Assert.Equal("pei", second.Scene);
    }
}
