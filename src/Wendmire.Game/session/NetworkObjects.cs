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

/// <summary>Who may create a network template on every peer.</summary>
public enum NetworkSpawner
{
    /// <summary>A player's avatar: created by the player it belongs to, one live one per player.</summary>
    Avatar,
    /// <summary>A world object (vehicles, creatures): created by the master only.</summary>
    Master,
}

/// <summary>
/// Builds the game's networked objects from their resource paths, on every peer in the same way, so every peer binds
/// the same view id to the same object. Only the templates meant for the network are built, and each only for the
/// peers allowed to create it: a path from the wire never reaches any other prefab (the host console, a corpse).
/// </summary>
public sealed class NetworkObjects : INetObjectHost
{
    private const string LOG = "NetworkObjects";

    public static readonly NetworkObjects host = new();

    /// <summary>The network templates by their exact path.</summary>
    private static readonly Dictionary<string, NetworkSpawner> templates = new(StringComparer.Ordinal)
    {
        [Player.PREFAB] = NetworkSpawner.Avatar,
    };

    /// <summary>The creatures are the master's, each template by its exact path.</summary>
    static NetworkObjects()
    {
        foreach (var path in SpawnAnimals.templates) templates[path] = NetworkSpawner.Master;
    }

    /// <summary>Families of network templates by path prefix: every vehicle is the master's.</summary>
    private static readonly (string prefix, NetworkSpawner spawner)[] families =
    [
        ("Prefabs/Vehicles/", NetworkSpawner.Master),
    ];

    /// <summary>Who may create the template at this path; none for a path that is no network template.</summary>
    public static NetworkSpawner? spawnerOf(string path)
    {
        if (templates.TryGetValue(path, out var spawner)) return spawner;
        foreach (var (prefix, family) in families)
            if (path.StartsWith(prefix, StringComparison.Ordinal) && path.Length > prefix.Length) return family;
        return null;
    }

    /// <summary>
    /// Why the owner may not create the template at this path on this peer, or null when it may. The owner of a
    /// networked object is the peer that created it, as the networking service stamps it.
    /// </summary>
    public static string? refusal(string path, NetPlayer owner, NetObject? creating = null)
    {
        switch (spawnerOf(path))
        {
            case null:
                return $"\"{printable(path)}\" is not a network template";
            case NetworkSpawner.Master when !owner.IsMasterClient:
                return $"only the master creates \"{printable(path)}\"";
            case NetworkSpawner.Avatar when hasLiveAvatar(path, owner, creating):
                return $"{owner} already has a live \"{printable(path)}\"";
            default:
                return null;
        }
    }

    private static bool hasLiveAvatar(string path, NetPlayer owner, NetObject? creating) =>
        NetworkManager.client.Objects.Any(o => o != creating && o.Owner == owner && o.Path == path &&
                                               o.Root is GameObject go && EngineObject.IsAlive(go));

    public object? CreateObject(InstantiateContext context)
    {
        if (refusal(context.Path, context.Owner, context.Object) is { } why)
            throw new InvalidOperationException($"Not built: {why}.");
        if (!ResourceRegistry.IsSafePath(context.Path) || Resources.Load<Prefab>(context.Path) is not { } prefab)
            throw new InvalidOperationException($"No networked object is known by the path \"{printable(context.Path)}\".");
        NetworkTargets.ensure();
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
