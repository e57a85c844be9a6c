namespace Wendmire.Session.Tests;

/// <summary>The in-game players window of a peer, driven as its buttons would be.</summary>
public partial interface IPeer
{
    /// <summary>Opens the players window (afresh) on its users page and reads the shown rows.</summary>
    string[] OpenPlayers();

    /// <summary>Clicks the user row with this index among the shown rows.</summary>
    void ClickPlayerRow(int row);

    /// <summary>The texts of the users page's shown action buttons: kick, ban, mute, in that order.</summary>
    string[] PlayerActions();

    /// <summary>Clicks "kick", "ban" or "mute".</summary>
    void ClickPlayerAction(string action);

    /// <summary>Turns to the bans page (master only) and reads its shown rows.</summary>
    string[] OpenBans();

    /// <summary>Clicks the ban row with this index.</summary>
    void ClickBanRow(int row);

    /// <summary>Whether the master's tabs exist in this peer's players window.</summary>
    bool PlayerTabs { get; }
}
