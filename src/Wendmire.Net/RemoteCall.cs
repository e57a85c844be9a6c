namespace Wendmire.Net;

/// <summary>Marks a method that a peer may invoke by name. Nothing else is reachable from the wire.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class RemoteCallableAttribute : Attribute;

/// <summary>Who receives a call. "All" targets run on the sender at once, before the send returns.</summary>
public enum RpcTarget : byte
{
    /// <summary>The master client only (runs at once when the sender is the master).</summary>
    MasterClient,
    /// <summary>Every peer, the sender first and synchronously.</summary>
    All,
    /// <summary>As <see cref="All"/>, and kept by the service for every later joiner.</summary>
    AllBuffered,
    /// <summary>Every peer but the sender.</summary>
    Others,
    /// <summary>As <see cref="Others"/>, and kept by the service for every later joiner.</summary>
    OthersBuffered,
}

/// <summary>
/// What a receiver learns about a call, stamped by the service (a peer cannot claim another sender).
/// Declare it as the last parameter of a remote-callable method to receive it.
/// </summary>
public readonly record struct RemoteCallInfo(NetPlayer Sender, NetView View, long ServerTimestampMs)
{
    /// <summary>The service clock when the call passed through it, in seconds.</summary>
    public double ServerTimestamp => ServerTimestampMs / 1000.0;
}

/// <summary>How a call travels.</summary>
public enum NetChannel : byte
{
    /// <summary>Reliable and ordered with every other call, object and room event: the default.</summary>
    Reliable,
    /// <summary>
    /// Unreliable and sequenced, for state the next send supersedes (poses, transforms, vehicle and creature
    /// updates): a lost one is not resent, and an older one never arrives after a newer one. It may overtake
    /// reliable traffic. A call too large for one datagram goes reliable.
    /// </summary>
    State,
}
