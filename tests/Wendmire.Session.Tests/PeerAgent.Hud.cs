/*
 * Works the players menu through its own click handlers and returns the texts it shows. The menu
 * must be opened with OpenPlayers before rows, actions or bans are used, because the handlers take
 * buttons that it holds. Rows are clicked by their index in the menu's arrays.
 */
using Wendmire.Game;

namespace Wendmire.Session.Tests;

public sealed partial class PeerAgent
{
    /// <summary>
    /// Empty and hidden rows drop out, so a position in the result equals the row index only while
    /// no such row comes before it.
    /// </summary>
    private static string[] Shown(SleekButton?[] rows) => rows.Where(r => r is { visible: true }).Select(r => r!.text).ToArray();

    public string[] OpenPlayers()
    {
        // An open menu is closed first, so that open starts from the closed state each time.
        if (PlayersMenu.isOpen) PlayersMenu.close();
        PlayersMenu.open();
        // Peers without a players tab skip this click and still get the rows.
        if (PlayersMenu.playersTab is { } tab) PlayersMenu.onClickedPlayersTab(tab);
        return Shown(PlayersMenu.userRows);
    }

    public void ClickPlayerRow(int row) => PlayersMenu.onClickedUser(PlayersMenu.userRows[row]!);

    public string[] PlayerActions() => Shown([PlayersMenu.kickButton, PlayersMenu.banButton, PlayersMenu.muteButton]);

    public void ClickPlayerAction(string action)
    {
        switch (action)
        {
            case "kick": PlayersMenu.onClickedKick(PlayersMenu.kickButton!); break;
            case "ban": PlayersMenu.onClickedBan(PlayersMenu.banButton!); break;
            case "mute": PlayersMenu.onClickedMute(PlayersMenu.muteButton!); break;
            default: throw new ArgumentException(action);
        }
    }

    public string[] OpenBans()
    {
        PlayersMenu.onClickedBansTab(PlayersMenu.bansTab ?? throw new InvalidOperationException("no bans tab"));
        return Shown(PlayersMenu.banRows);
    }

    public void ClickBanRow(int row) => PlayersMenu.onClickedUnban(PlayersMenu.banRows[row]!);

    public bool PlayerTabs => PlayersMenu.playersTab is not null;
}
