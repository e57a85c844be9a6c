using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire;

/// <summary>
/// Fells the trees and rocks nearest the local avatar once it stands on the map, through the master's own
/// damage entry point, so a felling, its drops and its stumps can be looked at before any tool can swing.
/// </summary>
public static class FellNearby
{
    public static void OnLoad(EngineRuntime rt, int count)
    {
        rt.Scenes.SceneLoaded += loaded =>
        {
            if (loaded.Name == NetworkLoader.MENU_SCENE) return;
            _ = new GameObject("fell nearby").AddComponent<Feller>().count = count;
        };
    }

    private sealed class Feller : Behaviour
    {
        public int count;

        protected override void Update()
        {
            if (!NetworkManager.isMaster || !EngineObject.IsAlive(Player.model) || SpawnResources.health.Length == 0) return;
            var at = Player.model!.Transform.Position;
            var nearest = Enumerable.Range(0, SpawnResources.health.Length)
                .OrderBy(i => Vector3.DistanceSquared(SpawnResources.slot(i)!.Position, at)).Take(count).ToArray();
            foreach (int i in nearest) SpawnResources.chop(i, int.MaxValue / 2, Player.model);
            Log.Info("App", $"Felled the {nearest.Length} trees and rocks nearest the avatar.");
            Destroy(GameObject);
        }
    }
}
