using System.Numerics;
using System.Text;
using Microsoft.Extensions.Logging;
using Wendmire.Net.Protocol;

namespace Wendmire.Net;

public sealed partial class NetClient
{
    private readonly RemoteMethodCache _methods;
    private readonly MethodNames _methodNames = new();
    private Func<int, NetPlayer>? _resolvePlayer;
    private readonly Dictionary<int, NetView> _views = new();
    private readonly List<NetObject> _objects = new();
    private int _nextViewSuffix = 1;

    public IReadOnlyCollection<NetView> Views => _views.Values;
    public IReadOnlyList<NetObject> Objects => _objects;

    // ---- views ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// Registers a scene-owned view with a fixed id (below <see cref="NetProtocol.ViewIdsPerActor"/>) that the map
    /// gives the same object on every peer. It stays registered across rooms until unregistered.
    /// </summary>
    public NetView RegisterSceneView(int viewId, params object[] targets)
    {
        if (viewId <= 0 || viewId >= NetProtocol.ViewIdsPerActor)
            throw new ArgumentOutOfRangeException(nameof(viewId), $"Scene view ids run from 1 to {NetProtocol.ViewIdsPerActor - 1}.");
        if (_views.Remove(viewId, out var old))
        {
            old.IsAlive = false;
            _log.LogWarning("Scene view {ViewId} was registered again; the new registration replaces the old", viewId);
        }
        var view = new NetView(this, viewId, null, targets);
        _views[viewId] = view;
        return view;
    }

    /// <summary>Forgets a view locally (nothing is sent); calls that arrive for it later are dropped.</summary>
    public bool UnregisterView(int viewId)
    {
        if (!_views.Remove(viewId, out var view)) return false;
        view.IsAlive = false;
        return true;
    }

    public NetView? FindView(int viewId) => _views.GetValueOrDefault(viewId);

    // ---- calls ---------------------------------------------------------------------------------------------------

    internal void SendCall(NetView view, string method, RpcTarget target, NetPlayer? player, object?[]? args, NetChannel channel = NetChannel.Reliable)
    {
        // A lone string[] handed to a params object[] arrives as the array itself; it was meant as one argument.
        if (args is null || args.GetType() != typeof(object[])) args = [args];
        if (string.IsNullOrEmpty(method) || Encoding.UTF8.GetByteCount(method) > NetProtocol.MaxMethodNameBytes)
            throw new ArgumentException($"A method name must have 1 to {NetProtocol.MaxMethodNameBytes} bytes.", nameof(method));
        if (channel == NetChannel.State && player is null && target is RpcTarget.AllBuffered or RpcTarget.OthersBuffered)
            throw new ArgumentException("State calls are never buffered: later joiners get the next state, not old ones.", nameof(channel));
        if (!InRoom)
        {
            _log.LogWarning("Call {Method} on {View} not sent: not in a room", method, view);
            return;
        }
        if (!view.IsAlive || FindView(view.ViewId) != view)
        {
            _log.LogWarning("Call {Method} on {View} not sent: the view is not registered", method, view);
            return;
        }

        bool runLocally;
        WireTarget wire;
        bool send;
        if (player is not null)
        {
            runLocally = player.ActorNumber == LocalPlayer.ActorNumber;
            send = !runLocally;
            wire = WireTarget.Player;
        }
        else
        {
            (runLocally, send, wire) = target switch
            {
                RpcTarget.All => (true, true, WireTarget.Others),
                RpcTarget.AllBuffered => (true, true, WireTarget.OthersBuffered),
                RpcTarget.Others => (false, true, WireTarget.Others),
                RpcTarget.OthersBuffered => (false, true, WireTarget.OthersBuffered),
                RpcTarget.MasterClient => IsMasterClient ? (true, false, WireTarget.Master) : (false, true, WireTarget.Master),
                _ => throw new ArgumentOutOfRangeException(nameof(target)),
            };
        }
        if (_offline) send = false;

        if (send)
        {
            // Written before the local run so a bad argument throws before anything happened, and so calls the
            // local handler makes in turn go out after this one.
            if (channel == NetChannel.State) QueueState(view, method, wire, player?.ActorNumber ?? 0, args);
            else
            {
                var m = _outbox.Message;
                m.Byte((byte)ClientOp.Call);
                m.Byte((byte)wire);
                if (wire == WireTarget.Player) m.Int(player!.ActorNumber);
                m.Int(view.ViewId);
                try
                {
                    WriteCall(m, method, args);
                }
                catch (ArgumentException)
                {
                    m.Clear();
                    throw;
                }
                _outbox.Commit(_sink);
            }
        }
        else if (runLocally)
        {
            CheckArguments(args);
        }

        if (!runLocally) return;
        var local = RentArgs();
        try
        {
            if (!local.SetFrom(args)) throw new ArgumentException("A remote call argument cannot travel.");
            Dispatch(view, method, local, new RemoteCallInfo(LocalPlayer, view, ServerTimeMs));
        }
        finally
        {
            ReturnArgs(local);
        }
    }

    /// <summary>A method name and its arguments; a bad argument throws with nothing left half-written.</summary>
    private static void WriteCall(WireWriter m, string method, object?[] args)
    {
        int start = m.Length;
        m.String(method);
        try
        {
            ArgCodec.Write(m, args);
            CheckSize(m.Length);
        }
        catch (ArgumentException)
        {
            m.Truncate(start);
            throw;
        }
    }

    // ---- state: one message per view and destination per flush ------------------------------------------------

    private readonly record struct StateKey(WireTarget Target, int ToActor, int ViewId);

    private sealed class StateBatch
    {
        public readonly WireWriter Calls = new(128);
        public int Count;
        public bool Listed;
    }

    private readonly Dictionary<StateKey, StateBatch> _stateBatches = new();
    private readonly List<StateKey> _stateOrder = new();

    /// <summary>
    /// Holds a state call until the flush, so every view's state of one tick travels as one message with one
    /// header. A batch too big for one datagram goes on the reliable stream instead.
    /// </summary>
    private void QueueState(NetView view, string method, WireTarget wire, int toActor, object?[] args)
    {
        var key = new StateKey(wire, toActor, view.ViewId);
        if (!_stateBatches.TryGetValue(key, out var batch)) _stateBatches[key] = batch = new StateBatch();
        if (batch.Count == NetProtocol.MaxStateCallsPerView) FlushState(key, batch);
        if (!batch.Listed)
        {
            batch.Listed = true;
            _stateOrder.Add(key);
        }
        WriteCall(batch.Calls, method, args);
        batch.Count++;
    }

    private void FlushStates()
    {
        foreach (var key in _stateOrder)
        {
            var batch = _stateBatches[key];
            batch.Listed = false;
            if (batch.Count > 0) FlushState(key, batch);
        }
        _stateOrder.Clear();
    }

    private void FlushState(StateKey key, StateBatch batch)
    {
        var m = _outbox.Message;
        m.Clear();
        m.Byte((byte)ClientOp.StateCalls);
        m.Byte((byte)key.Target);
        if (key.Target == WireTarget.Player) m.Int(key.ToActor);
        m.Int(key.ViewId);
        m.Byte((byte)batch.Count);
        m.Raw(batch.Calls.Span);
        batch.Calls.Clear();
        batch.Count = 0;
        if (StateOutbox() is { } state && state.Fits(m.Length))
        {
            state.Append(m.Span, _stateSink);
            m.Clear();
        }
        else
        {
            _outbox.Commit(_sink);
        }
    }

    private void DiscardStates()
    {
        _stateBatches.Clear();
        _stateOrder.Clear();
    }

    private static void CheckSize(int bytes)
    {
        if (bytes > NetProtocol.MaxSendBytes)
            throw new ArgumentException($"A message of {bytes} bytes is over the limit of {NetProtocol.MaxSendBytes}.");
    }

    private static void CheckArguments(object?[] args)
    {
        if (args.Length > NetProtocol.MaxArguments)
            throw new ArgumentException($"A remote call takes at most {NetProtocol.MaxArguments} arguments.");
        foreach (var a in args)
            if (a is not null && !ArgCodec.IsSupportedParameter(a.GetType()))
                throw new ArgumentException($"Type {a.GetType().Name} cannot be sent in a remote call.");
    }

    // Argument slots are rented per dispatch: a handler may call again (and so dispatch again) before it returns.
    private readonly Stack<CallArgs> _argPool = new();

    private CallArgs RentArgs() => _argPool.Count > 0 ? _argPool.Pop() : new CallArgs();

    private void ReturnArgs(CallArgs args)
    {
        args.Release();
        if (_argPool.Count < 8) _argPool.Push(args);
    }

    private void OnCall(ref WireReader r, bool state, bool batch = false)
    {
        int sender = (int)r.VarUInt();
        long timestamp = (long)r.VarULong();
        int viewId = (int)r.VarUInt();
        int calls = batch ? r.Byte() : 1;
        if (calls > NetProtocol.MaxStateCallsPerView) throw new MalformedMessageException("bad call count");
        var view = InRoom ? _views.GetValueOrDefault(viewId) : null;
        for (int i = 0; i < calls; i++)
        {
            string method = _methodNames.Read(ref r);
            var args = RentArgs();
            try
            {
                ArgCodec.ReadInto(ref r, args, _resolvePlayer ??= ResolvePlayer);
                if (i == calls - 1) r.ExpectEnd();
                if (!InRoom) return;
                if (view is null)
                {
                    // State for an object not built here (yet, or refused) is normal traffic; calls are not.
                    if (state || batch) _log.LogDebug("Dropped state {Method} for unknown view {ViewId} from actor {Sender}", method, viewId, sender);
                    else WarnLimited("Dropped call {Method} for unknown view {ViewId} from actor {Sender}", method, viewId, sender);
                    return;
                }
                Dispatch(view, method, args, new RemoteCallInfo(ResolvePlayer(sender), view, timestamp));
            }
            finally
            {
                ReturnArgs(args);
            }
        }
    }

    /// <summary>Runs the call on every target of the view that has a remote-callable overload for exactly these arguments.</summary>
    private void Dispatch(NetView view, string method, CallArgs args, RemoteCallInfo info)
    {
        bool invoked = false;
        var targets = view.TargetSnapshot;
        foreach (var target in targets)
        {
            var entry = _methods.Find(target.GetType(), method, args);
            if (entry is null) continue;
            invoked = true;
            try
            {
                entry.Invoke(target, args, info);
            }
            catch (Exception e)
            {
                _log.LogError(e, "Remote call {Method} on {View} from {Sender} failed", method, view, info.Sender);
            }
        }
        if (!invoked) WarnUndelivered(targets, method, args, view, info);
    }

    /// <summary>Apart from the dispatch, so the lambda's captures cost nothing on the path that delivers.</summary>
    private void WarnUndelivered(object[] targets, string method, CallArgs args, NetView view, RemoteCallInfo info)
    {
        bool known = targets.Any(t => _methods.HasName(t.GetType(), method));
        WarnLimited(
            known ? "Dropped call {Method}({Args}) on {View} from {Sender}: no overload takes these arguments"
                  : "Dropped call {Method}({Args}) on {View} from {Sender}: no remote-callable method of that name",
            method, args.Describe(), view, info.Sender);
    }

    private readonly Service.LogLimiter _dropWarnings = new(20, 10_000);

    /// <summary>
    /// A warning about what peers sent (unknown calls, objects that cannot be built): a few per window, the rest
    /// counted, so a peer cannot fill everyone's log.
    /// </summary>
    private void WarnLimited(string template, params object?[] args)
    {
        if (!_dropWarnings.Allow(_clock.ElapsedMilliseconds, out int suppressed)) return;
        if (suppressed > 0) _log.LogWarning("{Count} more warnings about dropped traffic were not logged", suppressed);
#pragma warning disable CA2254 // the templates are the fixed texts of this file
        _log.LogWarning(template, args);
#pragma warning restore CA2254
    }

    // ---- networked objects -----------------------------------------------------------------------------------

    /// <summary>
    /// Creates an object from a resource path on every peer, now and for later joiners, owned by the local
    /// player. The object host builds it here at once and binds its views. Null when that fails.
    /// </summary>
    public NetObject? Instantiate(string path, Vector3 position, Quaternion rotation, params object?[]? data)
    {
        if (data is null || data.GetType() != typeof(object[])) data = [data];
        if (string.IsNullOrEmpty(path) || Encoding.UTF8.GetByteCount(path) > NetProtocol.MaxPathBytes)
            throw new ArgumentException($"A resource path must have 1 to {NetProtocol.MaxPathBytes} bytes.", nameof(path));
        var dataBytes = new WireWriter(64);
        ArgCodec.Write(dataBytes, data);
        CheckSize(dataBytes.Length);
        if (!InRoom)
        {
            _log.LogWarning("Instantiate {Path} refused: not in a room", path);
            return null;
        }
        if (ObjectHost is null)
        {
            _log.LogError("Instantiate {Path} refused: no object host is set", path);
            return null;
        }

        var obj = new NetObject(path, position, rotation, LocalPlayer, data);
        if (!BuildObject(obj, AllocateViewId, ServerTimeMs)) return null;
        if (obj.ViewList.Count == 0)
        {
            _log.LogError("Instantiate {Path}: the object host bound no view, so no peer can know it", path);
            ObjectHost.DestroyObject(obj);
            return null;
        }
        _objects.Add(obj);
        if (_offline) return obj;

        var m = _outbox.Message;
        m.Byte((byte)ClientOp.Instantiate);
        m.String(path);
        m.Vector3(position);
        m.Quaternion(rotation);
        m.Byte((byte)obj.ViewList.Count);
        foreach (var v in obj.ViewList) m.Int(v.ViewId);
        m.Raw(dataBytes.Span);
        _outbox.Commit(_sink);
        return obj;
    }

    private int AllocateViewId()
    {
        int actor = Math.Max(LocalPlayer.ActorNumber, 1);
        int baseId = actor * NetProtocol.ViewIdsPerActor;
        for (int tries = 1; tries < NetProtocol.ViewIdsPerActor; tries++)
        {
            int suffix = _nextViewSuffix;
            _nextViewSuffix = _nextViewSuffix % (NetProtocol.ViewIdsPerActor - 1) + 1;
            if (!_views.ContainsKey(baseId + suffix)) return baseId + suffix;
        }
        throw new InvalidOperationException("This player has no free view id left.");
    }

    /// <summary>Asks the host to build the object; views bound by it take ids from <paramref name="nextId"/>.</summary>
    private bool BuildObject(NetObject obj, Func<int> nextId, long timestamp)
    {
        var ctx = new InstantiateContext(obj, timestamp, targets =>
        {
            int id = nextId();
            var view = new NetView(this, id, obj.Owner, targets) { Object = obj };
            _views[id] = view;
            obj.ViewList.Add(view);
            return view;
        });
        try
        {
            obj.Root = ObjectHost!.CreateObject(ctx);
            return true;
        }
        catch (Exception e)
        {
            if (obj.Owner.IsLocal) _log.LogError(e, "The object host failed to build {Path}", obj.Path);
            else WarnLimited("Did not build {Path} of {Owner}: {Error}", obj.Path, obj.Owner, e.Message);
            foreach (var v in obj.ViewList) UnregisterView(v.ViewId);
            obj.ViewList.Clear();
            return false;
        }
    }

    private void OnInstantiate(ref WireReader r)
    {
        int ownerActor = r.Int();
        long timestamp = r.Long();
        string path = r.String(NetProtocol.MaxPathBytes);
        var position = r.Vector3();
        var rotation = r.Quaternion();
        int count = r.Byte();
        if (count == 0 || count > NetProtocol.MaxViewsPerObject) throw new MalformedMessageException("bad view count");
        var ids = new int[count];
        for (int i = 0; i < count; i++) ids[i] = r.Int();
        var data = ArgCodec.Read(ref r, ResolvePlayer);
        r.ExpectEnd();
        if (!InRoom) return;
        if (ObjectHost is null)
        {
            _log.LogError("Dropped instantiation of {Path}: no object host is set", path);
            return;
        }
        if (ids.Any(_views.ContainsKey))
        {
            _log.LogWarning("Dropped instantiation of {Path}: view id {ViewId} is already in use", path, ids.First(_views.ContainsKey));
            return;
        }
        var obj = new NetObject(path, position, rotation, ResolvePlayer(ownerActor), data);
        int next = 0;
        bool built = BuildObject(obj, () => next < ids.Length
            ? ids[next++]
            : throw new InvalidOperationException($"{path} binds more views here than its creator did ({ids.Length})."), timestamp);
        if (!built) return;
        if (next < ids.Length)
            _log.LogWarning("{Path} bound {Bound} views here but its creator bound {Sent}", path, next, ids.Length);
        _objects.Add(obj);
    }

    /// <summary>Removes a networked object on every peer (and its buffered calls). The owner or the master only.</summary>
    public bool Destroy(NetObject obj)
    {
        if (!InRoom || !_objects.Contains(obj)) return false;
        if (!obj.IsMine && !IsMasterClient)
        {
            _log.LogWarning("Destroy of {Path} refused: only its owner or the master may destroy it", obj.Path);
            return false;
        }
        int id = obj.ViewId;
        RemoveObject(obj);
        if (_offline) return true;
        var m = _outbox.Message;
        m.Byte((byte)ClientOp.Destroy);
        m.Int(id);
        _outbox.Commit(_sink);
        return true;
    }

    /// <summary>Destroys the networked object a view belongs to. False for a scene view.</summary>
    public bool Destroy(NetView view) => view.Object is { } obj && Destroy(obj);

    /// <summary>Destroys every object of a player, here and on every peer. The master, or the player itself.</summary>
    public bool DestroyPlayerObjects(NetPlayer player)
    {
        if (!InRoom || (!IsMasterClient && !player.IsLocal))
        {
            _log.LogWarning("Destroying the objects of {Player} refused: master only", player);
            return false;
        }
        DestroyObjectsOf(player.ActorNumber);
        if (_offline) return true;
        var m = _outbox.Message;
        m.Byte((byte)ClientOp.DestroyPlayerObjects);
        m.Int(player.ActorNumber);
        _outbox.Commit(_sink);
        return true;
    }

    /// <summary>
    /// Removes buffered calls on a view from the service, so later joiners do not get them; optionally only those
    /// of one method. The master removes everybody's; anyone else only its own.
    /// </summary>
    public bool RemoveBufferedCalls(NetView view, string? method = null) => SendRemoveBuffered(RemoveScope.View, view.ViewId, method);

    /// <summary>Removes a player's buffered calls. The master for anyone; a player for itself.</summary>
    public bool RemoveBufferedCalls(NetPlayer player)
    {
        if (!IsMasterClient && !player.IsLocal)
        {
            _log.LogWarning("Removing the buffered calls of {Player} refused: master only", player);
            return false;
        }
        return SendRemoveBuffered(RemoveScope.Player, player.ActorNumber, null);
    }

    private bool SendRemoveBuffered(RemoveScope scope, int id, string? method)
    {
        if (!InRoom) return false;
        if (_offline) return true;
        var m = _outbox.Message;
        m.Byte((byte)ClientOp.RemoveBuffered);
        m.Byte((byte)scope);
        m.Int(id);
        m.String(method ?? "");
        _outbox.Commit(_sink);
        return true;
    }

    private void OnDestroy(ref WireReader r)
    {
        int viewId = r.Int();
        r.ExpectEnd();
        if (!InRoom) return;
        if (_views.GetValueOrDefault(viewId)?.Object is { } obj) RemoveObject(obj);
        else _log.LogDebug("Destroy for unknown view {ViewId} ignored", viewId);
    }

    private void DestroyObjectsOf(int actor)
    {
        foreach (var obj in _objects.Where(o => o.Owner.ActorNumber == actor).ToList()) RemoveObject(obj);
    }

    private void RemoveObject(NetObject obj)
    {
        if (!_objects.Remove(obj)) return;
        foreach (var v in obj.ViewList) UnregisterView(v.ViewId);
        try
        {
            ObjectHost?.DestroyObject(obj);
        }
        catch (Exception e)
        {
            _log.LogError(e, "The object host failed to remove {Path}", obj.Path);
        }
    }

    /// <summary>Leaving a room takes its objects along without asking the host: the game unloads their scene itself.</summary>
    private void ForgetRoomObjects()
    {
        foreach (var obj in _objects)
            foreach (var v in obj.ViewList) UnregisterView(v.ViewId);
        _objects.Clear();
        _nextViewSuffix = 1;
    }
}
