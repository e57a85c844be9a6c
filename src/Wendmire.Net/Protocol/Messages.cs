namespace Wendmire.Net.Protocol;

/// <summary>What a client may send. The service never trusts anything in these beyond their shape.</summary>
internal enum ClientOp : byte
{
    Ping = 1,
    JoinLobby = 2,
    LeaveLobby = 3,
    CreateRoom = 4,
    JoinRoom = 5,
    LeaveRoom = 6,
    Call = 7,
    Instantiate = 8,
    Destroy = 9,
    RemoveBuffered = 10,
    DestroyPlayerObjects = 11,
    CloseConnection = 12,
    SetPlayerProperties = 13,
    UpdateRoom = 14,
    /// <summary>Several state calls on one view, sent together once per flush: one header for all of them.</summary>
    StateCalls = 15,
}

/// <summary>What the service sends. Everything that names a sender is stamped by the service.</summary>
internal enum ServiceOp : byte
{
    Welcome = 1,
    Pong = 2,
    LobbyJoined = 3,
    LobbyLeft = 4,
    RoomList = 5,
    RoomJoined = 6,
    JoinFailed = 7,
    RoomLeft = 8,
    PlayerJoined = 9,
    PlayerLeft = 10,
    Call = 11,
    Instantiate = 12,
    Destroy = 13,
    PlayerProperties = 14,
    RoomUpdated = 15,
    Refused = 16,
    StateCalls = 17,
}

/// <summary>Where a call goes, as the service sees it: "all" targets have already run on the sender.</summary>
internal enum WireTarget : byte
{
    Others = 0,
    OthersBuffered = 1,
    Master = 2,
    Player = 3,
}

/// <summary>Which buffered calls a removal request covers.</summary>
internal enum RemoveScope : byte
{
    View = 0,
    Player = 1,
}

/// <summary>Constants both ends must agree on.</summary>
public static class NetProtocol
{
    /// <summary>Bumped whenever the wire format changes; a mismatched client is refused at connect.</summary>
    public const int Version = 3;

    /// <summary>Leading bytes of a connect request, so stray traffic is refused before any parsing.</summary>
    internal const uint Magic = 0x544E4D57; // "WMNT"

    /// <summary>LiteNetLib drops sends on a channel the receiver did not configure, so both ends use this.</summary>
    public const int ChannelCount = 2;

    /// <summary>Everything reliable shares one ordered channel, so calls, objects and room events keep their order.</summary>
    internal const byte ReliableChannel = 0;

    /// <summary>
    /// State calls (poses, transforms) travel unreliable and sequenced: a lost one is superseded by the next, and
    /// an old one never overtakes a newer one. Only calls use it.
    /// </summary>
    internal const byte StateChannel = 1;

    /// <summary>View ids below this are scene-owned and fixed by the map; above it, owner actor × this + n.</summary>
    public const int ViewIdsPerActor = 10_000;

    /// <summary>Largest message a client will send; a service may set a lower limit.</summary>
    internal const int MaxSendBytes = 256 * 1024;

    internal const int MaxNameBytes = 128;
    internal const int MaxMethodNameBytes = 64;
    internal const int MaxPathBytes = 256;
    internal const int MaxPropertyKeyBytes = 64;
    internal const int MaxPropertyValueBytes = 1024;
    internal const int MaxProperties = 64;
    internal const int MaxPasswordBytes = 128;
    internal const int MaxArguments = 32;
    internal const int MaxStateCallsPerView = 16;
    internal const int MaxViewsPerObject = 32;
    internal const int MaxAppIdBytes = 128;
    internal const int MaxReasonBytes = 256;
    internal const int MaxTokenBytes = 512;
    internal const int MaxAccountBytes = 128;

    /// <summary>Unconnected datagram a region ping sends and the service echoes.</summary>
    internal const uint RegionPingMagic = 0x474E5057; // "WPNG"
}
