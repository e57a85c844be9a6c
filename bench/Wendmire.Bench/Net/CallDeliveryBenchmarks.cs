using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wendmire.Net;
using Wendmire.Net.Protocol;

namespace Wendmire.Bench.Net;

/// <summary>A pose receiver as the game has them: a position and a rotation, with the stamped sender.</summary>
public sealed class PoseTarget
{
    public int Received;
    public Vector3 Position;
    public Quaternion Rotation;

    [RemoteCallable] public void tellPosition(Vector3 position, RemoteCallInfo info) { Position = position; Received++; }
    [RemoteCallable] public void tellRotation(Quaternion rotation, RemoteCallInfo info) { Rotation = rotation; Received++; }
    [RemoteCallable] public void Load(int seq) => Received++;
    [RemoteCallable] public void tellCreaturePlace(Vector3 position, float yaw, RemoteCallInfo info) { Position = position; Received++; }
}

/// <summary>
/// What delivering one received call costs the client: the frame as the service sends it is fed straight in, so
/// the figure is the receive path alone (decode, overload choice, invoke), without sockets.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CallDeliveryBenchmarks
{
    private NetClient _client = null!;
    private byte[] _intCall = [], _poseCall = [], _rotationCall = [];

    [GlobalSetup]
    public void Setup()
    {
        _client = new NetClient { OfflineMode = true };
        _client.CreateRoom("bench", new RoomOptions { MaxPlayers = 1, IsVisible = false });
        _client.Service();
        _client.RegisterSceneView(1, new PoseTarget());
        _intCall = Frame("Load", 5);
        _poseCall = Frame("tellPosition", new Vector3(1, 2, 3));
        _rotationCall = Frame("tellRotation", Quaternion.Identity);
    }

    /// <summary>A stamped call from the local player (so no player handle is made) on view 1.</summary>
    private static byte[] Frame(string method, object arg)
    {
        var m = new WireWriter();
        m.Byte((byte)ServiceOp.Call);
        m.VarUInt(unchecked((uint)-1));
        m.VarULong(0);
        m.VarUInt(1);
        m.String(method);
        ArgCodec.Write(m, [arg]);
        var f = new WireWriter();
        f.VarUInt((uint)m.Length);
        f.Raw(m.Span);
        return f.ToArray();
    }

    [Benchmark(Description = "deliver a received call (int)")]
    public void DeliverInt() => _client.InjectFrame(_intCall);

    [Benchmark(Description = "deliver a received pose (Vector3)")]
    public void DeliverPose() => _client.InjectFrame(_poseCall);

    [Benchmark(Description = "deliver a received rotation (Quaternion)")]
    public void DeliverRotation() => _client.InjectFrame(_rotationCall);

    [GlobalCleanup]
    public void Cleanup() => _client.Dispose();
}
