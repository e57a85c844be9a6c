/*
 * Drives the host window and the room browser through their own event handlers, passing throwaway
 * fields and buttons in place of typed and clicked ones.
 */
using Wendmire.Game;

namespace Wendmire.Session.Tests;

public sealed partial class PeerAgent
{
    public void HostFromWindow(string room, string password, string maxPlayers)
    {
        HostMenu.onTypedRoomName(new SleekField { text = room });
        HostMenu.onTypedPassword(new SleekField { text = password });
        HostMenu.onClickedPlayers(new SleekField { text = maxPlayers });
        HostMenu.onClickedHost(new SleekButton());
    }

    public string[] BrowseRooms(string password, bool hidePassworded)
    {
        ServerBrowserMenu.onTypedPassword(new SleekField { text = password });
        // The click stands for a toggle, so it is made only when the current value differs.
        if (ServerBrowserMenu.hidePassworded != hidePassworded) ServerBrowserMenu.onClickedPassworded(new SleekButton());
        ServerBrowserMenu.onClickedRefresh(new SleekButton());
        // Empty rows are dropped, so a position here equals ClickRoom's index only while no null
        // row precedes it.
        return ServerBrowserMenu.rows.Where(r => r is not null).Select(r => r.text.Trim()).ToArray();
    }

    public void ClickRoom(int row) => ServerBrowserMenu.onClickedServer(ServerBrowserMenu.rows[row]);
}
