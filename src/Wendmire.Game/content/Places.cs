using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// Clusters the maps share: a farmyard with its buildings and fields, a camp of tents round a fire, a fenced
/// military compound, a crash site. Planning comes first (lots and paint, before the land is levelled), the
/// dressing after (props, points), as for the whole map.
/// </summary>
public static class Places
{
    /// <summary>A farmyard at <paramref name="yard"/>, its drive arriving along <paramref name="yaw"/>: house, barn, silo, shed, greenhouse and, when asked, a water tower.</summary>
    public static void farm(TerrainPlan plan, Vector2 yard, float yaw, int variant, bool waterTower)
    {
        var fwd = MapKit.ahead(yaw);
        var side = MapKit.right(yaw);
        plan.paints.Add(new Paint(new Footprint(yard.X, yard.Y, 22, 20, yaw), TerrainLayers.GRAVEL, 3f));
        Lot at(BuildingKind kind, float across, float along, float turn) =>
            plan.lot(kind, (yard + side * across + fwd * along).X, (yard + side * across + fwd * along).Y, yaw + turn, variant);
        at(Buildings.FARMHOUSE, -16, 4, 90);
        at(Buildings.BARN, 17, 8, -90);
        at(Buildings.SILO, 17, 23, 0);
        at(Buildings.SHED, -4, 18, 180).loot = ["farm"];
        at(Buildings.GREENHOUSE, -18, 22, 90);
        if (waterTower) at(Buildings.WATER_TOWER, 6, 24, 180).loot = ["farm"];
    }

    /// <summary>Fields painted as farmland round a yard, on the side away from <paramref name="away"/>.</summary>
    public static List<Footprint> fields(TerrainPlan plan, Vector2 yard, float awayYaw, MapRandom rng, int count, float distance = 72f)
    {
        var list = new List<Footprint>();
        for (int i = 0; i < count; i++)
        {
            float yaw = awayYaw + (i - (count - 1) / 2f) * 40f;
            var c = yard + MapKit.ahead(yaw) * (distance + rng.range(0f, 12f));
            var f = new Footprint(c.X, c.Y, 30, 24, yaw);
            plan.paints.Add(new Paint(f, TerrainLayers.FARMLAND, 2f));
            list.Add(f);
        }
        return list;
    }

    /// <summary>The yard's well, crates and fence; the fields' crop rows; a farmer or two.</summary>
    public static void dressFarm(LevelBuild b, Vector2 yard, IEnumerable<Footprint> fields, MapRandom rng, Color crop)
    {
        b.well(yard.X + 3, yard.Y - 2);
        Props.crates(b, yard.X - 6, yard.Y + 7, rng.range(0f, 90f), 3, rng);
        b.creature("farmerZombie", b.onGround(yard.X + 5, yard.Y + 5));
        var corners = new List<Vector2>();
        for (int i = 0; i <= 4; i++) corners.Add(yard + MapKit.ahead(i * 90 + 45) * 34);
        Props.fence(b, corners, 1.1f, null, 0, 2);
        foreach (var f in fields)
        {
            b.keepClear(f.grown(3));
            Props.cropRows(b, f, 1.6f, crop);
            b.creature("animal", b.onGround(f.x, f.z));
        }
    }

    /// <summary>Tents in a ring round a centre, doors inward; each tent's loot spots take <paramref name="loot"/>.</summary>
    public static void camp(TerrainPlan plan, Vector2 centre, int tents, float radius, params string[] loot)
    {
        plan.plateaus.Add(new Plateau(new Footprint(centre.X, centre.Y, radius + 7, 0), Plateau.MEAN, 10, circle: true));
        for (int i = 0; i < tents; i++)
        {
            float a = i * 360f / tents + 20;
            var p = centre + MapKit.ahead(a) * radius;
            plan.lot(Buildings.TENT, p.X, p.Y, a + 180, i).loot = loot;
        }
    }

    /// <summary>The camp's fire, crates, loot by the fire and a guard.</summary>
    public static void dressCamp(LevelBuild b, Vector2 centre, MapRandom rng, string fireLoot, string guard)
    {
        b.keepClear(centre.X, centre.Y, 16);
        Props.campfire(b, centre.X, centre.Y, rng);
        Props.crates(b, centre.X + 5, centre.Y - 4, 20, 4, rng);
        b.loot(fireLoot, b.onGround(centre.X - 3.5f, centre.Y + 1.5f));
        b.loot("gear", b.onGround(centre.X + 2.5f, centre.Y + 3.5f));
        b.creature(guard, b.onGround(centre.X + 12, centre.Y));
    }

    /// <summary>A compound 120 x 88 m: two barracks, a hangar, a bunker, corner towers and tents; its gate on the +z side.</summary>
    public static void militaryBase(TerrainPlan plan, Footprint area)
    {
        plan.plateaus.Add(new Plateau(area.grown(6), Plateau.MEAN, 30));
        plan.paints.Add(new Paint(area.grown(-2), TerrainLayers.GRAVEL, 4));
        Lot at(BuildingKind kind, float lx, float lz, float turn, int v = 0)
        {
            var p = area.toWorld(lx, lz);
            return plan.lot(kind, p.X, p.Y, area.yaw + turn, v);
        }
        at(Buildings.BARRACKS, -30, -26, 0);
        at(Buildings.BARRACKS, 2, -26, 0, 1);
        at(Buildings.HANGAR, 38, -16, -90);
        at(Buildings.BUNKER, -44, 14, 90);
        at(Buildings.WATCH_TOWER, -54, 38, 180);
        at(Buildings.WATCH_TOWER, 54, 38, 180, 1);
        at(Buildings.TENT, -12, 12, 0).loot = ["military", "gear"];
        at(Buildings.TENT, -4, 12, 0, 1).loot = ["gear", "military"];
        at(Buildings.TENT, 4, 12, 0).loot = ["gear", "gear"];
    }

    public static void dressBase(LevelBuild b, Footprint area, MapRandom rng)
    {
        b.keepClear(area.grown(4));
        var ring = new List<Vector2>();
        foreach (var (lx, lz) in new[] { (-60f, 44f), (-5f, 44f), (5f, 44f), (60f, 44f), (60f, -44f), (-60f, -44f), (-60f, 44f) })
            ring.Add(area.toWorld(lx, lz));
        Props.fence(b, ring, 2.4f, new Color(0.5f, 0.52f, 0.5f), 1);
        for (int i = 0; i < 3; i++)
        {
            var p = area.toWorld(20 + i * 3.2f, 20);
            Props.shippingContainer(b, p.X, p.Y, area.yaw, i % 2 == 0 ? new Color(0.36f, 0.42f, 0.3f) : new Color(0.5f, 0.36f, 0.24f));
        }
        var c = area.toWorld(-20, 28);
        Props.crates(b, c.X, c.Y, area.yaw, 6, rng);
        foreach (var (lx, lz) in new[] { (-20f, 5f), (20f, 5f), (0f, 30f) })
            b.creature("militaryZombie", b.onGround(area.toWorld(lx, lz).X, area.toWorld(lx, lz).Y));
        var gear = area.toWorld(-26, 34);
        b.loot("military", b.onGround(gear.X, gear.Y));
    }

    /// <summary>A crashed helicopter with military loot and a rare find round it.</summary>
    public static void crashSite(LevelBuild b, Vector2 at, float yaw)
    {
        Props.helicopterWreck(b, at.X, at.Y, yaw);
        b.keepClear(at.X, at.Y, 12);
        b.loot("military", b.onGround(at.X + 4, at.Y + 3));
        b.loot("rare", b.onGround(at.X - 3.5f, at.Y - 4));
        b.loot("military", b.onGround(at.X + 1, at.Y - 6));
        b.creature("militaryZombie", b.onGround(at.X - 6, at.Y + 5));
    }
}
