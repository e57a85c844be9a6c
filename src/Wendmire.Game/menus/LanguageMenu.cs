using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>The language window of the options: six languages, each caption in its own language.</summary>
public static partial class LanguageMenu
{
    public static readonly (string caption, string code)[] languages =
    [
        ("English 100%", "EN"), ("Русский 85%", "RU"), ("Українська 55%", "UA"),
        ("中国人 85%", "CN"), ("Español 30%", "ES"), ("Português 30%", "PT"),
    ];

    public static SleekFrame? container;

    public static void build(SleekElement parent)
    {
        container = MenuKit.window(parent, MenuKit.RIGHT, false);
        for (int i = 0; i < languages.Length; i++)
        {
            string code = languages[i].code;
            MenuKit.button(container, new SleekCoord(-100, -170 + 50 * i, 0.5f, 0.5f), 200, languages[i].caption, null, _ => setLanguage(code));
        }
        MenuKit.back(container, _ => OptionsMenu.backFrom(container, close));
    }

    public static void open() => OptionsWindow.open(container);

    public static void close() => OptionsWindow.close(container);

    /// <summary>
    /// Stores the language and makes it current at once. Texts already on screen were taken when their windows
    /// were built, so in the menu the player is asked, in the new language, to restart.
    /// </summary>
    public static void setLanguage(string code)
    {
        Preferences.SetString(LocalizedText.LANGUAGE_PREFERENCE, code);
        LocalizedText.languageCode = code;
        if (MenuKit.inMenuScene) MenuRegister.openError(restartNotice(code), "Textures/Icons/refresh");
    }

    public static string restartNotice(string code) => code switch
    {
        "RU" => "Перезапусти игру!",
        "UA" => "Перезапусти гру!",
        "CN" => "重新启动游戏!",
        "ES" => "Reiniciar el juego!",
        "PT" => "Reinicie o jogo!",
        _ => "Restart game!",
    };

    internal static void resetStatics() => container = null;
}
