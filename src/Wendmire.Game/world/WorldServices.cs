using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game;

/// <summary>Puts the world's own services on a map's level root as it loads: sounds, effects, trees and rocks.</summary>
public static class WorldServices
{
    /// <summary>Each service goes on its container, which a level without one gets empty.</summary>
    public static void attach(Transform? level)
    {
        container(level, LevelNames.SOUNDS).AddComponent<NetworkSounds>();
        container(level, LevelNames.EFFECTS).AddComponent<NetworkEffects>();
        container(level, LevelNames.RESOURCES).AddComponent<SpawnResources>();
    }

    private static GameObject container(Transform? level, string name)
    {
        if (level?.Find(name) is { } found) return found.GameObject;
        var go = new GameObject(name);
        if (level is not null) go.Transform.SetParent(level, false);
        return go;
    }
}
