using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// Where the game's web server is and the secret its clan scripts want. Settings, never logged or shown: the
/// defaults reach the web service this machine runs itself.
/// </summary>
public static class WebSettings
{
    /// <summary>The port of the machine's own web service.</summary>
    public const int LOCAL_PORT = 25445;

    public const string LOCAL_ADDRESS = "http://127.0.0.1:25445/";

    /// <summary>The path of the download-link page (the version check and the id list ask with the closing slash).</summary>
    public const string DOWNLOAD_PAGE = "DreskavaleDownloadLink";

    /// <summary>Base address of the web server, ending in "/"; every script name is appended to it.</summary>
    public static string baseAddress = LOCAL_ADDRESS;

    /// <summary>The game's home page, opened when the installed version is too old.</summary>
    public static string homePage = LOCAL_ADDRESS + DOWNLOAD_PAGE;

    /// <summary>The build's clan secret: 50 letters and digits. Deployments override it on both sides.</summary>
    public const string DEFAULT_CLAN_SECRET = "Wm7Kq2Rt9Lx4Vb8Nc3Hs6Pd1Fg5Jz0Ye7Ua2Ti9Ow4Er8Qk3Mn";

    /// <summary>The clan scripts' shared secret; the web service is given the same setting.</summary>
    public static string clanSecret = DEFAULT_CLAN_SECRET;

    /// <summary>
    /// Starts the machine's own web service in this process; set by the app. Returns false when another process
    /// already serves the port (or it cannot start), which is just as good.
    /// </summary>
    public static Func<bool>? startLocal;

    /// <summary>Whether this game may run the local web service: only while the address is the machine's own.</summary>
    public static bool embedLocal = true;

    private static bool localTried;

    public static string url(string script) => baseAddress + script;

    /// <summary>Makes sure somebody answers on the local address: this process, if no other game or <c>serve</c> does.</summary>
    public static void ensureLocalService()
    {
        if (localTried || !embedLocal || baseAddress != LOCAL_ADDRESS || startLocal is null) return;
        localTried = true;
        if (startLocal()) Log.Info("Web", "This game runs the local web service.");
    }

    /// <summary>Points the game at another web server: then that one is meant to answer, not this process.</summary>
    public static void useAddress(string address)
    {
        baseAddress = address.EndsWith('/') ? address : address + "/";
        homePage = baseAddress + DOWNLOAD_PAGE;
        embedLocal = false;
        // Its replies carry a Date header too: a start pointed at a server of its own never waits on the public one.
        Database.clockAddress = baseAddress;
    }

    internal static void resetStatics()
    {
        baseAddress = LOCAL_ADDRESS;
        homePage = LOCAL_ADDRESS + DOWNLOAD_PAGE;
        clanSecret = DEFAULT_CLAN_SECRET;
        startLocal = null;
        embedLocal = true;
        localTried = false;
    }
}
