using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Wendmire.Net.Protocol;

namespace Wendmire.Net.Tests;

/// <summary>
/// A hostile peer speaking straight to the transport: it passes the handshake and then sends whatever bytes a
/// test gives it, with none of the client's checks in the way.
/// </summary>
internal sealed class RawPeer : IDisposable, INetEventListener
{
    private readonly NetManager _manager;
    private readonly NetPeer _peer;

    /// <param name="from">A loopback address of its own (127.x.y.z) to come from, as a peer on another machine would.</param>
    public RawPeer(int port, string appId = "wendmire", string gameVersion = "1", string? from = null)
    {
        _manager = new NetManager(this) { ChannelsCount = NetProtocol.ChannelCount };
        if (from is null) _manager.Start();
        else _manager.Start(IPAddress.Parse(from), IPAddress.IPv6None, 0);
        var w = new WireWriter();
        w.Int(unchecked((int)NetProtocol.Magic));
        w.Int(NetProtocol.Version);
        w.String(appId);
        w.String(gameVersion);
        _peer = _manager.Connect(new IPEndPoint(IPAddress.Loopback, port), w.Span);
    }

    public List<byte[]> Received { get; } = [];
    public bool IsConnected => _peer.ConnectionState == ConnectionState.Connected;
    public LiteNetLib.DisconnectReason? DisconnectedBecause { get; private set; }

    public void Poll() => _manager.PollEvents();

    /// <summary>The messages of every frame received so far, in order.</summary>
    public IEnumerable<byte[]> Messages()
    {
        foreach (var frame in Received.ToArray())
        {
            ReadOnlySpan<byte> rest = frame;
            var list = new List<byte[]>();
            while (Frames.Next(ref rest, int.MaxValue, out var m, out _) == FrameStep.Message) list.Add(m.ToArray());
            foreach (var m in list) yield return m;
        }
    }

    /// <summary>The join refusal codes received so far.</summary>
    public List<JoinFailureCode> JoinFailures() =>
        Messages().Where(m => m[0] == (byte)ServiceOp.JoinFailed).Select(m => (JoinFailureCode)m[1]).ToList();

    public bool Joined => Messages().Any(m => m[0] == (byte)ServiceOp.RoomJoined);

    /// <summary>Sends one transport packet as it is: a frame, well formed or not.</summary>
    public void SendFrame(ReadOnlySpan<byte> frame)
    {
        _peer.Send(frame, NetProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
        _manager.TriggerUpdate();
    }

    /// <summary>Wraps messages in a well-formed frame.</summary>
    public void SendMessages(params byte[][] messages)
    {
        var frame = new WireWriter();
        foreach (var m in messages)
        {
            frame.VarUInt((uint)m.Length);
            frame.Raw(m);
        }
        SendFrame(frame.Span);
    }

    public static byte[] Message(Action<WireWriter> write)
    {
        var w = new WireWriter();
        write(w);
        return w.ToArray();
    }

    public static byte[] JoinRoom(string room) => Message(w =>
    {
        w.Byte((byte)ClientOp.JoinRoom);
        w.String(room);
        w.String("");
        w.Byte(0);
    });

    public static byte[] Op(ClientOp op) => [(byte)op];

    public static byte[] JoinRoom(string room, string password) => Message(w =>
    {
        w.Byte((byte)ClientOp.JoinRoom);
        w.String(room);
        w.String(password);
        w.Byte(0);
    });

    public static byte[] RemoveBuffered(int viewId) => Message(w =>
    {
        w.Byte((byte)ClientOp.RemoveBuffered);
        w.Byte((byte)RemoveScope.View);
        w.Int(viewId);
        w.String("");
    });

    public static byte[] Call(int viewId, string method, params object?[] args) => Message(w =>
    {
        w.Byte((byte)ClientOp.Call);
        w.Byte((byte)WireTarget.Others);
        w.Int(viewId);
        w.String(method);
        ArgCodec.Write(w, args);
    });

    public static byte[] Instantiate(string path, int viewId, params object?[] data) => Message(w =>
    {
        w.Byte((byte)ClientOp.Instantiate);
        w.String(path);
        w.Vector3(System.Numerics.Vector3.Zero);
        w.Quaternion(System.Numerics.Quaternion.Identity);
        w.Byte(1);
        w.Int(viewId);
        ArgCodec.Write(w, data);
    });

    public void Dispose() => _manager.Stop(false);

    public void OnPeerConnected(NetPeer peer) { }
    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => DisconnectedBecause = disconnectInfo.Reason;
    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod) =>
        Received.Add(reader.GetRemainingBytes());
    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    public void OnConnectionRequest(ConnectionRequest request) => request.Reject();
}
