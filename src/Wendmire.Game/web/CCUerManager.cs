using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The networking application-id chooser: a stored id replaces the game's own.</summary>
public static class CCUerManager
{
    public const string KEY = "NetworkIDCode";

    /// <summary>Uses the stored application id, if one is stored.</summary>
    public static void Initialize()
    {
        if (!Preferences.HasKey(KEY)) return;
        string id = Preferences.GetString(KEY, "").Trim();
        if (id.Length == 0)
        {
            Log.Warn("Network", $"The stored {KEY} is empty; keeping application id \"{NetworkManager.appId}\".");
            return;
        }
        NetworkManager.appId = id;
    }

    /// <summary>Stores an application id, makes it current and connects again with it.</summary>
    public static void ChooseNetwork(string id)
    {
        Preferences.SetString(KEY, id);
        Initialize();
        NetworkManager.tool?.ReloadNetwork();
    }
}
