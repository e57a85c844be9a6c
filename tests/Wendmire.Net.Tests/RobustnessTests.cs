using System.Numerics;
using Microsoft.Extensions.Logging;
using Wendmire.Net.Protocol;

namespace Wendmire.Net.Tests;

public sealed class RobustnessTests : IDisposable
{
    private readonly Harness _h = new(o => o.RateLimitPerSecond = 0);
    private readonly List<RawPeer> _raw = [];

    public void Dispose()
    {
        foreach (var r in _raw) r.Dispose();
        _h.Dispose();
    }

    private RawPeer RawInRoom(string room = "room")
    {
        var raw = new RawPeer(_h.Port);
        _raw.Add(raw);
        _h.PumpUntil(() => { raw.Poll(); return raw.IsConnected; }, "raw connect");
        raw.SendMessages(RawPeer.JoinRoom(room));
        return raw;
    }

    private void PumpRaw(Func<bool> until, string what) => _h.PumpUntil(() =>
    {
        foreach (var r in _raw) r.Poll();
        return until();
    }, what);

    /// <summary>Master and one client still talk both ways, and a newcomer can still join.</summary>
    private void AssertRoomStillWorks(NetClient master, NetClient b)
    {
        _h.Sync(master, b);
        _h.Sync(b, master);
        var newcomer = _h.Join();
        _h.Sync(newcomer, master);
        Assert.True(master.InRoom && b.InRoom);
    }

    [Fact]
    public void A_peer_cannot_pose_as_another_actor_or_use_the_masters_powers()
    {
        var master = _h.Host();
        var b = _h.Join();
        var masterObject = master.Instantiate("world/thing", Vector3.Zero, Quaternion.Identity)!;
        _h.ProbeView(master).Call("Note", RpcTarget.AllBuffered, 1);
        var raw = RawInRoom();
        PumpRaw(() => master.CurrentRoom!.PlayerCount == 3, "raw joined");

        raw.SendMessages(
            // A service-side call with a sender field claiming the master: not a client message at all.
            RawPeer.Message(w =>
            {
                w.Byte((byte)ServiceOp.Call);
                w.Int(1);
                w.Long(0);
                w.Int(Harness.ProbeViewId);
                w.String("Note");
                ArgCodec.Write(w, [666]);
            }),
            // A genuine call whose argument names the master: delivered, but stamped with the true sender.
            RawPeer.Call(Harness.ProbeViewId, "Who", master.LocalPlayer),
            RawPeer.Message(w => { w.Byte((byte)ClientOp.CloseConnection); w.Int(2); }),
            RawPeer.Message(w => { w.Byte((byte)ClientOp.DestroyPlayerObjects); w.Int(1); }),
            RawPeer.Message(w => { w.Byte((byte)ClientOp.Destroy); w.Int(masterObject.ViewId); }),
            RawPeer.Message(w => { w.Byte((byte)ClientOp.RemoveBuffered); w.Byte((byte)RemoveScope.Player); w.Int(1); w.String(""); }),
            RawPeer.Message(w => { w.Byte((byte)ClientOp.UpdateRoom); w.Bool(false); w.Bool(false); w.Byte(0); }),
            // Instantiating with a view id from the master's range.
            RawPeer.Instantiate("fake", 10_500),
            RawPeer.Call(Harness.ProbeViewId, "Mark", 77));
        PumpRaw(() => _h.Probe(master).Named("Mark").Any() && _h.Probe(b).Named("Mark").Any(), "raw peer's marker");

        var who = Assert.Single(_h.Probe(master).Named("Who"));
        Assert.Equal(1, ((NetPlayer)who.Args[0]!).ActorNumber);
        Assert.Equal(3, who.Info!.Value.Sender.ActorNumber);
        Assert.DoesNotContain(_h.Probe(b).Named("Note(int)"), c => (int)c.Args[0]! == 666);
        Assert.True(b.InRoom);
        Assert.Empty(_h.Objects(b).Destroyed);
        Assert.NotNull(b.FindView(masterObject.ViewId));
        Assert.True(master.CurrentRoom!.IsOpen);
        Assert.DoesNotContain(_h.Objects(b).Created, c => c.Net.Path == "fake");
        Assert.True(_h.ServiceLog.Count(LogLevel.Warning, "refused") >= 5);

        var late = _h.Join();
        _h.Sync(master, late);
        Assert.Contains(_h.Probe(late).Named("Note(int)"), c => (int)c.Args[0]! == 1);
        Assert.NotNull(late.FindView(masterObject.ViewId));
    }

    [Fact]
    public void Thousands_of_random_and_mangled_frames_leave_the_service_and_every_peer_running()
    {
        var master = _h.Host();
        var b = _h.Join();
        master.Instantiate("thing", Vector3.Zero, Quaternion.Identity);
        var raw = RawInRoom();
        PumpRaw(() => master.CurrentRoom!.PlayerCount == 3, "raw joined");

        var rng = new Random(1234);
        var templates = new[]
        {
            RawPeer.Call(Harness.ProbeViewId, "Note", 5),
            RawPeer.Call(Harness.ProbeViewId, "Everything", 1, 2f, true, "s", (byte)3, new byte[] { 1 }, new[] { 1 }, new[] { 1f },
                new[] { "a" }, Vector3.One, Quaternion.Identity, master.LocalPlayer),
            RawPeer.Call(10_001, "Note", "x"),
            RawPeer.JoinRoom("room"),
            RawPeer.Instantiate("p", 30_001, 1),
            RawPeer.Message(w => { w.Byte((byte)ClientOp.Ping); w.Long(1); }),
            RawPeer.Message(w => { w.Byte((byte)ClientOp.SetPlayerProperties); w.Byte(1); w.String("name"); w.String("x"); }),
        };
        for (int i = 0; i < 3000; i++)
        {
            byte[] frame;
            switch (i % 3)
            {
                case 0:
                    frame = new byte[rng.Next(0, 120)];
                    rng.NextBytes(frame);
                    break;
                case 1:
                    // A well-formed frame around a mangled message: flipped bytes, cut short or run long.
                    var m = (byte[])templates[rng.Next(templates.Length)].Clone();
                    for (int k = rng.Next(1, 4); k > 0; k--) m[rng.Next(m.Length)] = (byte)rng.Next(256);
                    if (rng.Next(3) == 0) m = m[..rng.Next(1, m.Length + 1)];
                    var w = new WireWriter();
                    w.VarUInt((uint)m.Length);
                    w.Raw(m);
                    frame = w.ToArray();
                    break;
                default:
                    // A frame whose length prefixes lie.
                    var body = templates[rng.Next(templates.Length)];
                    var lie = new WireWriter();
                    lie.VarUInt((uint)(body.Length + rng.Next(-3, 40)));
                    lie.Raw(body);
                    frame = lie.ToArray();
                    break;
            }
            if (frame.Length == 0) continue;
            raw.SendFrame(frame);
            if (i % 100 == 0) PumpRaw(() => true, "step");
        }
        raw.SendMessages(RawPeer.Call(Harness.ProbeViewId, "Mark", 4242));
        PumpRaw(() => _h.Probe(master).Named("Mark").Any(c => (int)c.Args[0]! == 4242), "fuzzer's last call");

        AssertRoomStillWorks(master, b);
        // Logged, but a few lines per window: the rest are counted, not written.
        int logged = _h.ServiceLog.Count(LogLevel.Warning, "malformed") + _h.ServiceLog.Count(LogLevel.Warning, "dropped");
        Assert.InRange(logged, 1, 100);
        Assert.True(_h.Service.IsRunning);
    }

    [Fact]
    public void Thousands_of_random_and_mangled_frames_fed_to_a_client_never_escape_as_exceptions()
    {
        var master = _h.Host();
        var b = _h.Join();
        master.Instantiate("thing/2", Vector3.Zero, Quaternion.Identity);
        _h.ProbeView(master).Call("Note", RpcTarget.All, 1);
        _h.Sync(master, b);

        // Real traffic from the service, captured by a raw peer in the same room, mangled and replayed into b.
        var raw = RawInRoom();
        master.Instantiate("other", Vector3.One, Quaternion.Identity);
        _h.ProbeView(master).Call("Everything", RpcTarget.Others, 1, 2f, true, "s", (byte)3, new byte[] { 1 }, new[] { 1 },
            new[] { 1f }, new[] { "a" }, Vector3.One, Quaternion.Identity, master.LocalPlayer);
        PumpRaw(() => raw.Received.Count >= 2, "captured traffic");
        var captured = raw.Received.ToArray();

        var rng = new Random(99);
        for (int i = 0; i < 3000; i++)
        {
            var frame = (byte[])captured[rng.Next(captured.Length)].Clone();
            if (i % 2 == 0)
            {
                for (int k = rng.Next(1, 5); k > 0; k--) frame[rng.Next(frame.Length)] = (byte)rng.Next(256);
                if (rng.Next(3) == 0) frame = frame[..rng.Next(1, frame.Length + 1)];
            }
            else
            {
                frame = new byte[rng.Next(1, 80)];
                rng.NextBytes(frame);
            }
            b.InjectFrame(frame);
        }
        Assert.True(_h.Log(b).Count(LogLevel.Warning, "malformed") > 100);
    }

    [Fact]
    public void A_flooding_peer_is_disconnected_and_the_room_goes_on()
    {
        using var h = new Harness(o =>
        {
            o.RateLimitPerSecond = 200;
            o.RateLimitBurst = 300;
        });
        var master = h.Host();
        var b = h.Join();
        var flooder = h.Join();
        DisconnectReason? reason = null;
        flooder.Disconnected += (r, _) => reason = r;
        for (int i = 0; i < 2000 && reason is null; i++)
        {
            h.ProbeView(flooder).Call("Note", RpcTarget.Others, i);
            if (i % 100 == 0) flooder.Service();
        }
        h.PumpUntil(() => reason is not null, "flooder cut off");
        Assert.Equal(DisconnectReason.Flooding, reason);
        h.Sync(master, b);
        h.Sync(b, master);
        Assert.Equal(2, master.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void Leaving_and_entering_rooms_never_refills_a_flooders_budget()
    {
        using var h = new Harness(o =>
        {
            o.RateLimitPerSecond = 100;
            o.RateLimitBurst = 300;
        });
        h.Host();
        using var raw = new RawPeer(h.Port);
        h.PumpUntil(() => { raw.Poll(); return raw.IsConnected; }, "raw connect");
        var burst = Enumerable.Repeat(RawPeer.Call(Harness.ProbeViewId, "Note", 1), 150).ToList();
        for (int i = 0; i < 10 && raw.IsConnected; i++)
        {
            raw.SendMessages([RawPeer.JoinRoom("room"), .. burst, RawPeer.Op(ClientOp.LeaveRoom)]);
            h.PumpFor(TimeSpan.FromMilliseconds(20));
        }
        h.PumpUntil(() => { raw.Poll(); return raw.DisconnectedBecause is not null; }, "the flooder cut");
    }

    [Fact]
    public void A_message_over_the_size_limit_is_dropped_alone_with_a_log_line()
    {
        using var h = new Harness(o => o.MaxMessageBytes = 1024);
        var master = h.Host();
        var b = h.Join();
        h.ProbeView(b).Call("Everything", RpcTarget.Others, 1, 2f, true, "big", (byte)3, new byte[1500], new[] { 1 }, new[] { 1f },
            new[] { "a" }, Vector3.One, Quaternion.Identity, b.LocalPlayer);
        h.Sync(b, master);
        Assert.Empty(h.Probe(master).Named("Everything"));
        Assert.Equal(1, h.ServiceLog.Count(LogLevel.Warning, "over the limit"));
    }

    [Fact]
    public void Connections_without_the_handshake_are_refused()
    {
        var stranger = new LiteNetLib.NetManager(new LiteNetLib.EventBasedNetListener()) { ChannelsCount = NetProtocol.ChannelCount };
        stranger.Start();
        try
        {
            var peer = stranger.Connect("127.0.0.1", _h.Port, "some key");
            _h.PumpUntil(() =>
            {
                stranger.PollEvents();
                return peer.ConnectionState == LiteNetLib.ConnectionState.Disconnected;
            }, "refusal");
            Assert.Equal(0, _h.Service.PeerCount);
        }
        finally
        {
            stranger.Stop();
        }
    }
}
