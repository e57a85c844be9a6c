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

    /// <summary>The game's own application id, the one a service serves unless told otherwise.</summary>
    public const string DefaultAppId = "wendmire";

    /// <summary>Application ids served; empty serves any.</summary>
    public IList<string> AllowedAppIds { get; set; } = new List<string> { DefaultAppId };

    public ILogger? Logger { get; set; }

    /// <summary>A peer that is not heard from for this long is dropped and its room told.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;

    /// <summary>Largest single message a peer may send; larger ones are dropped.</summary>
    public int MaxMessageBytes { get; set; } = 32 * 1024;

    /// <summary>
    /// Sustained messages per second per peer; 0 turns the flood limit off. Every step counts: each frame, and
    /// each message in it, broken, empty and oversized ones included.
    /// </summary>
    public int RateLimitPerSecond { get; set; } = 2000;

    /// <summary>Messages a peer may send in one burst above the sustained rate.</summary>
    public int RateLimitBurst { get; set; } = 4000;

    /// <summary>Sustained bytes per second per peer (frames as they arrive); 0 turns the byte limit off.</summary>
    public int ByteRateLimitPerSecond { get; set; } = 256 * 1024;

    /// <summary>Bytes a peer may send in one burst above the sustained rate.</summary>
    public int ByteRateLimitBurst { get; set; } = 1024 * 1024;

    /// <summary>
    /// The master's own limits: it speaks for the world (every creature, vehicle and world object), so it is
    /// sized for a full room of 24 players and 150 creatures with their state at the send tick, and headroom.
    /// </summary>
    public int MasterRateLimitPerSecond { get; set; } = 10_000;
    public int MasterRateLimitBurst { get; set; } = 20_000;
    public int MasterByteRateLimitPerSecond { get; set; } = 1024 * 1024;
    public int MasterByteRateLimitBurst { get; set; } = 4 * 1024 * 1024;

    /// <summary>
    /// Bytes of a master's frames held back while it is over its budget; beyond them its frames are dropped (with
    /// a counted warning). A master is never disconnected for its rate: that would end the room for everybody.
    /// </summary>
    public long MaxHeldBytesOfMaster { get; set; } = 1024 * 1024;

    /// <summary>Cap on players per room (and the size of a room created with 0).</summary>
    public int MaxPlayersPerRoom { get; set; } = 64;

    public int MaxRoomsPerApp { get; set; } = 1000;

    /// <summary>Rooms over every application id and version together.</summary>
    public int MaxRooms { get; set; } = 2000;

    /// <summary>Bytes the listed properties of one room (keys and values) may take in the lobby's list.</summary>
    public int MaxListedBytesPerRoom { get; set; } = 1024;

    /// <summary>The lobby hears of changed rooms at most this often; a whole list goes to a member at most this often.</summary>
    public int LobbyPushIntervalMs { get; set; } = 1000;

    /// <summary>Buffered calls and objects a room keeps at most; further buffered sends are refused.</summary>
    public int MaxBufferedPerRoom { get; set; } = 50_000;

    /// <summary>Bytes of buffered events one room keeps at most (each event counts its bytes and its bookkeeping).</summary>
    public long MaxBufferedBytesPerRoom { get; set; } = 8L * 1024 * 1024;

    /// <summary>Bytes of buffered events all rooms together keep at most.</summary>
    public long MaxBufferedBytes { get; set; } = 48L * 1024 * 1024;

    /// <summary>
    /// Bytes of the service-wide buffer set aside for each room, which other rooms cannot take. The rest is
    /// shared: a room may grow into it up to its fair part (the shared bytes over the rooms open).
    /// </summary>
    public long ReservedBufferBytesPerRoom { get; set; } = 512 * 1024;

    /// <summary>
    /// Bytes waiting for one peer (queued in the transport and held behind its replay) beyond which it counts as
    /// a slow reader and is disconnected. Above the master's byte burst, so an honest reader never trips it.
    /// </summary>
    public long MaxPendingBytesPerPeer { get; set; } = 8L * 1024 * 1024;

    /// <summary>Wrong passwords for one room from one peer before further tries are refused unchecked for a while.</summary>
    public int PasswordFailuresBeforeDelay { get; set; } = 3;

    /// <summary>How long tries are first held back; each further failure doubles it, up to 32 times.</summary>
    public long PasswordDelayMs { get; set; } = 1000;

    /// <summary>The same from one source address over all its connections (players behind one address share it).</summary>
    public int PasswordFailuresPerAddressBeforeDelay { get; set; } = 10;

    /// <summary>
    /// Wrong passwords for one room from every address together before the room holds back, for a while, every
    /// source that fails (a source that has not failed is still checked).
    /// </summary>
    public int PasswordFailuresPerRoomBeforeDelay { get; set; } = 40;

    /// <summary>
    /// After handling traffic the service thread polls this long before it sleeps: lower latency under load for a
    /// little CPU. 0 sleeps at once.
    /// </summary>
    public int SpinMicroseconds { get; set; } = 200;

    /// <summary>
    /// Checks a login token a game presents when it connects (one the web service gave it) and gives the account it
    /// stands for, or null. With a check the service vouches for its players: each peer carries the account of its
    /// token, and the master of its room learns it. Without one it vouches for nobody, and tells every client so.
    /// </summary>
    public Func<string, CancellationToken, Task<string?>>? AccountCheck { get; set; }

    /// <summary>How long a token check may take; past it the game is let in as one the service does not vouch for.</summary>
    public int AccountCheckTimeoutMs { get; set; } = 3000;

    /// <summary>
    /// How long after a check that could not be made (the web service away or slow) it is made again, then three
    /// times as long before each of up to three more.
    /// </summary>
    public int AccountRecheckMs { get; set; } = 5000;

    /// <summary>Token checks under way at once; a connection beyond them waits its turn within <see cref="AccountCheckTimeoutMs"/>.</summary>
    public int MaxAccountChecks { get; set; } = 64;

    /// <summary>How long a closing connection may take to deliver what was sent to it before it is cut.</summary>
    public int CloseGraceMs { get; set; } = 1000;
}
