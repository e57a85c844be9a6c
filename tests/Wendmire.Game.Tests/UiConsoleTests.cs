/*
 * Checks the texts, colours and icon choices that the dedicated server's console and the in-game
 * chat derive from shared chat history and ping. Chat goes in through NetworkChat and is read back
 * through the static label arrays, which change only once updateChat runs.
 */
namespace Wendmire.Game.Tests;

public class UiConsoleTests : SessionTestBase
{
    /// <summary>
    /// Both limits are inclusive: 50 is still good and 100 still medium.
    /// </summary>
    [Theory]
    [InlineData(50, "Textures/Icons/goodConnection")]
    [InlineData(51, "Textures/Icons/mediumConnection")]
    [InlineData(100, "Textures/Icons/mediumConnection")]
    [InlineData(101, "Textures/Icons/badConnection")]
    public void The_connection_icon_follows_the_ping(int ping, string icon) => Assert.Equal(icon, HUDDedicated.connectionIcon(ping));

    [Fact]
    public void Chat_lines_show_the_nickname_only_to_the_speakers_clan_and_alerts_in_green()
    {
        PlayerSettings.clan = "Wolves";
        PlayerSettings.hashClan();
        NetworkChat.tellChat_Pizza("Ann", "Fang", PlayerSettings.clanHash, "hi", 0, 0, 3);
        NetworkChat.tellChat_Pizza("Bob", "Paw", "other", "yo", 0, 0, 0);
        NetworkChat.tellChat_Pizza("Server", "", "", "Ann connected.", int.MaxValue, 3, -1);
        // History runs newest first, so after three lines Ann's, the first told, is at index 2.
        Assert.Equal("Ann [Fang]:\nhi", HUDGame.chatText(NetworkChat.history[2]));
        Assert.Equal("Bob:\nyo", HUDGame.chatText(NetworkChat.history[1]));

        new Wendmire.Engine.GameObject("console").AddComponent<HUDDedicated>();
        HUDDedicated.updateChat();
        Assert.Equal(("Server: Ann connected.", Wendmire.Engine.Color.Green), (HUDDedicated.labelChat[0].text, HUDDedicated.labelChat[0].color));
        Assert.Equal(("Ann [Fang]: hi", SleekColors.gold), (HUDDedicated.labelChat[2].text, HUDDedicated.labelChat[2].color));
        // Three lines fill labels 0 to 2, so label 4 stays hidden.
        Assert.False(HUDDedicated.labelChat[4].visible);
    }

    [Fact]
    public void A_console_line_for_the_log_never_carries_a_line_break()
    {
        Assert.Equal("a b c", NetworkChat.printable("a\nb\rc"));
        Assert.Equal(new string('x', 75), NetworkChat.cut(new string('x', 76)));
        Assert.Equal(new string('x', 75), NetworkChat.cut(new string('x', 75)));
    }
}
