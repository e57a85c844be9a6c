namespace Wendmire.Net;

/// <summary>Why a join or create was refused. <see cref="JoinFailure.Message"/> carries the lower-case text the game matches.</summary>
public enum JoinFailureCode : byte
{
    NotFound = 1,
    InvalidPassword = 2,
    Full = 3,
    Closed = 4,
    NameTaken = 5,
    InvalidRequest = 6,
    NotConnected = 7,
    /// <summary>The source failed this room's password too often lately: its try was not checked.</summary>
    HeldBack = 8,
}

/// <summary>A refused join or create.</summary>
public readonly record struct JoinFailure(JoinFailureCode Code, string Message)
{
    public static JoinFailure For(JoinFailureCode code) => new(code, MessageOf(code));

    public static string MessageOf(JoinFailureCode code) => code switch
    {
        JoinFailureCode.NotFound => "gamedoesnotexist",
        JoinFailureCode.InvalidPassword => "invalidpassword",
        JoinFailureCode.Full => "toomanyconnectedplayers",
        JoinFailureCode.Closed => "gameclosed",
        JoinFailureCode.NameTaken => "gameidalreadyexists",
        JoinFailureCode.NotConnected => "notconnected",
        JoinFailureCode.HeldBack => "heldback",
        _ => "invalidrequest",
    };
}

/// <summary>Why the connection to the service ended.</summary>
public enum DisconnectReason : byte
{
    /// <summary>This client asked to disconnect.</summary>
    ClientRequest = 0,
    /// <summary>The service could not be reached.</summary>
    ConnectFailed = 1,
    /// <summary>Nothing was heard from the service for the timeout.</summary>
    Timeout = 2,
    /// <summary>The master client closed this player's connection.</summary>
    Kicked = 3,
    /// <summary>The room's master left or dropped, so the service closed the room.</summary>
    MasterLeft = 4,
    /// <summary>The service's rate limit was exceeded.</summary>
    Flooding = 5,
    /// <summary>The service refused the application id, game version or protocol version.</summary>
    Refused = 6,
    /// <summary>The service is shutting down.</summary>
    ServiceStopping = 7,
    /// <summary>The service closed the connection for another reason.</summary>
    ServiceClosed = 8,
    /// <summary>This peer did not take what it was sent fast enough, and the service would not hold more for it.</summary>
    SlowReader = 9,
}
