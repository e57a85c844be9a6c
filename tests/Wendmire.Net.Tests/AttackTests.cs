using System.Numerics;
using Microsoft.Extensions.Logging;
using Wendmire.Net.Protocol;

namespace Wendmire.Net.Tests;

/// <summary>Measured alone: the tests read the process's live memory, which other tests running beside them would blur.</summary>
[CollectionDefinition(nameof(MemoryMeasured), DisableParallelization = true)]
public sealed class MemoryMeasured;

/// <summary>
/// Hostile peers that stay inside the protocol's shape: each attack must leave the service's memory bounded and its
/// answers to a well-behaved client prompt, and be cut or shrugged off as its kind deserves.
/// </summary>
[Collection(nameof(MemoryMeasured))]
public sealed class AttackTests
{
    /// <summary>What an attack may leave behind in live memory (the service, its transport and the test's peers).</summary>
    private const long MemoryBound = 48L * 1024 * 1024;

    public static TheoryData<string> Attacks =>
    [
        "broken frames", "oversized messages", "fragmented past the cap", "zero length frames", "repeated JoinLobby",
        "slow reader", "replay to a rejoiner", "instantiation past a full buffer", "removal flood",
    ];

    [Theory]
    [MemberData(nameof(Attacks))]
    public void An_attack_leaves_memory_bounded_and_the_room_answering(string attack)
    {
        using var h = new Harness(o =>
        {
            if (attack == "instantiation past a full buffer") o.MaxBufferedBytesPerRoom = 256 * 1024;
            if (attack == "slow reader") o.MaxPendingBytesPerPeer = 1024 * 1024;
        });
        var master = h.Host();
        var b = h.Join();
        using var proxy = new DeafProxy(h.Port);
        using var raw = new RawPeer(attack == "slow reader" ? proxy.Port : h.Port);
        void Pump(Func<bool> until, string what) => h.PumpUntil(() => { raw.Poll(); return until(); }, what);
        Pump(() => raw.IsConnected, "raw connect");
        long before = LiveBytes();

        switch (attack)
        {
            case "broken frames":
                // Each frame's length prefix runs past its end.
                for (int i = 0; i < 20_000 && raw.IsConnected; i++) raw.SendFrame([0x7F, 1, 2]);
                Pump(() => raw.DisconnectedBecause is not null, "the sender of broken frames cut");
                Assert.InRange(h.ServiceLog.Count(LogLevel.Warning, "from peer"), 1, 40);
                break;
            case "oversized messages":
                var big = new byte[40 * 1024];
                big[0] = (byte)ClientOp.Ping;
                for (int i = 0; i < 300 && raw.IsConnected; i++) raw.SendMessages(big);
                Pump(() => raw.DisconnectedBecause is not null, "the sender of oversized messages cut");
                Assert.InRange(h.ServiceLog.Count(LogLevel.Warning, "over the limit"), 0, 12);
                break;
            case "fragmented past the cap":
                // Far more fragments than the message cap needs: the transport gives up on it before we see it.
                for (int i = 0; i < 4; i++) raw.SendMessages(new byte[8 * 1024 * 1024]);
                h.PumpFor(TimeSpan.FromMilliseconds(500));
                Assert.Equal(0, h.ServiceLog.Count(LogLevel.Warning, "over the limit"));
                break;
            case "zero length frames":
                // Frames that hold one message of length zero.
                for (int i = 0; i < 20_000 && raw.IsConnected; i++) raw.SendFrame([0]);
                Pump(() => raw.DisconnectedBecause is not null, "the sender of empty frames cut");
                break;
            case "repeated JoinLobby":
                for (int i = 0; i < 30; i++) raw.SendMessages(Enumerable.Repeat(RawPeer.Op(ClientOp.JoinLobby), 100).ToArray());
                raw.SendMessages(RawPeer.Message(w => { w.Byte((byte)ClientOp.Ping); w.Long(7); }));
                Pump(() => raw.Received.Any(f => f.Contains((byte)ServiceOp.Pong)), "the pong behind them");
                // One lobby answer and one list, not three thousand.
                Assert.InRange(raw.Received.Count, 1, 4);
                Assert.True(raw.IsConnected);
                break;
            case "slow reader":
                raw.SendMessages(RawPeer.JoinRoom("room"));
                Pump(() => master.CurrentRoom!.PlayerCount == 3, "the reader joined");
                // It stops taking anything while the room talks, but keeps its connection alive.
                proxy.Deaf = true;
                // Sent in steps an honest reader keeps up with: the cap is below what a burst of the master may
                // leave waiting for a reader on a busy machine, and only the one that takes nothing may reach it.
                for (int step = 0; step < 10; step++)
                {
                    for (int i = 0; i < 30; i++) h.ProbeView(master).Call("Note", RpcTarget.Others, new string('x', 12_000));
                    h.Sync(master, b);
                }
                // The reader's own side keeps running, so the transport never times it out first: the cap must cut it.
                Pump(() => h.ServiceLog.Count(LogLevel.Warning, "is not reading") == 1, "the slow reader closed");
                Pump(() => master.CurrentRoom!.PlayerCount == 2, "the room told");
                break;
            case "replay to a rejoiner":
                for (int i = 0; i < 250; i++) h.ProbeView(master).Call("Note", RpcTarget.OthersBuffered, new string('r', 12_000));
                h.Sync(master, b);
                for (int i = 0; i < 60; i++)
                    raw.SendMessages(RawPeer.JoinRoom("room"), RawPeer.Op(ClientOp.LeaveRoom));
                raw.SendMessages(RawPeer.Message(w => { w.Byte((byte)ClientOp.Ping); w.Long(7); }));
                h.PumpFor(TimeSpan.FromMilliseconds(300));
                break;
            case "instantiation past a full buffer":
                raw.SendMessages(RawPeer.JoinRoom("room"));
                Pump(() => master.CurrentRoom!.PlayerCount == 3, "the instantiator joined");
                int actor = master.CurrentRoom!.Players.Max(p => p.ActorNumber);
                for (int i = 1; i <= 120; i++)
                    raw.SendMessages(RawPeer.Instantiate("thing", actor * NetProtocol.ViewIdsPerActor + i, new byte[4000]));
                raw.SendMessages(RawPeer.Call(Harness.ProbeViewId, "Mark", 5));
                Pump(() => h.Probe(b).Named("Mark").Any(), "the marker behind them");
                var late = h.Join();
                h.Sync(master, late);
                // Every object a peer was told of is one a later joiner also gets: none was half kept.
                int seen = h.Objects(b).Created.Count(c => c.Net.Owner.ActorNumber == actor);
                Assert.InRange(seen, 1, 119);
                Assert.Equal(seen, h.Objects(late).Created.Count(c => c.Net.Owner.ActorNumber == actor));
                break;
            case "removal flood":
                for (int i = 0; i < 5000; i++) h.ProbeView(master).Call("Note", RpcTarget.OthersBuffered, i);
                h.ProbeView(b).Call("Note", RpcTarget.OthersBuffered, -1);
                h.Sync(b, master);
                raw.SendMessages(RawPeer.JoinRoom("room"));
                Pump(() => master.CurrentRoom!.PlayerCount == 3, "the remover joined");
                for (int i = 0; i < 30; i++) raw.SendMessages(Enumerable.Repeat(RawPeer.RemoveBuffered(Harness.ProbeViewId), 100).ToArray());
                raw.SendMessages(RawPeer.Call(Harness.ProbeViewId, "Mark", 5));
                Pump(() => h.Probe(master).Named("Mark").Any(), "the marker behind them");
                // Nobody may take back calls that are not theirs.
                var joiner = h.Join();
                h.Sync(master, joiner);
                Assert.Equal(5001, h.Probe(joiner).Named("Note(int)").Count());
                break;
        }

        h.Sync(master, b);
        h.Sync(b, master);
        Assert.True(h.Service.IsRunning);
        long grown = LiveBytes() - before;
        Assert.True(grown < MemoryBound, $"{attack}: live memory grew by {grown / (1024 * 1024)} MiB");
    }

    private static long LiveBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    [Fact]
    public void Actor_numbers_are_reused_once_nothing_of_a_leaver_is_left_and_the_master_stays_one()
    {
        using var h = new Harness();
        var master = h.Host();
        var keeper = h.Join();
        var cycler = h.Join();
        for (int i = 0; i < 200; i++)
        {
            cycler.LeaveRoom();
            h.PumpUntil(() => !cycler.InRoom && cycler.State == ClientState.Connected, "left");
            cycler.JoinRoom("room");
            h.PumpUntil(() => cycler.InRoom, "rejoined");
            Assert.Equal(3, cycler.LocalPlayer.ActorNumber);
        }
        Assert.Equal(1, master.LocalPlayer.ActorNumber);
        Assert.Equal(2, keeper.LocalPlayer.ActorNumber);

        // Without clean-up the leaver's object stays, and so does its number.
        using var kept = new Harness();
        var host = kept.Host(options: new RoomOptions { CleanupOnLeave = false });
        var leaver = kept.Join();
        leaver.Instantiate("left/behind", Vector3.Zero, Quaternion.Identity);
        kept.Sync(leaver, host);
        leaver.LeaveRoom();
        kept.PumpUntil(() => host.CurrentRoom!.PlayerCount == 1, "left");
        var next = kept.Join();
        Assert.Equal(3, next.LocalPlayer.ActorNumber);
    }

    [Fact]
    public void Password_guesses_are_held_back_per_peer_per_address_and_per_room_but_never_a_right_password_from_elsewhere()
    {
        using var h = new Harness(o => o.PasswordDelayMs = 20_000);
        h.Host(options: new RoomOptions { Password = "right" });
        var peers = new List<RawPeer>();
        RawPeer From(string address)
        {
            var raw = new RawPeer(h.Port, from: address);
            peers.Add(raw);
            h.PumpUntil(() => { raw.Poll(); return raw.IsConnected; }, $"connect from {address}");
            return raw;
        }
        List<JoinFailureCode> Try(RawPeer raw, params string[] passwords)
        {
            int before = raw.JoinFailures().Count;
            raw.SendMessages(passwords.Select(p => RawPeer.JoinRoom("room", p)).ToArray());
            try { h.PumpUntil(() => { raw.Poll(); return raw.JoinFailures().Count - before + (raw.Joined ? 1 : 0) == passwords.Length; }, "answers"); }
            catch (TimeoutException e)
            {
                // Which side lost the thread: the peer's own state and the answers it did get.
                var got = string.Join(",", raw.Messages().Select(m => ((ServiceOp)m[0]).ToString()));
                throw new TimeoutException($"{e.Message}\n  peer connected: {raw.IsConnected}, cut: {raw.DisconnectedBecause?.ToString() ?? "no"}, got: [{got}]", e);
            }
            return raw.JoinFailures().Skip(before).ToList();
        }
        const JoinFailureCode Wrong = JoinFailureCode.InvalidPassword, Held = JoinFailureCode.HeldBack;
        try
        {
            // One connection: after three wrong ones even the right one is refused unchecked, and told so.
            Assert.Equal([Wrong, Wrong, Wrong, Held], Try(From("127.0.0.2"), "a", "b", "c", "right"));
            // Fresh connections from one address get no fresh tries.
            for (int i = 0; i < 4; i++) Try(From("127.0.0.3"), "d" + i, "e" + i, "f" + i);
            Assert.Equal([Held], Try(From("127.0.0.3"), "right"));
            // Somebody elsewhere who knows it gets in at once.
            Assert.True(h.Join(password: "right").InRoom);

            // Many addresses together put the room under attack: every source that failed is held back, even
            // with a fresh connection, and gets one guess only...
            for (int a = 10; a < 24; a++) Try(From($"127.0.0.{a}"), "g", "h", "i");
            Assert.Equal(1, h.ServiceLog.Count(LogLevel.Warning, "many wrong passwords"));
            Assert.Equal([Held], Try(From("127.0.0.10"), "right"));
            var fresh = From("127.0.0.98");
            Assert.Equal([Wrong, Held], Try(fresh, "j", "k"));
            // ...while an honest joiner from an address that has not failed gets in with the right password.
            var honest = From("127.0.0.99");
            Assert.Empty(Try(honest, "right"));
            Assert.True(honest.Joined);
        }
        finally
        {
            foreach (var p in peers) p.Dispose();
        }
    }

    [Fact]
    public void A_master_over_its_budget_is_held_back_in_order_and_never_disconnected()
    {
        using var h = new Harness(o =>
        {
            o.MasterRateLimitPerSecond = 500;
            o.MasterRateLimitBurst = 200;
        });
        var master = h.Host();
        var b = h.Join();
        DisconnectReason? cut = null;
        master.Disconnected += (r, _) => cut = r;
        for (int i = 0; i < 1000; i++)
        {
            h.ProbeView(master).Call("Note", RpcTarget.Others, i);
            if (i % 50 == 0) master.Service();
        }
        h.PumpUntil(() => h.Probe(b).Named("Note(int)").Count() == 1000, "every held-back call");
        Assert.Equal(Enumerable.Range(0, 1000), h.Probe(b).Named("Note(int)").Select(c => (int)c.Args[0]!));
        Assert.True(h.Service.MasterFramesHeld > 0);
        Assert.Equal(0, h.Service.MasterFramesDropped);
        Assert.InRange(h.ServiceLog.Count(LogLevel.Warning, "over its send budget"), 1, 10);

        // Past what may be held, the newest are dropped and counted; the master and its room stay.
        using var small = new Harness(o =>
        {
            o.MasterRateLimitPerSecond = 500;
            o.MasterRateLimitBurst = 200;
            o.MaxHeldBytesOfMaster = 8 * 1024;
        });
        var host = small.Host();
        var guest = small.Join();
        host.Disconnected += (r, _) => cut = r;
        for (int i = 0; i < 1000; i++)
        {
            small.ProbeView(host).Call("Note", RpcTarget.Others, new string('x', 200));
            if (i % 50 == 0) host.Service();
        }
        small.PumpFor(TimeSpan.FromMilliseconds(500));
        small.Sync(host, guest);
        small.Sync(guest, host);
        Assert.True(small.Service.MasterFramesDropped > 0);
        Assert.InRange(small.Probe(guest).Named("Note(string)").Count(), 200, 999);
        Assert.Null(cut);
        Assert.Equal(2, host.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void Rooms_that_fill_the_shared_buffer_leave_another_room_its_reserve_and_are_told_which_buffer_is_full()
    {
        using var h = new Harness(o =>
        {
            o.MaxBufferedBytes = 4 * 1024 * 1024;
            o.MaxBufferedBytesPerRoom = 4 * 1024 * 1024;
            o.ReservedBufferBytesPerRoom = 256 * 1024;
        });
        var hostile = Enumerable.Range(0, 3).Select(i => h.Host("hostile" + i, name: "hostile" + i)).ToList();
        foreach (var m in hostile)
        {
            for (int i = 0; i < 400; i++)
            {
                h.ProbeView(m).Call("Note", RpcTarget.OthersBuffered, new string('x', 12_000));
                if (i % 20 == 0) h.PumpFor(TimeSpan.FromMilliseconds(5));
            }
            h.Settle();
        }
        h.PumpUntil(() => hostile.All(m => h.Log(m).Count(LogLevel.Warning, "refused") > 0), "every hostile room refused");
        Assert.True(h.Service.BufferedBytes <= 4 * 1024 * 1024);
        Assert.True(h.Log(hostile[0]).Count(LogLevel.Warning, "its fair part of the shared buffer") > 0);
        Assert.True(h.Log(hostile[2]).Count(LogLevel.Warning, "the buffer the rooms share is full") > 0);
        Assert.Equal(0, h.Log(hostile[0]).Count(LogLevel.Warning, "the buffer of room"));

        var honest = h.Host("honest", name: "honest");
        for (int i = 0; i < 24; i++) honest.Instantiate("avatar", Vector3.Zero, Quaternion.Identity, new byte[4000]);
        var joiner = h.Join("honest");
        h.Sync(honest, joiner);
        Assert.Equal(24, h.Objects(joiner).Created.Count);
        Assert.Equal(0, h.Log(honest).Count(LogLevel.Warning, "refused"));
    }
}
