using System.Collections;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The menu's dropdown of service regions: one option per region code but "none", showing the region connected
/// to. Choosing an option connects to that region's service.
/// </summary>
public partial class RegionSelector : Behaviour
{
    private const string LOG = "RegionSelector";

    /// <summary>The option texts, in the order of the code table.</summary>
    public readonly List<string> options = new();

    /// <summary>The selected option; -1 when the current region is none of them (the local service, say).</summary>
    public int value = -1;

    public string caption = "";

    private bool initialized;

    protected override void Start() => StartCoroutine(waitForLobby());

    private IEnumerator waitForLobby()
    {
        while (!NetworkManager.client.InLobby) yield return null;
        Initialize();
    }

    public void Initialize()
    {
        options.Clear();
        for (int i = 1; i < ServiceRegions.codes.Length; i++) options.Add(ServiceRegions.codes[i]);
        string region = (NetworkManager.client.CurrentRegion?.Token ?? ServiceRegions.current).ToLowerInvariant();
        int code = Array.FindIndex(ServiceRegions.codes, c => ServiceRegions.tokenOf(c) == region);
        value = code > 0 ? code - 1 : -1;
        caption = region;
        initialized = true;
    }

    /// <summary>The dropdown's value-changed handler.</summary>
    public void onValueChanged(int option)
    {
        if (!initialized) return;
        value = option;
        RegionListChanged();
    }

    /// <summary>Connects to the selected region (can be bound to a control).</summary>
    public void RegionListChanged()
    {
        if ((uint)value >= (uint)options.Count || NetworkManager.tool is not { } manager) return;
        string token = ServiceRegions.tokenOf(options[value]);
        // Leaving the service first would strand the player when the region has no service to go to.
        if (ServiceRegions.find(token) is null)
        {
            Log.Warn(LOG, $"No service address is configured for region \"{token}\"; staying on \"{caption}\".");
            return;
        }
        caption = token;
        manager.StartCoroutine(manager.switchRegionRoutine(token));
    }
}
