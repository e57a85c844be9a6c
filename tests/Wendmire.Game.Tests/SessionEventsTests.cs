/*
 * Pins down how NetworkEvents delivers its events: order, arguments, isolation, and what happens
 * when handlers throw, subscribe or clear during a fire. The first tests run once per event name;
 * Add and Fire translate the name into the matching calls, and Suffix gives the argument text
 * expected behind a tag. Handlers append to one list, which the tests compare as a whole. An event
 * with a new add method needs an entry in the names and in both switches.
 */
using Wendmire.Game;
using Wendmire.Net;

namespace Wendmire.Game.Tests;

public class SessionEventsTests : SessionTestBase
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> calls = new();

    /// <summary>Every event with an add: how to subscribe a recorder and how to fire it.</summary>
    private static readonly string[] names =
    [
        "connected", "disconnected", "connectFailed", "hosted", "playerConnected", "playerDisconnected",
        "usersChanged", "ready", "regionChanged",
    ];

    public static TheoryData<string> Events => new(names);

    /// <summary>A real player handle: the service's players are only ever made by a client.</summary>
    private static readonly NetPlayer peer = OfflinePeer();

    /// <summary>
    /// Offline mode yields a player without a server; Service processes the room creation. The
    /// client is disposed on return, and afterwards the tests read just the player's ActorNumber.
    /// </summary>
    private static NetPlayer OfflinePeer()
    {
        using var client = new NetClient { OfflineMode = true };
        client.CreateRoom("events");
        client.Service();
        return client.LocalPlayer;
    }

    /// <summary>
    /// Events with an argument append it to the tag, so a handler given the wrong value fails the
    /// comparison. An unknown name throws here instead of leaving a test without a handler.
    /// </summary>
    private void Add(string name, string tag)
    {
        Action plain = () => calls.Add(tag);
        switch (name)
        {
            case "connected": NetworkEvents.addConnected(plain); break;
            case "disconnected": NetworkEvents.addDisconnected(plain); break;
            case "connectFailed": NetworkEvents.addConnectFailed(r => calls.Add(tag + r)); break;
            case "hosted": NetworkEvents.addHosted(plain); break;
            case "playerConnected": NetworkEvents.addPlayerConnected(p => calls.Add(tag + p.ActorNumber)); break;
            case "playerDisconnected": NetworkEvents.addPlayerDisconnected(p => calls.Add(tag + p.ActorNumber)); break;
            case "usersChanged": NetworkEvents.addUsersChanged(plain); break;
            case "ready": NetworkEvents.addReady(plain); break;
            case "regionChanged": NetworkEvents.addRegionChanged(plain); break;
            default: throw new ArgumentException(name);
        }
    }

    private static void Fire(string name)
    {
        switch (name)
        {
            case "connected": NetworkEvents.fireConnected(); break;
            case "disconnected": NetworkEvents.fireDisconnected(); break;
            case "connectFailed": NetworkEvents.fireConnectFailed(NetworkEvents.FAILED_FULL); break;
            case "hosted": NetworkEvents.fireHosted(); break;
            case "playerConnected": NetworkEvents.firePlayerConnected(peer); break;
            case "playerDisconnected": NetworkEvents.firePlayerDisconnected(peer); break;
            case "usersChanged": NetworkEvents.fireUsersChanged(); break;
            case "ready": NetworkEvents.fireReady(); break;
            case "regionChanged": NetworkEvents.fireRegionChanged(); break;
        }
    }

    /// <summary>
    /// Must match what Fire passes: FAILED_FULL prints as 2 and the peer's actor number as -1.
    /// </summary>
    private static string Suffix(string name) => name switch
    {
        "connectFailed" => "2",
        "playerConnected" or "playerDisconnected" => "-1",
        _ => "",
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Handlers_run_in_subscription_order_once_per_add_with_the_argument(string name)
    {
        Fire(name); // nobody listens yet: nothing happens
        Add(name, "a");
        Add(name, "b");
        // The repeated tag must run again in third place: for connectFailed the list reads a2, b2,
        // a2.
        Add(name, "a");
        Fire(name);
        string s = Suffix(name);
        Assert.Equal(new[] { "a" + s, "b" + s, "a" + s }, calls);
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void Events_do_not_reach_each_others_handlers(string name)
    {
        Add(name, "mine");
        foreach (var other in names) if (other != name) Fire(other);
        // These three have no add method in the list of names, so they are fired separately.
        NetworkEvents.fireJoining();
        NetworkEvents.fireLeaving();
        NetworkEvents.fireHosting();
        Assert.Empty(calls);
    }

    [Fact]
    public void After_clearAll_only_later_subscriptions_run()
    {
        foreach (var e in names) Add(e, "old");
        NetworkEvents.clearAll();
        foreach (var e in names) Fire(e);
        Assert.Empty(calls);

        // Clearing must leave the event usable: a handler added afterwards runs, and the old ones
        // stay away.
        NetworkEvents.addReady(() => calls.Add("new"));
        NetworkEvents.fireReady();
        Assert.Equal(new[] { "new" }, calls);
    }

    [Fact]
    public void A_throwing_handler_stops_the_handlers_behind_it()
    {
        NetworkEvents.addReady(() => calls.Add("first"));
        NetworkEvents.addReady(() => throw new InvalidOperationException("boom"));
        NetworkEvents.addReady(() => calls.Add("never"));
        // The exception reaches whoever fired the event, after the first handler has run and
        // before the third.
        Assert.Throws<InvalidOperationException>(NetworkEvents.fireReady);
        Assert.Equal(new[] { "first" }, calls);
    }

    [Fact]
    public void A_handler_added_while_firing_waits_for_the_next_fire()
    {
        // The outer handler subscribes another inner one on each fire. The second fire runs only
        // the inner added by the first, because the one it adds itself has to wait; hence a single
        // "inner" at the end.
        NetworkEvents.addReady(() =>
        {
            calls.Add("outer");
            NetworkEvents.addReady(() => calls.Add("inner"));
        });
        NetworkEvents.fireReady();
        Assert.Equal(new[] { "outer" }, calls);
        NetworkEvents.fireReady();
        Assert.Equal(new[] { "outer", "outer", "inner" }, calls);
    }

    [Fact]
    public void A_clearAll_from_a_handler_stops_the_rest_of_that_fire()
    {
        // Walking a copy of the handlers taken at the start would satisfy the test above but fail
        // here: the fire has to notice the clearing before it calls the next handler.
        NetworkEvents.addDisconnected(() =>
        {
            calls.Add("clears");
            NetworkEvents.clearAll();
        });
        NetworkEvents.addDisconnected(() => calls.Add("dropped"));
        NetworkEvents.fireDisconnected();
        Assert.Equal(new[] { "clears" }, calls);
    }
}
