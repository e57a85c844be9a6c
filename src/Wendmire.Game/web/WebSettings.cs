namespace Wendmire.Game;

/// <summary>Where the game's web server is and the secret its clan scripts want: settings, never logged or shown.</summary>
public static class WebSettings
{
    public const string LOCAL_ADDRESS = "http://127.0.0.1:25445/";

    /// <summary>The build's clan secret: 50 letters and digits, the same on the server.</summary>
    public const string DEFAULT_CLAN_SECRET = "Wm7Kq2Rt9Lx4Vb8Nc3Hs6Pd1Fg5Jz0Ye7Ua2Ti9Ow4Er8Qk3Mn";

    /// <summary>Base address of the web server, ending in "/".</summary>
    public static string baseAddress = LOCAL_ADDRESS;

    public static string clanSecret = DEFAULT_CLAN_SECRET;

    public static string url(string script) => baseAddress + script;

    internal static void resetStatics()
    {
        baseAddress = LOCAL_ADDRESS;
        clanSecret = DEFAULT_CLAN_SECRET;
    }
}
