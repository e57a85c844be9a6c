/*
 * Spawns, drops and picks up items, and reads them from the region grid and the own inventory.
 * Each region holds records of its items and the scene objects that show them, and the two are
 * read separately, so a test can compare what is known with what is visible. Advance moves this
 * peer's clock on.
 */
using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.Session.Tests;

public sealed partial class PeerAgent
{
    private static string At(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:0.##},{p.Y:0.##},{p.Z:0.##}");

    public void SpawnItem(int id, int amount, float x, float y, float z) => SpawnItems.spawnItem(id, amount, new Vector3(x, y, z));

    private static IEnumerable<ItemRegion> regions()
    {
        for (int x = 0; x < NetworkRegions.REGION_X; x++)
            for (int y = 0; y < NetworkRegions.REGION_Y; y++)
                yield return SpawnItems.regions[x, y];
    }

    /// <summary>
    /// Destroyed objects can still stand in a region's list, so only living ones are named.
    /// </summary>
    public string[] ShownItems => regions().SelectMany(r => r.objects).Where(EngineObject.IsAlive)
        .Select(o => o.Name + " " + At(o.Transform.Position)).ToArray();

    public string[] GroundItems => regions().SelectMany(r => r.items)
        .Select(i => string.Create(CultureInfo.InvariantCulture, $"{i.getId()} {i.getAmount()} {At(i.position)}")).ToArray();

    /// <summary>
    /// Takes the nearest living object, however far away it is, and throws when there is none. The
    /// given place therefore need not be exact.
    /// </summary>
    public void PickUp(float x, float y, float z)
    {
        var at = new Vector3(x, y, z);
        var item = regions().SelectMany(r => r.objects).Where(EngineObject.IsAlive)
            .OrderBy(o => Vector3.Distance(o.Transform.Position, at)).First().GetComponent<Item>()!;
        item.trigger();
    }

    /// <summary>
    /// The first line holds size, capacity and weight, then the cells follow row by row. Cell (x,
    /// y) is at 1 + y * width + x, so with width 4 cell (1, 2) is entry 10. Without an own
    /// inventory the array is empty.
    /// </summary>
    public string[] OwnInventory
    {
        get
        {
            if (Player.inventory is not { } inventory) return [];
            var lines = new List<string> { $"{inventory.width}x{inventory.height} {inventory.capacity} {inventory.weight}" };
            for (int y = 0; y < inventory.height; y++)
                for (int x = 0; x < inventory.width; x++)
                {
                    var c = inventory.items[x, y];
                    lines.Add(c.isEmpty ? "-" : $"{c.getId()} x {c.getAmount()}");
                }
            return lines.ToArray();
        }
    }

    public void DropCell(int x, int y, bool all) => SpawnItems.dropItem(x, y, all);

    public void CallItemsNaming(string method, int actor, object[] args, int at, int named)
    {
        var all = args.ToList();
        all.Insert(at, playerOf(named));
        send(SpawnItems.instance?.view ?? throw new InvalidOperationException("no item view"), method, actor, all.ToArray());
    }

    /// <summary>
    /// Rounds up to whole frames: 0.6 seconds runs three of them, 0.75 in all, and zero runs none.
    /// </summary>
    public void Advance(float seconds)
    {
        // Frames of a quarter second, the longest the engine's clock takes without capping.
        for (float done = 0; done < seconds; done += 0.25f) host!.StepFrame(0.25);
    }
}
