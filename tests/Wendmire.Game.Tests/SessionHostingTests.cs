/*
 * Tests the ban list's stored text and the world save that RoomControl performs for the master.
 * The ban tests write or read the preference under BanList.KEY and go through load and save, so
 * both directions of the format are covered. The save tests open an offline room, add users with
 * or without an avatar, call RoomControl.save and look at the stored positions, partly through a
 * fresh store read from disk.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game.Tests;

/// <summary>What the master keeps: its ban list and the world it saves when it leaves.</summary>
public class SessionHostingTests : SessionTestBase
{
    [Fact]
    public void A_stored_ban_list_loads_and_saves_back_to_the_same_text()
    {
        Preferences.SetString(BanList.KEY, "Ann:Offline_1:;Bob:77:;");
        BanList.load();
        Assert.Equal([new BanEntry("Ann", "Offline_1"), new BanEntry("Bob", "77")], BanList.bans);
        Assert.True(BanList.isBanned("77"));
        // Ids match whole: "7" is only the start of the banned "77".
        Assert.False(BanList.isBanned("7"));

        BanList.save();
        Assert.Equal("Ann:Offline_1:;Bob:77:;", Preferences.GetString(BanList.KEY));

        BanList.removeBan(0);
        // Index 5 is out of range and must be ignored. No save is called here, so removeBan itself
        // has to write the list.
        BanList.removeBan(5);
        Assert.Equal("Bob:77:;", Preferences.GetString(BanList.KEY));
    }

    /// <summary>
    /// A record needs a name, an id and the closing colon. "Ann:" lacks an id, "Cut:off" lacks the
    /// last colon, and empty pieces between semicolons are passed over.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("Ann:;Bob:77:;", 1)]
    [InlineData("Bob:77:;Cut:off", 1)]
    [InlineData(";;Bob:77:;", 1)]
    public void Damaged_records_of_a_stored_ban_list_are_skipped(string stored, int kept)
    {
        Preferences.SetString(BanList.KEY, stored);
        BanList.load();
        Assert.Equal(kept, BanList.bans.Count);
        if (kept > 0) Assert.Equal(new BanEntry("Bob", "77"), BanList.bans[0]);
    }

    [Fact]
    public void Names_with_the_lists_separators_cannot_forge_bans()
    {
        // Stored raw, this name would read back as a ban of Offline_x plus a second record. The
        // list is cleared and reloaded to show that addBan has saved one record, whose id is still
        // found.
        BanList.addBan("Evil:Offline_x:;Admin", "id;1");
        BanList.bans.Clear();
        BanList.load();
        Assert.Single(BanList.bans);
        Assert.True(BanList.isBanned("id;1"));
    }

    /// <summary>
    /// Registers a user in the shared list. With a position it also builds an avatar and links both
    /// ways, through the Player's owner and the user's avatar; null leaves the user without one.
    /// </summary>
    private static NetworkUser UserWithAvatar(NetClient client, string id, Vector3? at)
    {
        var user = new NetworkUser(id, "", "", id, 0, client.LocalPlayer);
        NetworkUserList.users.Add(user);
        if (at is { } position)
        {
            var avatar = new GameObject(id);
            avatar.Transform.Position = position;
            avatar.AddComponent<Player>().owner = user;
            user.avatar = avatar;
        }
        return user;
    }

    /// <summary>The store as a second run of the game would find it on disk.</summary>
    private PreferenceStore OnDisk() => new(Host.Runtime.Saves.FilePathOf(SaveStorage.mapBook(1)));

    [Fact]
    public void A_place_that_is_no_number_is_never_saved_and_the_last_good_one_stays()
    {
        var client = OfflineRoom();
        var user = UserWithAvatar(client, "Offline_a", new Vector3(1f, 2f, 3f));
        // This first save stores the good place that both bad ones must leave untouched.
        RoomControl.save();
        foreach (var bad in new[] { new Vector3(float.NaN, 2f, 3f), new Vector3(1f, float.PositiveInfinity, 3f) })
        {
            user.avatar!.Transform.Position = bad;
            RoomControl.save();
            Assert.Equal("1;2;3;0;", SaveStorage.loadPosition("Offline_a"));
        }
    }

    [Fact]
    public void The_world_save_writes_every_player_with_an_avatar_and_reaches_the_disk()
    {
        var client = OfflineRoom();
        UserWithAvatar(client, "Offline_a", new Vector3(12.34f, 5f, -7.891f));
        UserWithAvatar(client, "Offline_b", null);
        var gone = UserWithAvatar(client, "Offline_c", Vector3.Zero);
        // The user's avatar field is not cleared here, so the save has to cope with a destroyed
        // object as well as with null.
        EngineObject.DestroyImmediate(gone.avatar);

        RoomControl.save();

        // Opened after the save, so it sees only what was really written to the file.
        var disk = OnDisk();
        Assert.True(disk.HasKey("position_Offline_a_1"));
        Assert.False(disk.HasKey("position_Offline_b_1"));
        Assert.False(disk.HasKey("position_Offline_c_1"));
        Assert.Equal("12.34;5;-7.9;0;", SaveStorage.loadPosition("Offline_a"));
        Assert.Contains(LogLines, l => l.Message == "Saving data...");
    }

    [Fact]
    public void With_client_saves_the_master_keeps_no_characters()
    {
        var client = OfflineRoom();
        ServerConfig.clientSaves = true;
        UserWithAvatar(client, "Offline_a", Vector3.One);
        RoomControl.save();
        Assert.False(OnDisk().HasKey("position_Offline_a_1"));
        // The save still runs and logs its line; just the characters are left out.
        Assert.Contains(LogLines, l => l.Message == "Saving data...");
    }

    [Fact]
    public void Only_the_master_saves_the_world()
    {
        // The client exists but has entered no room, so it is not the master and the save must do
        // nothing, not even log.
        _ = NetworkManager.client;
        UserWithAvatar(NetworkManager.client, "Offline_a", Vector3.One);
        RoomControl.save();
        Assert.DoesNotContain(LogLines, l => l.Message == "Saving data...");
        Assert.False(Saves.HasKey(SaveStorage.mapBook(1), "position_Offline_a_1"));
    }

    /// <summary>
    /// Rounding goes toward minus infinity, so -7.891 becomes -7.9 and -0.001 becomes -0.01, while
    /// 0.009 becomes 0. The yaw is brought into 0 to 359 and loses its fraction: -90 gives 270, 720
    /// gives 0 and 359.9 gives 359.
    /// </summary>
    [Theory]
    [InlineData(12.34f, 6f, -7.891f, 270f, "12.34;6;-7.9;270;")]
    [InlineData(0.009f, -0.001f, 100f, -90f, "0;-0.01;100;270;")]
    [InlineData(1f, 2f, 3f, 359.9f, "1;2;3;359;")]
    [InlineData(-1024.5f, 0f, 1023.999f, 720f, "-1024.5;0;1023.99;0;")]
    public void The_position_text_rounds_down_to_hundredths_in_any_culture(float x, float y, float z, float yaw, string text)
    {
        UseAwkwardCulture();
        Assert.Equal(text, Player.positionText(new Vector3(x, y, z), yaw));
    }
}
