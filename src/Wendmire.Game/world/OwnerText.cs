namespace Wendmire.Game;

/// <summary>
/// The state text of what belongs to a player (a door, a locked crate): the owner's user id, the owner's clan hash
/// and one more piece (the door's open flag, the crate's protected contents), each ended by '_'. Only the user id
/// may hold '_' itself (the offline guest's "Offline_&lt;device&gt;"), so it is read from the end: the last piece,
/// the clan before it, and all that is left is the owner.
/// </summary>
public static class OwnerText
{
    /// <summary>False for a text of fewer than three whole pieces; its owner, clan and last piece otherwise.</summary>
    public static bool tryRead(string text, out string owner, out string clan, out string last)
    {
        owner = clan = last = "";
        var pieces = StringSplitter.split(text, '_');
        if (pieces.Length < 3) return false;
        last = pieces[^1];
        clan = pieces[^2];
        owner = string.Join('_', pieces, 0, pieces.Length - 2);
        return true;
    }

    public static string write(string owner, string clan, string last) => owner + "_" + clan + "_" + last + "_";

    /// <summary>
    /// The owner, or anyone of the owner's clan. An empty clan is no clan: two players without one share nothing,
    /// and an owner that was never known (an empty id) admits nobody.
    /// </summary>
    public static bool admits(string owner, string clan, string userId, string userClan) =>
        (owner.Length > 0 && userId == owner) || (userClan.Length > 0 && userClan == clan);
}
