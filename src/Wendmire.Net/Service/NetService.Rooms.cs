using Microsoft.Extensions.Logging;
using Wendmire.Net.Protocol;
using Wendmire.Net.Service;

namespace Wendmire.Net;

public sealed partial class NetService
{
    /// <summary>Actor numbers stop where owner × ids-per-actor would overflow a view id.</summary>
    private const int MaxActor = int.MaxValue / NetProtocol.ViewIdsPerActor - 1;

    // ---- lobby -----------------------------------------------------------------------------------------------------

    private void JoinLobby(ServicePeer s)
    {
        if (s.Room is not null)
        {
            Refuse(s, "cannot join the lobby from a room");
            return;
        }
        s.InLobby = true;
        s.App.Lobby.Add(s);
        Send(s, Compose(ServiceOp.LobbyJoined).Span);
        Send(s, RoomListMessage(s.App));
    }

    private void LeaveLobby(ServicePeer s)
    {
        s.InLobby = false;
        s.App.Lobby.Remove(s);
    }

    /// <summary>Every change to a listed room marks its lobby; each step sends the whole list once to each member.</summary>
    private void PushRoomLists()
    {
        foreach (var app in _apps.Values)
        {
            if (!app.LobbyDirty) continue;
            app.LobbyDirty = false;
            if (app.Lobby.Count == 0) continue;
            var message = RoomListMessage(app);
            foreach (var p in app.Lobby) Send(p, message);
        }
    }

    private byte[] RoomListMessage(AppSpace app)
    {
        var w = Compose(ServiceOp.RoomList);
        var listed = app.Rooms.Values.Where(r => r.IsVisible).ToList();
        w.VarUInt((uint)listed.Count);
        foreach (var room in listed)
        {
            w.String(room.Name);
            w.Int(room.Players.Count);
            w.Int(room.MaxPlayers);
            w.Bool(room.IsOpen);
            w.Bool(room.IsVisible);
            WireProps.Write(w, room.Properties.Where(p => room.LobbyKeys.Contains(p.Key)).ToList());
        }
        return w.ToArray();
    }

    // ---- create, join, leave ---------------------------------------------------------------------------------------

    private void OnCreateRoom(ServicePeer s, ref WireReader r)
    {
        string name = r.String(NetProtocol.MaxNameBytes);
        int maxPlayers = r.Int();
        bool visible = r.Bool();
        bool open = r.Bool();
        bool cleanup = r.Bool();
        int keyCount = r.Byte();
        if (keyCount > NetProtocol.MaxProperties) throw new MalformedMessageException("too many lobby keys");
        var keys = new List<string>(keyCount);
        for (int i = 0; i < keyCount; i++) keys.Add(r.String(NetProtocol.MaxPropertyKeyBytes));
        var props = WireProps.Read(ref r);
        string password = r.String(NetProtocol.MaxPasswordBytes);
        var playerProps = WireProps.Read(ref r);
        r.ExpectEnd();

        JoinFailureCode? failure =
            name.Length == 0 || maxPlayers < 0 ? JoinFailureCode.InvalidRequest :
            s.App.Rooms.ContainsKey(name) ? JoinFailureCode.NameTaken :
            s.App.Rooms.Count >= _options.MaxRoomsPerApp ? JoinFailureCode.InvalidRequest :
            null;
        if (!MayEnter(s, name, failure)) return;
        var room = new ServiceRoom(s.App, name, password)
        {
            MaxPlayers = maxPlayers == 0 ? _options.MaxPlayersPerRoom : Math.Min(maxPlayers, _options.MaxPlayersPerRoom),
            IsVisible = visible,
            IsOpen = open,
            CleanupOnLeave = cleanup,
            LobbyKeys = keys,
            Properties = props,
        };
        s.App.Rooms[name] = room;
        s.App.LobbyDirty = true;
        _log.LogInformation("Room {Room} created by {Peer} ({Max} players, {Visibility}{Password})",
            name, s, room.MaxPlayers, visible ? "listed" : "unlisted", room.HasPassword ? ", password" : "");
        AddPlayer(room, s, playerProps, created: true);
    }

    private void OnJoinRoom(ServicePeer s, ref WireReader r)
    {
        string name = r.String(NetProtocol.MaxNameBytes);
        string password = r.String(NetProtocol.MaxPasswordBytes);
        var playerProps = WireProps.Read(ref r);
        r.ExpectEnd();
        JoinFailureCode? failure =
            !s.App.Rooms.TryGetValue(name, out var room) ? JoinFailureCode.NotFound :
            !room.IsOpen ? JoinFailureCode.Closed :
            !room.CheckPassword(password) ? JoinFailureCode.InvalidPassword :
            room.Players.Count >= room.MaxPlayers || room.NextActor > MaxActor ? JoinFailureCode.Full :
            null;
        if (MayEnter(s, name, failure)) AddPlayer(room!, s, playerProps, created: false);
    }

    /// <summary>False, with the answer sent, when a create or join cannot go ahead.</summary>
    private bool MayEnter(ServicePeer s, string room, JoinFailureCode? failure)
    {
        if (s.Room is not null)
        {
            Refuse(s, "already in a room");
            return false;
        }
        if (failure is not { } code) return true;
        _log.LogInformation("{Peer} refused entering {Room}: {Reason}", s, room, JoinFailure.MessageOf(code));
        var w = Compose(ServiceOp.JoinFailed);
        w.Byte((byte)code);
        w.String(JoinFailure.MessageOf(code));
        w.Bool(s.InLobby);
        Send(s, w.Span);
        return false;
    }

    /// <summary>
    /// Admits a peer: it gets the room, then every buffered event in order, and only then live traffic — the
    /// others hear of it after that, so nothing they send in answer can overtake the replay.
    /// </summary>
    private void AddPlayer(ServiceRoom room, ServicePeer s, List<KeyValuePair<string, string>> props, bool created)
    {
        if (s.InLobby) LeaveLobby(s);
        int actor = room.NextActor++;
        if (created) room.MasterActor = actor;
        s.Actor = actor;
        s.Room = room;
        s.Properties = props;
        room.Players[actor] = s;
        room.App.LobbyDirty = true;

        var w = Compose(ServiceOp.RoomJoined);
        w.Bool(created);
        w.String(room.Name);
        w.Int(actor);
        w.Int(room.MasterActor);
        w.Int(room.MaxPlayers);
        w.Bool(room.IsOpen);
        w.Bool(room.IsVisible);
        w.Bool(room.CleanupOnLeave);
        w.Byte((byte)room.LobbyKeys.Count);
        foreach (var k in room.LobbyKeys) w.String(k);
        WireProps.Write(w, room.Properties);
        w.VarUInt((uint)room.Players.Count);
        foreach (var (a, p) in room.Players)
        {
            w.Int(a);
            WireProps.Write(w, p.Properties);
        }
        Send(s, w.Span);
        foreach (var e in room.Buffer) Send(s, e.Bytes);

        w = Compose(ServiceOp.PlayerJoined);
        w.Int(actor);
        WireProps.Write(w, props);
        SendToOthers(room, actor, w.Span);
        _log.LogInformation("{Peer} joined {Room} as actor {Actor}", s, room.Name, actor);
    }

    private void OnLeaveRoom(ServicePeer s, ref WireReader r)
    {
        r.ExpectEnd();
        if (s.Room is { } room) RemovePlayer(room, s);
        Send(s, Compose(ServiceOp.RoomLeft).Span);
    }

    /// <summary>
    /// A player leaves (by request, drop, timeout or kick). The world lives on the master, so when the master
    /// goes the room ends and everybody else is disconnected with the reason.
    /// </summary>
    private void RemovePlayer(ServiceRoom room, ServicePeer s)
    {
        int actor = s.Actor;
        room.Players.Remove(actor);
        s.Room = null;
        s.Actor = 0;
        room.App.LobbyDirty = true;
        if (actor == room.MasterActor)
        {
            RemoveRoom(room);
            _log.LogInformation("Room {Room} closed: its master left", room.Name);
            var others = room.Players.Values.ToList();
            room.Players.Clear();
            foreach (var other in others)
            {
                other.Room = null;
                other.Actor = 0;
                ClosePeer(other, DisconnectReason.MasterLeft, "the master left; the room is closed");
            }
            return;
        }
        if (room.CleanupOnLeave)
        {
            foreach (var obj in room.Objects.Values.Where(o => o.Owner == actor).ToList()) room.RemoveObject(obj);
            room.RemoveBuffered(e => e.Sender == actor && e.Kind == BufferedKind.Call);
        }
        var w = Compose(ServiceOp.PlayerLeft);
        w.Int(actor);
        SendToOthers(room, actor, w.Span);
        _log.LogInformation("Actor {Actor} left {Room}", actor, room.Name);
        if (room.Players.Count == 0) RemoveRoom(room);
    }

    private static void RemoveRoom(ServiceRoom room)
    {
        if (room.App.Rooms.TryGetValue(room.Name, out var listed) && listed == room) room.App.Rooms.Remove(room.Name);
        room.App.LobbyDirty = true;
    }

    private void SendToOthers(ServiceRoom room, int except, ReadOnlySpan<byte> message)
    {
        foreach (var (a, p) in room.Players)
            if (a != except) Send(p, message);
    }

    // ---- calls -----------------------------------------------------------------------------------------------------

    private void OnCall(ServicePeer s, ref WireReader r, ReadOnlySpan<byte> message)
    {
        var target = (WireTarget)r.Byte();
        int toActor = target == WireTarget.Player ? r.Int() : 0;
        if (target > WireTarget.Player) throw new MalformedMessageException("bad target");
        int viewId = r.Int();
        int tailAt = 1 + r.Position;
        string method = r.String(NetProtocol.MaxMethodNameBytes);
        if (method.Length == 0) throw new MalformedMessageException("empty method name");
        ArgCodec.Skip(ref r);
        r.ExpectEnd();
        if (s.Room is not { } room) return;
        if (viewId <= 0 || (viewId >= NetProtocol.ViewIdsPerActor && !room.ViewToObject.ContainsKey(viewId)))
        {
            _log.LogDebug("Dropped call {Method} from {Peer} for unknown view {ViewId}", method, s, viewId);
            return;
        }

        // Sender and time come from the service, never from the message.
        var w = Compose(ServiceOp.Call);
        w.Int(s.Actor);
        w.Long(NowMs);
        w.Int(viewId);
        w.Raw(message[tailAt..]);
        var stamped = w.Span;
        switch (target)
        {
            case WireTarget.Others:
                SendToOthers(room, s.Actor, stamped);
                break;
            case WireTarget.OthersBuffered:
                if (CanBuffer(room, s, stamped.Length))
                    room.AddBuffered(new BufferedEvent(BufferedKind.Call, s.Actor, viewId, method, stamped.ToArray()));
                SendToOthers(room, s.Actor, stamped);
                break;
            case WireTarget.Master:
                if (room.Players.TryGetValue(room.MasterActor, out var master)) Send(master, stamped);
                break;
            case WireTarget.Player:
                if (room.Players.TryGetValue(toActor, out var to)) Send(to, stamped);
                else _log.LogDebug("Dropped call {Method} from {Peer} to absent actor {Actor}", method, s, toActor);
                break;
        }
    }

    private bool CanBuffer(ServiceRoom room, ServicePeer s, int bytes)
    {
        if (room.Buffer.Count < _options.MaxBufferedPerRoom && room.BufferBytes + bytes <= _options.MaxBufferedBytesPerRoom)
            return true;
        Refuse(s, $"the buffer of room {room.Name} is full; the event is delivered but not kept for later joiners");
        return false;
    }

    private void OnRemoveBuffered(ServicePeer s, ref WireReader r)
    {
        var scope = (RemoveScope)r.Byte();
        int id = r.Int();
        string method = r.String(NetProtocol.MaxMethodNameBytes);
        r.ExpectEnd();
        if (s.Room is not { } room) return;
        bool master = s.Actor == room.MasterActor;
        int removed;
        switch (scope)
        {
            case RemoveScope.View:
                // Anyone may take back their own calls; only the master removes other players' calls.
                removed = room.RemoveBuffered(e => e.Kind == BufferedKind.Call && e.ViewId == id &&
                                                   (method.Length == 0 || e.Method == method) &&
                                                   (master || e.Sender == s.Actor));
                break;
            case RemoveScope.Player:
                if (!master && id != s.Actor)
                {
                    Refuse(s, $"only the master may remove the buffered calls of actor {id}");
                    return;
                }
                removed = room.RemoveBuffered(e => e.Kind == BufferedKind.Call && e.Sender == id &&
                                                   (method.Length == 0 || e.Method == method));
                break;
            default:
                throw new MalformedMessageException("bad removal scope");
        }
        _log.LogDebug("{Peer} removed {Count} buffered calls", s, removed);
    }

    // ---- objects ---------------------------------------------------------------------------------------------------

    private void OnInstantiate(ServicePeer s, ref WireReader r, ReadOnlySpan<byte> message)
    {
        string path = r.String(NetProtocol.MaxPathBytes);
        if (path.Length == 0) throw new MalformedMessageException("empty path");
        r.Vector3();
        r.Quaternion();
        int count = r.Byte();
        if (count == 0 || count > NetProtocol.MaxViewsPerObject) throw new MalformedMessageException("bad view count");
        var ids = new int[count];
        for (int i = 0; i < count; i++) ids[i] = r.Int();
        ArgCodec.Skip(ref r);
        r.ExpectEnd();
        if (s.Room is not { } room) return;

        // Ids are the creator's own range, so no two peers can ever pick the same one.
        long lo = (long)s.Actor * NetProtocol.ViewIdsPerActor;
        foreach (var id in ids)
        {
            if (id <= lo || id >= lo + NetProtocol.ViewIdsPerActor || room.ViewToObject.ContainsKey(id) || ids.Count(x => x == id) > 1)
            {
                Refuse(s, $"instantiate {path}: view id {id} is not free in this player's range");
                return;
            }
        }
        var w = Compose(ServiceOp.Instantiate);
        w.Int(s.Actor);
        w.Long(NowMs);
        w.Raw(message[1..]);
        var stamped = w.Span;
        var e = new BufferedEvent(BufferedKind.Instantiate, s.Actor, ids[0], path, stamped.ToArray());
        if (CanBuffer(room, s, stamped.Length)) room.AddBuffered(e);
        var obj = new ObjectRecord(s.Actor, ids, e);
        room.Objects[ids[0]] = obj;
        foreach (var id in ids) room.ViewToObject[id] = ids[0];
        SendToOthers(room, s.Actor, stamped);
    }

    private void OnDestroy(ServicePeer s, ref WireReader r)
    {
        int viewId = r.Int();
        r.ExpectEnd();
        if (s.Room is not { } room) return;
        if (!room.ViewToObject.TryGetValue(viewId, out var primary) || !room.Objects.TryGetValue(primary, out var obj))
        {
            _log.LogDebug("{Peer} destroyed unknown view {ViewId}", s, viewId);
            return;
        }
        if (obj.Owner != s.Actor && s.Actor != room.MasterActor)
        {
            Refuse(s, $"only the owner or the master may destroy view {viewId}");
            return;
        }
        DestroyObject(room, obj, s.Actor);
    }

    private void OnDestroyPlayerObjects(ServicePeer s, ref WireReader r)
    {
        int actor = r.Int();
        r.ExpectEnd();
        if (s.Room is not { } room) return;
        if (actor != s.Actor && s.Actor != room.MasterActor)
        {
            Refuse(s, $"only the master may destroy the objects of actor {actor}");
            return;
        }
        foreach (var obj in room.Objects.Values.Where(o => o.Owner == actor).ToList()) DestroyObject(room, obj, s.Actor);
    }

    private void DestroyObject(ServiceRoom room, ObjectRecord obj, int byActor)
    {
        room.RemoveObject(obj);
        var w = Compose(ServiceOp.Destroy);
        w.Int(obj.PrimaryViewId);
        SendToOthers(room, byActor, w.Span);
    }

    // ---- control ---------------------------------------------------------------------------------------------------

    private void OnCloseConnection(ServicePeer s, ref WireReader r)
    {
        int actor = r.Int();
        r.ExpectEnd();
        if (s.Room is not { } room) return;
        if (s.Actor != room.MasterActor)
        {
            Refuse(s, "only the master may close another player's connection");
            return;
        }
        if (actor == s.Actor || !room.Players.TryGetValue(actor, out var target)) return;
        _log.LogInformation("Master of {Room} closed the connection of actor {Actor}", room.Name, actor);
        ClosePeer(target, DisconnectReason.Kicked, "the master closed the connection");
    }

    private void OnSetPlayerProperties(ServicePeer s, ref WireReader r)
    {
        var props = WireProps.Read(ref r);
        r.ExpectEnd();
        s.Properties = props;
        if (s.Room is not { } room) return;
        var w = Compose(ServiceOp.PlayerProperties);
        w.Int(s.Actor);
        WireProps.Write(w, props);
        SendToOthers(room, s.Actor, w.Span);
    }

    private void OnUpdateRoom(ServicePeer s, ref WireReader r)
    {
        bool open = r.Bool();
        bool visible = r.Bool();
        var props = WireProps.Read(ref r);
        r.ExpectEnd();
        if (s.Room is not { } room) return;
        if (s.Actor != room.MasterActor)
        {
            Refuse(s, "only the master may change the room");
            return;
        }
        room.IsOpen = open;
        room.IsVisible = visible;
        room.Properties = props;
        room.App.LobbyDirty = true;
        var w = Compose(ServiceOp.RoomUpdated);
        w.Bool(open);
        w.Bool(visible);
        WireProps.Write(w, props);
        SendToOthers(room, s.Actor, w.Span);
    }
}
