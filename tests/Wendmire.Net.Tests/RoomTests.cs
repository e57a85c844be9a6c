namespace Wendmire.Net.Tests;

public sealed class RoomTests : IDisposable
{
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    private static RoomOptions Listed(string? password = null, int max = 0) => new()
    {
        MaxPlayers = max,
        Password = password,
        CustomProperties = [new("pvp", "t"), new("m", "2"), new("secret", "x"), new("p", password is null ? "f" : "t")],
        LobbyProperties = ["pvp", "m", "p"],
    };

    [Fact]
    public void Lobby_lists_visible_rooms_with_only_their_lobby_properties_and_never_the_password()
    {
        var watcher = _h.Connected("watcher");
        Assert.True(watcher.JoinLobby());
        _h.PumpUntil(() => watcher.InLobby, "lobby");

        _h.Host("open-room", Listed(password: "hunter2", max: 4));
        _h.Host("hidden", new RoomOptions { IsVisible = false });
        _h.PumpUntil(() => watcher.RoomList.Any(r => r.Name == "open-room"), "room list push");

        var row = Assert.Single(watcher.RoomList);
        Assert.Equal(("open-room", 1, 4, true), (row.Name, row.PlayerCount, row.MaxPlayers, row.IsOpen));
        Assert.Equal(["pvp", "m", "p"], row.Properties.Keys);
        Assert.Equal("t", row.Properties["p"]);
        Assert.DoesNotContain(_h.ServiceLog.Lines, l => l.Text.Contains("hunter2"));
    }

    [Fact]
    public void Room_list_is_pushed_again_when_a_listed_room_changes_and_when_it_closes()
    {
        var watcher = _h.Connected();
        watcher.JoinLobby();
        var updates = 0;
        watcher.RoomListUpdated += _ => updates++;
        _h.PumpUntil(() => watcher.InLobby, "lobby");

        var host = _h.Host("r", Listed());
        _h.PumpUntil(() => watcher.RoomList.SingleOrDefault()?.PlayerCount == 1, "room listed");
        _h.Join("r");
        _h.PumpUntil(() => watcher.RoomList.SingleOrDefault()?.PlayerCount == 2, "count pushed");
        host.UpdateRoom([new("m", "5")], isOpen: false);
        _h.PumpUntil(() => watcher.RoomList.SingleOrDefault() is { IsOpen: false } r && r.Properties["m"] == "5", "update pushed");
        host.LeaveRoom();
        _h.PumpUntil(() => watcher.RoomList.Count == 0, "closed room unlisted");
        Assert.True(updates >= 4);
    }

    [Fact]
    public void A_long_room_list_arrives_whole_in_pages_and_a_room_with_too_many_listed_bytes_is_refused()
    {
        static RoomOptions Big(int bytes) => new()
        {
            CustomProperties = [new("a", new string('a', bytes / 2)), new("b", new string('b', bytes / 2))],
            LobbyProperties = ["a", "b"],
        };
        // 40 rows of about 1 KB: more than one page.
        for (int i = 0; i < 40; i++) _h.Host("room" + i, Big(960), name: "h" + i);
        var watcher = _h.Connected();
        var lists = new List<IReadOnlyList<RoomInfo>>();
        watcher.RoomListUpdated += lists.Add;
        watcher.JoinLobby();
        _h.PumpUntil(() => lists.Any(l => l.Count > 0), "the list");
        Assert.Equal(40, lists.First(l => l.Count > 0).Count);

        var greedy = _h.Connected();
        JoinFailure? failure = null;
        greedy.CreateRoomFailed += f => failure = f;
        greedy.CreateRoom("greedy", Big(2000));
        _h.PumpUntil(() => failure is not null, "refusal");
        Assert.Equal(JoinFailureCode.InvalidRequest, failure!.Value.Code);
        Assert.DoesNotContain(watcher.RoomList, r => r.Name == "greedy");
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("pw", "pw")]
    [InlineData("", "anything")]
    public void Join_succeeds_with_the_right_password_or_none(string? set, string? given)
    {
        _h.Host("r", Listed(password: set));
        var joiner = _h.Join("r", given);
        Assert.Equal(2, joiner.LocalPlayer.ActorNumber);
    }

    public static TheoryData<string, JoinFailureCode, string> Refusals => new()
    {
        { "missing", JoinFailureCode.NotFound, "gamedoesnotexist" },
        { "wrong-password", JoinFailureCode.InvalidPassword, "invalidpassword" },
        { "full", JoinFailureCode.Full, "toomanyconnectedplayers" },
        { "closed", JoinFailureCode.Closed, "gameclosed" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Join_is_refused_with_the_reason(string room, JoinFailureCode code, string message)
    {
        _h.Host("wrong-password", Listed(password: "right"));
        _h.Host("full", new RoomOptions { MaxPlayers = 1 });
        _h.Host("closed", new RoomOptions { IsOpen = false });

        var joiner = _h.Connected();
        JoinFailure? failure = null;
        joiner.JoinRoomFailed += f => failure = f;
        Assert.True(joiner.JoinRoom(room, "wrong"));
        _h.PumpUntil(() => failure is not null, "refusal");

        Assert.Equal(code, failure!.Value.Code);
        Assert.Equal(message, failure.Value.Message);
        Assert.Equal(ClientState.Connected, joiner.State);
        // A refused joiner can still join another room.
        Assert.True(joiner.JoinRoom("wrong-password", "right"));
        _h.PumpUntil(() => joiner.InRoom, "join after refusal");
    }

    [Fact]
    public void Creating_a_room_whose_name_is_taken_is_refused()
    {
        _h.Host("r");
        var other = _h.Connected();
        JoinFailure? failure = null;
        other.CreateRoomFailed += f => failure = f;
        other.CreateRoom("r");
        _h.PumpUntil(() => failure is not null, "refusal");
        Assert.Equal(JoinFailureCode.NameTaken, failure!.Value.Code);
    }

    [Fact]
    public void Rooms_of_another_application_id_or_game_version_are_invisible_and_unjoinable()
    {
        using var h = new Harness(o => o.AllowedAppIds = [ServiceOptions.DefaultAppId, "other"]);
        h.Host("r", Listed());
        foreach (var configure in new Action<NetClientOptions>[] { o => o.AppId = "other", o => o.GameVersion = "2" })
        {
            var stranger = h.Connected(configure: configure);
            stranger.JoinLobby();
            h.PumpUntil(() => stranger.InLobby, "lobby");
            Assert.Empty(stranger.RoomList);
            JoinFailure? failure = null;
            stranger.JoinRoomFailed += f => failure = f;
            stranger.JoinRoom("r");
            h.PumpUntil(() => failure is not null, "refusal");
            Assert.Equal(JoinFailureCode.NotFound, failure!.Value.Code);
        }
    }

    [Fact]
    public void A_service_that_serves_other_application_ids_refuses_the_connection_with_a_reason()
    {
        using var h = new Harness(o => o.AllowedAppIds = ["only-this"]);
        var client = h.NewClient();
        DisconnectReason? reason = null;
        string text = "";
        client.Disconnected += (r, t) => (reason, text) = (r, t);
        client.Connect("127.0.0.1", h.Port);
        h.PumpUntil(() => reason is not null, "refusal");
        Assert.Equal(DisconnectReason.Refused, reason);
        Assert.Contains("application id", text);
    }

    [Fact]
    public void Players_see_each_other_in_join_order_with_their_names_and_the_creator_as_master()
    {
        var host = _h.Host(name: "ann");
        var entered = new List<NetPlayer>();
        host.PlayerEntered += entered.Add;
        var bob = _h.Join(name: "bob");
        var cid = _h.Join(name: "cid");
        _h.PumpUntil(() => entered.Count == 2 && bob.CurrentRoom!.PlayerCount == 3, "both entered");

        foreach (var c in new[] { host, bob, cid })
        {
            Assert.Equal([(1, "ann", true), (2, "bob", false), (3, "cid", false)],
                c.CurrentRoom!.Players.Select(p => (p.ActorNumber, p.NickName, p.IsMasterClient)));
            Assert.Equal(1, c.MasterClient!.ActorNumber);
        }
        Assert.True(host.IsMasterClient);
        Assert.False(bob.IsMasterClient);
        Assert.Equal(["bob", "cid"], entered.Select(p => p.NickName));
    }

    [Fact]
    public void Player_property_changes_reach_the_room()
    {
        var host = _h.Host();
        var joiner = _h.Join(name: "before");
        joiner.NickName = "after";
        _h.PumpUntil(() => host.CurrentRoom!.GetPlayer(2)?.NickName == "after", "rename");
    }

    [Fact]
    public void A_leaving_player_is_reported_to_the_others_and_the_leaver_is_back_on_the_service()
    {
        var host = _h.Host();
        var leaver = _h.Join();
        NetPlayer? left = null;
        host.PlayerLeft += p => left = p;
        var leftRoom = false;
        leaver.LeftRoom += () => leftRoom = true;
        leaver.LeaveRoom();
        _h.PumpUntil(() => left is not null && leftRoom, "leave");
        Assert.Equal(2, left!.ActorNumber);
        Assert.False(left.IsInRoom);
        Assert.Equal(ClientState.Connected, leaver.State);
        Assert.Equal(1, host.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void When_the_master_leaves_the_room_closes_and_every_other_peer_is_disconnected_with_the_reason()
    {
        var host = _h.Host("r", Listed());
        var reasons = new List<DisconnectReason>();
        var joiners = new[] { _h.Join("r"), _h.Join("r") };
        foreach (var j in joiners) j.Disconnected += (r, _) => reasons.Add(r);

        host.LeaveRoom();
        _h.PumpUntil(() => reasons.Count == 2, "others disconnected");
        Assert.All(reasons, r => Assert.Equal(DisconnectReason.MasterLeft, r));
        Assert.All(joiners, j => Assert.Equal(ClientState.Disconnected, j.State));

        // The name is free again: the room is gone from the service.
        var again = _h.Connected();
        again.CreateRoom("r");
        _h.PumpUntil(() => again.InRoom, "recreate");
        Assert.Equal(1, again.LocalPlayer.ActorNumber);
    }

    [Fact]
    public void When_the_master_vanishes_the_room_closes_after_the_timeout()
    {
        using var h = new Harness(o => o.DisconnectTimeoutMs = 1000);
        var host = h.Host();
        var joiner = h.Join();
        DisconnectReason? reason = null;
        joiner.Disconnected += (r, _) => reason = r;
        host.DropWithoutGoodbye();
        h.PumpUntil(() => reason is not null, "closed after timeout");
        Assert.Equal(DisconnectReason.MasterLeft, reason);
    }

    [Fact]
    public void A_peer_that_vanishes_is_removed_after_the_timeout_and_the_others_are_told()
    {
        using var h = new Harness(o => o.DisconnectTimeoutMs = 1000);
        var host = h.Host();
        var ghost = h.Join();
        NetPlayer? left = null;
        host.PlayerLeft += p => left = p;
        ghost.DropWithoutGoodbye();
        h.PumpUntil(() => left is not null, "timeout");
        Assert.Equal(2, left!.ActorNumber);
    }

    [Fact]
    public void A_client_that_disconnects_is_told_so_leaves_its_room_and_can_connect_again()
    {
        var host = _h.Host();
        var client = _h.Join();
        DisconnectReason? reason = null;
        client.Disconnected += (r, _) => reason = r;
        NetPlayer? left = null;
        host.PlayerLeft += p => left = p;

        client.Disconnect();
        _h.PumpUntil(() => reason is not null && left is not null, "disconnect");
        Assert.Equal(DisconnectReason.ClientRequest, reason);
        Assert.Null(client.CurrentRoom);
        Assert.Equal(0, client.LocalPlayer.ActorNumber);

        Assert.True(client.Connect("127.0.0.1", _h.Port));
        _h.PumpUntil(() => client.IsConnected, "reconnect");
        client.JoinRoom("room");
        _h.PumpUntil(() => client.InRoom, "rejoin");
        // Nothing of the old actor 2 is left, so the number is free again.
        Assert.Equal(2, client.LocalPlayer.ActorNumber);
    }

    [Fact]
    public void The_room_keeps_its_custom_properties_in_the_order_given()
    {
        var host = _h.Host("r", Listed());
        var joiner = _h.Join("r");
        Assert.Equal(["pvp", "m", "secret", "p"], joiner.CurrentRoom!.Properties.Keys);
        Assert.Equal(["pvp", "m", "p"], joiner.CurrentRoom.LobbyProperties);
        Assert.False(joiner.UpdateRoom([new("m", "9")]));
        Assert.True(host.UpdateRoom([new("m", "9"), new("extra", "1")]));
        _h.PumpUntil(() => joiner.CurrentRoom.Properties.GetValueOrDefault("extra") == "1", "update");
        Assert.Equal(["pvp", "m", "secret", "p", "extra"], joiner.CurrentRoom.Properties.Keys);
        Assert.Equal("9", joiner.CurrentRoom.Properties["m"]);
    }

    [Fact]
    public async Task The_service_entry_point_serves_until_cancelled_and_then_tells_its_peers()
    {
        int port;
        using (var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0)))
            port = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
        using var cts = new CancellationTokenSource();
        var run = NetService.RunAsync(new ServiceOptions { BindAddress = "127.0.0.1", Port = port }, cts.Token);

        var client = _h.NewClient();
        DisconnectReason? reason = null;
        client.Disconnected += (r, _) => reason = r;
        client.Connect("127.0.0.1", port);
        _h.PumpUntil(() => client.IsConnected, "connect to the process service");
        await cts.CancelAsync();
        await run.WaitAsync(Harness.Deadline);
        _h.PumpUntil(() => reason is not null, "told of the stop");
        Assert.Equal(DisconnectReason.ServiceStopping, reason);
    }

    [Fact]
    public void Own_round_trip_is_measured_and_a_region_answers_a_ping()
    {
        var client = _h.NewClient(configure: o => o.Regions = [new NetRegion("eu", "127.0.0.1", _h.Port), new NetRegion("us", "127.0.0.1", 1)]);
        var ping = client.PingRegion(client.Regions[0]);
        _h.PumpUntil(() => ping.IsDone, "region ping");
        Assert.InRange(ping.RoundTripMs, 0, 1000);

        Assert.True(client.ConnectToRegion("EU"));
        _h.PumpUntil(() => client.IsConnected && client.RoundTripMs >= 0, "own ping");
        Assert.Equal("eu", client.CurrentRegion!.Token);
        Assert.False(client.ConnectToRegion("nowhere"));
    }
}
