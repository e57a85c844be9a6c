using System.Collections;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The readers of the download-link page's version and supporters sections: the menu's version check, which
/// sends an outdated game to the home page and quits, and the first scene's supporters request.
/// </summary>
public partial class GameVersionHandler : Behaviour
{
    private const string LOG = "Version";
    public const string VERSION_MARKER = "[game-update-version]";
    public const string SUPPORTERS_MARKER = "[thank-you-to-panel]";
    public const string OLD_VERSION = "Sorry: Old version";

    public static readonly TimeSpan requestTimeout = TimeSpan.FromSeconds(10);

    protected override void Start() => StartCoroutine(VersionCheckRequest());

    public IEnumerator VersionCheckRequest()
    {
        using var web = WebRequest.Get(WebSettings.url(WebSettings.DOWNLOAD_PAGE + "/"), requestTimeout);
        yield return web;
        if (web.Error is not null) yield break;
        if (WebReply.section(web.Text, VERSION_MARKER) is not { } latest) yield break;
        Log.Info(LOG, $"Latest version: {latest.Trim()}");
        if (isCurrent(Application.Version, latest)) yield break;

        MenuRegister.open();
        MenuRegister.closeInfo();
        MenuRegister.closeError();
        yield return new WaitForSecondsRealtime(1.5f);
        MenuRegister.openInfo(OLD_VERSION, MenuRegister.ERROR_ICON);
        Application.OpenUrl(WebSettings.homePage);
        yield return new WaitForSecondsRealtime(10f);
        Application.Quit();
    }

    /// <summary>
    /// Whether the installed version needs no update: the same as the latest (blanks and line breaks around the
    /// page's text do not count) or newer than it, when both read as version numbers, or when the page names none.
    /// </summary>
    public static bool isCurrent(string installed, string latest)
    {
        string a = installed.Trim(), b = latest.Trim();
        // A page that names no version says nothing about this one: no player is sent away for it.
        if (b.Length == 0 || string.Equals(a, b, StringComparison.Ordinal)) return true;
        return Version.TryParse(a, out var mine) && Version.TryParse(b, out var released) && mine >= released;
    }

    /// <summary>Fetches the supporters thanks text for the main menu; a failure leaves it as it was.</summary>
    public static IEnumerator SupportersRequest()
    {
        using var web = supportersGet();
        yield return web;
        takeSupporters(web);
    }

    /// <summary>
    /// The same request, waited for: a start signed in from the command line goes straight to the menu and never
    /// passes the first scene that would fetch the text while the player types.
    /// </summary>
    public static void fetchSupporters()
    {
        using var web = supportersGet();
        SpinWait.SpinUntil(() => web.IsDone, requestTimeout + TimeSpan.FromSeconds(1));
        if (web.IsDone) takeSupporters(web);
        else Log.Info(LOG, "Supporters list unavailable: the web server did not answer");
    }

    private static WebRequest supportersGet() => WebRequest.Get(WebSettings.url(WebSettings.DOWNLOAD_PAGE), requestTimeout);

    private static void takeSupporters(WebRequest web)
    {
        if (web.Error is not null)
        {
            Log.Info(LOG, $"Supporters list unavailable: {web.Error}");
            return;
        }
        Log.Info(LOG, "Supporters finded!");
        if (WebReply.section(web.Text, SUPPORTERS_MARKER) is { } thanks) Launcher.Supporters = thanks;
    }
}
