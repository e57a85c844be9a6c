using Microsoft.Extensions.Logging;

namespace Wendmire.Net;

/// <summary>Settings of one client.</summary>
public sealed class NetClientOptions
{
    /// <summary>Rooms and lobbies are kept apart per application id and game version.</summary>
    public string AppId { get; set; } = "wendmire";
    public string GameVersion { get; set; } = "1";

    /// <summary>The service addresses the client knows by region token.</summary>
    public IList<NetRegion> Regions { get; set; } = new List<NetRegion>();

    public ILogger? Logger { get; set; }

    /// <summary>The connection is given up when nothing is heard from the service for this long.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;

    /// <summary>How often the own round trip and the service clock are measured.</summary>
    public int PingIntervalMs { get; set; } = 1000;

    /// <summary>Builds and removes the game's objects for networked instantiation.</summary>
    public INetObjectHost? ObjectHost { get; set; }
}

/// <summary>Where a client stands with the service.</summary>
public enum ClientState
{
    Disconnected,
    Connecting,
    Connected,
    InLobby,
    Joining,
    InRoom,
    Leaving,
}

/// <summary>A ping to a region's service address; poll <see cref="IsDone"/> after each <see cref="NetClient.Service"/>.</summary>
public sealed class RegionPing
{
    internal RegionPing(string host, int port, long token, long sentTicks)
    {
        Host = host;
        Port = port;
        Token = token;
        SentTicks = sentTicks;
    }

    public string Host { get; }
    public int Port { get; }
    internal long Token { get; }
    internal long SentTicks { get; }
    public bool IsDone { get; internal set; }

    /// <summary>-1 until answered.</summary>
    public int RoundTripMs { get; internal set; } = -1;
}
