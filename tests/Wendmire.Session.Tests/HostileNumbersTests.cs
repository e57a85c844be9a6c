using System.Globalization;
using System.Numerics;

namespace Wendmire.Session.Tests;

/// <summary>
/// Numbers that are no numbers: a grenade thrown straight up, and a place of NaN a member claims. None leaves the
/// master and none is saved.
/// </summary>
public sealed class HostileNumbersTests : IDisposable
{
    private readonly PeerHarness net = new();
    private readonly CombatRoom room;

    public HostileNumbersTests() => room = new CombatRoom(net);

    public void Dispose() => net.Dispose();

    private const int GRENADE = 23007;

    private static bool NotANumber(string line) => line.Contains("NaN", StringComparison.Ordinal) || line.Contains('∞');

    [Fact]
    public void A_grenade_thrown_straight_up_goes_off_at_a_place_and_no_sound_at_no_place_leaves_the_master()
    {
        var peers = room.Open("numbers", false, null, "alice");
        var (host, alice) = (peers[0], peers[1]);
        room.Stand(alice, 10, -20, host);
        int cell = HostileHandsTests.Hold(net, host, alice, GRENADE, 1, "", "Throw");
        var at = host.AvatarPlace(alice.Actor);
        alice.CallAvatar(alice.Actor, "askThrow", host.Actor, [GRENADE, new Vector3(at[0], at[1] + 1.5f, at[2]), new Vector3(0, 1500, 0)]);
        net.StepUntil(() => host.LogLines.Any(l => l.Contains("tellEffect grenade", StringComparison.Ordinal)), "the grenade gone off");
        net.Step(30);
        Assert.Equal("-", host.CellOnMaster(alice.Actor, cell, 0));

        // The master's own code asking for a sound where no number is: it never goes on the wire.
        int heard = alice.HeardSounds.Length;
        host.AskSound("Sounds/Projectiles/grenade", float.NaN, 2, 5);
        host.AskSound("Sounds/Projectiles/grenade", 1, float.PositiveInfinity, 5);
        host.AskSound("Sounds/Projectiles/grenade", 10, 2.2f, -20);
        net.StepUntil(() => alice.HeardSounds.Length > heard, "the sound at a place heard");
        net.Step(30);
        Assert.Equal(heard + 1, alice.HeardSounds.Length);
        Assert.DoesNotContain(host.LogLines, l => l.Contains("tellSound", StringComparison.Ordinal) && NotANumber(l));
        Assert.DoesNotContain(host.LogLines, l => l.Contains("tellEffect", StringComparison.Ordinal) && NotANumber(l));
        Assert.DoesNotContain(alice.LogLines, NotANumber);
    }
}
