using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>A component of a networked object that wants its view as soon as the object exists on this peer.</summary>
public interface INetworkCreated
{
    /// <summary>Runs once, right after the object is built and its view bound, before its first Start.</summary>
    void onNetworkCreated(NetworkBinding binding);
}

/// <summary>What a networked object knows of itself: its view and who owns it.</summary>
public sealed class NetworkBinding : Component
{
    public NetView view = null!;
    public NetObject netObject = null!;

    /// <summary>The network player that created the object.</summary>
    public NetPlayer owner => netObject.Owner;

    /// <summary>The object was created by the local peer.</summary>
    public bool isMine => netObject.IsMine;
}

/// <summary>
/// Builds the game's networked objects from their resource paths, on every peer in the same way, so every peer binds
/// the same view id to the same object. Only prefabs the game registered are built: a path from the wire never
/// reaches anything else.
/// </summary>
public sealed class NetworkObjects : INetObjectHost
{
    private const string LOG = "NetworkObjects";

    public static readonly NetworkObjects host = new();

    public object? CreateObject(InstantiateContext context)
    {
        if (!ResourceRegistry.IsSafePath(context.Path) || Resources.Load<Prefab>(context.Path) is not { } prefab)
            throw new InvalidOperationException($"No networked object is known by the path \"{printable(context.Path)}\".");
        var go = prefab.Instantiate(context.Position, context.Rotation);
        var binding = go.AddComponent<NetworkBinding>();
        binding.netObject = context.Object;
        binding.view = context.AddView(go.GetComponents<Behaviour>().Cast<object>().ToArray());
        foreach (var created in go.GetComponents<INetworkCreated>())
        {
            try
            {
                created.onNetworkCreated(binding);
            }
            catch (Exception e)
            {
                Log.Error(LOG, $"{created.GetType().Name} of {context.Path} failed as it was created: {e}");
            }
        }
        return go;
    }

    public void DestroyObject(NetObject netObject)
    {
        if (netObject.Root is GameObject go && EngineObject.IsAlive(go)) EngineObject.Destroy(go);
    }

    private static string printable(string path) => path.Length > 80 ? path[..80] + "…" : path;
}
