/*
 * Puts chat, clan and dedicated-console input into the game's static state and reads the outcome
 * back as text. Console clicks call the same handlers that the buttons are passed to, after an
 * optional choice of row.
 */
using Wendmire.Game;

namespace Wendmire.Session.Tests;

public sealed partial class PeerAgent
{
    public void SendChat(string text, int mode)
    {
        // The mode and the chatting flag are set first because sendChat itself takes only the
        // text.
        NetworkChat.mode = mode;
        NetworkChat.chatting = true;
        NetworkChat.sendChat(text);
    }

    public string[] ChatLines => NetworkChat.history.Where(l => l.text.Length > 0)
        .Select(l => $"{l.speaker}|{l.text}|{l.type}|{l.status}").ToArray();

    public void SetClan(string clan)
    {
        PlayerSettings.clan = clan;
        PlayerSettings.hashClan();
    }

    public void ConsoleCommand(string line) => HUDDedicated.commands.Enqueue(line);

    public string[] ConsoleRows => HUDDedicated.playerList.children.OfType<SleekButton>()
        .Select(b => $"{b.text}|{((SleekImage)b.children[0]).path}").ToArray();

    public void ConsoleClick(int row, string button)
    {
        // A negative row keeps the current selection, as for a plain send. A button name outside
        // the three presses nothing, so a call can also just select a row.
        if (row >= 0) HUDDedicated.usedPlayer(HUDDedicated.playerList.children[row]);
        switch (button)
        {
            case "kick": HUDDedicated.usedKick(HUDDedicated.kickButton); break;
            case "ban": HUDDedicated.usedBan(HUDDedicated.banButton); break;
            case "send": HUDDedicated.usedSend(HUDDedicated.send); break;
        }
    }

    public bool ConsoleSelection => HUDDedicated.kickButton.visible && HUDDedicated.banButton.visible;
}
