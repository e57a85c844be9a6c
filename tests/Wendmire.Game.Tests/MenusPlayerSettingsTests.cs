/*
 * Checks how PlayerSettings fills its static fields from Preferences, the login and the device id,
 * and what save writes back. initialise settles the profile of name, clan and nickname, which
 * accounts on one device share. The appearance goes through load and save under keys that contain
 * userId, so userId has to be set before either is called. Some tests call Restart to read values
 * back as a later run would.
 */
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.Game.Tests;

public class MenusPlayerSettingsTests : SessionTestBase
{
    /// <summary>
    /// The key holds no user id, unlike the appearance keys such as playerSettings_7_Arm, so the
    /// name belongs to the device.
    /// </summary>
    private const string NameKey = "playerSettings_SuperUserName";

    /// <summary>
    /// Hands keepAccount a reply of status, name, mail and id, and fails at once if it is refused.
    /// Call it before initialise, which takes the account name from it.
    /// </summary>
    private static void LogIn(string name, string id)
    {
        var account = new GameObject("login").AddComponent<LoginData>();
        Assert.True(account.keepAccount(["Success", name, name + "@mail.test", id]));
    }

    [Fact]
    public void A_first_start_has_an_empty_profile_and_the_default_appearance()
    {
        PlayerSettings.initialise();
        Assert.Equal("", PlayerSettings.userName);
        Assert.Equal("", PlayerSettings.clan);
        Assert.Equal("", PlayerSettings.nickname);
        Assert.Equal("", PlayerSettings.clanHash);
        Assert.Equal("", PlayerSettings.userId);

        PlayerSettings.userId = "42";
        PlayerSettings.load();
        Assert.Equal((6001, 1000, 1, 2, false),
            (PlayerSettings.face, PlayerSettings.hair, PlayerSettings.skinColor, PlayerSettings.hairColor, PlayerSettings.arm));
    }

    [Fact]
    public void A_guest_is_named_after_the_device_and_never_stores_that_name()
    {
        Preferences.SetString(NameKey, "Stored Name");
        // A known device id makes the guest name predictable: its last five characters, bcdef,
        // follow "Guest ".
        Preferences.SetString(DeviceIdentity.KEY, "0123456789abcdef");
        Launcher.Offline = true;
        PlayerSettings.initialise();
        Assert.Equal("Guest bcdef", PlayerSettings.userName);

        PlayerSettings.userId = "Offline_" + DeviceIdentity.get();
        PlayerSettings.face = 6003;
        // Saves the face under the guest's own id but must not touch the stored name, or a guest
        // session would overwrite the one chosen earlier.
        PlayerSettings.save();
        Assert.Equal("Stored Name", Preferences.GetString(NameKey));
        Assert.Equal(6003, Preferences.GetInt("playerSettings_Offline_0123456789abcdef_Face"));
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept()
    {
        string id = DeviceIdentity.get();
        Assert.Equal(32, id.Length);
        Host.StepFrame();
        Restart();
        Assert.Equal(id, DeviceIdentity.get());
        Assert.Equal(id[^5..], DeviceIdentity.shortForm());
    }

    [Fact]
    public void Logged_in_without_a_stored_name_the_account_name_is_used_and_stored()
    {
        LogIn("Mira", "1007");
        PlayerSettings.initialise();
        Assert.Equal("Mira", PlayerSettings.userName);

        // An empty name at save time is replaced by the account name in storage alone; the field
        // itself stays empty.
        PlayerSettings.userName = "";
        PlayerSettings.save();
        Assert.Equal("Mira", Preferences.GetString(NameKey));
        Assert.Equal("", PlayerSettings.userName);
    }

    [Fact]
    public void A_stored_name_wins_over_the_account_name()
    {
        Preferences.SetString(NameKey, "Chosen");
        LogIn("Mira", "1007");
        PlayerSettings.initialise();
        Assert.Equal("Chosen", PlayerSettings.userName);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("Клан", "d8dafc5daf671ce98599a3084fa27355")]
    public void The_clan_hash_is_the_clans_md5_or_empty_without_a_clan(string clan, string expected)
    {
        PlayerSettings.initialise();
        // A leftover value shows that hashClan overwrites the hash in each case, also clearing it
        // when there is no clan.
        PlayerSettings.clanHash = "stale";
        PlayerSettings.clan = clan;
        PlayerSettings.hashClan();
        Assert.Equal(expected, PlayerSettings.clanHash);
    }

    [Fact]
    public void Handedness_is_left_only_for_a_stored_one_and_is_written_back_as_one_or_zero()
    {
        PlayerSettings.initialise();
        PlayerSettings.userId = "7";
        // Just a stored 1 means left-handed, so 2 loads as false and the save turns it into 0. The
        // fallback of -1 below tells a written 0 from a missing key.
        Preferences.SetInt("playerSettings_7_Arm", 2);
        PlayerSettings.load();
        Assert.False(PlayerSettings.arm);
        PlayerSettings.save();
        Assert.Equal(0, Preferences.GetInt("playerSettings_7_Arm", -1));

        PlayerSettings.arm = true;
        PlayerSettings.save();
        // Flipped in memory without a save, so the true seen after load can come only from
        // storage.
        PlayerSettings.arm = false;
        PlayerSettings.load();
        Assert.True(PlayerSettings.arm);
    }

    [Fact]
    public void Two_accounts_on_one_device_keep_two_appearances_and_one_profile()
    {
        PlayerSettings.initialise();
        PlayerSettings.clan = "wolves";
        PlayerSettings.nickname = "[W]";
        PlayerSettings.userId = "1";
        PlayerSettings.load();
        PlayerSettings.hair = -1;
        PlayerSettings.save();
        PlayerSettings.userId = "2";
        // Account 2 has nothing stored, so load must put the defaults back. Otherwise the hair of
        // -1 from account 1 would be saved for it, and the last assertion expects 1000.
        PlayerSettings.load();
        PlayerSettings.hairColor = 5;
        PlayerSettings.save();
        Host.StepFrame();

        Restart();
        PlayerSettings.initialise();
        Assert.Equal(("wolves", "[W]"), (PlayerSettings.clan, PlayerSettings.nickname));
        PlayerSettings.userId = "1";
        PlayerSettings.load();
        Assert.Equal((-1, 2), (PlayerSettings.hair, PlayerSettings.hairColor));
        PlayerSettings.userId = "2";
        PlayerSettings.load();
        Assert.Equal((1000, 5), (PlayerSettings.hair, PlayerSettings.hairColor));
    }
}
