/*
 * Walks a host and a guest through the players window, from listing to muting, banning and
 * unbanning. Clicks go by row index in the order OpenPlayers returns, so host is row 0 and guest
 * row 1 on both peers. The ban is followed from the host's click to the guest's menu and the
 * host's ban text, then undone.
 */
namespace Wendmire.Session.Tests;

/// <summary>The players window on loopback: everyone listed everywhere; mute for all; kick, ban and unban on the host.</summary>
public sealed class HudTests : IDisposable
{
    private readonly PeerHarness net = new();

    public void Dispose() => net.Dispose();

    [Fact]
    public void The_players_window_lists_everyone_mutes_and_on_the_host_bans_and_lifts_the_ban()
    {
        var host = net.InLobby("host");
        net.Host(host, "Players");
        var guest = net.InLobby("guest");
        net.Join(guest, "Players");
        // Both lists must be full first, or the row indexes below would miss.
        net.StepUntil(() => host.Users.Length == 2 && guest.Users.Length == 2, "both registered on both");

        Assert.Equal(["host", "guest"], host.OpenPlayers());
        Assert.Equal(["host", "guest"], guest.OpenPlayers());
        Assert.True(host.PlayerTabs);
        Assert.False(guest.PlayerTabs);

        // A client may only mute.
        guest.ClickPlayerRow(0);
        Assert.Equal(["Mute host"], guest.PlayerActions());
        guest.ClickPlayerAction("mute");
        Assert.Equal(["Unmute host"], guest.PlayerActions());

        host.ClickPlayerRow(1);
        Assert.Equal(["Kick guest", "Ban guest", "Mute guest"], host.PlayerActions());
        host.ClickPlayerAction("ban");
        Assert.Empty(host.PlayerActions());
        // The two peers learn of the ban separately, so each side has its own wait.
        net.StepUntil(() => guest.InLobby && guest.Scene == "menu", "the banned guest back in the menu");
        net.StepUntil(() => host.Users.Length == 1, "the guest gone from the host's list");
        // The ban is recorded under the user id, not just the shown name.
        Assert.Contains(guest.UserId, host.BanText, StringComparison.Ordinal);

        Assert.Equal(["Unban guest"], host.OpenBans());
        // Clicking a ban's row lifts it at once; the emptied list then shows a single placeholder
        // line.
        host.ClickBanRow(0);
        Assert.Equal(["Sorry: No Bans"], host.OpenBans());
        Assert.DoesNotContain(guest.UserId, host.BanText, StringComparison.Ordinal);
        Assert.Equal(["host"], host.OpenPlayers());
    }
}
