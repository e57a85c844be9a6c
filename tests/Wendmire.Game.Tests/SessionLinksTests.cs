/*
 * Checks what GameLinks.wire connects: the language source of the text table, and the readers
 * through which the data code gets the current map and user id. The links are static delegates, so
 * the language test puts back the one it replaces.
 */
using System.Globalization;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

public class SessionLinksTests : SessionTestBase
{
    [Theory]
    [InlineData("UA", "ru-RU", "UA")]   // the stored choice wins over the system language
    [InlineData(null, "zh-TW", "CN")]
    [InlineData(null, "de-DE", "EN")]
    public void The_wired_text_table_reads_the_stored_language_first(string? stored, string culture, string expected)
    {
        if (stored is not null) Preferences.SetString("GAME_LANGUAGE", stored);
        var savedReader = DataLinks.readSystemCulture;
        try
        {
            DataLinks.readSystemCulture = () => new CultureInfo(culture);
            GameLinks.wire();
            // Emptying the table makes the next read of languageCode choose a language again
            // instead of keeping one from an earlier test.
            LocalizedText.unfill();
            Assert.Equal(expected, LocalizedText.languageCode);
            // Falling back to the system language must not store it as if the player had chosen
            // it.
            Assert.Equal(stored is not null, Preferences.HasKey("GAME_LANGUAGE"));
        }
        finally
        {
            DataLinks.readSystemCulture = savedReader;
            LocalizedText.unfill();
        }
    }

    [Fact]
    public void The_wired_tables_follow_the_session_and_profile()
    {
        GameLinks.wire();
        // Set after wiring, so the readers must fetch the values when called, not when wired.
        ServerConfig.map = 3;
        PlayerSettings.userId = "76561";
        Assert.Equal(3, DataLinks.readMapIndex());
        Assert.Equal("76561", DataLinks.readUserId());
    }
}
