using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>The scenes the game is played in, built from code: the menu backdrop and the maps.</summary>
public static class ContentScenes
{
    public static void registerAll(SceneManager scenes)
    {
        scenes.Register(PeiMap.NAME, PeiMap.build);
    }
}
