using Microsoft.Extensions.Logging;

namespace Wendmire.Net;

/// <summary>Settings of a networking service process or embedded instance.</summary>
public sealed class ServiceOptions
{
    public const int DefaultPort = 25444;

    /// <summary>An IPv4 address, or "::" for every address of both families.</summary>
    public string BindAddress { get; set; } = "0.0.0.0";

    /// <summary>0 picks a free port; <see cref="NetService.Port"/> tells which.</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>Region token this service answers for (shown in logs).</summary>
    public string Region { get; set; } = "local";

    /// <summary>Application ids served; empty serves any.</summary>
    public IList<string> AllowedAppIds { get; set; } = new List<string>();

    public ILogger? Logger { get; set; }

    /// <summary>A peer that is not heard from for this long is dropped and its room told.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;

    /// <summary>Largest single message a peer may send; larger ones are dropped.</summary>
    public int MaxMessageBytes { get; set; } = 32 * 1024;

    /// <summary>Sustained messages per second per peer; 0 turns the flood limit off.</summary>
    public int RateLimitPerSecond { get; set; } = 2000;

    /// <summary>Messages a peer may send in one burst above the sustained rate.</summary>
    public int RateLimitBurst { get; set; } = 4000;

    /// <summary>Cap on players per room (and the size of a room created with 0).</summary>
    public int MaxPlayersPerRoom { get; set; } = 64;

    public int MaxRoomsPerApp { get; set; } = 1000;

    /// <summary>Buffered calls and objects a room keeps at most; further buffered sends are refused.</summary>
    public int MaxBufferedPerRoom { get; set; } = 100_000;

    public long MaxBufferedBytesPerRoom { get; set; } = 64L * 1024 * 1024;

    /// <summary>
    /// After handling traffic the service thread polls this long before it sleeps: lower latency under load for a
    /// little CPU. 0 sleeps at once.
    /// </summary>
    public int SpinMicroseconds { get; set; } = 200;

    /// <summary>How long a closing connection may take to deliver what was sent to it before it is cut.</summary>
    public int CloseGraceMs { get; set; } = 1000;
}
