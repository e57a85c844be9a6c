/*
 * Drives several clients through a real service to check what the room keeps for late joiners:
 * buffered calls, instantiated objects and their removal. A test acts on one client, waits with
 * Sync or PumpUntil until the effect has reached the others, then reads the recorders and object
 * hosts. Those waits matter because each client has its own connection, and nothing else orders
 * one client's traffic against another's. Actor numbers follow the order of joining, so the host
 * is 1 and the first joiner 2, and the expected senders and view ids rest on that.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;

namespace Wendmire.Net.Tests;

public sealed class BufferedAndObjectTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no room, client or buffered call
    /// carries over; Dispose ends the harness with the test.
    /// </summary>
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Picks the calls recorded for the int overload alone and keeps their order of arrival, so a
    /// test can compare order as well as content.
    /// </summary>
    private static List<int> Notes(Recorder r) => r.Named("Note(int)").Select(c => (int)c.Args[0]!).ToList();

    [Fact]
    public void Buffered_calls_are_replayed_to_a_late_joiner_in_send_order_before_its_live_traffic()
    {
        var master = _h.Host();
        var early = _h.Join();
        _h.ProbeView(master).Call("Note", RpcTarget.AllBuffered, 1);
        // The next buffered call comes from another client. Without this wait the service could
        // take 2 before 1, and the replay order would not be fixed.
        _h.Sync(master, early);
        _h.ProbeView(early).Call("Note", RpcTarget.OthersBuffered, 2);
        _h.Sync(early, master);
        _h.ProbeView(master).Call("Note", RpcTarget.Others, 99); // not buffered
        _h.ProbeView(master).Call("Note", RpcTarget.OthersBuffered, 3);
        _h.Sync(early, master);
        _h.Sync(master, early);

        var late = _h.Join();
        // Arrives on the late joiner only after everything buffered.
        _h.ProbeView(master).Call("Note", RpcTarget.Others, 4);
        _h.PumpUntil(() => Notes(_h.Probe(late)).Count == 4, "replay and live call");
        Assert.Equal([1, 2, 3, 4], Notes(_h.Probe(late)));
        // A replayed call keeps its first sender: note 2 came from the early joiner, actor 2, the
        // others from the master.
        Assert.Equal([1, 2, 1, 1], _h.Probe(late).Named("Note(int)").Select(c => c.Info!.Value.Sender.ActorNumber));
    }

    [Fact]
    public void Removed_buffered_calls_of_a_view_or_a_player_are_not_replayed()
    {
        var master = _h.Host();
        var b = _h.Join();
        // Both present clients need view 7 before a call is made on it; the FindView lookups below
        // rely on it too.
        foreach (var c in _h.Clients) c.RegisterSceneView(7, new Recorder());
        _h.ProbeView(master).Call("Note", RpcTarget.AllBuffered, 1);
        master.FindView(7)!.Call("Note", RpcTarget.AllBuffered, 2);
        master.FindView(7)!.Call("Mark", RpcTarget.AllBuffered, 8); // kept: another method
        _h.ProbeView(b).Call("Note", RpcTarget.AllBuffered, 3);
        _h.ProbeView(b).Call("Mark", RpcTarget.AllBuffered, 4);
        _h.Sync(b, master);

        // The first removal takes Note 2 by view and method, the second takes Note 3 and Mark 4 by
        // player. Note 1 on the probe view and Mark 8 on view 7 must survive.
        master.RemoveBufferedCalls(master.FindView(7)!, "Note");
        master.RemoveBufferedCalls(Harness.PlayerOf(master, b));
        _h.Sync(master, b);

        // Registered before joining, as a map's scene views are there before its buffered calls run.
        var late = _h.NewClient();
        late.RegisterSceneView(7, new Recorder());
        late.Connect("127.0.0.1", _h.Port);
        _h.PumpUntil(() => late.IsConnected, "connect");
        late.JoinRoom("room");
        _h.PumpUntil(() => late.InRoom, "join");
        // This live call arrives behind the replay, so once it is recorded, a removed call that is
        // still missing is truly absent and not merely late.
        _h.ProbeView(master).Call("Mark", RpcTarget.Others, 5);
        _h.PumpUntil(() => _h.Probe(late).Named("Mark").Any(), "live marker");
        Assert.Equal([1], Notes(_h.Probe(late)));
        Assert.DoesNotContain(_h.Probe(late).Named("Mark"), c => (int)c.Args[0]! == 4);
        Assert.Equal(["Mark"], ((Recorder)late.FindView(7)!.Targets[0]).Calls.Select(c => c.Method));
    }

    [Fact]
    public void A_player_who_is_not_master_removes_only_its_own_buffered_calls()
    {
        var master = _h.Host();
        var b = _h.Join();
        _h.ProbeView(master).Call("Note", RpcTarget.AllBuffered, 1);
        _h.ProbeView(b).Call("Note", RpcTarget.AllBuffered, 2);
        _h.Sync(master, b);
        // Clearing another player's calls is refused on the caller's own side, with false as the
        // answer.
        Assert.False(b.RemoveBufferedCalls(Harness.PlayerOf(b, master)));
        b.RemoveBufferedCalls(_h.ProbeView(b)); // the view is shared: this removes b's own call on it only
        _h.Sync(b, master);

        var late = _h.Join();
        _h.Sync(master, late);
        Assert.Equal([1], Notes(_h.Probe(late)));
    }

    [Fact]
    public void A_leaving_players_buffered_calls_and_objects_are_dropped_when_the_room_cleans_up()
    {
        var master = _h.Host();
        var b = _h.Join();
        _h.ProbeView(b).Call("Note", RpcTarget.AllBuffered, 2);
        var avatar = b.Instantiate("Prefabs/Game/player", Vector3.Zero, Quaternion.Identity)!;
        _h.Sync(b, master);
        Assert.Single(_h.Objects(master).Created);

        b.LeaveRoom();
        // Seeing the destruction on the master shows that the clean-up has run, so the client that
        // joins next tests its result and does not race it.
        _h.PumpUntil(() => _h.Objects(master).Destroyed.Count == 1, "leaver's objects destroyed on the master");
        Assert.Equal(avatar.ViewId, _h.Objects(master).Destroyed[0].ViewId);

        var late = _h.Join();
        _h.Sync(master, late);
        Assert.Empty(Notes(_h.Probe(late)));
        Assert.Empty(_h.Objects(late).Created);
    }

    [Fact]
    public void Without_cleanup_the_master_removes_what_a_leaving_player_left_behind()
    {
        var master = _h.Host(options: new RoomOptions { CleanupOnLeave = false });
        var b = _h.Join();
        var watcher = _h.Join();
        _h.ProbeView(b).Call("Note", RpcTarget.AllBuffered, 2);
        b.Instantiate("Prefabs/Game/player", Vector3.Zero, Quaternion.Identity);
        _h.Sync(b, master);
        // The handler is attached before the leave and keeps the player object, which the two
        // removals below need after its owner has gone from the room.
        NetPlayer? left = null;
        master.PlayerLeft += p => left = p;
        b.LeaveRoom();
        _h.PumpUntil(() => left is not null, "left");
        Assert.Empty(_h.Objects(master).Destroyed);

        Assert.True(master.DestroyPlayerObjects(left!));
        Assert.True(master.RemoveBufferedCalls(left!));
        Assert.Single(_h.Objects(master).Destroyed);
        // A later joiner's entry and the master's removals come over different connections: once a marker sent
        // behind the removals has gone through, the service has made them.
        _h.Sync(master, watcher);
        var late = _h.Join();
        _h.Sync(master, late);
        Assert.Empty(Notes(_h.Probe(late)));
        Assert.Empty(_h.Objects(late).Created);
    }

    [Fact]
    public void Instantiate_builds_the_object_on_present_and_late_peers_with_the_same_view_ids()
    {
        var master = _h.Host();
        var b = _h.Join();
        var pos = new Vector3(1, 2, 3);
        var rot = Quaternion.CreateFromYawPitchRoll(1, 0, 0);
        var made = b.Instantiate("Prefabs/Vehicles/car/2", pos, rot, "red", 42)!;
        Assert.Equal(2, made.Views.Count);
        // An id divided by 10,000 gives the actor that made it: 20,001 / 10,000 is 2, for the
        // first joiner.
        Assert.All(made.Views, v => Assert.Equal(2, v.ViewId / 10_000));
        Assert.True(made.Views.All(v => v.IsMine));
        // A call right behind the instantiation finds the object on every peer.
        made.Views[1].Call("Note", RpcTarget.OthersBuffered, 5);

        var late = _h.Join();
        _h.Sync(b, master);
        _h.Sync(b, late);
        // The master got the object and the call live, the late joiner from the buffer; both must
        // end with the same state.
        foreach (var peer in new[] { master, late })
        {
            var (net, obj) = Assert.Single(_h.Objects(peer).Created);
            Assert.Equal(("Prefabs/Vehicles/car/2", pos, rot), (net.Path, net.Position, net.Rotation));
            Assert.Equal(["red", 42], net.Data);
            Assert.Equal(2, net.Owner.ActorNumber);
            Assert.Equal(made.Views.Select(v => v.ViewId), net.Views.Select(v => v.ViewId));
            Assert.False(net.IsMine);
            // The object's own ViewId is that of its first view, so looking it up must give that
            // very instance.
            Assert.Same(net.Views[0], peer.FindView(made.ViewId));
            Assert.Equal([5], Notes(obj.Parts[1]));
        }
    }

    [Fact]
    public void View_ids_of_objects_stay_unique_in_the_room()
    {
        var master = _h.Host();
        var b = _h.Join();
        var ids = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            ids.AddRange(master.Instantiate("x/2", Vector3.Zero, Quaternion.Identity)!.Views.Select(v => v.ViewId));
            ids.AddRange(b.Instantiate("y", Vector3.Zero, Quaternion.Identity)!.Views.Select(v => v.ViewId));
        }
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // Ids below 10,000 are left to scene views, so an instantiated object may not take one.
        Assert.DoesNotContain(ids, id => id < 10_000);
        _h.Sync(b, master);
        _h.Sync(master, b);
        // Twenty rounds of two objects make 40; the master's host also records the objects it made
        // itself.
        Assert.Equal(40, _h.Objects(master).Created.Count);
    }

    [Fact]
    public void Network_destroy_removes_the_object_everywhere_and_from_what_late_joiners_get()
    {
        var master = _h.Host();
        var b = _h.Join();
        var kept = b.Instantiate("kept", Vector3.Zero, Quaternion.Identity)!;
        var gone = b.Instantiate("gone", Vector3.Zero, Quaternion.Identity)!;
        gone.Views[0].Call("Note", RpcTarget.OthersBuffered, 1);
        _h.Sync(b, master);

        Assert.True(b.Destroy(gone));
        // The owner drops its copy within the Destroy call, so no pumping is needed here, while
        // the master learns of it over the network.
        Assert.Null(b.FindView(gone.ViewId));
        Assert.Single(_h.Objects(b).Destroyed);
        _h.PumpUntil(() => _h.Objects(master).Destroyed.Count == 1, "destroyed on master");
        Assert.Null(master.FindView(gone.ViewId));

        var late = _h.Join();
        _h.Sync(b, late);
        Assert.Equal(["kept"], _h.Objects(late).Created.Select(c => c.Net.Path));
        Assert.NotNull(late.FindView(kept.ViewId));
    }

    [Fact]
    public void Only_the_owner_or_the_master_may_destroy_an_object()
    {
        var master = _h.Host();
        var b = _h.Join();
        var c = _h.Join();
        var ofB = b.Instantiate("b's", Vector3.Zero, Quaternion.Identity)!;
        _h.Sync(b, c);
        _h.Sync(b, master);
        // Each client holds its own NetObject for the shared view id, so the attempt must go
        // through c's copy, not b's.
        var onC = c.FindView(ofB.ViewId)!.Object!;
        Assert.False(c.Destroy(onC));
        Assert.Empty(_h.Objects(c).Destroyed);

        Assert.True(master.Destroy(master.FindView(ofB.ViewId)!.Object!));
        _h.PumpUntil(() => _h.Objects(b).Destroyed.Count == 1 && _h.Objects(c).Destroyed.Count == 1, "master destroyed it");
    }

    [Fact]
    public void Scene_views_belong_to_the_room_and_are_the_masters()
    {
        var master = _h.Host();
        var b = _h.Join();
        Assert.True(_h.ProbeView(master).IsMine);
        Assert.False(_h.ProbeView(b).IsMine);
        // Owner 0 means the room itself. The master still counts such a view as its own, though
        // its actor number is 1.
        Assert.Equal(0, _h.ProbeView(b).OwnerActorNumber);
        Assert.False(b.Destroy(_h.ProbeView(b)));
        // 10,000 is the first id outside the scene range, so the highest one a scene view may use
        // is 9,999.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.RegisterSceneView(10_000, new Recorder()));
    }

    [Fact]
    public void A_failing_object_host_is_logged_and_the_room_goes_on()
    {
        var master = _h.Host();
        var log = new TestLog();
        var b = _h.Join();
        var broken = _h.Connected(log: log);
        // The failing host must be in place before the join, so that it is the one asked to build
        // the object.
        broken.ObjectHost = new ThrowingHost();
        broken.JoinRoom("room");
        _h.PumpUntil(() => broken.InRoom, "join");
        _h.PumpUntil(() => b.CurrentRoom!.GetPlayer(broken.LocalPlayer.ActorNumber) is not null, "b told of the newcomer");
        var made = b.Instantiate("any", Vector3.Zero, Quaternion.Identity)!;
        made.Views[0].Call("Note", RpcTarget.Others, 1);
        // Passing this wait shows that the broken client still handles traffic after the failed
        // build and after a call to a view it lacks.
        _h.Sync(b, broken);
        // The last word of the text sought is the path given to Instantiate, so a changed path
        // must change here too.
        Assert.Equal(1, log.Count(LogLevel.Warning, "did not build any"));
        Assert.Null(broken.FindView(made.ViewId));
    }

    private sealed class ThrowingHost : INetObjectHost
    {
        public object? CreateObject(InstantiateContext context) => throw new InvalidOperationException("no such prefab");
        /// <summary>
        /// Nothing is ever built by this host, so there is nothing to take down.
        /// </summary>
        public void DestroyObject(NetObject netObject) { }
    }
}
