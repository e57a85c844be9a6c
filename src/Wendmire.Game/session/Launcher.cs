using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game;

/// <summary>The two ways out of the login scene, and the guest flag they leave behind for the rest of the run.</summary>
public static class Launcher
{
    /// <summary>Guest mode: no account, or no internet.</summary>
    public static bool Offline;

    /// <summary>The supporters thanks text from the web server; empty until it arrives.</summary>
    public static string Supporters = "";

    public static void LoadMenu() => EngineRuntime.Current.Scenes.LoadScene(MenuNames.SCENE);

    public static void OfflineGame()
    {
        Offline = true;
        LoadMenu();
    }

    internal static void resetStatics()
    {
        Offline = false;
        Supporters = "";
    }
}
