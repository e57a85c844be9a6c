namespace Wendmire.Net;

/// <summary>
/// A networked identity: a view id that means the same thing on every peer, bound to the objects whose
/// remote-callable methods it dispatches to (the game binds its components).
/// </summary>
public sealed class NetView
{
    private readonly List<object> _targets;

    internal NetView(NetClient client, int viewId, NetPlayer? owner, IEnumerable<object> targets)
    {
        Client = client;
        ViewId = viewId;
        Owner = owner;
        _targets = targets.ToList();
    }

    public NetClient Client { get; }
    public int ViewId { get; }

    /// <summary>The player who instantiated the object; null for a scene-owned view.</summary>
    public NetPlayer? Owner { get; }

    /// <summary>0 for a scene-owned view, else the owner's actor number.</summary>
    public int OwnerActorNumber => Owner?.ActorNumber ?? 0;

    public bool IsSceneView => Owner is null;

    /// <summary>Owned by the local player; a scene view is the master's.</summary>
    public bool IsMine => Owner is null ? Client.IsMasterClient : Owner.IsLocal;

    /// <summary>The networked object this view belongs to; null for a scene view.</summary>
    public NetObject? Object { get; internal set; }

    /// <summary>False once the view has been unregistered or its object destroyed.</summary>
    public bool IsAlive { get; internal set; } = true;

    public IReadOnlyList<object> Targets => _targets;

    private object[]? _snapshot;

    /// <summary>The targets as they stand, kept until they change: a handler may add or remove targets mid-dispatch.</summary>
    internal object[] TargetSnapshot => _snapshot ??= _targets.ToArray();

    public void AddTarget(object target)
    {
        _targets.Add(target ?? throw new ArgumentNullException(nameof(target)));
        _snapshot = null;
    }

    public bool RemoveTarget(object target)
    {
        _snapshot = null;
        return _targets.Remove(target);
    }

    /// <summary>Calls a remote-callable method by name on this view on the chosen peers.</summary>
    public void Call(string method, RpcTarget target, params object?[] args) => Client.SendCall(this, method, target, null, args);

    /// <summary>
    /// As <see cref="Call(string, RpcTarget, object?[])"/>, on the chosen channel: <see cref="NetChannel.State"/> for
    /// state that the next send supersedes (never with a buffered target).
    /// </summary>
    public void Call(string method, RpcTarget target, NetChannel channel, params object?[] args) =>
        Client.SendCall(this, method, target, null, args, channel);

    /// <summary>Calls a remote-callable method by name on this view on one player (at once when it is the local one).</summary>
    public void Call(string method, NetPlayer player, params object?[] args) =>
        Client.SendCall(this, method, RpcTarget.Others, player ?? throw new ArgumentNullException(nameof(player)), args);

    /// <summary>As <see cref="Call(string, NetPlayer, object?[])"/>, on the chosen channel.</summary>
    public void Call(string method, NetPlayer player, NetChannel channel, params object?[] args) =>
        Client.SendCall(this, method, RpcTarget.Others, player ?? throw new ArgumentNullException(nameof(player)), args, channel);

    public override string ToString() => $"view {ViewId}";
}

/// <summary>An object created by <see cref="NetClient.Instantiate"/> on every peer.</summary>
public sealed class NetObject
{
    internal NetObject(string path, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, NetPlayer owner, object?[] data)
    {
        Path = path;
        Position = position;
        Rotation = rotation;
        Owner = owner;
        Data = data;
    }

    public string Path { get; }
    public System.Numerics.Vector3 Position { get; }
    public System.Numerics.Quaternion Rotation { get; }
    public NetPlayer Owner { get; }
    public object?[] Data { get; }

    /// <summary>What the game's host returned for it (its scene object).</summary>
    public object? Root { get; internal set; }

    public IReadOnlyList<NetView> Views => ViewList;
    internal List<NetView> ViewList { get; } = [];

    /// <summary>The first view's id: the object's identity.</summary>
    public int ViewId => ViewList.Count > 0 ? ViewList[0].ViewId : 0;

    public bool IsMine => Owner.IsLocal;
}

/// <summary>
/// The game's side of networked objects: the layer knows no resources, so it asks the host to build the object
/// for a resource path and to bind its views, and to remove it again.
/// </summary>
public interface INetObjectHost
{
    /// <summary>Builds the object and binds its views through <see cref="InstantiateContext.AddView"/>, in the same order on every peer.</summary>
    object? CreateObject(InstantiateContext context);

    /// <summary>Removes the game's object of a network-destroyed <paramref name="netObject"/>.</summary>
    void DestroyObject(NetObject netObject);
}

/// <summary>What <see cref="INetObjectHost.CreateObject"/> gets: the request, and the way to bind views.</summary>
public sealed class InstantiateContext
{
    private readonly Func<IEnumerable<object>, NetView> _addView;

    internal InstantiateContext(NetObject netObject, long serverTimestampMs, Func<IEnumerable<object>, NetView> addView)
    {
        Object = netObject;
        ServerTimestampMs = serverTimestampMs;
        _addView = addView;
    }

    public NetObject Object { get; }
    public string Path => Object.Path;
    public System.Numerics.Vector3 Position => Object.Position;
    public System.Numerics.Quaternion Rotation => Object.Rotation;
    public NetPlayer Owner => Object.Owner;
    public bool IsMine => Object.IsMine;
    public object?[] Data => Object.Data;
    public long ServerTimestampMs { get; }

    /// <summary>Binds the next view of the object to these targets and returns it.</summary>
    public NetView AddView(params object[] targets) => _addView(targets);
}
