using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.App;

/// <summary>
/// An item in the local player's hands from the start of a game the player hosts (for measuring and looking at a
/// held item): once the avatar and its inventory are in, the master gives it one with its usual state and takes
/// it in hand, as a hot key would.
/// </summary>
public static class HeldOnStart
{
    public static void HoldOnLoad(EngineRuntime rt, int id)
    {
        rt.Scenes.SceneLoaded += loaded =>
        {
            if (loaded.Name == NetworkLoader.MENU_SCENE) return;
            new GameObject("held on start").AddComponent<Holder>().id = id;
        };
    }

    private sealed class Holder : Behaviour
    {
        public int id;

        protected override void Update()
        {
            if (!NetworkManager.isMaster || Player.inventory is not { width: > 0 } bag || !Equipment.setup) return;
            // A full top row gives up its first cell for it.
            if (bag.search(-1) == GridPoint.Invalid) bag.deleteItem(0, 0);
            bag.tryAddItem(id, 1);
            var at = bag.search(id);
            Equipment.lastEquipAttempt = float.MinValue;
            if (at != GridPoint.Invalid) Equipment.equip(at.x, at.y);
            Log.Info("App", $"Holding item {id}.");
            Enabled = false;
        }
    }
}
