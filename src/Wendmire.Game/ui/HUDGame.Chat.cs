using Wendmire.Engine;

namespace Wendmire.Game;

public partial class HUDGame
{
    /// <summary>The chat display's widgets, set by the HUD layout that builds them (none in Hardcore).</summary>
    public static readonly SleekLabel?[] labelChat = new SleekLabel?[NetworkChat.HISTORY];
    public static readonly SleekImage?[] iconChat = new SleekImage?[NetworkChat.HISTORY];
    public static readonly SleekImage?[] typeChat = new SleekImage?[NetworkChat.HISTORY];
    public static SleekElement? chatBox;
    public static SleekImage? typeChatBox;

    /// <summary>Redraws the chat display from the history; without a chat display nothing happens.</summary>
    public static void updateChat()
    {
        for (int k = 0; k < NetworkChat.HISTORY; k++)
        {
            var line = NetworkChat.history[k];
            if (labelChat[k] is { } label)
            {
                label.visible = line.text.Length > 0;
                label.textColor = line.status == NetworkChat.SERVER_STATUS ? Color.Green : SleekColors.gold;
                label.text = chatText(line);
            }
            if (iconChat[k] is { } rank)
            {
                rank.visible = line.type != NetworkChat.ALERT;
                rank.setImage(ReputationRank.getIcon(line.reputation));
            }
            typeChat[k]?.setImage(Data.ChatIcons.getIcon(line.type));
        }
        if (chatBox is not null) chatBox.visible = NetworkChat.chatting;
        typeChatBox?.setImage(Data.ChatIcons.getIcon(NetworkChat.mode));
    }

    /// <summary>The speaker and a colon over the text; members of the speaker's clan also see the nickname.</summary>
    public static string chatText(ChatLine line) =>
        PlayerSettings.clanHash.Length > 0 && PlayerSettings.clanHash == line.friend && line.nickname.Length > 0
            ? $"{line.speaker} [{line.nickname}]:\n{line.text}"
            : $"{line.speaker}:\n{line.text}";

    internal static void resetChat()
    {
        Array.Clear(labelChat);
        Array.Clear(iconChat);
        Array.Clear(typeChat);
        chatBox = null;
        typeChatBox = null;
    }
}
