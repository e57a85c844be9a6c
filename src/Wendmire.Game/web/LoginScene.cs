using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The first scene, "login": the maps' pictures cross-fading behind the account windows, the login system, the account record that
/// lives on into the menu, the object that leaves for the menu after a login, and the start-up step.
/// </summary>
public static class LoginScene
{
    public static void register(SceneManager scenes) => scenes.Register(SC_LoginSystem.SCENE, (Scene _) => build());

    public static void build()
    {
        var settings = EngineRuntime.Current.Rendering.Settings;
        settings.SkyColor = new Color(0.13f, 0.2f, 0.3f);
        settings.AmbientLight = new Color(0.3f, 0.32f, 0.38f);
        settings.Fog = false;

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 1.5f, -6);
        camera.AddComponent<Camera>().BackgroundColor = settings.SkyColor;

        // The maps cross-fade behind the account windows, drawn before them so the windows stay on top.
        new GameObject("slideshow").AddComponent<ImageTransition>();
        new GameObject("loginSystem").AddComponent<SC_LoginSystem>();
        LoginData.record();
        new GameObject("customAccount").AddComponent<CustomAccountClass>();
        new GameObject("startup").AddComponent<StartupFlow>();
    }
}
