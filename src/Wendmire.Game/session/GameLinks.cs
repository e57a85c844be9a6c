using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// Points the compiled-in tables at the session, settings and profile that own the values they read. Runs once
/// at start-up, before anything reads a UI text (the text table fills on its first read).
/// </summary>
public static class GameLinks
{
    public static void wire()
    {
        DataLinks.readLanguagePreference = key => Preferences.HasKey(key) ? Preferences.GetString(key, "EN") : null;
        DataLinks.readMapIndex = () => ServerConfig.map;
        DataLinks.readMetric = () => GameSettings.metric;
        DataLinks.readUserId = () => PlayerSettings.userId;
        DataLinks.readClan = () => PlayerSettings.clanHash;
        DataLinks.readWorldClock = ServerClock.getTime;
        DataLinks.readWaterQuality = () => GraphicsOptions.water;
    }
}
