using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Wendmire.Net;
using Wendmire.Net.Protocol;
using Wendmire.Net.Tests;

namespace Wendmire.Bench.Net;

/// <summary>
/// Load measurements that are runs, not micro-benchmarks:
/// "net-load bandwidth [players] [seconds] [reliable|state] [vehicles]": bytes per second per player with every player
/// moving at the send tick (on the state channel, or as separate reliable calls for comparison), and as many of them
/// driving a vehicle that sends its place every 0.2 s as the vehicles do;
/// "net-load soak PORT PID [clients] [seconds]": a room of moving players and creatures on a running service, with
/// every known attack thrown at it in turns, reporting the service's resident memory and its answer times.
/// </summary>
public static class NetLoad
{
    private const float Tick = 0.1f;
    private const int Creatures = 150;
    private const int CreatureViews = 100;

    public static int Run(string[] args)
    {
        int Arg(int i, int fallback) => args.Length > i ? int.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
        if (args.Length > 0 && args[0] == "creatures") return CreatureBandwidth(Arg(1, 16), Arg(2, 10));
        return args.Length > 0 && args[0] == "soak"
            ? Soak(Arg(1, ServiceOptions.DefaultPort), Arg(2, 0), Arg(3, 20), Arg(4, 180))
            : Bandwidth(Arg(1, 16), Arg(2, 10), args.Length > 3 && args[3] == "reliable" ? NetChannel.Reliable : NetChannel.State, Arg(4, 0));
    }

    private sealed class Peer(NetClient client, PoseTarget pose)
    {
        public NetClient Client { get; } = client;
        public PoseTarget Pose { get; } = pose;
        public NetView View => Client.FindView(1)!;
    }

    private static Peer NewPeer(int port, string room, bool host, string version = "1")
    {
        var client = new NetClient(new NetClientOptions { GameVersion = version });
        var pose = new PoseTarget();
        client.RegisterSceneView(1, pose);
        client.RegisterSceneView(VehicleView, new VehicleTarget());
        for (int v = 0; v < Creatures; v++) client.RegisterSceneView(CreatureViews + v, new PoseTarget());
        client.Connect("127.0.0.1", port);
        Spin([client], () => client.State == ClientState.Connected, "connect");
        if (host) client.CreateRoom(room, new RoomOptions { MaxPlayers = 64 });
        else client.JoinRoom(room);
        Spin([client], () => client.InRoom, "enter the room");
        return new Peer(client, pose);
    }

    internal static void Spin(IEnumerable<NetClient> clients, Func<bool> done, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            foreach (var c in clients) c.Service();
            if (sw.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException(what);
            Thread.Sleep(1);
        }
    }

    /// <summary>Every player sends its position and rotation on the state channel at each tick, as an avatar does.</summary>
    private static void MovePlayers(IReadOnlyList<Peer> peers, double t, NetChannel channel = NetChannel.State)
    {
        for (int i = 0; i < peers.Count; i++)
        {
            float a = (float)t + i;
            peers[i].View.Call("tellPosition", RpcTarget.Others, channel, new Vector3(MathF.Cos(a) * 20, 1, MathF.Sin(a) * 20));
            peers[i].View.Call("tellRotation", RpcTarget.Others, channel, Quaternion.CreateFromYawPitchRoll(a, 0, 0));
        }
    }

    private const int VehicleView = 2;

    /// <summary>What a vehicle's copy takes from its driver.</summary>
    private sealed class VehicleTarget
    {
        public int Received;

        [RemoteCallable]
        public void updatePosition(Vector3 position, Quaternion rotation) => Received++;
    }

    private static int Bandwidth(int players, int seconds, NetChannel channel, int vehicles = 0)
    {
        int ticks = 0;
        using var service = new NetService(new ServiceOptions { BindAddress = "127.0.0.1", Port = 0 });
        service.Start();
        var peers = new List<Peer> { NewPeer(service.Port, "bw", true) };
        for (int i = 1; i < players; i++) peers.Add(NewPeer(service.Port, "bw", false));
        var clients = peers.Select(p => p.Client).ToList();
        Spin(clients, () => clients.All(c => c.CurrentRoom!.PlayerCount == players), "everyone in");

        long sent0 = 0, received0 = 0, poses0 = 0;
        var sw = Stopwatch.StartNew();
        double nextTick = 0, warmup = 1, end = warmup + seconds;
        bool measuring = false;
        while (sw.Elapsed.TotalSeconds < end)
        {
            double t = sw.Elapsed.TotalSeconds;
            if (t >= nextTick)
            {
                // A driver's avatar rides in its seat and sends nothing of its own.
                MovePlayers(vehicles > 0 ? peers.Skip(vehicles).ToList() : peers, t, channel);
                // Drivers publish their vehicle's place at most every 0.2 s, on the state channel.
                if (ticks++ % 2 == 0)
                    for (int i = 0; i < vehicles && i < peers.Count; i++)
                        peers[i].Client.FindView(VehicleView)!.Call("updatePosition", RpcTarget.All, NetChannel.State,
                            new Vector3((float)t * 15 + i, 1, i), Quaternion.CreateFromYawPitchRoll((float)t, 0, 0));
                nextTick += Tick;
            }
            foreach (var c in clients) c.Service();
            if (!measuring && t >= warmup)
            {
                measuring = true;
                (sent0, received0, poses0) = (service.BytesSent, service.BytesReceived, peers.Sum(p => (long)p.Pose.Received));
            }
            Thread.Sleep(1);
        }
        double down = (service.BytesSent - sent0) / (double)players / seconds;
        double up = (service.BytesReceived - received0) / (double)players / seconds;
        double poses = (peers.Sum(p => (long)p.Pose.Received) - poses0) / (double)players / seconds;
        Console.WriteLine(FormattableString.Invariant(
            $"{players} players moving at {1 / Tick:0} Hz, {vehicles} of them driving, for {seconds} s ({channel}): per player {down / 1024:0.00} KB/s received, {up / 1024:0.00} KB/s sent, {(down + up) / 1024:0.00} KB/s both; {poses:0} state calls delivered per player per second (of {(players - 1) * 2 / Tick:0} sent to it)"));
        foreach (var c in clients) c.Dispose();
        return 0;
    }

    // ---- creatures ----------------------------------------------------------------------------------------------

    /// <summary>
    /// A room of moving players with 150 creatures walking the map, sent as the game's creature sync sends them: to
    /// each player only those within its interest range, the near ones at the near rate and the rest at the far
    /// rate. Players roam a 700 m square; two thirds of the creatures crowd a town of 300 m, the rest are spread.
    /// The players' own traffic is measured alone first, for the baseline.
    /// </summary>
    private static int CreatureBandwidth(int players, int seconds)
    {
        using var service = new NetService(new ServiceOptions { BindAddress = "127.0.0.1", Port = 0 });
        service.Start();
        var peers = new List<Peer> { NewPeer(service.Port, "cb", true) };
        for (int i = 1; i < players; i++) peers.Add(NewPeer(service.Port, "cb", false));
        var clients = peers.Select(p => p.Client).ToList();
        Spin(clients, () => clients.All(c => c.CurrentRoom!.PlayerCount == players), "everyone in");
        var random = new Random(150);
        var homes = Enumerable.Range(0, players).Select(_ => new Vector2(random.NextSingle() * 700 - 350, random.NextSingle() * 700 - 350)).ToArray();
        var dens = Enumerable.Range(0, Creatures).Select(i => i < Creatures * 2 / 3
            ? new Vector2(random.NextSingle() * 300 - 150, random.NextSingle() * 300 - 150)
            : new Vector2(random.NextSingle() * 700 - 350, random.NextSingle() * 700 - 350)).ToArray();
        var lastSent = new double[Creatures, players];
        var others = peers.Skip(1).Select(p => p.Client.LocalPlayer).ToArray();
        var remote = peers[0].Client.CurrentRoom!.Players.Where(p => !p.IsLocal).OrderBy(p => p.ActorNumber).ToArray();
        Vector2 Player(int i, double t) => homes[i] + new Vector2(MathF.Cos((float)t * 0.3f + i), MathF.Sin((float)t * 0.3f + i)) * 30;
        Vector2 Creature(int v, double t) => dens[v] + new Vector2(MathF.Cos((float)t * 0.5f + v), MathF.Sin((float)t * 0.5f + v)) * 20;

        // Each player's sends as its avatar makes them: to the near players and the master at every tick, to the
        // far ones at every third, each knowing where the others stand.
        var remotes = peers.Select(me => me.Client.CurrentRoom!.Players.Where(p => !p.IsLocal)
            .Select(p => (Player: p, Index: peers.FindIndex(q => q.Client.LocalPlayer.ActorNumber == p.ActorNumber))).ToArray()).ToArray();
        int masterActor = peers[0].Client.LocalPlayer.ActorNumber;
        var around = new List<(NetPlayer, Vector3?, bool)>();
        var near = new List<NetPlayer>();
        int tick = 0;
        void MoveWithInterest(double t)
        {
            tick++;
            for (int i = 0; i < peers.Count; i++)
            {
                var at = Player(i, t);
                around.Clear();
                foreach (var (p, index) in remotes[i])
                {
                    var there = Player(index, t);
                    around.Add((p, new Vector3(there.X, 1, there.Y), p.ActorNumber == masterActor));
                }
                float a = (float)t + i;
                var position = new Vector3(at.X, 1, at.Y);
                var rotation = Quaternion.CreateFromYawPitchRoll(a, 0, 0);
                var view = peers[i].View;
                if (!Wendmire.Game.NetworkInterpolation.toNearOnly(position, tick, around, near))
                {
                    view.Call("tellPosition", RpcTarget.Others, NetChannel.State, position);
                    view.Call("tellRotation", RpcTarget.Others, NetChannel.State, rotation);
                    continue;
                }
                foreach (var p in near)
                {
                    view.Call("tellPosition", p, NetChannel.State, position);
                    view.Call("tellRotation", p, NetChannel.State, rotation);
                }
            }
        }

        double Run(bool withCreatures, bool interest = true)
        {
            var sw = Stopwatch.StartNew();
            double nextTick = 0, nextSync = 0, warmup = 1, end = warmup + seconds;
            long sent0 = 0;
            bool measuring = false;
            while (sw.Elapsed.TotalSeconds < end)
            {
                double t = sw.Elapsed.TotalSeconds;
                if (t >= nextTick)
                {
                    if (interest) MoveWithInterest(t);
                    else MovePlayers(peers, t);
                    nextTick += Tick;
                }
                if (withCreatures && t >= nextSync)
                {
                    for (int v = 0; v < Creatures; v++)
                    {
                        var c = Creature(v, t);
                        var view = peers[0].Client.FindView(CreatureViews + v)!;
                        for (int p = 1; p < players; p++)
                        {
                            float d = Vector2.Distance(c, Player(p, t));
                            if (d > Wendmire.Game.CreatureSync.INTEREST) continue;
                            double interval = d <= Wendmire.Game.CreatureSync.NEAR ? Wendmire.Game.CreatureSync.NEAR_INTERVAL : Wendmire.Game.CreatureSync.FAR_INTERVAL;
                            if (t - lastSent[v, p] < interval - 1e-3) continue;
                            lastSent[v, p] = t;
                            view.Call("tellCreaturePlace", remote[p - 1], NetChannel.State, new Vector3(c.X, 2, c.Y), (float)t * 30 % 360);
                        }
                    }
                    nextSync += Wendmire.Game.CreatureSync.NEAR_INTERVAL;
                }
                foreach (var cl in clients) cl.Service();
                if (!measuring && t >= warmup)
                {
                    measuring = true;
                    sent0 = service.BytesSent;
                }
                Thread.Sleep(1);
            }
            return (service.BytesSent - sent0) / (double)players / seconds;
        }

        double everyTick = Run(false, interest: false);
        double alone = Run(false);
        double with = Run(true);
        Console.WriteLine(FormattableString.Invariant(
            $"{players} players moving, {Creatures} creatures walking: per player {alone / 1024:0.00} KB/s received for the players alone ({everyTick / 1024:0.00} KB/s if every player heard every send), {with / 1024:0.00} KB/s with the creatures ({(with - alone) / 1024:0.00} KB/s for the creatures)"));
        foreach (var c in clients) c.Dispose();
        return 0;
    }

    // ---- soak ----------------------------------------------------------------------------------------------------

    private static int Soak(int port, int pid, int clientCount, int seconds)
    {
        var peers = new List<Peer> { NewPeer(port, "soak", true) };
        for (int i = 1; i < clientCount - 1; i++) peers.Add(NewPeer(port, "soak", false));
        var clients = peers.Select(p => p.Client).ToList();
        var master = peers[0];

        // The well-behaved client has a thread of its own, so what it measures is the service's answer, not this
        // process's attack loop: its ping round trip, sampled four times a second.
        var rtts = new List<int>();
        string current = "none";
        var worst = new Dictionary<string, int>();
        using var stopProbe = new CancellationTokenSource();
        var probeReady = new ManualResetEventSlim();
        var probeThread = new Thread(() =>
        {
            var probe = new NetClient(new NetClientOptions { PingIntervalMs = 250 });
            probe.Connect("127.0.0.1", port);
            Spin([probe], () => probe.State == ClientState.Connected, "probe connect");
            probe.JoinRoom("soak");
            Spin([probe], () => probe.InRoom, "probe in");
            probeReady.Set();
            long last = 0;
            var clock = Stopwatch.StartNew();
            while (!stopProbe.IsCancellationRequested)
            {
                probe.Service();
                if (clock.ElapsedMilliseconds - last >= 250 && probe.RoundTripMs >= 0)
                {
                    last = clock.ElapsedMilliseconds;
                    lock (rtts)
                    {
                        rtts.Add(probe.RoundTripMs);
                        worst[current] = Math.Max(worst.GetValueOrDefault(current), probe.RoundTripMs);
                    }
                }
                Thread.Sleep(1);
            }
            probe.Dispose();
        }) { IsBackground = true };
        probeThread.Start();
        probeReady.Wait(TimeSpan.FromSeconds(20));
        Spin(clients, () => clients.All(c => c.CurrentRoom!.PlayerCount == clientCount), "everyone in");

        var attacks = Attacks(port);
        long maxRss = 0, firstRss = Rss(pid);
        var sw = Stopwatch.StartNew();
        double nextTick = 0, nextSample = 1, nextAttack = 2;
        int attack = 0, buffered = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            double t = sw.Elapsed.TotalSeconds;
            if (t >= nextTick)
            {
                MovePlayers(peers, t);
                // The master speaks for the creatures: each one's state at every tick.
                for (int v = 0; v < Creatures; v++)
                    master.Client.FindView(CreatureViews + v)!.Call("tellPosition", RpcTarget.Others, NetChannel.State, new Vector3(v, 0, (float)t));
                // World events that later joiners must see, and their removal, as the game does.
                if (++buffered % 10 == 0) master.View.Call("Load", RpcTarget.OthersBuffered, buffered);
                if (buffered % 300 == 0) master.Client.RemoveBufferedCalls(master.View);
                nextTick += Tick;
            }
            if (t >= nextAttack)
            {
                var (name, run) = attacks[attack++ % attacks.Count];
                lock (rtts) current = name;
                var at = Stopwatch.StartNew();
                try
                {
                    run(() => { foreach (var c in clients) c.Service(); });
                }
                catch (Exception e) when (e is TimeoutException or InvalidOperationException)
                {
                    Console.WriteLine($"  attack {name}: {e.Message}");
                }
                Console.WriteLine(FormattableString.Invariant($"  {t,6:0.0} s  attack: {name} ({at.ElapsedMilliseconds} ms)"));
                lock (rtts) current = "none";
                nextAttack = sw.Elapsed.TotalSeconds + 3;
            }
            if (t >= nextSample)
            {
                maxRss = Math.Max(maxRss, Rss(pid));
                nextSample += 1;
            }
            foreach (var c in clients) c.Service();
            Thread.Sleep(1);
        }
        stopProbe.Cancel();
        probeThread.Join();
        rtts.Sort();
        int inRoom = clients.Count(c => c.InRoom) + 1;
        foreach (var (name, ms) in worst.OrderBy(w => w.Key))
            Console.WriteLine($"  worst round trip during {name}: {ms} ms");
        Console.WriteLine(FormattableString.Invariant(
            $"soak {seconds} s, {clientCount} clients ({inRoom} still in the room), {attacks.Count} attacks in turns: service resident memory {firstRss / 1048576.0:0} MB at start, {maxRss / 1048576.0:0} MB at most, {Rss(pid) / 1048576.0:0} MB at the end; well-behaved round trip median {Median(rtts)} ms, 95th {Percentile(rtts, 0.95)} ms, 99th {Percentile(rtts, 0.99)} ms, max {(rtts.Count > 0 ? rtts[^1] : -1)} ms"));
        foreach (var c in clients) c.Dispose();
        return inRoom == clientCount ? 0 : 1;
    }

    /// <summary>The actor number the service gave a raw peer, from the room-joined message it received.</summary>
    private static int ActorOf(RawPeer raw)
    {
        foreach (var data in raw.Received)
        {
            ReadOnlySpan<byte> frame = data;
            while (Frames.Next(ref frame, int.MaxValue, out var m, out _) == FrameStep.Message)
            {
                if (m[0] != (byte)ServiceOp.RoomJoined) continue;
                var r = new WireReader(m[1..]);
                r.Bool();
                r.String(NetProtocol.MaxNameBytes);
                return r.Int();
            }
        }
        return 0;
    }

    private static int Median(List<int> sorted) => Percentile(sorted, 0.5);
    private static int Percentile(List<int> sorted, double p) => sorted.Count == 0 ? -1 : sorted[(int)Math.Min(sorted.Count - 1, p * sorted.Count)];

    private static long Rss(int pid)
    {
        if (pid <= 0) return 0;
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        return 0;
    }

    /// <summary>The attacks of the service's tests, at full size; each gets the room's step to keep the room served.</summary>
    private static List<(string, Action<Action>)> Attacks(int port)
    {
        RawPeer Raw(int at = 0)
        {
            var raw = new RawPeer(at == 0 ? port : at);
            var sw = Stopwatch.StartNew();
            while (!raw.IsConnected && sw.ElapsedMilliseconds < 5000) { raw.Poll(); Thread.Sleep(1); }
            return raw;
        }
        void For(Action step, int ms)
        {
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < ms) { step(); Thread.Sleep(1); }
        }
        byte[] ping = RawPeer.Message(w => { w.Byte((byte)ClientOp.Ping); w.Long(1); });
        return
        [
            ("broken frames", step => { using var r = Raw(); for (int i = 0; i < 300_000 && r.IsConnected; i++) { r.SendFrame([0x7F, 1, 2]); if (i % 5000 == 0) step(); } For(step, 500); }),
            ("oversized messages", step => { using var r = Raw(); var big = new byte[40 * 1024]; big[0] = 1; for (int i = 0; i < 20_000 && r.IsConnected; i++) { r.SendMessages(big); if (i % 100 == 0) step(); } For(step, 500); }),
            ("fragmented past the cap", step => { var rs = Enumerable.Range(0, 6).Select(_ => Raw()).ToList(); foreach (var r in rs) r.SendMessages(new byte[60 * 1024 * 1024]); For(step, 2000); rs.ForEach(r => r.Dispose()); }),
            ("zero length frames", step => { using var r = Raw(); for (int i = 0; i < 300_000 && r.IsConnected; i++) { r.SendFrame([0]); if (i % 5000 == 0) step(); } For(step, 500); }),
            ("repeated JoinLobby", step => { using var r = Raw(); for (int i = 0; i < 144; i++) { r.SendMessages(Enumerable.Repeat(RawPeer.Op(ClientOp.JoinLobby), 100).ToArray()); step(); } For(step, 500); }),
            ("slow reader", step => { using var proxy = new DeafProxy(port); using var r = Raw(proxy.Port); r.SendMessages(RawPeer.JoinRoom("soak")); For(step, 300); proxy.Deaf = true; For(step, 4000); }),
            ("replay to a rejoiner", step => { using var r = Raw(); for (int i = 0; i < 300; i++) { r.SendMessages(RawPeer.JoinRoom("soak"), RawPeer.Op(ClientOp.LeaveRoom)); if (i % 10 == 0) step(); } For(step, 500); }),
            ("instantiation past a full buffer", step =>
            {
                using var r = Raw();
                r.SendMessages(RawPeer.JoinRoom("soak"));
                For(() => { step(); r.Poll(); }, 300);
                int actor = ActorOf(r);
                for (int i = 1; i < 9_000 && r.IsConnected; i++) { r.SendMessages(RawPeer.Instantiate("Prefabs/Game/player", actor * NetProtocol.ViewIdsPerActor + i, new byte[4000])); if (i % 50 == 0) step(); }
                For(step, 500);
            }),
            ("removal flood", step => { using var r = Raw(); r.SendMessages(RawPeer.JoinRoom("soak")); For(step, 300); for (int i = 0; i < 150; i++) { r.SendMessages(Enumerable.Repeat(RawPeer.RemoveBuffered(1), 100).ToArray()); step(); } For(step, 500); }),
            ("password guesses", step =>
            {
                var owner = new NetClient();
                owner.Connect("127.0.0.1", port);
                Spin([owner], () => owner.State == ClientState.Connected, "connect");
                owner.CreateRoom("locked", new RoomOptions { Password = "secret" });
                Spin([owner], () => owner.InRoom, "locked room");
                using var r = Raw();
                for (int i = 0; i < 1300; i++) { r.SendMessages(RawPeer.JoinRoom("locked", "guess" + i)); if (i % 50 == 0) { step(); owner.Service(); } }
                For(() => { step(); owner.Service(); }, 500);
                owner.Dispose();
            }),
            ("password guesses over fresh connections", step =>
            {
                var owner = new NetClient();
                owner.Connect("127.0.0.1", port);
                Spin([owner], () => owner.State == ClientState.Connected, "connect");
                owner.CreateRoom("locked-many", new RoomOptions { Password = "secret" });
                Spin([owner], () => owner.InRoom, "locked room");
                for (int i = 0; i < 260; i++)
                {
                    using var r = new RawPeer(port, from: $"127.0.{1 + i / 250}.{2 + i % 250}");
                    var wait = Stopwatch.StartNew();
                    while (!r.IsConnected && wait.ElapsedMilliseconds < 2000) { r.Poll(); step(); owner.Service(); Thread.Sleep(1); }
                    r.SendMessages(RawPeer.JoinRoom("locked-many", "a" + i), RawPeer.JoinRoom("locked-many", "b" + i), RawPeer.JoinRoom("locked-many", "c" + i));
                }
                For(() => { step(); owner.Service(); }, 500);
                owner.Dispose();
            }),
            ("rooms filling the shared buffer", step =>
            {
                var masters = Enumerable.Range(0, 7).Select(_ => new NetClient()).ToList();
                foreach (var m in masters) m.Connect("127.0.0.1", port);
                Spin(masters, () => masters.All(m => m.State == ClientState.Connected), "connect");
                for (int i = 0; i < masters.Count; i++) masters[i].CreateRoom("fill" + i, new RoomOptions());
                Spin(masters, () => masters.All(m => m.InRoom), "rooms");
                foreach (var m in masters) m.RegisterSceneView(1, new PoseTarget());
                string note = new string('x', 12_000);
                for (int i = 0; i < 800; i++)
                {
                    foreach (var m in masters) m.FindView(1)!.Call("Load", RpcTarget.OthersBuffered, note);
                    if (i % 5 == 0) { step(); foreach (var m in masters) m.Service(); }
                }
                For(() => { step(); foreach (var m in masters) m.Service(); }, 1000);
                foreach (var m in masters) m.Dispose();
            }),
            ("a master over its budget", step =>
            {
                var flood = new NetClient();
                flood.RegisterSceneView(1, new PoseTarget());
                flood.Connect("127.0.0.1", port);
                Spin([flood], () => flood.State == ClientState.Connected, "connect");
                flood.CreateRoom("flooded", new RoomOptions());
                Spin([flood], () => flood.InRoom, "room");
                var guest = new NetClient();
                guest.RegisterSceneView(1, new PoseTarget());
                guest.Connect("127.0.0.1", port);
                Spin([flood, guest], () => guest.State == ClientState.Connected, "connect");
                guest.JoinRoom("flooded");
                Spin([flood, guest], () => guest.InRoom, "guest in");
                for (int i = 0; i < 60_000 && flood.InRoom; i++)
                {
                    flood.FindView(1)!.Call("Load", RpcTarget.Others, i);
                    if (i % 500 == 0) { step(); flood.Service(); guest.Service(); }
                }
                For(() => { step(); flood.Service(); guest.Service(); }, 1000);
                if (!flood.InRoom || !guest.InRoom) throw new InvalidOperationException("the flooding master's room ended");
                flood.Dispose();
                guest.Dispose();
            }),
            ("lobby of big rooms over many versions", step =>
            {
                var watchers = Enumerable.Range(0, 5).Select(_ => new NetClient()).ToList();
                foreach (var w in watchers) { w.Connect("127.0.0.1", port); }
                Spin(watchers, () => watchers.All(w => w.State == ClientState.Connected), "watchers");
                foreach (var w in watchers) w.JoinLobby();
                var makers = new List<NetClient>();
                for (int i = 0; i < 300; i++)
                {
                    var m = new NetClient(new NetClientOptions { GameVersion = i % 2 == 0 ? "1" : "v" + i });
                    m.Connect("127.0.0.1", port);
                    makers.Add(m);
                }
                var all = watchers.Concat(makers).ToList();
                Spin(all, () => makers.All(m => m.State is ClientState.Connected or ClientState.Disconnected), "makers");
                var props = Enumerable.Range(0, 7).Select(k => new KeyValuePair<string, string>("k" + k, new string('p', 1000))).ToList();
                for (int i = 0; i < makers.Count; i++)
                    makers[i].CreateRoom("big" + i, new RoomOptions { CustomProperties = props, LobbyProperties = props.Select(p => p.Key).ToList() });
                For(() => { step(); foreach (var c in all) c.Service(); }, 1500);
                foreach (var c in all) c.Dispose();
            }),
        ];
    }
}
