using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Wendmire.Net;
using Xunit.Sdk;

namespace Wendmire.Session.Tests;

/// <summary>
/// A networking service on 127.0.0.1 and the peers of one test, each a whole game in its own load context. The
/// test steps every peer a frame in turn, round after round, until what it waits for holds.
/// </summary>
public sealed class PeerHarness : IDisposable
{
    /// <summary>
    /// How long a wait may take before the test fails. Generous: the classes run side by side, every peer is a whole
    /// game, and a loaded machine steps them slowly; an honest wait ends as soon as what it waits for holds.
    /// </summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    private readonly string root = Path.Combine(Path.GetTempPath(), "wendmire-session-" + Guid.NewGuid().ToString("N"));
    private readonly List<(IPeer Peer, PeerContext Context)> peers = new();

    private readonly Func<string, CancellationToken, Task<string?>>? accountCheck;

    /// <param name="withService">False: no service runs, and the port is free for a peer that runs one itself.</param>
    /// <param name="accountCheck">How the service checks login tokens; none vouches for nobody.</param>
    public PeerHarness(bool withService = true, Func<string, CancellationToken, Task<string?>>? accountCheck = null)
    {
        this.accountCheck = accountCheck;
        if (withService)
        {
            Service = NewService(0);
            Port = Service.Port;
        }
        else
        {
            Port = FreeUdpPort();
        }
    }

    public NetService? Service { get; private set; }

    private NetService NewService(int port)
    {
        var service = new NetService(new ServiceOptions
        {
            BindAddress = "127.0.0.1",
            Port = port,
            DisconnectTimeoutMs = 3000,
            Logger = ServiceLog,
            AccountCheck = accountCheck,
        });
        service.Start();
        return service;
    }

    /// <summary>Stops the service as its operator would; the peers are told it is closing.</summary>
    public void StopService()
    {
        Service?.Stop();
        Service = null;
    }

    /// <summary>Starts a fresh service on the harness's port, as a restarted one comes back.</summary>
    public void StartService() => Service ??= NewService(Port);
    public int Port { get; }
    public LineLog ServiceLog { get; } = new();
    public IReadOnlyList<IPeer> Peers => peers.Select(p => p.Peer).ToList();

    /// <summary>Boots a peer on the menu scene; it connects by itself.</summary>
    public IPeer Start(PeerSettings settings)
    {
        var context = PeerContext.Take();
        var peer = context.CreatePeer();
        peers.Add((peer, context));
        string data = Path.Combine(root, settings.Name);
        peer.Boot(data, settings.Name, settings.Guest ? "" : settings.Name, settings.ServicePort != 0 ? settings.ServicePort : Port, settings.EmbedService,
            settings.MapLoadFrames, settings.StartWith ?? "", settings.WithRegionIn, settings.WebLogin ?? "");
        return peer;
    }

    /// <summary>Boots a peer and waits until it sits in the lobby with the room list.</summary>
    public IPeer InLobby(string name, int mapLoadFrames = 3, bool guest = false)
    {
        var peer = Start(new PeerSettings { Name = name, MapLoadFrames = mapLoadFrames, Guest = guest });
        StepUntil(() => peer.InLobby && peer.HasRoomList, $"{name} in the lobby");
        return peer;
    }

    /// <summary>Hosts a room from the lobby and waits until the host plays on its map.</summary>
    public void Host(IPeer host, string room, int map = 1, string password = "", int maxPlayers = 8, bool pvp = true,
        int mode = 0, bool dedicated = false, bool saves = false)
    {
        host.Host(room, map, password, maxPlayers, pvp, mode, dedicated, saves);
        StepUntil(() => host.InRoom && host.ReadyScenes.Length > 0 && host.Scene == MapScene(map), $"{host.Name} hosting {room}");
    }

    /// <summary>Waits until the peer's room list shows the room, then joins and waits until it is ready on the map.</summary>
    public void Join(IPeer peer, string room, string password = "")
    {
        StepUntil(() => peer.ListedRooms.Contains(room), $"{room} listed for {peer.Name}");
        int readyBefore = peer.ReadyScenes.Length;
        peer.Join(room, password);
        StepUntil(() => peer.InRoom && peer.ReadyScenes.Length > readyBefore, $"{peer.Name} ready in {room}");
    }

    public static string MapScene(int map) => map switch
    {
        0 => "tutorial",
        1 => "pei",
        2 => "arena",
        3 => "arizona",
        _ => "",
    };

    /// <summary>Steps every peer, round after round, until the condition holds; fails with the peers' recent log.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            StepAll();
            if (condition()) return;
            if (clock.Elapsed > Deadline) throw new XunitException($"Timed out waiting for {what}.\n{Report()}");
            // Let the transport's threads carry what was sent; a frame of game time is far longer than this.
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps every peer this many rounds.</summary>
    public void Step(int rounds = 1)
    {
        for (int i = 0; i < rounds; i++)
        {
            StepAll();
            Thread.Sleep(1);
        }
    }

    private void StepAll()
    {
        foreach (var (peer, _) in peers) peer.Step();
    }

    /// <summary>Each peer's last log lines and events, for a failure message.</summary>
    public string Report()
    {
        var text = new StringBuilder();
        foreach (var (peer, _) in peers)
        {
            text.AppendLine($"--- {peer.Name}: scene {peer.Scene}, {peer.ClientState}, events [{string.Join(", ", peer.Events)}], " +
                            $"network calls [{string.Join(", ", peer.SpyCalls)}]");
            foreach (var line in peer.LogLines.Where(l => !l.StartsWith("Debug", StringComparison.Ordinal)).TakeLast(25)) text.AppendLine("  " + line);
        }
        text.AppendLine("--- service");
        foreach (var line in ServiceLog.Lines.TakeLast(15)) text.AppendLine("  " + line);
        return text.ToString();
    }

    private static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        foreach (var (peer, context) in peers)
        {
            bool clean = false;
            try
            {
                peer.Dispose();
                clean = true;
            }
            finally
            {
                context.Release(clean);
            }
        }
        peers.Clear();
        Service?.Stop();
        try
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }
}

/// <summary>Log lines kept for a test to read (the service logs from its own thread).</summary>
public sealed class LineLog : ILogger
{
    private readonly ConcurrentQueue<string> lines = new();

    public IReadOnlyList<string> Lines => lines.ToArray();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        lines.Enqueue($"{logLevel} {formatter(state, exception)}");
}
