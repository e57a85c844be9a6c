using System.Collections;
using Wendmire.Engine;

namespace Wendmire.Game.Morvane.MySQL;

/// <summary>
/// The clans this device belongs to, as clan keys kept in the preference store, and the two clan requests to the
/// web server: find a clan by its invite code, or create one by name.
/// </summary>
public partial class ClansManager : Singleton<ClansManager>
{
    private const string LOG = "Clans";
    public const string KEY = "PlayerSettings_UserClansList";
    public const string FIND_SCRIPT = "clans/FindClan.php";
    public const string CREATE_SCRIPT = "clans/CreateClan.php";

    /// <summary>The form field that carries the shared secret.</summary>
    public const string SECRET_FIELD = "SEKZYJRVILXPXKP";

    public static readonly TimeSpan requestTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The clan keys known on this device, in the order they were added.</summary>
    public static readonly List<string> clans = [];

    /// <summary>A create succeeded: "Success", the name, the key, the invite code.</summary>
    public event Action<string[]>? onClanCreated;

    /// <summary>A find succeeded and its key was new here: "Success", the name, the key.</summary>
    public event Action<string[]>? onClanAdded;

    protected override void Start() => LoadClans();

    public static void LoadClans()
    {
        clans.Clear();
        foreach (string key in Preferences.GetString(KEY, "").Split('|'))
            if (key.Length > 0) clans.Add(key);
    }

    public static void SaveClans() => Preferences.SetString(KEY, string.Join('|', clans));

    public void FindClan(string invite)
    {
        if (invite.Length < 4) return;
        StartCoroutine(FindClanRequest(invite));
    }

    public void CreateClan(string name)
    {
        if (name.Length is < 4 or > 15 || name.Contains('|')) return;
        StartCoroutine(CreateClanRequest(name));
    }

    private static WebRequest post(string script, string field, string value) =>
        WebRequest.PostForm(WebSettings.url(script), [KeyValuePair.Create(SECRET_FIELD, WebSettings.clanSecret), KeyValuePair.Create(field, value)], requestTimeout);

    public IEnumerator FindClanRequest(string invite)
    {
        using var web = post(FIND_SCRIPT, "invite", invite);
        yield return web;
        if (web.Error is not null)
        {
            Log.Info(LOG, $"The clan search failed: {web.Error}");
            yield break;
        }
        // A key is what the peers compare; an empty one would make every clanless player a clan mate.
        if (WebReply.parts(web.Text, 3) is not { } parts || parts[2].Length == 0 || parts[2].Contains('|'))
        {
            Log.Info(LOG, "Clan not found!");
            yield break;
        }
        if (clans.Contains(parts[2]))
        {
            Log.Info(LOG, "Clan already added!");
            yield break;
        }
        clans.Add(parts[2]);
        SaveClans();
        Log.Info(LOG, $"Clan added; {clans.Count} known on this device.");
        onClanAdded?.Invoke(parts);
    }

    public IEnumerator CreateClanRequest(string name)
    {
        using var web = post(CREATE_SCRIPT, "clanname", name);
        yield return web;
        if (web.Error is not null)
        {
            Log.Info(LOG, $"Creating a clan failed: {web.Error}");
            yield break;
        }
        if (WebReply.parts(web.Text, 4) is not { } parts || parts[2].Length == 0)
        {
            Log.Info(LOG, $"The clan was not created: {SC_LoginSystem.shownReply(web.Text)}");
            yield break;
        }
        clans.Add(parts[2]);
        SaveClans();
        onClanCreated?.Invoke(parts);
    }

    internal static void resetStatics() => clans.Clear();
}
