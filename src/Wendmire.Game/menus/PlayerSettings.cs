using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The local player's profile: the name others see, the clan and its hash, the nickname, this session's user id,
/// and the appearance, which is kept per user id so each account (and each device's guest) has its own. The
/// texts come from the preference store on first use; the appearance only when <see cref="load"/> runs.
/// </summary>
public static class PlayerSettings
{
    public const string NAME_KEY = "playerSettings_SuperUserName";
    private const string CLAN_KEY = "playerSettings_Clan";
    private const string NICKNAME_KEY = "playerSettings_Nickname";

    public const int DEFAULT_FACE = 6001;
    public const int DEFAULT_HAIR = 1000;
    public const int DEFAULT_SKIN_COLOR = 1;
    public const int DEFAULT_HAIR_COLOR = 2;

    public static string userName = "";
    public static string clan = "";
    public static string nickname = "";

    /// <summary>The clan identity peers see and compare: the clan's MD5 in hex, or empty without a clan.</summary>
    public static string clanHash = "";

    /// <summary>This session's player id; names the appearance keys and the per-player saves.</summary>
    public static string userId = "";

    public static int face;
    public static int hair;
    public static int skinColor;
    public static int hairColor;

    /// <summary>Left-handed: the first-person view is mirrored.</summary>
    public static bool arm;

    static PlayerSettings() => initialise();

    /// <summary>Reads the texts as the first use of the store does.</summary>
    internal static void initialise()
    {
        userName = Preferences.GetString(NAME_KEY, "");
        clan = Preferences.GetString(CLAN_KEY, "");
        nickname = Preferences.GetString(NICKNAME_KEY, "");
        if (userName.Length == 0) userName = LoginData.accountName();
        if (Launcher.Offline) userName = "Guest " + DeviceIdentity.shortForm();
        clanHash = "";
        userId = "";
        face = hair = skinColor = hairColor = 0;
        arm = false;
    }

    /// <summary>Reads the appearance of the current user id.</summary>
    public static void load()
    {
        face = Preferences.GetInt(AppearanceKey("_Face"), DEFAULT_FACE);
        hair = Preferences.GetInt(AppearanceKey("_Hair"), DEFAULT_HAIR);
        skinColor = Preferences.GetInt(AppearanceKey("_SkinColor"), DEFAULT_SKIN_COLOR);
        hairColor = Preferences.GetInt(AppearanceKey("_HairColor"), DEFAULT_HAIR_COLOR);
        arm = SettingsValues.readBool(AppearanceKey("_Arm"), false);
    }

    public static void hashClan() => clanHash = clan.Length > 0 ? Md5Tool.md5Hex(clan) : "";

    public static void save()
    {
        // A guest's name is made from the device each run, so it is never stored over the account's.
        if (!Launcher.Offline) Preferences.SetString(NAME_KEY, userName.Length > 0 ? userName : LoginData.accountName());
        Preferences.SetString(CLAN_KEY, clan);
        Preferences.SetString(NICKNAME_KEY, nickname);
        Preferences.SetInt(AppearanceKey("_Face"), face);
        Preferences.SetInt(AppearanceKey("_Hair"), hair);
        Preferences.SetInt(AppearanceKey("_SkinColor"), skinColor);
        Preferences.SetInt(AppearanceKey("_HairColor"), hairColor);
        SettingsValues.writeBool(AppearanceKey("_Arm"), arm);
    }

    private static string AppearanceKey(string suffix) => "playerSettings_" + userId + suffix;

    /// <summary>Reads the settings again as at the game's start (the tests call this through the game's one reset).</summary>
    internal static void resetStatics() => initialise();
}
