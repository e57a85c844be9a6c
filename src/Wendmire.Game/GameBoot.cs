using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game;

/// <summary>Everything the game registers with a fresh engine before its first scene loads.</summary>
public static class GameBoot
{
    public static void setup(EngineRuntime rt)
    {
        GameLinks.wire();
        ContentScenes.registerAll(rt.Scenes);
        GamePrefabs.registerAll(rt.Resources);
        SleekSkin.registerAll(rt.Resources);
        SleekIcons.registerAll(rt.Resources);
        FaceTextures.registerAll(rt.Resources);
        MapPictures.registerAll(rt.Resources);
        SessionScenes.install(rt.Scenes);
    }
}
