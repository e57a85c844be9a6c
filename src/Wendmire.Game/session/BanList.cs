using System.Text;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>One banned player: the name shown in the list and the user id that is turned away.</summary>
public sealed record BanEntry(string name, string id);

/// <summary>
/// The host's bans, in the order they were added, kept in the preference "bans" as "name:id:;" per ban.
/// </summary>
/// <remarks>
/// Names come from players, so a name (or id) holding ':' or ';' would cut the stored list apart and smuggle in
/// bans of its own. Such characters are stored as their full-width forms, which read the same; ids are compared
/// in that stored form, so a banned id stays banned.
/// </remarks>
public static class BanList
{
    private const string LOG = "BanList";
    public const string KEY = "bans";

    public static readonly List<BanEntry> bans = new();

    public static void addBan(string name, string id)
    {
        bans.Add(new BanEntry(storedForm(name), storedForm(id)));
        save();
    }

    public static void removeBan(int index)
    {
        if ((uint)index >= (uint)bans.Count) return;
        bans.RemoveAt(index);
        save();
    }

    /// <summary>True when some ban names this user id.</summary>
    public static bool isBanned(string id)
    {
        string stored = storedForm(id);
        return bans.Any(b => b.id == stored);
    }

    public static void save()
    {
        var text = new StringBuilder();
        foreach (var ban in bans) text.Append(ban.name).Append(':').Append(ban.id).Append(":;");
        Preferences.SetString(KEY, text.ToString());
    }

    public static void load()
    {
        bans.Clear();
        string stored = Preferences.GetString(KEY, "");
        if (stored.Length == 0) return;
        if (!StringSplitter.trySplit(stored, ';', out var records))
            Log.Warn(LOG, "the stored ban list ends in a cut-off record; that record is skipped");
        foreach (string record in records)
        {
            var fields = StringSplitter.split(record, ':');
            if (fields.Length < 2)
            {
                Log.Warn(LOG, "skipped a stored ban without both a name and an id");
                continue;
            }
            bans.Add(new BanEntry(fields[0], fields[1]));
        }
    }

    /// <summary>The text with the list's separators replaced by look-alikes that cannot separate anything.</summary>
    public static string storedForm(string text) => text.Replace(':', '\uFF1A').Replace(';', '\uFF1B');

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics() => bans.Clear();
}
