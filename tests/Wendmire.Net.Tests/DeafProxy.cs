using System.Net;
using System.Net.Sockets;

namespace Wendmire.Net.Tests;

/// <summary>
/// Stands between one peer and the service and passes everything, except that the peer never gets the service's
/// channel data: its transport keeps the connection alive (pings and pongs pass) but acknowledges nothing, as a
/// peer that stopped reading would.
/// </summary>
internal sealed class DeafProxy : IDisposable
{
    private const int ChannelData = 1, Merged = 12;

    private readonly UdpClient _front = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly UdpClient _back = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly IPEndPoint _service;
    private readonly CancellationTokenSource _stop = new();
    private IPEndPoint? _peer;

    public DeafProxy(int servicePort)
    {
        _service = new IPEndPoint(IPAddress.Loopback, servicePort);
        _ = Task.Run(FromPeer);
        _ = Task.Run(FromService);
    }

    public int Port => ((IPEndPoint)_front.Client.LocalEndPoint!).Port;

    /// <summary>While false everything passes; once true the peer hears no data.</summary>
    public volatile bool Deaf;

    private async Task FromPeer()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var r = await _front.ReceiveAsync(_stop.Token);
                _peer = r.RemoteEndPoint;
                await _back.SendAsync(r.Buffer, _service, _stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    private async Task FromService()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var r = await _back.ReceiveAsync(_stop.Token);
                int kind = r.Buffer.Length > 0 ? r.Buffer[0] & 0x1F : -1;
                if (Deaf && kind is ChannelData or Merged) continue;
                if (_peer is { } to) await _front.SendAsync(r.Buffer, to, _stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _front.Dispose();
        _back.Dispose();
    }
}
