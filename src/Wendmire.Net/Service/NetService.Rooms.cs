using Microsoft.Extensions.Logging;
using Wendmire.Net.Protocol;
using Wendmire.Net.Service;

namespace Wendmire.Net;

public sealed partial class NetService
{
    /// <summary>Actor numbers stop where owner × ids-per-actor would overflow a view id.</summary>
    private const int MaxActor = int.MaxValue / NetProtocol.ViewIdsPerActor - 1;

    // ---- lobby -----------------------------------------------------------------------------------------------------

    /// <summary>Largest room-list message; a bigger list goes out in several.</summary>
    private const int RoomListPageBytes = 16 * 1024;

    private void JoinLobby(ServicePeer s)
    {
        if (s.Room is not null)
        {
            Refuse(s, "cannot join the lobby from a room");
            return;
        }
        // Already there: it has the list and gets every change; asking again buys nothing.
        if (s.InLobby) return;
        s.InLobby = true;
        s.App.Lobby.Add(s);
        s.WantsFullList = true;
        Send(s, Compose(ServiceOp.LobbyJoined).Span);
        SendFullLists(s.App);
    }

    private void LeaveLobby(ServicePeer s)
    {
        s.InLobby = false;
        s.WantsFullList = false;
        s.App.Lobby.Remove(s);
    }

    /// <summary>
    /// The lobby hears of changed and removed rooms, at most once per push interval; a member that (re)joined gets
    /// the whole list, also at most once per interval, in pages.
    /// </summary>
    private void PushRoomLists()
    {
        long now = NowMs;
        foreach (var app in _apps.Values)
        {
            SendFullLists(app);
            if (app.ChangedRooms.Count == 0 && app.RemovedRooms.Count == 0) continue;
            if (now - app.LastPushMs < _options.LobbyPushIntervalMs) continue;
            app.LastPushMs = now;
            if (app.Lobby.Count > 0)
            {
                var upserts = app.ChangedRooms.Select(n => app.Rooms.GetValueOrDefault(n)).Where(r => r is { IsVisible: true }).ToList();
                var removed = app.RemovedRooms.Concat(app.ChangedRooms.Where(n => !app.Rooms.TryGetValue(n, out var r) || !r.IsVisible)).ToList();
                var pages = RoomListPages(upserts!, removed, reset: false);
                foreach (var p in app.Lobby)
                    if (!p.WantsFullList)
                        foreach (var page in pages) Send(p, page);
            }
            app.ChangedRooms.Clear();
            app.RemovedRooms.Clear();
        }
    }

    private void SendFullLists(AppSpace app)
    {
        long now = NowMs;
        List<byte[]>? pages = null;
        foreach (var p in app.Lobby)
        {
            if (!p.WantsFullList || now - p.LastFullListMs < _options.LobbyPushIntervalMs) continue;
            pages ??= RoomListPages(app.Rooms.Values.Where(r => r.IsVisible).ToList(), [], reset: true);
            p.WantsFullList = false;
            p.LastFullListMs = now;
            foreach (var page in pages) Send(p, page);
        }
    }

    /// <summary>
    /// Room-list messages: [reset][last][rows][removed names]. A reset list replaces what the client holds; the
    /// client shows the list once a message marked last has arrived.
    /// </summary>
    private List<byte[]> RoomListPages(List<ServiceRoom> rows, List<string> removed, bool reset)
    {
        var pages = new List<byte[]>();
        int row = 0, gone = 0;
        do
        {
            var w = new WireWriter(1024);
            int start = row, bytes = 0;
            while (row < rows.Count && (row == start || bytes + ListEntry(rows[row]).Length <= RoomListPageBytes))
                bytes += ListEntry(rows[row++]).Length;
            int startGone = gone;
            if (row == rows.Count)
                while (gone < removed.Count && bytes < RoomListPageBytes) bytes += removed[gone++].Length + 2;
            bool last = row == rows.Count && gone == removed.Count;
            w.Byte((byte)ServiceOp.RoomList);
            w.Bool(reset && pages.Count == 0);
            w.Bool(last);
            w.VarUInt((uint)(row - start));
            for (int i = start; i < row; i++) w.Raw(ListEntry(rows[i]));
            w.VarUInt((uint)(gone - startGone));
            for (int i = startGone; i < gone; i++) w.String(removed[i]);
            pages.Add(w.ToArray());
        } while (row < rows.Count || gone < removed.Count);
        return pages;
    }

    private static byte[] ListEntry(ServiceRoom room)
    {
        if (room.ListEntry is { } cached) return cached;
        var w = new WireWriter(128);
        w.String(room.Name);
        w.Int(room.Players.Count);
        w.Int(room.MaxPlayers);
        w.Bool(room.IsOpen);
        w.Bool(room.IsVisible);
        WireProps.Write(w, ListedProperties(room.Properties, room.LobbyKeys));
        return room.ListEntry = w.ToArray();
    }

    private static List<KeyValuePair<string, string>> ListedProperties(List<KeyValuePair<string, string>> props, List<string> keys) =>
        props.Where(p => keys.Contains(p.Key)).ToList();

    private static int ListedBytes(List<KeyValuePair<string, string>> props, List<string> keys) =>
        ListedProperties(props, keys).Sum(p => System.Text.Encoding.UTF8.GetByteCount(p.Key) + System.Text.Encoding.UTF8.GetByteCount(p.Value));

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
            s.App.Rooms.Count >= _options.MaxRoomsPerApp || _rooms >= _options.MaxRooms ? JoinFailureCode.InvalidRequest :
            ListedBytes(props, keys) > _options.MaxListedBytesPerRoom ? JoinFailureCode.InvalidRequest :
            null;
        if (!MayEnter(s, name, failure)) return;
        var room = new ServiceRoom(s.App, name, password, _bufferPool)
        {
            MaxPlayers = maxPlayers == 0 ? _options.MaxPlayersPerRoom : Math.Min(maxPlayers, _options.MaxPlayersPerRoom),
            IsVisible = visible,
            IsOpen = open,
            CleanupOnLeave = cleanup,
            LobbyKeys = keys,
            Properties = props,
        };
        s.App.Rooms[name] = room;
        _rooms++;
        s.App.MarkChanged(room);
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
            PasswordRefusal(s, room, password) is { } refused ? refused :
            room.Players.Count >= room.MaxPlayers || room.FreeActor(MaxActor) < 0 ? JoinFailureCode.Full :
            null;
        if (MayEnter(s, name, failure)) AddPlayer(room!, s, playerProps, created: false);
    }

    /// <summary>
    /// Checks a room password; null when it is right. Wrong ones are counted for this peer, for its source address
    /// and for the room as a whole. Past a few from one peer or one address, that source's tries are refused
    /// unchecked for a time that doubles with each further failure (up to 32 times the first delay). Past many
    /// for the room, from anywhere, the room is under attack: every source that has failed lately is held back,
    /// so many addresses together get one guess each, while a source that has not failed is still checked and a
    /// right password gets in. A held-back try is told so, not that its password is wrong.
    /// </summary>
    private JoinFailureCode? PasswordRefusal(ServicePeer s, ServiceRoom room, string password)
    {
        if (!room.HasPassword) return null;
        long now = NowMs;
        var fromPeer = s.PasswordTries.For(room.Name, now);
        var fromAddress = _addressGuesses.For((SourceOf(s), room.App.AppId, room.Name), now);
        bool underAttack = room.PasswordTries.HeldBack(now);
        if (fromPeer.HeldBack(now) || fromAddress.HeldBack(now) || (underAttack && (fromPeer.HasFailed(now) || fromAddress.HasFailed(now))))
        {
            _log.LogDebug("{Peer} tried a password for {Room} while held back", s, room.Name);
            return JoinFailureCode.HeldBack;
        }
        if (room.CheckPassword(password))
        {
            s.PasswordTries.Forget(room.Name);
            _addressGuesses.Forget((SourceOf(s), room.App.AppId, room.Name));
            return null;
        }
        fromPeer.Failed(now, _options.PasswordFailuresBeforeDelay, _options.PasswordDelayMs);
        fromAddress.Failed(now, _options.PasswordFailuresPerAddressBeforeDelay, _options.PasswordDelayMs);
        room.PasswordTries.Failed(now, _options.PasswordFailuresPerRoomBeforeDelay, _options.PasswordDelayMs);
        if (room.PasswordTries.Failures == _options.PasswordFailuresPerRoomBeforeDelay)
            _log.LogWarning("Room {Room} is getting many wrong passwords; sources that fail are held back for a while", room.Name);
        return JoinFailureCode.InvalidPassword;
    }

    /// <summary>A peer's source for the guess limits: its address, or for IPv6 its /64 (one host's usual share).</summary>
    private static string SourceOf(ServicePeer s)
    {
        var address = s.Peer.Address;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        return Convert.ToHexString(bytes, 0, 8);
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
        int actor = created ? 1 : room.FreeActor(MaxActor);
        if (created)
        {
            room.MasterActor = actor;
            SetMaster(s, true);
        }
        s.Actor = actor;
        s.Room = room;
        s.Properties = props;
        room.Players[actor] = s;
        room.App.MarkChanged(room);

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
        // Who a player is only the master learns: it loads the characters, and nobody else needs another's account.
        foreach (var (a, p) in room.Players)
        {
            w.Int(a);
            WireProps.Write(w, p.Properties);
            w.String(IsMaster(s) ? p.Account : "");
        }
        Send(s, w.Span);
        StartReplay(s, room.SnapshotBuffer());

        foreach (var (a, p) in room.Players)
        {
            if (a == actor) continue;
            w = Compose(ServiceOp.PlayerJoined);
            w.Int(actor);
            WireProps.Write(w, props);
            w.String(IsMaster(p) ? s.Account : "");
            Send(p, w.Span);
        }
        _log.LogInformation("{Peer} joined {Room} as actor {Actor}", s, room.Name, actor);
    }

    private void OnLeaveRoom(ServicePeer s, ref WireReader r)
    {
        r.ExpectEnd();
        if (s.Room is { } room) RemovePlayer(room, s);
        StopReplay(s);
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
        if (actor == room.MasterActor) SetMaster(s, false);
        room.App.MarkChanged(room);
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
            foreach (var obj in room.ObjectsOf(actor)) Freed(room.RemoveObject(obj));
            Freed(room.RemoveBuffered(room.BufferedBy(actor).Where(e => e.Kind == BufferedKind.Call)));
        }
        var w = Compose(ServiceOp.PlayerLeft);
        w.Int(actor);
        SendToOthers(room, actor, w.Span);
        _log.LogInformation("Actor {Actor} left {Room}", actor, room.Name);
        if (room.Players.Count == 0) RemoveRoom(room);
    }

    private void RemoveRoom(ServiceRoom room)
    {
        if (room.App.Rooms.TryGetValue(room.Name, out var listed) && listed == room)
        {
            room.App.Rooms.Remove(room.Name);
            room.App.MarkRemoved(room.Name);
            _rooms--;
        }
        Freed(room.ClearBuffer());
        DropIfEmpty(room.App);
    }

    private void Freed(long bytes) => Interlocked.Add(ref _bufferedBytes, -bytes);

    private void SendToOthers(ServiceRoom room, int except, ReadOnlySpan<byte> message, bool state = false)
    {
        foreach (var (a, p) in room.Players)
        {
            if (a == except) continue;
            if (state) SendState(p, message);
            else Send(p, message);
        }
    }

    // ---- calls -----------------------------------------------------------------------------------------------------

    private void OnCall(ServicePeer s, ref WireReader r, ReadOnlySpan<byte> message, bool state, bool batch = false)
    {
        var target = (WireTarget)r.Byte();
        int toActor = target == WireTarget.Player ? r.Int() : 0;
        if (target > WireTarget.Player) throw new MalformedMessageException("bad target");
        if ((state || batch) && target == WireTarget.OthersBuffered) throw new MalformedMessageException("state is never buffered");
        int viewId = r.Int();
        int tailAt = 1 + r.Position;
        string method = "";
        int calls = batch ? r.Byte() : 1;
        if (calls == 0 || calls > NetProtocol.MaxStateCallsPerView) throw new MalformedMessageException("bad call count");
        for (int i = 0; i < calls; i++)
        {
            // Each name is checked as it passes; only the first is kept, for the log lines.
            bool empty = i == 0 ? (method = r.String(NetProtocol.MaxMethodNameBytes)).Length == 0 : r.Utf8(NetProtocol.MaxMethodNameBytes).IsEmpty;
            if (empty) throw new MalformedMessageException("empty method name");
            ArgCodec.Skip(ref r);
        }
        r.ExpectEnd();
        if (s.Room is not { } room) return;
        if (viewId <= 0 || (viewId >= NetProtocol.ViewIdsPerActor && !room.ViewToObject.ContainsKey(viewId)))
        {
            _log.LogDebug("Dropped call {Method} from {Peer} for unknown view {ViewId}", method, s, viewId);
            return;
        }

        // Sender and time come from the service, never from the message.
        var w = Compose(batch ? ServiceOp.StateCalls : ServiceOp.Call);
        w.VarUInt((uint)s.Actor);
        w.VarULong((ulong)NowMs);
        w.VarUInt((uint)viewId);
        w.Raw(message[tailAt..]);
        var stamped = w.Span;
        state |= batch;
        switch (target)
        {
            case WireTarget.Others:
                SendToOthers(room, s.Actor, stamped, state);
                break;
            case WireTarget.OthersBuffered:
                if (BufferRefusal(room, stamped.Length) is { } full)
                    Refuse(s, $"{full}; the call is delivered but not kept for later joiners");
                else
                    Buffer(room, new BufferedEvent(BufferedKind.Call, s.Actor, viewId, method, stamped.ToArray()));
                SendToOthers(room, s.Actor, stamped);
                break;
            case WireTarget.Master:
                if (room.Players.TryGetValue(room.MasterActor, out var master))
                {
                    if (state) SendState(master, stamped);
                    else Send(master, stamped);
                }
                break;
            case WireTarget.Player:
                if (!room.Players.TryGetValue(toActor, out var to))
                    _log.LogDebug("Dropped call {Method} from {Peer} to absent actor {Actor}", method, s, toActor);
                else if (state) SendState(to, stamped);
                else Send(to, stamped);
                break;
        }
    }

    /// <summary>
    /// Why the room cannot keep an event of this many bytes, or null when it can: its own caps, or the service's
    /// shared buffer, which a room may use past its reserve only up to its fair part.
    /// </summary>
    private string? BufferRefusal(ServiceRoom room, int bytes)
    {
        long cost = bytes + BufferedEvent.Overhead;
        if (room.BufferCount >= _options.MaxBufferedPerRoom || room.BufferBytes + cost > _options.MaxBufferedBytesPerRoom)
            return $"the buffer of room {room.Name} is full";
        long total = Interlocked.Read(ref _bufferedBytes);
        if (total + cost > _options.MaxBufferedBytes)
            return $"the service's buffer is full (room {room.Name} keeps {room.BufferBytes / 1024} KiB)";
        long growth = _bufferPool.PastReserve(room.BufferBytes + cost) - _bufferPool.PastReserve(room.BufferBytes);
        if (growth == 0) return null;
        long shared = SharedBufferBytes;
        if (_bufferPool.SharedBytes + growth > shared)
            return $"the buffer the rooms share is full (room {room.Name} has used its own reserve)";
        // Never more than half of it to one room, so the first room to fill up cannot take it all.
        int sharers = Math.Max(2, _bufferPool.Sharers + (room.BufferBytes > _bufferPool.Reserve ? 0 : 1));
        if (_bufferPool.PastReserve(room.BufferBytes + cost) > shared / sharers)
            return $"room {room.Name} has its fair part of the shared buffer";
        return null;
    }

    /// <summary>
    /// What is left of the service-wide buffer once the reserves are set aside: every open room's, and at least a
    /// quarter of the whole, so rooms opened while others fill the shared part still find their reserve free.
    /// </summary>
    private long SharedBufferBytes =>
        Math.Max(0, _options.MaxBufferedBytes - Math.Max((long)_rooms * _bufferPool.Reserve, _options.MaxBufferedBytes / 4));

    private void Buffer(ServiceRoom room, BufferedEvent e)
    {
        room.AddBuffered(e);
        Interlocked.Add(ref _bufferedBytes, e.Cost);
    }

    private void OnRemoveBuffered(ServicePeer s, ref WireReader r)
    {
        var scope = (RemoveScope)r.Byte();
        int id = r.Int();
        string method = r.String(NetProtocol.MaxMethodNameBytes);
        r.ExpectEnd();
        if (s.Room is not { } room) return;
        bool master = s.Actor == room.MasterActor;
        IEnumerable<BufferedEvent> matches;
        switch (scope)
        {
            case RemoveScope.View:
                // Anyone may take back their own calls; only the master removes other players' calls.
                matches = room.BufferedOnView(id).Where(e => e.Kind == BufferedKind.Call &&
                                                             (method.Length == 0 || e.Method == method) &&
                                                             (master || e.Sender == s.Actor));
                break;
            case RemoveScope.Player:
                if (!master && id != s.Actor)
                {
                    Refuse(s, $"only the master may remove the buffered calls of actor {id}");
                    return;
                }
                matches = room.BufferedBy(id).Where(e => e.Kind == BufferedKind.Call && (method.Length == 0 || e.Method == method));
                break;
            default:
                throw new MalformedMessageException("bad removal scope");
        }
        long freed = room.RemoveBuffered(matches);
        Freed(freed);
        if (freed > 0) _log.LogDebug("{Peer} removed {Bytes} bytes of buffered calls", s, freed);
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
        // An object every later joiner could not see would leave peers disagreeing: refused whole, or kept whole.
        if (BufferRefusal(room, stamped.Length) is { } full)
        {
            Refuse(s, $"instantiate {path}: {full}");
            return;
        }
        var e = new BufferedEvent(BufferedKind.Instantiate, s.Actor, ids[0], path, stamped.ToArray());
        Buffer(room, e);
        room.AddObject(new ObjectRecord(s.Actor, ids, e));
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
        foreach (var obj in room.ObjectsOf(actor)) DestroyObject(room, obj, s.Actor);
    }

    private void DestroyObject(ServiceRoom room, ObjectRecord obj, int byActor)
    {
        Freed(room.RemoveObject(obj));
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
        if (ListedBytes(props, room.LobbyKeys) > _options.MaxListedBytesPerRoom)
        {
            Refuse(s, $"the listed properties of room {room.Name} would pass {_options.MaxListedBytesPerRoom} bytes");
            return;
        }
        if (room.IsVisible && !visible) room.App.MarkRemoved(room.Name);
        room.IsOpen = open;
        room.IsVisible = visible;
        room.Properties = props;
        room.App.MarkChanged(room);
        var w = Compose(ServiceOp.RoomUpdated);
        w.Bool(open);
        w.Bool(visible);
        WireProps.Write(w, props);
        SendToOthers(room, s.Actor, w.Span);
    }
}
