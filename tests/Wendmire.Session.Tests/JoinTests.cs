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
        // The clock step of the session start gave the offset; the host may change it before anyone joins.
        string hostConfig = host.Config;

        var guest = net.InLobby("guest");
        net.Join(guest, "Arena Night", "pw");
        net.StepUntil(() => guest.SunTick == 777.5f, "the day clock from the master");

        Assert.Equal("arena", guest.Scene);
        Assert.Equal(["arena"], guest.ReadyScenes);
        Assert.Equal(hostConfig.Replace("password=True", "password=False"), guest.Config);
        Assert.InRange(guest.Epoch, 50_000, 50_000 + 60);
        Assert.False(guest.DispatchPaused);

        net.Step(30);
        // Asked once, by the guest for itself; the master never asks.
        Assert.Equal([$"askTick from {guest.Actor} for {guest.Actor}"], host.SpyCalls);
        Assert.Equal(["tellTick 777.5 from 1"], guest.SpyCalls);
    }
}
