/*
 * Prepares ground and spawn points for creatures, creates them over the network, and reads or
 * changes them by view id. Ground has to exist before creatures can walk on it, so tests lay it
 * and its bake first. Lookups go through the children of the shared creature container, and the
 * view id names a creature in the other calls.
 */
using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.Session.Tests;

public sealed partial class PeerAgent
{
    public void AddCreatureGround()
    {
        var data = new TerrainData(129, new Vector3(512, 20, 512));
        data.SetHeights((_, _) => 2f);
        var ground = new GameObject("ground");
        // Half the size is taken off, so the 512 wide ground runs from -256 to 256 on both axes,
        // centred on the origin.
        ground.Transform.Position = new Vector3(-256, 0, -256);
        ground.AddComponent<Terrain>().Data = data;
        ground.AddComponent<TerrainCollider>();
        ground.Layer = Wendmire.Game.Content.LevelLayers.GROUND;
        // Baked last, when the terrain, its collider and its layer are in place.
        SpawnAnimals.bake();
    }

    public void AddCreaturePoint(string name, float x, float y, float z)
    {
        var spawns = SpawnAnimals.model!.Transform.Find(SpawnAnimals.SPAWNS)?.GameObject;
        // The holder is made with the first point and reused by later ones.
        if (spawns is null)
        {
            spawns = new GameObject(SpawnAnimals.SPAWNS);
            spawns.Transform.SetParent(SpawnAnimals.model.Transform, false);
        }
        var point = new GameObject(name);
        point.Transform.SetParent(spawns.Transform, false);
        // Set after parenting, because SetParent with false keeps the local place and would let
        // the parent shift the point.
        point.Transform.Position = new Vector3(x, y, z);
    }

    public void SpawnCreature(string path, float x, float y, float z) =>
        NetworkManager.client.Instantiate(path, new Vector3(x, y, z), Quaternion.Identity);

    /// <summary>
    /// Creatures without a view are skipped, since the id is needed for sorting and lookup; without
    /// a container the sequence is empty.
    /// </summary>
    private static IEnumerable<AI> creatures() =>
        SpawnAnimals.modelsOf()?.Transform.Children.Select(c => c.GetComponent<AI>()).OfType<AI>().Where(a => a.view is not null)
            .OrderBy(a => a.view!.ViewId) ?? Enumerable.Empty<AI>();

    public string[] Creatures => creatures().Select(a =>
    {
        // Only a Zombie has agro and search, so both read False for other creatures.
        var z = a as Zombie;
        return string.Create(CultureInfo.InvariantCulture,
            $"{a.view!.ViewId} {a.GameObject.Name} {At(a.Transform.Position)} {z?.agro ?? false} {z?.search ?? false} {a.moving} {a.dead} {a.health}");
    }).ToArray();

    private static AI creature(int view) => creatures().First(a => a.view!.ViewId == view);

    public void HurtCreature(int view, int amount) => creature(view).damage(amount);

    public void HoldCreature(int view)
    {
        // Without its agent it has nothing to walk with, however often it is scared and decides again.
        var held = creature(view);
        // A creature already held has no agent left, so a second call changes nothing.
        if (held.agent is not { } agent) return;
        EngineObject.Destroy(agent);
        held.agent = null;
    }

    public void CallCreatureNaming(int view, string method, int actor, object[] args, int at, int named)
    {
        var all = args.ToList();
        all.Insert(at, playerOf(named));
        send(creature(view).view!, method, actor, all.ToArray());
    }
}
