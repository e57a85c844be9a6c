/*
 * Makes network conditions that normal play would not: an object of any path, a changed service
 * wait or a cut connection. It also lists the client's network objects as owner and path.
 */
using System.Numerics;
using Wendmire.Game;
using Wendmire.Net;

namespace Wendmire.Session.Tests;

public sealed partial class PeerAgent
{
    public void InstantiateAnything(string path)
    {
        var client = NetworkManager.client;
        var own = client.ObjectHost;
        // The substitute accepts a path the game's own host may not build; the finally block
        // restores that host even when Instantiate throws.
        client.ObjectHost = new AnythingHost();
        try
        {
            client.Instantiate(path, Vector3.Zero, Quaternion.Identity);
        }
        finally
        {
            client.ObjectHost = own;
        }
        // Sends the queued call now, without waiting for a later step.
        client.Flush();
    }

    public float ServiceWait
    {
        set => NetworkManager.serviceWait = value;
    }

    public void DropConnection() => NetworkManager.client.Disconnect();

    public string[] NetworkObjectPaths =>
        NetworkManager.client.Objects.Select(o => $"{o.Owner.ActorNumber} {o.Path}").ToArray();

    /// <summary>Builds a bare stand-in with one view for whatever it is asked.</summary>
    private sealed class AnythingHost : INetObjectHost
    {
        public object? CreateObject(InstantiateContext context)
        {
            context.AddView(new object());
            return new object();
        }

        public void DestroyObject(NetObject netObject) { }
    }
}
