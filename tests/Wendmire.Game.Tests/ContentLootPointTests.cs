using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game.Tests;

/// <summary>Every loot point of every map: on something solid, clear of walls, above the terrain and the water.</summary>
[Collection(ContentCollection.NAME)]
public class ContentLootPointTests(BuiltScenes built)
{
    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void Loot_lies_where_a_player_can_reach_it(string name)
    {
        var map = built[name];
        _ = map.scene;
        var problems = new List<string>();
        float water = map.root.Transform.Find(LevelNames.WATER)?.Position.Y ?? float.NegativeInfinity;
        foreach (var point in map.points(LevelNames.ITEMS))
        {
            var p = point.Position;
            if (!ContentCases.surfaceUnder(p, 0.3f, 0.5f, out _)) problems.Add($"{point.Name} at {p} floats");
            if (p.Y < map.terrain.SampleHeight(p) - 0.05f) problems.Add($"{point.Name} at {p} is under the terrain");
            if (p.Y < water + 0.1f) problems.Add($"{point.Name} at {p} is in the water");
            // Room for the item where it lies: a ball the size of a backpack just above the point.
            if (Physics.OverlapSphere(p + new Vector3(0, 0.35f, 0), 0.25f, ContentCases.SOLID).Length > 0)
                problems.Add($"{point.Name} at {p} is inside something");
        }
        Assert.Empty(problems);
    }
}
