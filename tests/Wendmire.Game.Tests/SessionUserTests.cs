/*
 * Checks how the master keeps NetworkUserList in step with the peers in the room, and how it
 * kicks, scores and links them to their avatars. Nearly all tests first open an offline room in
 * which the local player is master, then add peers made by Remote, which exist only as objects
 * with an actor number. Records enter through NetworkHandler.add or the handler's own callbacks.
 * Kicks are read back from the console log lines, so the wording and the number of those lines are
 * part of what is tested.
 */
using Microsoft.Extensions.Logging;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game.Tests;

/// <summary>The master's list of the room's players: who gets in, who is kicked, and what reputation does.</summary>
public class SessionUserTests : SessionTestBase
{
    /// <summary>
    /// The rows fix the order of the checks: missing name or id, then ban, then an id already in
    /// the room. An offline id is refused as soon as anyone else is present, even another offline
    /// player, but is fine alone. It counts as offline when the part before the underscore is
    /// "Offline", so "Offline_77" and plain "Offline" match while "Offline77" does not. The double
    /// space in the second row comes from the empty name.
    /// </summary>
    public static TheoryData<string, string, string[], string[], string[]> JoinCases => new()
    {
        // name, id, banned ids, ids of the others already in the room, expected kicks
        { "Ann", "77", [], ["1"], [] },
        { "", "77", [], [], ["Kicking  for invalid join data."] },
        { "Ann", "", [], [], ["Kicking Ann for invalid join data."] },
        { "Ann", "77", ["5", "77"], [], ["Kicking Ann for attempting to rejoin."] },
        { "Ann", "77", ["77", "77"], [], ["Kicking Ann for attempting to rejoin."] },
        { "Ann", "77", [], ["77"], ["Kicking Ann for multiple logins."] },
        { "Ann", "Offline_77", [], ["Offline_12"], ["Kicking Ann for offline login."] },
        { "Ann", "Offline_77", [], ["1"], ["Kicking Ann for offline login."] },
        { "Ann", "Offline_77", [], [], [] },
        { "Ann", "Offline77", [], ["1"], [] },
        { "Ann", "Offline", [], ["1"], ["Kicking Ann for offline login."] },
        { "Ann", "Offline", [], [], [] },
        // Two checks fail: the first kicks, and a peer is kicked (and the room told) once.
        { "Ann", "77", ["77"], ["77"], ["Kicking Ann for attempting to rejoin."] },
    };

    [Theory]
    [MemberData(nameof(JoinCases))]
    public void The_join_validation_kicks_for_the_first_check_that_fails(string name, string id, string[] banned, string[] others, string[] kicks)
    {
        OfflineRoom();
        foreach (var ban in banned) BanList.bans.Add(new BanEntry("someone", ban));
        // Actor numbers start at 10 to stay clear of the newcomer's 2, because records are told
        // apart by their network player.
        for (int i = 0; i < others.Length; i++) NetworkHandler.add("other" + i, "", "", others[i], 0, Remote(10 + i));
        var newcomer = Remote(2);
        // The newcomer's own record is in the list before the validation runs, so the check for
        // multiple logins must not count it. The first row would fail otherwise.
        NetworkHandler.add(name, "", "", id, 0, newcomer);

        NetworkHandler.validateJoin(name, id, newcomer);

        Assert.Equal(kicks, Kicks());
    }

    [Theory]
    [InlineData("steam:77")]
    [InlineData("a;b")]
    public void An_id_banned_with_the_lists_separators_is_still_turned_away(string id)
    {
        OfflineRoom();
        // Goes through addBan rather than adding an entry directly, because the id may be changed
        // on its way into the list. The validation must still match it against the raw id the peer
        // sends, or the ban would have no effect.
        BanList.addBan("Mallory", id);
        var newcomer = Remote(2);
        NetworkHandler.add("Mallory", "", "", id, 0, newcomer);

        NetworkHandler.validateJoin("Mallory", id, newcomer);

        Assert.Equal(["Kicking Mallory for attempting to rejoin."], Kicks());
    }

    [Fact]
    public void The_handshake_carries_the_clans_hash_not_its_key()
    {
        OfflineRoom();
        PlayerSettings.userName = "Host";
        PlayerSettings.userId = "Offline_abc";
        PlayerSettings.clan = "clan-key-123";
        // The hash is a separate step: it must run after the key is set and before onConnected,
        // which copies the hash into the host's record.
        PlayerSettings.hashClan();
        new GameObject("network").AddComponent<NetworkHandler>().onConnected();

        Assert.Equal(Md5Tool.md5Hex("clan-key-123"), Assert.Single(NetworkUserList.users).clan);
    }

    [Fact]
    public void A_record_is_added_once_per_network_player_and_removed_by_it()
    {
        OfflineRoom();
        int changes = 0;
        NetworkEvents.addUsersChanged(() => changes++);
        var ann = Remote(2);
        NetworkHandler.add("Ann", "", "", "77", 0, ann);
        // The same network player again: the whole call is ignored, so the name, id and reputation
        // of the first record stand and no change is announced.
        NetworkHandler.add("Ann again", "", "", "78", 5, ann);
        NetworkHandler.add("Bob", "", "", "80", 0, Remote(3));

        Assert.Equal(["Ann", "Bob"], NetworkUserList.users.Select(u => u.name));
        Assert.Equal(0, NetworkUserList.findUserIndex(ann));
        Assert.Equal("Bob", NetworkUserList.findUserByID("80")?.name);
        Assert.Null(NetworkUserList.findUser(Remote(4)));
        Assert.Equal(float.MinValue, NetworkUserList.users[0].spawnTime);

        NetworkHandler.remove(Remote(4));
        NetworkHandler.remove(ann);
        Assert.Equal(["Bob"], NetworkUserList.users.Select(u => u.name));
        // Two adds and one removal took effect. The repeated add and the removal of an unknown
        // player raise no event.
        Assert.Equal(3, changes);
        Assert.Contains(LogLines, l => l.Message == "Server: Ann disconnected.");
    }

    [Theory]
    [InlineData("42", 42)]
    [InlineData("", 0)]
    [InlineData("lots", 0)]
    [InlineData("-80", -80)]
    public void The_host_joins_its_own_room_with_its_stored_reputation(string stored, int reputation)
    {
        var client = OfflineRoom();
        PlayerSettings.userName = "Host";
        PlayerSettings.userId = "Offline_abc";
        // Reputation is stored per user id, so it is saved under the id the host joins with. The
        // empty case saves nothing, and both a missing value and one that is no number count as 0.
        if (stored.Length > 0) SaveStorage.saveReputation("Offline_abc", stored);
        var handler = new GameObject("network").AddComponent<NetworkHandler>();

        handler.onConnected();

        var user = Assert.Single(NetworkUserList.users);
        Assert.Equal(("Host", "Offline_abc", reputation), (user.name, user.id, user.reputation));
        Assert.Same(client.LocalPlayer, user.player);
        // Who joined and how many are here, at debug level; never the id beside the clan.
        Assert.Contains(LogLines, l => l.Level == LogLevel.Debug && l.Message == "Host joins; 0 players and 0 bans before.");
        Assert.DoesNotContain(LogLines, l => l.Message.Contains("Offline_abc", StringComparison.Ordinal));
        Assert.DoesNotContain(LogLines, l => l.Level >= LogLevel.Error);
        Assert.Contains(LogLines, l => l.Message == "Server: Host connected.");
        Assert.Empty(Kicks());
    }

    [Fact]
    public void The_master_kicks_a_newcomer_that_stays_silent_but_not_one_that_announced_itself()
    {
        OfflineRoom();
        var handler = new GameObject("network").AddComponent<NetworkHandler>();
        var silent = Remote(2);
        var talker = Remote(3);
        handler.onPlayerConnected(silent);
        handler.onPlayerConnected(talker);
        // No frame is stepped after the two connections, so this is the time from which both
        // peers' waits are measured. The calls below probe one second before and one second after
        // the limit.
        float joined = Time.RealtimeSinceStartup;
        // Announcing itself takes the talker off the waiting list. The silent peer never gave a
        // name, so its kick names the actor number, "#2".
        handler.joinNetworkUser("Bob", "", "", "77", talker, new RemoteCallInfo(talker, null!, 0));

        NetworkHandler.kickUnannounced(joined + NetworkHandler.ANNOUNCE_TIMEOUT - 1f);
        Assert.Empty(Kicks());
        NetworkHandler.kickUnannounced(joined + NetworkHandler.ANNOUNCE_TIMEOUT + 1f);
        Assert.Equal(["Kicking #2 for not announcing itself."], Kicks());
        // Once is enough: the silent one is no longer waited for.
        NetworkHandler.kickUnannounced(joined + 2 * NetworkHandler.ANNOUNCE_TIMEOUT);
        Assert.Single(Kicks());
    }

    [Fact]
    public void A_dedicated_host_has_no_record_of_its_own()
    {
        OfflineRoom();
        // Must be set before onConnected, which otherwise adds a record for the host as in the
        // tests above.
        ServerConfig.dedicated = true;
        PlayerSettings.userName = "Server";
        PlayerSettings.userId = "1";
        new GameObject("network").AddComponent<NetworkHandler>().onConnected();
        Assert.Empty(NetworkUserList.users);
    }

    /// <summary>
    /// The rows sit on both sides of the award lines: 65 + 10 = 75 earns "hero" and -70 - 1 = -71
    /// earns "bandit", while 0 and -2 earn nothing. A change of zero is still shown, with a plus
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(65, 10, "+10 Reputation", 75, "hero")]
    [InlineData(0, 0, "+0 Reputation", 0, null)]
    [InlineData(3, -5, "-5 Reputation", -2, null)]
    [InlineData(-70, -1, "-1 Reputation", -71, "bandit")]
    public void A_reputation_step_is_shown_stored_and_awarded_once(int start, int change, string message, int value, string? achievement)
    {
        var client = OfflineRoom();
        new GameObject("hud").AddComponent<HUDGame>();
        NetworkHandler.add("Ann", "", "", "77", start, client.LocalPlayer);

        NetworkHandler.offsetReputation(client.LocalPlayer, change);
        // Actor 9 has no record, so this step must change nothing; the value below includes the
        // change only once.
        NetworkHandler.offsetReputation(Remote(9), change);

        Assert.Equal(value, NetworkUserList.users[0].reputation);
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), SaveStorage.loadReputation("77"));
        Assert.Contains(LogLines, l => l.Message == message);
        foreach (var name in new[] { "hero", "bandit" })
            Assert.Equal(name == achievement, Preferences.HasKey(name + "_achievement"));

        // Awarded once per device: a second step past the line shows no second award.
        int awards = LogLines.Count(l => l.Message == achievement);
        // The first row goes on from 75 to 85, still past the line, and the stored key keeps the
        // award from being logged again. Rows without an achievement compare 0 with 0.
        NetworkHandler.offsetReputation(client.LocalPlayer, change);
        Assert.Equal(awards, LogLines.Count(l => l.Message == achievement));
    }

    [Fact]
    public void A_record_claims_the_avatar_of_its_player_that_was_made_before_it()
    {
        var client = OfflineRoom();
        var scene = EngineRuntime.Current.Scenes.ActiveScene;
        // The avatar is looked up by its place in the scene, so the test builds that tree by hand:
        // an object named after the active scene, then "players", then "models".
        var level = new GameObject(scene.Name);
        var models = new GameObject("models");
        new GameObject("players").Transform.SetParent(level.Transform, false);
        models.Transform.SetParent(level.Transform.Find("players")!, false);
        // Another player's avatar comes first among the models, so taking the first child instead
        // of comparing the network player would fail.
        var other = new GameObject("someone else");
        other.Transform.SetParent(models.Transform, false);
        other.AddComponent<Player>().network = Remote(5);
        var mine = new GameObject("player");
        mine.Transform.SetParent(models.Transform, false);
        var body = mine.AddComponent<Player>();
        body.network = client.LocalPlayer;
        var voice = new GameObject(NetworkUser.VOICE);
        voice.Transform.SetParent(mine.Transform, false);
        var source = voice.AddComponent<AudioSource>();

        // Adding the record searches the models and links both ways: the record gets the avatar,
        // the Player gets its owner, and the object takes the player's name.
        NetworkHandler.add("Ann", "", "", "77", 0, client.LocalPlayer);

        var user = NetworkUserList.users[0];
        Assert.Same(mine, user.avatar);
        Assert.Same(user, body.owner);
        Assert.Equal("Ann", mine.Name);
        Assert.Same(mine, NetworkUserList.findUserModel(client.LocalPlayer));

        // Flips the record's flag and the AudioSource on the voice child together; if they drifted
        // apart, one of the two checks would fail.
        user.toggleMute();
        Assert.True(source.Mute && user.muted);
        user.toggleMute();
        Assert.False(source.Mute || user.muted);
    }
}
