using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.App;

/// <summary>
/// An item in the local player's hands from the start of a game the player hosts (for measuring and looking at a
/// held item): once the avatar and its inventory are in, the master takes one in hand as a hot key would, lending
/// one for this game when the bag has none; what cannot be held is refused in one line.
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
            if (Equipment.holdLent(bag, id) is { } refused) Log.Warn("App", refused);
            else Log.Info("App", $"Holding item {id}.");
            Enabled = false;
        }
    }
}
