namespace Wendmire.Session.Tests;

/// <summary>Text chat and the host console of a peer.</summary>
public partial interface IPeer
{
    /// <summary>Types a line on a channel (0 global, 1 local, 2 clan) and sends it, as Return in the chat line does.</summary>
    void SendChat(string text, int mode);

    /// <summary>The chat history here, newest first, non-empty slots only, as "speaker|text|channel|status".</summary>
    string[] ChatLines { get; }

    /// <summary>Joins a clan before entering a room (the clan key travels in the handshake).</summary>
    void SetClan(string clan);

    /// <summary>A line typed into the dedicated host's terminal.</summary>
    void ConsoleCommand(string line);

    /// <summary>The console's player rows, top to bottom, as "caption|icon".</summary>
    string[] ConsoleRows { get; }

    /// <summary>Clicks a console row, then a console button: "kick", "ban", "send" or "" for none.</summary>
    void ConsoleClick(int row, string button);

    /// <summary>Whether the console's Kick and Ban buttons show.</summary>
    bool ConsoleSelection { get; }
}
