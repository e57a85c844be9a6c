using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>The language window of the options.</summary>
public static partial class LanguageMenu
{
    /// <summary>
    /// Stores the language and makes it current at once. Texts already on screen were taken when their windows
    /// were built, so in the menu the player is asked, in the new language, to restart.
    /// </summary>
    public static void setLanguage(string code)
    {
        Preferences.SetString(LocalizedText.LANGUAGE_PREFERENCE, code);
        LocalizedText.languageCode = code;
        if (EngineRuntime.Current.Scenes.ActiveScene.Name == MenuNames.SCENE)
            MenuRegister.openError(restartNotice(code), "Textures/Icons/refresh");
    }

    private static string restartNotice(string code) => code switch
    {
        "RU" => "Перезапусти игру!",
        "UA" => "Перезапусти гру!",
        "CN" => "重新启动游戏!",
        "ES" => "Reiniciar el juego!",
        "PT" => "Reinicie o jogo!",
        _ => "Restart game!",
    };
}
