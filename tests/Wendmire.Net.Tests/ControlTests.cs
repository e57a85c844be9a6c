/*
 * Checks how a master closes connections, how paused dispatch holds back what arrives, and how
 * offline mode runs the same API without a service. Tests build their own rooms, where the host is
 * actor 1 and joiners count up from 2. A paused client queues calls, objects and room events;
 * ResumeDispatch lifts the hold and the next Service call runs the queue. Where delivery must come
 * before a disconnect, the Disconnected handler itself notes what the probe holds at that moment.
 */
using System.Numerics;

namespace Wendmire.Net.Tests;

public sealed class ControlTests : IDisposable
{
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Reads the int notes in arrival order. Notes that carry a string are left out, which lets a
    /// test send filler without disturbing the result.
    /// </summary>
    private static List<int> Notes(Recorder r) => r.Named("Note(int)").Select(c => (int)c.Args[0]!).ToList();

    [Fact]
    public void The_master_closes_a_players_connection_and_the_others_see_it_leave()
    {
        var master = _h.Host();
        var victim = _h.Join();
        var witness = _h.Join();
        DisconnectReason? reason = null;
        victim.Disconnected += (r, _) => reason = r;
        NetPlayer? left = null;
        witness.PlayerLeft += p => left = p;

        // What the master says just before the kick still reaches the kicked player.
        _h.ProbeView(master).Call("Note", Harness.PlayerOf(master, victim), 1);
        Assert.True(master.CloseConnection(Harness.PlayerOf(master, victim)));
        // The kick shows at two peers, the victim's disconnect and the witness's departure event,
        // and these may come in either order, so both are awaited.
        _h.PumpUntil(() => reason is not null && left is not null, "kick");
        Assert.Equal(DisconnectReason.Kicked, reason);
        // The victim joined first after the master, which makes it actor 2. The witness is actor
        // 3.
        Assert.Equal(2, left!.ActorNumber);
        Assert.Equal([1], Notes(_h.Probe(victim)));
    }

    [Fact]
    public void Calls_held_by_paused_dispatch_still_arrive_when_the_player_is_kicked()
    {
        var master = _h.Host();
        var victim = _h.Join();
        DisconnectReason? reason = null;
        List<int>? notesAtDisconnect = null;
        // The notes are copied inside the event. Read after the pump, they could not show whether
        // the call ran before or after the disconnect was reported.
        victim.Disconnected += (r, _) =>
        {
            reason = r;
            notesAtDisconnect = Notes(_h.Probe(victim));
        };

        victim.PauseDispatch(); // as while a map loads
        _h.ProbeView(master).Call("Note", Harness.PlayerOf(master, victim), 7);
        master.Instantiate("thing", Vector3.Zero, Quaternion.Identity);
        // The call and the object make two entries. Waiting for both ensures that they are really
        // held at the victim before the kick is sent.
        _h.PumpUntil(() => victim.QueuedCount >= 2, "held while paused");
        Assert.True(master.CloseConnection(Harness.PlayerOf(master, victim)));
        _h.PumpUntil(() => reason is not null, "kick");

        Assert.Equal(DisconnectReason.Kicked, reason);
        Assert.Equal([7], notesAtDisconnect); // delivered before the disconnect was reported
        // The test never resumes dispatch, so the disconnect itself must have emptied the queue.
        Assert.Equal(0, victim.QueuedCount);
    }

    [Fact]
    public void A_call_held_behind_a_joiners_replay_still_reaches_it_when_the_master_closes_its_connection_at_once()
    {
        // A room with far more buffered calls than the replay's window, and a joiner that acknowledges nothing for
        // now: its replay is still going when the master tells it why and closes it, as the join checks do.
        // The close waits for what it sends to be delivered, however long the joiner is deaf.
        using var h = new Harness(o => o.CloseGraceMs = 30_000);
        var master = h.Host();
        string filler = new('x', 1000);
        // 300 calls of 1,000 characters make 300,000 characters to replay. They use the string
        // overload, so Notes does not count them.
        for (int i = 0; i < 300; i++) h.ProbeView(master).Call("Note", RpcTarget.OthersBuffered, filler);
        using var proxy = new DeafProxy(h.Port);
        // Made without Join because it has to connect through the proxy's port, not straight to
        // the service.
        var victim = h.NewClient();
        DisconnectReason? reason = null;
        // Minus one means that the event never ran, which keeps that case apart from a disconnect
        // with no notes delivered.
        int notesAtDisconnect = -1;
        victim.Disconnected += (r, _) =>
        {
            reason = r;
            notesAtDisconnect = Notes(h.Probe(victim)).Count;
        };
        Assert.True(victim.Connect("127.0.0.1", proxy.Port));
        h.PumpUntil(() => victim.State == ClientState.Connected, "connect");
        // Set after the connection is up and before the join. The proxy still passes what the
        // victim sends, so the join request gets through and the master sees two players, while
        // the channel data going back is dropped.
        proxy.Deaf = true;
        Assert.True(victim.JoinRoom("room"));
        h.PumpUntil(() => master.CurrentRoom!.PlayerCount == 2, "the joiner in the room");
        var player = master.CurrentRoom!.Players.Single(p => !p.IsLocal);

        h.ProbeView(master).Call("Note", player, 7);
        Assert.True(master.CloseConnection(player));
        h.Settle();
        // The proxy discards data and does not store it, so what was lost has to be sent again
        // before the call and the close can reach the victim.
        proxy.Deaf = false;
        h.PumpUntil(() => reason is not null, "kick");

        Assert.Equal(DisconnectReason.Kicked, reason);
        // One int note at the time of the event: the call arrived behind the whole replay and
        // still ahead of the disconnect.
        Assert.Equal(1, notesAtDisconnect);
        Assert.Equal([7], Notes(h.Probe(victim)));
    }

    [Fact]
    public void Nobody_but_the_master_can_close_a_connection()
    {
        var master = _h.Host();
        var b = _h.Join();
        var c = _h.Join();
        Assert.False(b.CloseConnection(Harness.PlayerOf(b, c)));
        // The master may not close its own connection either, so the refusal does not depend on
        // the caller's role alone.
        Assert.False(master.CloseConnection(master.LocalPlayer));
        // A completed exchange from b to c shows that the refused requests left both connections
        // working.
        _h.Sync(b, c);
        Assert.True(c.InRoom);
        Assert.Equal(3, master.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void Paused_dispatch_queues_calls_objects_and_room_events_and_delivers_all_in_order_on_resume()
    {
        var master = _h.Host();
        var b = _h.Join();
        var events = new List<string>();
        b.PlayerEntered += p => events.Add("entered " + p.ActorNumber);
        _h.Probe(b).OnCall = r => events.Add($"{r.Method} {r.Args.FirstOrDefault()}");
        // Drops anything recorded so far, so the later check for a single object counts the one
        // made during the pause.
        _h.Objects(b).Created.Clear();

        b.PauseDispatch();
        _h.ProbeView(master).Call("Note", RpcTarget.Others, 1);
        master.Instantiate("thing", Vector3.Zero, Quaternion.Identity);
        // The master's calls and a newcomer's entry come from different peers: the order under test is the one in
        // which they reach the paused peer, so each is queued there before the next is made.
        _h.PumpUntil(() => b.QueuedCount >= 2, "the call and the object queued");
        _h.Join();
        _h.ProbeView(master).Call("Note", RpcTarget.Others, 2);
        // Four entries: the first call, the object, the entry of actor 3 and the second call.
        _h.PumpUntil(() => b.QueuedCount >= 4, "queued while paused");
        // Keeps pumping while paused, to show that servicing the client does not let queued items
        // through.
        _h.PumpFor(TimeSpan.FromMilliseconds(30));
        Assert.Empty(events);
        Assert.Empty(_h.Objects(b).Created);

        b.ResumeDispatch();
        // Resuming does not deliver by itself: the next step does, after the caller's own work.
        Assert.Empty(events);
        b.Service();
        // The object does not appear in this list, as it is recorded by the object host. The order
        // proved here is that of the two calls and the entry between them.
        Assert.Equal(["Note(int) 1", "entered 3", "Note(int) 2"], events);
        Assert.Single(_h.Objects(b).Created);
    }

    [Fact]
    public void A_handler_that_pauses_dispatch_holds_back_the_rest_of_the_replay_until_resumed()
    {
        // The joiner's first buffered call pauses dispatch (as a map load does); what follows waits.
        var master = _h.Host();
        _h.ProbeView(master).Call("Note", RpcTarget.OthersBuffered, 1);
        _h.ProbeView(master).Call("Note", RpcTarget.OthersBuffered, 2);
        master.Instantiate("thing", Vector3.Zero, Quaternion.Identity);

        var joiner = _h.NewClient();
        // Hooked up before connecting, because the replay starts with the join and its first call
        // has to find the callback in place.
        _h.Probe(joiner).OnCall = r =>
        {
            if (r.Method == "Note(int)" && (int)r.Args[0]! == 1) joiner.PauseDispatch();
        };
        joiner.Connect("127.0.0.1", _h.Port);
        _h.PumpUntil(() => joiner.IsConnected, "connect");
        joiner.JoinRoom("room");
        _h.PumpUntil(() => joiner.InRoom && joiner.IsDispatchPaused, "paused by the first buffered call");
        _h.ProbeView(master).Call("Note", RpcTarget.Others, 3);
        // The three are buffered call 2, the object and live call 3. Call 1 has already run, as it
        // is the one that paused dispatch.
        _h.PumpUntil(() => joiner.QueuedCount == 3, "rest queued");
        Assert.Equal([1], Notes(_h.Probe(joiner)));

        joiner.ResumeDispatch();
        joiner.Service();
        // The live call stays behind the replayed ones even though all were released together.
        Assert.Equal([1, 2, 3], Notes(_h.Probe(joiner)));
        Assert.Single(_h.Objects(joiner).Created);
    }

    [Fact]
    public void Offline_mode_runs_the_same_api_in_process_with_the_local_master_as_actor_minus_one()
    {
        var client = _h.NewClient(name: "solo");
        client.OfflineMode = true;
        // Setting the mode is enough to count as connected; no Connect call is made.
        Assert.True(client.IsConnected);
        var created = false;
        client.CreatedRoom += () => created = true;
        Assert.True(client.CreateRoom("Singleplayer_123", new RoomOptions { MaxPlayers = 1, IsVisible = false }));
        client.Service();
        Assert.True(created && client.InRoom);
        Assert.Equal(-1, client.LocalPlayer.ActorNumber);
        Assert.True(client.IsMasterClient);
        Assert.Equal(client.LocalPlayer, client.MasterClient);

        var view = _h.ProbeView(client);
        view.Call("Note", RpcTarget.All, 1);
        view.Call("Note", RpcTarget.AllBuffered, 2);
        view.Call("Note", RpcTarget.MasterClient, 3);
        view.Call("Note", client.LocalPlayer, 4);
        view.Call("Note", RpcTarget.Others, 5); // nobody else: nothing runs
        // No Service call comes between the sends and this check, so offline calls must run inside
        // Call. The value 5 is missing because Others has nobody to reach.
        Assert.Equal([1, 2, 3, 4], Notes(_h.Probe(client)));
        Assert.All(_h.Probe(client).Named("Note(int)"), c => Assert.Equal(-1, c.Info!.Value.Sender.ActorNumber));

        var obj = client.Instantiate("Prefabs/Game/player", Vector3.One, Quaternion.Identity)!;
        Assert.True(obj.IsMine);
        Assert.Same(obj.Views[0], client.FindView(obj.ViewId));
        Assert.True(client.Destroy(obj));
        Assert.Single(_h.Objects(client).Destroyed);

        var left = false;
        client.LeftRoom += () => left = true;
        // Leaving is accepted while paused, but its event is held like any other: the first
        // Service raises nothing and the one after resuming does.
        client.PauseDispatch();
        Assert.True(client.LeaveRoom());
        client.Service();
        Assert.False(left);
        client.ResumeDispatch();
        client.Service();
        Assert.True(left);
        // Leaving the room keeps the offline connection. Switching the mode off is what ends it.
        Assert.Equal(ClientState.Connected, client.State);
        client.OfflineMode = false;
        Assert.Equal(ClientState.Disconnected, client.State);
    }

    [Fact]
    public void Offline_mode_cannot_be_switched_on_while_connected_and_offline_joins_find_nothing()
    {
        var online = _h.Connected();
        Assert.Throws<InvalidOperationException>(() => online.OfflineMode = true);

        var offline = _h.NewClient();
        offline.OfflineMode = true;
        // Connect reports refusal by returning false here, whereas switching the mode on while
        // online throws.
        Assert.False(offline.Connect("127.0.0.1", _h.Port));
        JoinFailure? failure = null;
        offline.JoinRoomFailed += f => failure = f;
        offline.JoinRoom("anything");
        // The failure arrives as an event, so the client is serviced before the result is read.
        offline.Service();
        Assert.Equal(JoinFailureCode.NotFound, failure!.Value.Code);
    }
}
