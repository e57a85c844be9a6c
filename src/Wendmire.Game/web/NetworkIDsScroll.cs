using System.Collections;
using Wendmire.Engine;
using Wendmire.Game.Morvane;

namespace Wendmire.Game;

/// <summary>One offered application id: the button shows its last five characters and chooses the whole id.</summary>
public sealed record AppIdOption(string id)
{
    public string caption => id.Length <= 5 ? id : id[^5..];
}

/// <summary>The application ids the download-link page offers, fetched once when the object starts.</summary>
public partial class NetworkIDsScroll : Behaviour
{
    public const string MARKER = "[AppIds]";

    public static readonly TimeSpan requestTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The offered ids, in page order, one option each.</summary>
    public readonly List<AppIdOption> options = [];

    // A single-player start plays offline: it chooses no application id, so it does not ask for them.
    protected override void Start()
    {
        if (QuickStart.pending is SingleplayerRequest) return;
        StartCoroutine(AppIdsRequest());
    }

    public IEnumerator AppIdsRequest()
    {
        using var web = WebRequest.Get(WebSettings.url(WebSettings.DOWNLOAD_PAGE + "/"), requestTimeout);
        yield return web;
        if (web.Error is not null)
        {
            Log.Warn("Network", $"The application id list is unavailable: {web.Error}");
            yield break;
        }
        Log.Info("Network", "Added IDs");
        if (WebReply.section(web.Text, MARKER) is not { } ids) yield break;
        // Empty pieces (doubled or edge blanks) would be buttons that choose no id at all.
        foreach (string id in ids.Split(' '))
            if (id.Length > 0) options.Add(new AppIdOption(id));
    }
}

/// <summary>
/// The play window's networking panel: the offered ids as buttons and a field to type one. The field starts with
/// the current id's last five characters; sending it unedited keeps the whole current id.
/// </summary>
public partial class CCUerUI : Singleton<CCUerUI>
{
    public const float WIDTH = 220f, ROW = 30f;

    /// <summary>Whether the panel shows and takes clicks.</summary>
    public bool visible;

    /// <summary>The field's text.</summary>
    public string fieldText = "";

    private string preview = "";

    protected override void Start()
    {
        preview = new AppIdOption(NetworkManager.appId).caption;
        fieldText = preview;
    }

    public void Open() => visible = true;

    public void Close() => visible = false;

    /// <summary>Chooses the typed id; the untouched preview stands for the whole current id, not its last five characters.</summary>
    public void SetNetworkID(string typed) => CCUerManager.ChooseNetwork(typed == preview ? NetworkManager.appId : typed);

    protected override void OnGUI()
    {
        if (!visible) return;
        var offered = FindObjectOfType<NetworkIDsScroll>()?.options ?? [];
        float height = ROW * (offered.Count + 3) + 10;
        Gui.BeginArea(new Rect(Screen.Width - WIDTH - 10, Screen.Height - height - 10, WIDTH, height));
        Gui.Layout.Label("Network: " + new AppIdOption(NetworkManager.appId).caption);
        foreach (var option in offered)
            if (Gui.Layout.Button(option.caption, null, ROW)) CCUerManager.ChooseNetwork(option.id);
        Gui.SetNextControlName("networkId");
        fieldText = Gui.Layout.TextField(fieldText, 0, null, ROW);
        if (Gui.Layout.Button("Set", null, ROW)) SetNetworkID(fieldText);
        Gui.EndArea();
    }
}
