namespace Wendmire.Session.Tests;

public sealed class JoinTests : IDisposable
{
    private readonly PeerHarness net = new();

    public void Dispose() => net.Dispose();

    [Fact]
    public void A_joiner_takes_the_hosts_session_state_loads_its_map_and_asks_for_the_clock_once()
    {
        var host = net.InLobby("host");
        host.ClockOffset = 50_000;
        host.SunTick = 777.5f;
        net.Host(host, "Arena Night", map: 2, password: "pw", pvp: false, mode: 3, saves: true);
        string hostConfig = host.Config;

        var guest = net.InLobby("guest");
        net.Join(guest, "Arena Night", "pw");
        net.StepUntil(() => guest.SunTick == 777.5f, "the day clock from the master");

        Assert.Equal("arena", guest.Scene);
        Assert.Equal(["arena"], guest.ReadyScenes);
        // Map, PvP, client saves, time-of-day offset and mode all came across, each into its own place.
        Assert.Equal(hostConfig.Replace("password=True", "password=False"), guest.Config);
        Assert.InRange(guest.Epoch, 50_000, 50_000 + 60);
        Assert.False(guest.DispatchPaused);

        net.Step(30);
        // Asked once, by the guest for itself; the master never asks.
        Assert.Equal([$"askTick from {guest.Actor} for {guest.Actor}"], host.SpyCalls);
        Assert.Equal(["tellTick 777.5 from 1"], guest.SpyCalls);
        // The master's join notice reaches the joiner's log too, not only the master's own.
        Assert.Contains(guest.LogLines, l => l.Contains("Console: Server: ", StringComparison.Ordinal) && l.EndsWith(" connected.", StringComparison.Ordinal));
    }

    public static TheoryData<string, string, int, string> Refusals => new()
    {
        // room, password, connect-failed code, what the status box says
        { "Locked", "wrong", 1, "Sorry: Wrong Password" },
        { "Tiny", "", 2, "Sorry: Server Full" },
        // Said by name, once: no time-out follows it.
        { "Nowhere", "", 4, "No room named \"Nowhere\"." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_join_reports_its_reason_and_leaves_the_player_in_the_menu(string room, string password, int code, string text)
    {
        var host = net.InLobby("host");
        if (room == "Locked") net.Host(host, room, password: "right");
        else if (room == "Tiny") net.Host(host, room, maxPlayers: 1);
        else net.Host(host, "Elsewhere");

        var guest = net.InLobby("guest");
        if (room != "Nowhere") net.StepUntil(() => guest.ListedRooms.Contains(room), "the room listed");
        guest.Join(room, password);
        net.StepUntil(() => guest.Events.Any(e => e.StartsWith("connectFailed", StringComparison.Ordinal)), "the refusal");

        Assert.Equal("connectFailed:" + code, guest.Events.Single(e => e.StartsWith("connectFailed", StringComparison.Ordinal)));
        Assert.Equal(text, guest.StatusText);
        net.Step(10);
        Assert.Equal("menu", guest.Scene);
        Assert.False(guest.InRoom);
        Assert.True(guest.InLobby);
        Assert.Empty(guest.ReadyScenes);
    }

    [Theory]
    [InlineData("Build-7")]
    [InlineData("build-7 ")]
    public void A_joiner_of_another_version_goes_back_to_the_menu_with_the_notice(string guestVersion)
    {
        var host = net.InLobby("host");
        host.Version = "build-7";
        net.Host(host, "Versioned", map: 2, mode: 1);

        var guest = net.InLobby("guest");
        guest.Version = guestVersion;
        string before = guest.Config;
        net.StepUntil(() => guest.ListedRooms.Contains("Versioned"), "the room listed");
        guest.Join("Versioned", "");
        net.StepUntil(() => guest.Events.Contains("disconnected") && guest.Scene == "menu" && guest.StatusText.Length > 0, "back in the menu");

        Assert.Equal("Sorry: Version Mismatch", guest.StatusText);
        Assert.Equal(before, guest.Config);
        Assert.Empty(guest.ReadyScenes);
        Assert.False(guest.DispatchPaused);
        Assert.Equal("Versioned", host.RoomName);
        Assert.True(host.InRoom);
    }

    [Fact]
    public void Calls_that_arrive_while_the_map_loads_run_after_it_in_arrival_order()
    {
        var host = net.InLobby("host");
        net.Host(host, "Ordered");
        host.SendProbe("buffered", "kept-1");
        host.SendProbe("buffered", "kept-2");

        var guest = net.InLobby("guest", mapLoadFrames: 40);
        net.StepUntil(() => guest.ListedRooms.Contains("Ordered"), "the room listed");
        guest.Join("Ordered", "");
        net.StepUntil(() => guest.DispatchPaused, "the guest loading the map");
        host.SendProbe("others", "live-1");
        host.SendProbe("others", "live-2");
        net.StepUntil(() => guest.ProbeCalls.Length == 4, "every call run");

        Assert.Equal(["kept-1 ready=1 scene=pei", "kept-2 ready=1 scene=pei", "live-1 ready=1 scene=pei", "live-2 ready=1 scene=pei"],
            guest.ProbeCalls);
        // Dispatch ran again before ready, and the waiting calls after it.
        Assert.Contains("ready:pei", guest.Events);
    }

    [Fact]
    public void Ready_fires_once_per_map_load_and_never_for_the_menu()
    {
        var host = net.InLobby("host");
        net.Host(host, "Again");
        var guest = net.InLobby("guest");
        net.Join(guest, "Again");
        net.StepUntil(() => guest.SpyCalls.Any(c => c.StartsWith("tellTick", StringComparison.Ordinal)), "the first clock");

        guest.Leave();
        net.StepUntil(() => guest.Scene == "menu" && guest.InLobby, "the guest back in the lobby");
        net.Step(5);
        Assert.Equal(["pei"], guest.ReadyScenes);
        Assert.Equal(1, guest.NetworkObjects);

        net.Join(guest, "Again");
        // One clock request per map load: the second answer comes, and no third.
        net.StepUntil(() => guest.SpyCalls.Count(c => c.StartsWith("tellTick", StringComparison.Ordinal)) == 2, "the second clock");
        net.Step(20);
        Assert.Equal(2, guest.SpyCalls.Count(c => c.StartsWith("tellTick", StringComparison.Ordinal)));
        Assert.Equal(["pei", "pei"], guest.ReadyScenes);
        Assert.Equal(["pei"], host.ReadyScenes);
        Assert.Equal(1, guest.NetworkObjects);
        Assert.Equal(1, guest.Covers);

        // The session start ran once: one welcome, however often the menu came back.
        Assert.Single(guest.LogLines, l => l.Contains("Welcome", StringComparison.Ordinal));
    }

    [Fact]
    public void Cancel_while_the_join_is_on_its_way_keeps_the_player_in_the_lobby()
    {
        var host = net.InLobby("host");
        net.Host(host, "Cancelled");
        var guest = net.InLobby("guest");
        net.StepUntil(() => guest.ListedRooms.Contains("Cancelled"), "the room listed");

        guest.Join("Cancelled", "");
        guest.Leave();
        // The service admitted the guest (actor 2) before the cancel reached it; the guest left at once.
        net.StepUntil(() => host.Events.Contains("playerDisconnected:2"), "the admitted guest gone again");
        net.StepUntil(() => guest.InLobby, "the guest in the lobby");
        net.Step(20);

        Assert.False(guest.InRoom);
        Assert.Equal("menu", guest.Scene);
        Assert.Empty(guest.ReadyScenes);
        Assert.DoesNotContain("connected", guest.Events);
        Assert.DoesNotContain("disconnected", guest.Events);
    }

    [Fact]
    public void The_apps_join_option_waits_for_a_room_hosted_a_moment_later()
    {
        var guest = net.Start(new PeerSettings { Name = "guest", StartWith = "join:Late Night" });
        // The peers' clocks run many times faster than the wall clock, so the host's boot and its answers from the
        // service can outlast the join's wait in game seconds on a busy machine: this guest waits as long as the test.
        guest.RoomWait = float.PositiveInfinity;
        net.StepUntil(() => guest.InLobby, "the guest in the lobby");
        net.Step(20);
        Assert.False(guest.InRoom);

        var host = net.InLobby("host");
        net.Host(host, "Late Night");
        net.StepUntil(() => guest.InRoom && guest.ReadyScenes.Length == 1, "the guest in the room");
        Assert.Equal("Late Night", guest.RoomName);
        Assert.Contains("connected", guest.Events);
    }
}
