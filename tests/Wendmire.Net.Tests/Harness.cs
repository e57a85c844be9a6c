using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Wendmire.Net.Tests;

/// <summary>Collects log lines so tests can check that a dropped message was logged (and nothing crashed).</summary>
public sealed class TestLog : ILogger
{
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _lines.ToArray();

    public int Count(LogLevel atLeast, string contains) =>
        _lines.Count(l => l.Level >= atLeast && l.Text.Contains(contains, StringComparison.OrdinalIgnoreCase));

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        _lines.Enqueue((logLevel, formatter(state, exception) + (exception is null ? "" : " " + exception.GetType().Name)));
}

/// <summary>An in-process service on 127.0.0.1 with an ephemeral port, and the clients of one test.</summary>
public sealed class Harness : IDisposable
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    public const int ProbeViewId = 1;

    private readonly List<NetClient> _clients = [];
    private readonly Dictionary<NetClient, Recorder> _probes = [];
    private readonly Dictionary<NetClient, TestLog> _logs = [];
    private int _marks;

    public Harness(Action<ServiceOptions>? configure = null)
    {
        var options = new ServiceOptions { BindAddress = "127.0.0.1", Port = 0, Logger = ServiceLog, DisconnectTimeoutMs = 2000 };
        configure?.Invoke(options);
        Service = new NetService(options);
        Service.Start();
    }

    public NetService Service { get; }
    public TestLog ServiceLog { get; } = new();
    public int Port => Service.Port;
    public IReadOnlyList<NetClient> Clients => _clients;

    public NetClient NewClient(string name = "", Action<NetClientOptions>? configure = null, TestLog? log = null)
    {
        var options = new NetClientOptions { Logger = log ?? new TestLog(), DisconnectTimeoutMs = 2000, ObjectHost = new TestObjectHost() };
        configure?.Invoke(options);
        var client = new NetClient(options);
        if (name.Length > 0) client.NickName = name;
        _clients.Add(client);
        _logs[client] = (TestLog)options.Logger!;
        // Every peer has the same scene view, as every peer of a map has the same scene objects.
        var probe = new Recorder();
        client.RegisterSceneView(ProbeViewId, probe);
        _probes[client] = probe;
        return client;
    }

    public NetClient Connected(string name = "", Action<NetClientOptions>? configure = null, TestLog? log = null)
    {
        var client = NewClient(name, configure, log);
        Assert.True(client.Connect("127.0.0.1", Port));
        PumpUntil(() => client.State == ClientState.Connected, "connect");
        return client;
    }

    /// <summary>Creates a room and waits until its creator is in it.</summary>
    public NetClient Host(string room = "room", RoomOptions? options = null, string name = "host")
    {
        var client = Connected(name);
        Assert.True(client.CreateRoom(room, options ?? new RoomOptions()));
        PumpUntil(() => client.InRoom, "create room");
        return client;
    }

    public NetClient Join(string room = "room", string? password = null, string name = "")
    {
        var client = Connected(name);
        Assert.True(client.JoinRoom(room, password));
        PumpUntil(() => client.InRoom, "join room");
        // Everyone already there knows the newcomer before the test goes on.
        int actor = client.LocalPlayer.ActorNumber;
        PumpUntil(() => _clients.Where(c => c.InRoom && !c.IsDispatchPaused && c.CurrentRoom!.Name == room).All(c => c.CurrentRoom!.GetPlayer(actor) is not null),
            "room told of the newcomer");
        return client;
    }

    public Recorder Probe(NetClient client) => _probes[client];

    /// <summary>How <paramref name="viewer"/> sees the local player of <paramref name="other"/>.</summary>
    public static NetPlayer PlayerOf(NetClient viewer, NetClient other) =>
        viewer.CurrentRoom!.GetPlayer(other.LocalPlayer.ActorNumber) ?? throw new InvalidOperationException("not in the room");
    public TestLog Log(NetClient client) => _logs[client];
    public TestObjectHost Objects(NetClient client) => (TestObjectHost)client.ObjectHost!;
    public NetView ProbeView(NetClient client) => client.FindView(ProbeViewId)!;

    /// <summary>
    /// Waits until everything <paramref name="from"/> sent before now has reached <paramref name="to"/>: a marker call
    /// travels behind it in the same order, so once the marker is there, the rest is too (or never comes).
    /// </summary>
    public void Sync(NetClient from, NetClient to)
    {
        int mark = Interlocked.Increment(ref _marks) + 1_000_000;
        ProbeView(from).Call("Mark", PlayerOf(from, to), mark);
        PumpUntil(() => Probe(to).Named("Mark").Any(c => (int)c.Args[0]! == mark), $"marker {mark}");
    }

    /// <summary>Steps every client (as frames would) until the condition holds; fails with what was awaited.</summary>
    public void PumpUntil(Func<bool> condition, string what)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            foreach (var c in _clients) c.Service();
            if (condition()) return;
            if (sw.Elapsed > Deadline) throw new TimeoutException($"Timed out waiting for: {what}{ServiceWarnings()}");
            Thread.Sleep(1);
        }
    }

    /// <summary>What the service warned of, for a timeout's message: a cut peer is the usual reason a wait fails.</summary>
    private string ServiceWarnings()
    {
        var warnings = ServiceLog.Lines.Where(l => l.Level >= LogLevel.Warning).TakeLast(8).Select(l => "\n  service: " + l.Text).ToArray();
        return warnings.Length == 0 ? "" : string.Concat(warnings);
    }

    /// <summary>Steps every client for a while; for checking that something does not happen.</summary>
    public void PumpFor(TimeSpan time)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < time)
        {
            foreach (var c in _clients) c.Service();
            Thread.Sleep(1);
        }
    }

    /// <summary>Lets every in-flight message land: a ping round trip through every client and the service.</summary>
    public void Settle() => PumpFor(TimeSpan.FromMilliseconds(150));

    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        Service.Dispose();
    }
}
