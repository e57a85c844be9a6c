namespace Wendmire.Session.Tests;

/// <summary>The room's players as every peer knows them.</summary>
public sealed class UserTests : IDisposable
{
    private readonly PeerHarness net = new();

    public void Dispose() => net.Dispose();

    private static string Entry(IPeer peer) => $"{peer.UserName} {peer.UserId} {peer.Actor}";

    [Fact]
    public void Every_peer_holds_every_player_once_in_the_order_they_came_and_forgets_a_leaver()
    {
        var host = net.InLobby("host");
        net.Host(host, "Users");
        var b = net.InLobby("b");
        net.Join(b, "Users");
        var c = net.InLobby("c");
        net.Join(c, "Users");

        string[] all = [Entry(host), Entry(b), Entry(c)];
        net.StepUntil(() => new[] { host, b, c }.All(p => p.Users.SequenceEqual(all)), "everybody registered everywhere");
        Assert.All(all, e => Assert.StartsWith("Guest ", e));
        Assert.Equal(3, all.Select(e => e.Split(' ')[2]).Distinct().Count());
        net.Step(20);
        Assert.All(new[] { host, b, c }, p => Assert.Equal(all, p.Users));
        Assert.Contains(host.LogLines, l => l.Contains($"{c.UserName} connected.", StringComparison.Ordinal));

        b.Leave();
        string[] rest = [Entry(host), Entry(c)];
        net.StepUntil(() => host.Users.SequenceEqual(rest) && c.Users.SequenceEqual(rest), "the leaver removed everywhere");
        Assert.Contains(host.LogLines, l => l.Contains($"{b.UserName} disconnected.", StringComparison.Ordinal));
        net.StepUntil(() => b.Scene == "menu", "the leaver back in the menu");
        Assert.Empty(b.Users);
    }
}
