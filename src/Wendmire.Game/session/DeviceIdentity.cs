using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// This installation's unique identifier: a GUID made on first start and kept in the preference store. Guests
/// are named and identified by it.
/// </summary>
public static class DeviceIdentity
{
    public const string KEY = "deviceUniqueIdentifier";

    public static string get()
    {
        string id = Preferences.GetString(KEY, "");
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("N");
        Preferences.SetString(KEY, id);
        return id;
    }

    /// <summary>The last five characters, as guests' names show them (the whole id if it is shorter).</summary>
    public static string shortForm()
    {
        string id = get();
        return id.Length <= 5 ? id : id[^5..];
    }
}
