using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Net;

namespace Wendmire.Session.Tests;

public sealed partial class PeerAgent
{
    /// <summary>The stand-in map's world: sound and effect containers, and three trees and a rock (the avatars' cameras hear).</summary>
    private static void buildWorld(GameObject root)
    {
        child(root, "sounds");
        child(root, "effects");
        var resources = child(root, "resources");
        string[] kinds = ["tree_0", "pine_0", "rock_0", "palm_0"];
        for (int i = 0; i < kinds.Length; i++)
        {
            var slot = child(resources, "resource_" + i);
            // The four slots lie at x = -12, -6, 0 and 6, at the floor's height of 2.
            slot.Transform.Position = new Vector3(-12 + 6 * i, 2, -10);
            var model = child(slot, kinds[i]);
            // As the map's own trees and rocks are found by the tools.
            model.Tag = Wendmire.Game.Content.LevelNames.RESOURCE_TAG;
            model.Layer = Wendmire.Game.Content.LevelLayers.RESOURCES;
            model.AddComponent<BoxCollider>();
        }
    }

    public void AskSound(string path, float x, float y, float z) =>
        NetworkSounds.askSound(path, new Vector3(x, y, z), 1f, 1f, 1f);

    public string[] HeardSounds => NetworkSounds.started.ToArray();

    public void Chop(int index, int damage) => SpawnResources.chop(index, damage, Player.model);

    /// <summary>
    /// Gives one entry per slot, with "-" where nothing stands, so positions do not shift when a
    /// tree falls. No live resource model gives an empty list.
    /// </summary>
    public string[] Slots
    {
        get
        {
            if (!EngineObject.IsAlive(SpawnResources.model)) return [];
            var slots = SpawnResources.model!.Transform.Children;
            return slots.Select(s => SpawnResources.standing(s)?.Name ?? "-").ToArray();
        }
    }

    public float DayNow => Sun.dayFraction;

    /// <summary>
    /// Actor 0 sends to all other peers; another number sends to that actor alone and throws if it
    /// is not in the room.
    /// </summary>
    public void CallResources(string method, int actor, object[] args)
    {
        var view = SpawnResources.tool?.view ?? throw new InvalidOperationException("no resource service");
        if (actor == 0) view.Call(method, RpcTarget.Others, args);
        else view.Call(method, playerOf(actor), args);
    }
}
