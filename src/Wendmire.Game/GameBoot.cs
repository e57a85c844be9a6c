using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game;

/// <summary>Everything the game registers with a fresh engine before its first scene loads.</summary>
public static class GameBoot
{
    public static void setup(EngineRuntime rt)
    {
        // Every static from its start value, whatever ran in this process before (a test, an earlier boot).
        GameStatics.reset();
        GameLinks.wire();
        ContentScenes.registerAll(rt.Scenes);
        WidgetGallery.register(rt.Scenes);
        GamePrefabs.registerAll(rt.Resources);
        SleekSkin.registerAll(rt.Resources);
        SleekIcons.registerAll(rt.Resources);
        Morvane.MobileController.TouchControls.registerAll(rt.Resources);
        FaceTextures.registerAll(rt.Resources);
        MapPictures.registerAll(rt.Resources);
        SessionScenes.install(rt.Scenes);
        LoginScene.register(rt.Scenes);
    }
}
