/*
 * Takes the client between connected, lobby, joining, in-room and leaving, and keeps the room
 * list, the current room and the player properties in step. Requests check State, write into the
 * one shared outbox message and commit it; bytes left in that message would end up in front of the
 * next operation. The handlers for incoming messages read the whole body first, then check that it
 * still fits the client's situation, change the fields, and raise events last, so a listener sees
 * the finished change. Offline, actions put on the queue take the place of the service's answers.
 */
using System.Text;
using Microsoft.Extensions.Logging;
using Wendmire.Net.Protocol;

namespace Wendmire.Net;

public sealed partial class NetClient
{
    /// <summary>
    /// Replaced as a whole by SetLocalPlayerProperties, not edited in place, so a set that fails to
    /// encode leaves this one intact. It outlives rooms: each new local player is built from it.
    /// </summary>
    private Dictionary<string, string> _localProperties = new(StringComparer.Ordinal);

    /// <summary>The local player's "name" property; sent with the next create or join, and to the room when in one.</summary>
    public string NickName
    {
        get => _localProperties.GetValueOrDefault(PlayerKeys.Name, "");
        // Null becomes an empty name. The other local properties are kept, because the setter
        // merges this one key into them.
        set => SetLocalPlayerProperties([new(PlayerKeys.Name, value ?? "")]);
    }

    // ---- lobby ---------------------------------------------------------------------------------------------------

    /// <summary>Asks for the room list; <see cref="JoinedLobby"/> and then <see cref="RoomListUpdated"/> follow.</summary>
    public bool JoinLobby()
    {
        // Online, the state stays Connected until OnLobbyJoined sees the reply; only then do room
        // list pages count.
        if (State != ClientState.Connected) return false;
        if (_offline)
        {
            // Queued so that the events come after this method has returned, as they do online.
            // The state is checked again because the caller may have asked for a room in the
            // meantime.
            Enqueue(() =>
            {
                if (State != ClientState.Connected) return;
                State = ClientState.InLobby;
                RoomList = [];
                _roomRows.Clear();
                Raise(JoinedLobby);
                Raise(RoomListUpdated, RoomList);
            });
            return true;
        }
        SendOp(ClientOp.JoinLobby);
        return true;
    }

    public bool LeaveLobby()
    {
        if (State != ClientState.InLobby) return false;
        if (_offline)
        {
            // Offline the state changes at once and only the event waits; online both wait for
            // OnLobbyLeft.
            State = ClientState.Connected;
            Enqueue(() => Raise(LeftLobby));
            return true;
        }
        SendOp(ClientOp.LeaveLobby);
        return true;
    }

    private void OnLobbyJoined(ref WireReader r)
    {
        r.ExpectEnd();
        // A reply that comes after the client has already asked for a room must not pull it back
        // from Joining to InLobby.
        if (State != ClientState.Connected) return;
        State = ClientState.InLobby;
        Raise(JoinedLobby);
    }

    private void OnLobbyLeft(ref WireReader r)
    {
        r.ExpectEnd();
        // Only InLobby falls back to Connected, so a room request already under way keeps its
        // state. The list is emptied and the event raised either way.
        if (State == ClientState.InLobby) State = ClientState.Connected;
        RoomList = [];
        _roomRows.Clear();
        Raise(LeftLobby);
    }

    /// <summary>
    /// The working copy that pages are merged into, keyed by room name. RoomList is a separate
    /// snapshot of it, so a half-received list is not shown. A changed room keeps its place in the
    /// order; a new one goes to the end.
    /// </summary>
    private readonly OrderedDictionary<string, RoomInfo> _roomRows = new(StringComparer.Ordinal);

    /// <summary>
    /// The service sends the whole list (in pages, the first marked reset) when the lobby is joined, and then
    /// only the rooms that changed or went; the list is shown once a page marked last has arrived.
    /// </summary>
    private void OnRoomList(ref WireReader r)
    {
        bool reset = r.Bool();
        bool last = r.Bool();
        int count = r.Length(100_000, 8);
        var rows = new List<RoomInfo>(count);
        for (int i = 0; i < count; i++)
        {
            string name = r.String(NetProtocol.MaxNameBytes);
            int players = r.Int();
            int max = r.Int();
            bool open = r.Bool();
            bool visible = r.Bool();
            var props = new OrderedDictionary<string, string>(WireProps.Read(ref r), StringComparer.Ordinal);
            rows.Add(new RoomInfo(name, players, max, open, visible, props));
        }
        int removed = r.Length(100_000);
        var gone = new List<string>(removed);
        for (int i = 0; i < removed; i++) gone.Add(r.String(NetProtocol.MaxNameBytes));
        // Nothing has been stored up to here, so a malformed page throws without leaving the list
        // half changed.
        r.ExpectEnd();
        if (State != ClientState.InLobby) return;
        // The order matters: reset, then changed rows, then removals, so a name in both lists ends
        // up gone. For example, a reset page with A and B that is not last, then a last page with
        // C and without reset, gives one update showing A, B and C.
        if (reset) _roomRows.Clear();
        foreach (var row in rows) _roomRows[row.Name] = row;
        foreach (var name in gone) _roomRows.Remove(name);
        if (!last) return;
        RoomList = _roomRows.Values.ToList();
        Raise(RoomListUpdated, RoomList);
    }

    // ---- rooms ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// Asks for a new room. <see cref="CreatedRoom"/> and <see cref="JoinedRoom"/> follow (the creator is actor 1,
    /// the master), or <see cref="CreateRoomFailed"/>. False when the request cannot be sent.
    /// </summary>
    public bool CreateRoom(string name, RoomOptions? options = null)
    {
        options ??= new RoomOptions();
        // The wrong state gives false, but a bad name throws.
        if (!CanRequestRoom(name)) return false;
        if (_offline)
        {
            // Joining makes CanRequestRoom refuse a second request until the queued action has
            // run.
            State = ClientState.Joining;
            Enqueue(() => EnterOfflineRoom(name, options));
            return true;
        }
        var m = _outbox.Message;
        m.Byte((byte)ClientOp.CreateRoom);
        m.String(name);
        m.Int(options.MaxPlayers);
        m.Bool(options.IsVisible);
        m.Bool(options.IsOpen);
        m.Bool(options.CleanupOnLeave);
        WriteKeys(m, options.LobbyProperties);
        try
        {
            WireProps.Write(m, options.CustomProperties);
            m.String(CheckedPassword(options.Password));
            WireProps.Write(m, _localProperties);
        }
        catch (ArgumentException)
        {
            // The operation byte and the room's fields are already in the shared message; without
            // this they would be sent with the next operation.
            m.Clear();
            throw;
        }
        _outbox.Commit(_sink);
        // Create and join share one failure message, so this is how OnJoinFailed knows which event
        // to raise.
        _pendingRequest = PendingRequest.Create;
        State = ClientState.Joining;
        return true;
    }

    /// <summary>Asks to join a room by name; <see cref="JoinedRoom"/> or <see cref="JoinRoomFailed"/> follows.</summary>
    public bool JoinRoom(string name, string? password = null)
    {
        if (!CanRequestRoom(name)) return false;
        if (_offline)
        {
            // Offline there is no room to find by name, so each join fails. The state is left
            // alone and the client can go on to create a room.
            Enqueue(() => Raise(JoinRoomFailed, JoinFailure.For(JoinFailureCode.NotFound)));
            return true;
        }
        var m = _outbox.Message;
        m.Byte((byte)ClientOp.JoinRoom);
        m.String(name);
        m.String(CheckedPassword(password));
        WireProps.Write(m, _localProperties);
        _outbox.Commit(_sink);
        _pendingRequest = PendingRequest.Join;
        State = ClientState.Joining;
        return true;
    }

    /// <summary>Leaves the room; <see cref="LeftRoom"/> follows and the client is connected to the service again.</summary>
    public bool LeaveRoom()
    {
        if (State != ClientState.InRoom) return false;
        if (_offline)
        {
            State = ClientState.Leaving;
            Enqueue(() =>
            {
                // The room is cleared and the state set before the event, so a LeftRoom listener
                // can ask for another room straight away.
                ClearRoom();
                State = ClientState.Connected;
                Raise(LeftRoom);
            });
            return true;
        }
        SendOp(ClientOp.LeaveRoom);
        _pendingRequest = PendingRequest.Leave;
        State = ClientState.Leaving;
        return true;
    }

    private bool CanRequestRoom(string name)
    {
        // The state is checked first, so a bad name throws only when a request would be possible
        // at all. The limit counts UTF-8 bytes, not characters: "é" counts as two.
        if (State is not (ClientState.Connected or ClientState.InLobby)) return false;
        if (string.IsNullOrEmpty(name) || Encoding.UTF8.GetByteCount(name) > NetProtocol.MaxNameBytes)
            throw new ArgumentException($"A room name must have 1 to {NetProtocol.MaxNameBytes} bytes.", nameof(name));
        return true;
    }

    private static string CheckedPassword(string? password)
    {
        // The password field is part of each create and join message, so null has to become a
        // string that can be written.
        password ??= "";
        if (Encoding.UTF8.GetByteCount(password) > NetProtocol.MaxPasswordBytes)
            throw new ArgumentException($"A room password has at most {NetProtocol.MaxPasswordBytes} bytes.", nameof(password));
        return password;
    }

    private static void WriteKeys(WireWriter w, ICollection<string> keys)
    {
        // The count travels in one byte, so it is checked before the cast; 256 keys would
        // otherwise wrap to a count of 0.
        if (keys.Count > NetProtocol.MaxProperties) throw new ArgumentException("Too many lobby properties.");
        w.Byte((byte)keys.Count);
        foreach (var k in keys) w.String(k);
    }

    private void EnterOfflineRoom(string name, RoomOptions options)
    {
        // The action ran from the queue, so the client may have left Joining since CreateRoom was
        // called.
        if (State != ClientState.Joining) return;
        var room = new NetRoom(name)
        {
            MaxPlayers = 1,
            IsOpen = false,
            IsVisible = false,
            CleanupOnLeave = options.CleanupOnLeave,
            LobbyProperties = options.LobbyProperties.ToList(),
            MasterActorNumber = -1,
        };
        foreach (var (k, v) in options.CustomProperties) room.PropertiesMutable[k] = v;
        // The only player is actor -1, both local and master, so the master-only checks pass
        // offline. AllocateViewId raises -1 to 1, which keeps object view ids above the range of
        // scene views.
        LocalPlayer = new NetPlayer(-1, true, true, _localProperties) { IsInRoom = true };
        room.PlayersByActor[-1] = LocalPlayer;
        CurrentRoom = room;
        State = ClientState.InRoom;
        Raise(CreatedRoom);
        Raise(JoinedRoom);
    }

    private void OnRoomJoined(ref WireReader r)
    {
        bool created = r.Bool();
        string name = r.String(NetProtocol.MaxNameBytes);
        int localActor = r.Int();
        int master = r.Int();
        // The initializer reads from the wire in the order it is written, so reordering these
        // lines would misread the message.
        var room = new NetRoom(name)
        {
            MaxPlayers = r.Int(),
            IsOpen = r.Bool(),
            IsVisible = r.Bool(),
            CleanupOnLeave = r.Bool(),
            MasterActorNumber = master,
        };
        int keys = r.Byte();
        var lobbyKeys = new List<string>(keys);
        for (int i = 0; i < keys; i++) lobbyKeys.Add(r.String(NetProtocol.MaxPropertyKeyBytes));
        room.LobbyProperties = lobbyKeys;
        foreach (var (k, v) in WireProps.Read(ref r)) room.PropertiesMutable[k] = v;
        int players = r.Length(100_000, 5);
        for (int i = 0; i < players; i++)
        {
            int actor = r.Int();
            var props = WireProps.ReadDictionary(ref r);
            string account = r.String(NetProtocol.MaxAccountBytes);
            bool isLocal = actor == localActor;
            // The local player takes the client's own dictionary rather than the copy in the
            // message. That copy is still read above, to move the reader on to the next field.
            var p = new NetPlayer(actor, isLocal, actor == master, isLocal ? _localProperties : props, account) { IsInRoom = true };
            room.PlayersByActor[actor] = p;
        }
        r.ExpectEnd();
        // The room is built aside and adopted only after this check, so an unexpected message, or
        // one whose player list lacks the local actor, changes nothing.
        if (State != ClientState.Joining || !room.PlayersByActor.TryGetValue(localActor, out var local))
        {
            _log.LogWarning("Ignored a room-joined message while not joining");
            return;
        }
        LocalPlayer = local;
        CurrentRoom = room;
        _pendingRequest = PendingRequest.None;
        State = ClientState.InRoom;
        // The creator gets both events, CreatedRoom first; anyone else gets only JoinedRoom.
        if (created) Raise(CreatedRoom);
        Raise(JoinedRoom);
    }

    private void OnJoinFailed(ref WireReader r)
    {
        var code = (JoinFailureCode)r.Byte();
        string message = r.String(NetProtocol.MaxReasonBytes);
        bool inLobby = r.Bool();
        r.ExpectEnd();
        if (State != ClientState.Joining) return;
        // Taken before the reset, since the choice of event below depends on it. The state is also
        // put back first, so a listener can retry from inside the event.
        var failed = _pendingRequest;
        _pendingRequest = PendingRequest.None;
        State = inLobby ? ClientState.InLobby : ClientState.Connected;
        var failure = new JoinFailure(code, message);
        _log.LogInformation("Room request refused: {Message}", message);
        Raise(failed == PendingRequest.Create ? CreateRoomFailed : JoinRoomFailed, failure);
    }

    private void OnRoomLeft(ref WireReader r)
    {
        r.ExpectEnd();
        // InRoom is accepted as well as Leaving, so the service can take the client out of a room
        // it did not ask to leave.
        if (State is not (ClientState.Leaving or ClientState.InRoom)) return;
        ClearRoom();
        _pendingRequest = PendingRequest.None;
        State = ClientState.Connected;
        Raise(LeftRoom);
    }

    private void OnPlayerJoined(ref WireReader r)
    {
        int actor = r.Int();
        var props = WireProps.ReadDictionary(ref r);
        string account = r.String(NetProtocol.MaxAccountBytes);
        r.ExpectEnd();
        // The body is read to its end even when the message is then ignored, so malformed input is
        // still noticed.
        if (CurrentRoom is not { } room || State != ClientState.InRoom) return;
        var p = new NetPlayer(actor, false, actor == room.MasterActorNumber, props, account) { IsInRoom = true };
        room.PlayersByActor[actor] = p;
        Raise(PlayerEntered, p);
    }

    private void OnPlayerLeft(ref WireReader r)
    {
        int actor = r.Int();
        r.ExpectEnd();
        if (CurrentRoom is not { } room || !room.PlayersByActor.Remove(actor, out var p)) return;
        p.IsInRoom = false;
        // Raised before the cleanup, so listeners can still find the leaver's objects, though the
        // player is already off the room's list. Without CleanupOnLeave the objects stay.
        Raise(PlayerLeft, p);
        if (room.CleanupOnLeave) DestroyObjectsOf(actor);
    }

    private void OnPlayerProperties(ref WireReader r)
    {
        int actor = r.Int();
        var props = WireProps.ReadDictionary(ref r);
        r.ExpectEnd();
        // The client's own dictionary decides the local player's properties, so an update about
        // the local player is ignored.
        if (CurrentRoom?.GetPlayer(actor) is not { } p || p.IsLocal) return;
        p.ReplaceProperties(props);
        Raise(PlayerPropertiesChanged, p);
    }

    private void OnRoomUpdated(ref WireReader r)
    {
        bool open = r.Bool();
        bool visible = r.Bool();
        var props = WireProps.Read(ref r);
        r.ExpectEnd();
        if (CurrentRoom is not { } room) return;
        room.IsOpen = open;
        room.IsVisible = visible;
        // The message replaces the whole set, so a key it does not carry disappears. UpdateRoom
        // therefore sends the merged set and not just the changes.
        room.PropertiesMutable = new OrderedDictionary<string, string>(props, StringComparer.Ordinal);
        Raise(RoomPropertiesChanged);
    }

    // ---- properties ------------------------------------------------------------------------------------------------

    /// <summary>Sets (or adds) local player properties; in a room every peer sees the change.</summary>
    public void SetLocalPlayerProperties(IEnumerable<KeyValuePair<string, string>> properties)
    {
        // Changes are merged into a copy: setting "a" when "b" exists sends both, and no key can
        // be removed this way.
        var next = new Dictionary<string, string>(_localProperties, StringComparer.Ordinal);
        foreach (var (k, v) in properties) next[k] = v;
        var m = _outbox.Message;
        m.Byte((byte)ClientOp.SetPlayerProperties);
        try
        {
            // Written even when nothing will be sent, so a set that cannot be encoded throws here,
            // before the fields change, and not at the next join.
            WireProps.Write(m, next);
        }
        catch (ArgumentException)
        {
            m.Clear();
            throw;
        }
        _localProperties = next;
        LocalPlayer.ReplaceProperties(next);
        // Outside a room the new set stays local; CreateRoom and JoinRoom write it into their own
        // messages.
        if (InRoom && !_offline) _outbox.Commit(_sink);
        else m.Clear();
    }

    /// <summary>Master only: changes the room's custom properties, open and visible flags (null leaves one as it is).</summary>
    public bool UpdateRoom(IEnumerable<KeyValuePair<string, string>>? properties = null, bool? isOpen = null, bool? isVisible = null)
    {
        if (!IsMasterClient || CurrentRoom is not { } room) return false;
        var props = new OrderedDictionary<string, string>(room.PropertiesMutable, StringComparer.Ordinal);
        if (properties is not null)
            foreach (var (k, v) in properties) props[k] = v;
        var m = _outbox.Message;
        m.Byte((byte)ClientOp.UpdateRoom);
        // The message carries both flags each time, so null is sent as the present value.
        m.Bool(isOpen ?? room.IsOpen);
        m.Bool(isVisible ?? room.IsVisible);
        try
        {
            WireProps.Write(m, props);
        }
        catch (ArgumentException)
        {
            m.Clear();
            throw;
        }
        // Applied here at once, without waiting for the service, but only after the encoding has
        // succeeded. This method raises no event; OnRoomUpdated does when an update arrives.
        room.PropertiesMutable = props;
        room.IsOpen = isOpen ?? room.IsOpen;
        room.IsVisible = isVisible ?? room.IsVisible;
        if (_offline) m.Clear();
        else _outbox.Commit(_sink);
        return true;
    }

    // ---- control -----------------------------------------------------------------------------------------------

    /// <summary>Master only: the service disconnects that player with <see cref="DisconnectReason.Kicked"/>.</summary>
    public bool CloseConnection(NetPlayer player)
    {
        // The player is not taken off the list here; that happens in OnPlayerLeft.
        if (!IsMasterClient || player.IsLocal || _offline)
        {
            _log.LogWarning("Only the master can close another player's connection");
            return false;
        }
        var m = _outbox.Message;
        m.Byte((byte)ClientOp.CloseConnection);
        m.Int(player.ActorNumber);
        _outbox.Commit(_sink);
        return true;
    }

    /// <summary>
    /// For operations that are a single byte with no body.
    /// </summary>
    private void SendOp(ClientOp op)
    {
        _outbox.Message.Byte((byte)op);
        _outbox.Commit(_sink);
    }

    private void Enqueue(Action action) => _queue.Enqueue(new Pending(null, action));

    /// <summary>Forgets the room: players, and the objects and views that came with it (the scene goes with the room).</summary>
    private void ClearRoom()
    {
        // Marked first, because game code may hold on to these players after the room itself is
        // gone.
        if (CurrentRoom is { } room)
            foreach (var p in room.Players) p.IsInRoom = false;
        CurrentRoom = null;
        ForgetRoomObjects();
        // Outside a room the local player is actor 0, a new object with the same properties, so
        // references to the earlier one go stale.
        LocalPlayer = new NetPlayer(0, true, false, _localProperties);
    }

    private NetPlayer ResolvePlayer(int actor)
    {
        if (CurrentRoom?.GetPlayer(actor) is { } p) return p;
        // An actor not in the room, such as one that has just left, gets a temporary player that
        // is not added to the room, so callers never receive null. Actor 0 is kept from counting
        // as local, since outside a room LocalPlayer has that number too.
        return new NetPlayer(actor, actor == LocalPlayer.ActorNumber && actor != 0, actor == CurrentRoom?.MasterActorNumber);
    }
}
