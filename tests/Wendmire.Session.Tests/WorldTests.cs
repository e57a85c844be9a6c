namespace Wendmire.Session.Tests;

/// <summary>The world between a host and its clients: sounds heard on every peer, trees felled for all and for late joiners.</summary>
public sealed class WorldTests : IDisposable
{
    private readonly PeerHarness net = new();

    public void Dispose() => net.Dispose();

    [Fact]
    public void A_sound_is_heard_once_everywhere_and_a_felled_tree_is_a_stump_on_every_peer_and_a_late_joiner()
    {
        var host = net.InLobby("host");
        net.Host(host, "woods");
        var alice = net.InLobby("alice");
        net.Join(alice, "woods");
        net.StepUntil(() => host.HasAvatar && alice.HasAvatar, "both avatars");
        net.Step(30);

        // A sound started on the client: heard once on each peer, the sender included.
        alice.AskSound("Sounds/General/craft", 4, 2.5f, 6);
        net.StepUntil(() => host.HeardSounds.Contains("Sounds/General/craft"), "the host hears it");
        net.Step(30);
        Assert.Single(alice.HeardSounds, s => s == "Sounds/General/craft");
        Assert.Single(host.HeardSounds, s => s == "Sounds/General/craft");

        // A client cannot fell a tree for everybody.
        alice.CallResources("delete", 0, [1]);
        net.Step(30);
        Assert.Equal(["tree_0", "pine_0", "rock_0", "palm_0"], host.Slots);

        // The master fells the oak and breaks the rock: stumps on every peer, the felling heard by all.
        host.Chop(0, 200);
        host.Chop(2, 200);
        net.StepUntil(() => alice.Slots.SequenceEqual(["stump", "pine_0", "stump", "palm_0"]), "the stumps on the client");
        Assert.Equal(["stump", "pine_0", "stump", "palm_0"], host.Slots);
        Assert.Contains("Sounds/Resources/timber", alice.HeardSounds);
        Assert.Contains("Sounds/Resources/smash", host.HeardSounds);

        // Someone who comes later sees the same stumps, and the same time of day.
        var bob = net.InLobby("bob");
        net.Join(bob, "woods");
        net.StepUntil(() => bob.HasAvatar && bob.Slots.Length == 4, "the late joiner's map");
        net.Step(30);
        Assert.Equal(["stump", "pine_0", "stump", "palm_0"], bob.Slots);
        Assert.InRange(MathF.Abs(bob.DayNow - host.DayNow), 0f, 1f / Sun_COURSE);
    }

    /// <summary>One real second of the day clock, as a fraction of the day: the peers' clocks agree that closely.</summary>
    private const float Sun_COURSE = 2560f;
}
