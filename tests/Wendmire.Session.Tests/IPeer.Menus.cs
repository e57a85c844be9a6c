namespace Wendmire.Session.Tests;

/// <summary>The menu windows of a peer, driven as a player drives them.</summary>
public partial interface IPeer
{
    /// <summary>The host window: a room name, password and player limit typed in, then Host.</summary>
    void HostFromWindow(string room, string password, string maxPlayers);

    /// <summary>The server browser: the password typed, the password filter set, then Refresh; the rows' texts.</summary>
    string[] BrowseRooms(string password, bool hidePassworded);

    /// <summary>A click on a row of the server browser.</summary>
    void ClickRoom(int row);
}
