/*
 * Builds each kind of building out of boxes, a few drawn shapes and colliders, in the building's
 * own frame: x across, y up from the pad, z towards the front. A catalogue entry pairs a kind with
 * the method that builds it, and related kinds share one method and branch on lot.kind. Closed
 * buildings start with shell, which calls begin, floorSlab and walls, then add a roof at F plus
 * the wall height, furniture, loot spots, and creatures or vehicles outside. Silos, tents and
 * towers call begin themselves. begin has to come first, since every later part hangs on the
 * object it returns.
 */
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// The buildings the maps are made of, as textured boxes: houses, shops and the town's services, farm buildings,
/// military buildings, towers with ladders, tents. Each stands on its lot's pad with its floor just above it,
/// collides where it is solid, and puts its loot spots on its floor (food by the kitchen, weapons in the
/// barracks) and its creatures and vehicles at its door.
/// </summary>
public static class Buildings
{
    /// <summary>
    /// Walls are set inwards by this much, so their outer faces lie on the edge of the lot's area.
    /// Window panes, gable ends and the side walls' length are worked out from it too.
    /// </summary>
    private const float T = 0.2f;       // wall thickness
    private const float F = Lot.FLOOR;  // floor top above the pad

    // ---- the catalogue ----

    public static readonly BuildingKind HOUSE = new("house", 9, 8, house, apron: 3, loot: ["food", "civilian", "civilian", "clothes"]);
    /// <summary>
    /// Shares the house builder, which sizes itself from the lot's area and looks at the kind only
    /// to choose the creature at the door.
    /// </summary>
    public static readonly BuildingKind FARMHOUSE = new("farmhouse", 11, 9, house, apron: 4, loot: ["food", "food", "civilian", "clothes"]);
    public static readonly BuildingKind CABIN = new("cabin", 7, 6, cabin, apron: 2, loot: ["civilian", "food", "clothes"]);
    public static readonly BuildingKind STORE = new("store", 14, 10, shop, apron: 5, loot: ["food", "food", "civilian", "food", "civilian", "food"]);
    /// <summary>
    /// The shop builder lays out six loot spots whatever the kind, so a list of one entry such as
    /// this has fewer entries than there are spots.
    /// </summary>
    public static readonly BuildingKind PHARMACY = new("pharmacy", 12, 10, shop, apron: 5, loot: ["medical"]);
    public static readonly BuildingKind HARDWARE = new("hardware", 14, 10, shop, apron: 5, loot: ["construction"]);
    public static readonly BuildingKind CLOTHING = new("clothing", 12, 10, shop, apron: 5, loot: ["clothes"]);
    public static readonly BuildingKind BUTCHER = new("butcher", 12, 10, shop, apron: 5, loot: ["butcher", "butcher", "food", "butcher"]);
    public static readonly BuildingKind DINER = new("diner", 14, 10, shop, apron: 5, loot: ["food", "civilian"]);
    public static readonly BuildingKind CLINIC = new("clinic", 16, 12, shop, apron: 7, loot: ["medical"]);
    public static readonly BuildingKind POLICE = new("police", 14, 12, shop, apron: 7, loot: ["police"]);
    public static readonly BuildingKind FIRE_STATION = new("fireStation", 16, 12, fireStation, apron: 8, loot: ["fire"]);
    public static readonly BuildingKind GARAGE = new("garage", 14, 12, garage, apron: 7, loot: ["garage", "garage", "construction", "garage"]);
    public static readonly BuildingKind BARN = new("barn", 14, 18, barn, apron: 5, loot: ["farm"]);
    public static readonly BuildingKind SHED = new("shed", 4, 3.4f, shed, apron: 1.5f, blend: 3, loot: ["construction"]);
    public static readonly BuildingKind GREENHOUSE = new("greenhouse", 8, 12, greenhouse, apron: 2, loot: ["botanist"]);
    /// <summary>
    /// Names no loot, and its builder sets no loot spots.
    /// </summary>
    public static readonly BuildingKind SILO = new("silo", 6, 6, silo, blend: 3);
    public static readonly BuildingKind BARRACKS = new("barracks", 20, 8, barracks, apron: 4, loot: ["military", "gear", "military", "military"]);
    public static readonly BuildingKind BUNKER = new("bunker", 8, 6, bunker, apron: 3, loot: ["rare", "military", "rare"]);
    public static readonly BuildingKind HANGAR = new("hangar", 20, 18, hangar, apron: 10, loot: ["military", "garage", "gear"]);
    public static readonly BuildingKind TENT = new("tent", 4, 5, tent, apron: 1, blend: 3, loot: ["gear", "gear"]);
    public static readonly BuildingKind WATCH_TOWER = new("watchTower", 3.2f, 3.2f, watchTower, apron: 1.5f, blend: 3, loot: ["military"]);
    public static readonly BuildingKind WATER_TOWER = new("waterTower", 5, 5, waterTower, apron: 1.5f, blend: 3, loot: ["gear"]);
    public static readonly BuildingKind LOOKOUT = new("lookout", 5, 5, lookout, apron: 1.5f, blend: 3, loot: ["fire", "gear"]);

    // ---- palettes ----

    private static readonly Color[] siding =
    [
        new(0.93f, 0.92f, 0.88f), new(0.93f, 0.86f, 0.6f), new(0.62f, 0.74f, 0.82f), new(0.66f, 0.74f, 0.6f),
        new(0.74f, 0.34f, 0.28f), new(0.86f, 0.78f, 0.68f),
    ];

    /// <summary>
    /// Five roofs against six sidings: as house steps through both with the same variant, a pair of
    /// colours comes back only after 30 variants.
    /// </summary>
    private static readonly Color[] roofs =
    [
        new(0.3f, 0.3f, 0.32f), new(0.42f, 0.28f, 0.2f), new(0.5f, 0.2f, 0.18f), new(0.26f, 0.36f, 0.3f), new(0.35f, 0.35f, 0.42f),
    ];

    private static readonly Color trim = new(0.95f, 0.95f, 0.93f);
    private static readonly Color woodDark = new(0.42f, 0.3f, 0.2f);
    private static readonly Color woodLight = new(0.66f, 0.52f, 0.36f);
    private static readonly Color olive = new(0.44f, 0.46f, 0.34f);
    private static readonly Color steel = new(0.62f, 0.64f, 0.66f);

    /// <summary>
    /// The second modulo brings a negative variant back into range: with six colours, -1 gives -1,
    /// then 5, and so the last colour. The palette must not be empty.
    /// </summary>
    private static Color pick(Color[] palette, int variant) => palette[((variant % palette.Length) + palette.Length) % palette.Length];

    // ---- shared parts ----

    private enum Side { Front, Back, Left, Right }

    /// <summary>An opening in a wall: its centre along the wall (from the wall's middle), width and height.</summary>
    private readonly record struct Opening(float at, float width, float height);

    /// <summary>
    /// What floorSlab and wall need to know of a building's looks. The height is that of the walls
    /// above the floor, not above the pad, so roofs go on at F + height.
    /// </summary>
    private sealed record Style(Material wall, Color wallColor, string wallSurface, Material floor, Color floorColor, string floorSurface,
        float height);

    /// <summary>
    /// Places the object at the lot's area and pad height and records it in lot.built. From here on
    /// the builders give positions relative to this object, with y = 0 on the pad.
    /// </summary>
    private static GameObject begin(LevelBuild b, Lot lot, int layer = LevelLayers.BUILDINGS)
    {
        var go = b.place(lot.kind.name, lot.area, lot.padHeight, b.buildings, layer);
        lot.built = go;
        return go;
    }

    private static void floorSlab(LevelBuild b, GameObject go, Lot lot, Style s)
    {
        float hw = lot.area.halfWidth, hd = lot.area.halfDepth;
        // The centre lies half the thickness below F, so the top lands exactly on F, the height on
        // which furniture and loot are placed. The slab reaches down to F - 0.6.
        b.box(go, s.floor, new Vector3(0, F - 0.3f, 0), new Vector3(hw * 2, 0.6f, hd * 2), s.floorColor, s.floorSurface);
    }

    /// <summary>One outer wall with its openings, drawn and solid, and glass where <paramref name="windows"/> say.</summary>
    private static void wall(LevelBuild b, GameObject go, Lot lot, Style s, Side side, Opening[] openings, float[] windows,
        float windowWidth = 1.2f)
    {
        float hw = lot.area.halfWidth, hd = lot.area.halfDepth, h = s.height;
        // Front and back walls run along x, left and right along z. The two local functions below
        // turn a place along the wall into the building's frame, so the rest of the method is the
        // same for all four sides.
        bool alongX = side is Side.Front or Side.Back;
        // Front and back take the full width; the sides lose one thickness at each end and fit
        // between them, so the corners don't overlap.
        float length = alongX ? hw * 2 : hd * 2 - 2 * T;
        // The wall's middle line, half a thickness inside the area's edge.
        float line = side switch { Side.Front => hd - T / 2, Side.Back => -hd + T / 2, Side.Left => -hw + T / 2, _ => hw - T / 2 };
        Vector3 at(float along, float y) => alongX ? new Vector3(along, y, line) : new Vector3(line, y, along);
        Vector3 size(float len, float high, float thick) => alongX ? new Vector3(len, high, thick) : new Vector3(thick, high, len);

        // Walks along the wall from its low end; start is where the last opening ended. Each
        // opening adds the solid piece before it and a lintel above it.
        float start = -length / 2;
        // The walk only goes forwards, so the openings must come in order along the wall. They are
        // taken to lie apart from each other and within the wall's length.
        foreach (var o in openings.OrderBy(o => o.at))
        {
            // Example: in a wall from -4.5 to 4.5 and 2.7 high, an opening at 1.8, 1.2 wide and
            // 2.2 high, runs from 1.2 to 2.4. The piece before it is 5.7 long with its centre at
            // -1.65, and the lintel is 0.5 high.
            float a = o.at - o.width / 2, e = o.at + o.width / 2;
            // The 0.01 margin drops slivers, as when an opening begins right at the wall's end or
            // where the last one stopped.
            if (a > start + 0.01f) b.box(go, s.wall, at((start + a) / 2, F + h / 2), size(a - start, h, T), s.wallColor, s.wallSurface);
            // An opening as high as the wall gets no lintel.
            if (o.height < h) b.box(go, s.wall, at(o.at, F + (o.height + h) / 2), size(o.width, h - o.height, T), s.wallColor, s.wallSurface);
            start = e;
        }
        // The piece after the last opening; with no openings at all it is the whole wall.
        if (length / 2 > start + 0.01f) b.box(go, s.wall, at((start + length / 2) / 2, F + h / 2), size(length / 2 - start, h, T), s.wallColor, s.wallSurface);

        // Front and right face along the positive axis, back and left along the negative one;
        // times normal this gives the direction out of the building.
        float outward = side is Side.Front or Side.Right ? 1 : -1;
        var glass = new Color(0.24f, 0.3f, 0.36f);
        // Windows cut no hole: they are panes laid on both faces of a wall that stays solid behind
        // them. Their places must therefore keep clear of the openings, or the panes would hang in
        // the gap.
        foreach (float w in windows)
        {
            // Panes start 1 above the floor and stop at least 0.3 below the wall's top. A wall of
            // 2.4 or more gets the full 1.1; one lower than 1.7 would leave less than 0.4 and gets
            // no windows.
            float high = MathF.Min(1.1f, h - 1.3f);
            if (high < 0.4f) continue;
            float y = F + 1f + high / 2;
            // The backs of the panes and of the sill lie within the wall, out of every eye's sight.
            var outside = normal(alongX) * outward;
            // The pane is 0.04 thick and centred 0.01 off the wall's face, so it sinks 0.01 into
            // the wall and stands 0.03 proud. Centred deeper it would vanish into the wall.
            b.box(go, b.materials.glass, at(w, y) + outside * (T / 2 + 0.01f), size(windowWidth, high, 0.04f), glass, null, against: -outside);
            // The same pane on the inner face, lighter than the outer one.
            b.box(go, b.materials.glass, at(w, y) - outside * (T / 2 + 0.01f), size(windowWidth, high, 0.04f), glass.dim(1.3f), null, against: outside);
            // A sill on the outside only, its top level with the pane's lower edge and 0.1 wider
            // than the pane at either end.
            b.box(go, b.materials.plain, at(w, y - high / 2 - 0.04f) + outside * (T / 2 + 0.04f), size(windowWidth + 0.2f, 0.08f, 0.1f), trim, null, against: -outside);
        }
    }

    /// <summary>
    /// The axis across the wall without its sign; wall multiplies it by outward.
    /// </summary>
    private static Vector3 normal(bool alongX) => alongX ? Vector3.UnitZ : Vector3.UnitX;

    /// <summary>
    /// The left and right walls have no openings and take the same window places, so their windows
    /// face each other across the building. Without a back list the back wall is closed.
    /// </summary>
    private static void walls(LevelBuild b, GameObject go, Lot lot, Style s, Opening[] front, float[] frontWindows, float[] sideWindows,
        float[] backWindows, Opening[]? back = null)
    {
        wall(b, go, lot, s, Side.Front, front, frontWindows);
        wall(b, go, lot, s, Side.Back, back ?? [], backWindows);
        wall(b, go, lot, s, Side.Left, [], sideWindows);
        wall(b, go, lot, s, Side.Right, [], sideWindows);
    }

    /// <summary>The building's object, floor and four walls: what every closed building starts from.</summary>
    private static GameObject shell(LevelBuild b, Lot lot, Style s, Opening[] front, float[] frontWindows, float[] sideWindows,
        float[] backWindows, Opening[]? back = null)
    {
        // The roof is left to the caller, because its shape differs from building to building.
        var go = begin(b, lot);
        floorSlab(b, go, lot, s);
        walls(b, go, lot, s, front, frontWindows, sideWindows, backWindows, back);
        return go;
    }

    /// <summary>A gable roof with its ridge along the depth: two slabs (solid) and the gable ends (drawn both ways).</summary>
    private static void gableRoof(LevelBuild b, GameObject go, Lot lot, float wallTop, float rise, Material material, Color color,
        Material endMaterial, Color endColor, float eaves = 0.45f, string surface = SurfaceNames.WOOD, bool frontEnd = true)
    {
        // Works in the cross-section, x against height, with the origin in the middle of the
        // wall's top.
        float hw = lot.area.halfWidth, hd = lot.area.halfDepth;
        const float thick = 0.16f;
        foreach (int sideSign in (int[])[-1, 1])
        {
            var ridge = new Vector2(0, rise);
            // The slope from the ridge meets the wall's top at hw and runs on at the same pitch to
            // the eave. With hw 4.5, rise 2.1 and eaves 0.45 the eave lies at x 4.95 and 0.21
            // below the wall's top. hw must not be zero.
            var eave = new Vector2(sideSign * (hw + eaves), -rise * eaves / hw);
            // Ordered from left to right on both sides, so the angle stays between -90 and 90
            // degrees and the normal below points upwards. In the example above the angles are
            // about 25 and -25.
            var (from, to) = sideSign > 0 ? (ridge, eave) : (eave, ridge);
            var d = to - from;
            float angle = MathF.Atan2(d.Y, d.X);
            // Lifts the slab by half its thickness along its normal, so its underside, not its
            // middle, lies on the line from ridge to eave and rests on the walls.
            var up = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * (thick / 2);
            var mid = (from + to) / 2 + up;
            var rot = VectorMath.Euler(0, 0, angle * (180f / MathF.PI));
            // The extra 0.05 of length makes the two slabs run into each other at the ridge
            // instead of leaving a slit. The eaves are added at the front and back as well.
            b.box(go, material, new Vector3(mid.X, wallTop + mid.Y, 0), new Vector3(d.Length() + 0.05f, thick, hd * 2 + eaves * 2), color, surface, rot);
        }
        foreach (int end in (int[])[-1, 1])
        {
            // A caller that passes frontEnd false gets a roof that is open at the front.
            if (end > 0 && !frontEnd) continue;
            float z = end * (hd - T / 2);
            var mesh = b.draw(go, endMaterial, new Vector3(0, wallTop, z));
            // Unlike b.box, which takes places in the building's frame, face3 is given world
            // points here, so the corners go through the object's matrix first. The normal goes
            // through TransformNormal, which leaves out the translation.
            var m = go.Transform.LocalToWorldMatrix;
            var p0 = Vector3.Transform(new Vector3(-hw, wallTop, z), m);
            var p1 = Vector3.Transform(new Vector3(hw, wallTop, z), m);
            var p2 = Vector3.Transform(new Vector3(0, wallTop + rise, z), m);
            var n = Vector3.TransformNormal(new Vector3(0, 0, end), m);
            var shift = n * (T / 2);
            // Two skins, one on each face of the wall below: at hd and at hd - T for the front
            // end. Their normals are opposite, so the gable shows from outside and from the loft.
            mesh.face3(p0 + shift, p1 + shift, p2 + shift, endColor, n);
            mesh.face3(p0 - shift, p1 - shift, p2 - shift, endColor, -n);
        }
    }

    /// <summary>A flat roof slab with a low parapet.</summary>
    private static void flatRoof(LevelBuild b, GameObject go, Lot lot, float wallTop, Material material, Color color, Color parapet)
    {
        float hw = lot.area.halfWidth, hd = lot.area.halfDepth;
        // The slab's underside rests on the wall's top and its top is 0.3 higher, where the
        // parapet begins. It juts out 0.15 on every side, and the parapet's outer faces are flush
        // with that edge, rising to 0.7 above the wall.
        b.box(go, material, new Vector3(0, wallTop + 0.15f, 0), new Vector3(hw * 2 + 0.3f, 0.3f, hd * 2 + 0.3f), color, SurfaceNames.CONCRETE);
        b.box(go, b.materials.concrete, new Vector3(0, wallTop + 0.5f, hd + 0.05f), new Vector3(hw * 2 + 0.3f, 0.4f, 0.2f), parapet, null);
        b.box(go, b.materials.concrete, new Vector3(0, wallTop + 0.5f, -hd - 0.05f), new Vector3(hw * 2 + 0.3f, 0.4f, 0.2f), parapet, null);
        b.box(go, b.materials.concrete, new Vector3(hw + 0.05f, wallTop + 0.5f, 0), new Vector3(0.2f, 0.4f, hd * 2 + 0.1f), parapet, null);
        b.box(go, b.materials.concrete, new Vector3(-hw - 0.05f, wallTop + 0.5f, 0), new Vector3(0.2f, 0.4f, hd * 2 + 0.1f), parapet, null);
    }

    /// <summary>A piece of furniture on the floor, solid, at a spot in the building's frame.</summary>
    private static void furniture(LevelBuild b, GameObject go, float x, float z, Vector3 size, Color color, Material? material = null) =>
        b.box(go, material ?? b.materials.planks, new Vector3(x, F + size.Y / 2, z), size, color, SurfaceNames.WOOD);

    /// <summary>
    /// Spot i takes lot.lootAt(i), so the order of the spots decides which loot lies where.
    /// Reordering them in a builder moves, say, the food away from the kitchen.
    /// </summary>
    private static void lootSpots(LevelBuild b, GameObject go, Lot lot, params (float x, float z)[] spots)
    {
        for (int i = 0; i < spots.Length; i++) b.lootIn(go, lot.lootAt(i), spots[i].x, spots[i].z, F);
    }

    /// <summary>A point in front of the building on its apron, in world space, on the pad.</summary>
    private static Vector3 apron(GameObject go, Lot lot, float x, float ahead) =>
        go.Transform.TransformPoint(new Vector3(x, 0, lot.area.halfDepth + ahead));

    /// <summary>
    /// The yaw that faces straight out of the front. A vehicle given this points away from the
    /// building; with 90 added it stands across the front.
    /// </summary>
    private static float yawOut(Lot lot) => lot.area.yaw;

    // ---- homes ----

    private static void house(LevelBuild b, Lot lot)
    {
        float hw = lot.area.halfWidth, hd = lot.area.halfDepth;
        var s = new Style(b.materials.planks, pick(siding, lot.variant), SurfaceNames.WOOD, b.materials.planks, woodLight, SurfaceNames.WOOD, 2.7f);
        // The front door is right of the middle with its window on the left. The back door lies
        // left of the inner wall, so it opens into the bedroom.
        var go = shell(b, lot, s, [new Opening(hw * 0.4f, 1.2f, 2.2f)], [-hw * 0.45f], [-hd * 0.4f, hd * 0.4f], [0],
            back: [new Opening(-hw * 0.45f, 1.0f, 2.1f)]);
        // The variant is moved on by one, so siding and roof don't take the same place in their
        // palettes: variant 0 has the first siding and the second roof.
        gableRoof(b, go, lot, F + s.height, 2.1f, b.materials.shingles, pick(roofs, lot.variant + 1), b.materials.planks, s.wallColor);
        // An inner wall parts off the bedroom at the back left.
        b.box(go, b.materials.plaster, new Vector3(-hw * 0.15f, F + s.height / 2, -hd * 0.5f + T / 2), new Vector3(T, s.height, hd - T), trim, SurfaceNames.WOOD);
        // Its right end is at hw - 0.3, which is 0.1 clear of the wall's inner face at hw - T.
        furniture(b, go, hw - 1.7f, -hd + 0.55f, new Vector3(2.8f, 0.9f, 0.6f), new Color(0.8f, 0.8f, 0.78f));      // kitchen counter
        furniture(b, go, hw * 0.45f, 0.6f, new Vector3(1.4f, 0.75f, 0.9f), woodDark);                                 // table
        furniture(b, go, -hw + 0.8f, -hd + 1.35f, new Vector3(1.0f, 0.5f, 2.0f), new Color(0.7f, 0.72f, 0.82f));      // bed
        furniture(b, go, -hw + 0.6f, hd - 1.6f, new Vector3(0.8f, 0.8f, 2.0f), new Color(0.5f, 0.36f, 0.3f));         // sofa
        // In order: before the kitchen counter, before the table, by the sofa, and beyond the foot
        // of the bed. The inner wall ends at z = 0, so the bedroom can also be reached round its
        // end.
        lootSpots(b, go, lot, (hw - 1.7f, -hd + 1.6f), (hw * 0.45f, 1.8f), (-hw * 0.4f, hd - 1.4f), (-hw * 0.55f, -hd + 2.9f));
        b.creature(lot.kind == FARMHOUSE ? "farmerZombie" : "civilianZombie", apron(go, lot, -1.5f, 1.5f));
    }

    private static void cabin(LevelBuild b, Lot lot)
    {
        float hw = lot.area.halfWidth, hd = lot.area.halfDepth;
        var s = new Style(b.materials.planks, new Color(0.55f, 0.4f, 0.27f), SurfaceNames.WOOD, b.materials.planks, woodLight, SurfaceNames.WOOD, 2.5f);
        // Door and window stand at fixed places, not at shares of the width: the door spans 0.25
        // to 1.35 and the window -2.4 to -1.2. A much narrower cabin would have no wall left for
        // them.
        var go = shell(b, lot, s, [new Opening(0.8f, 1.1f, 2.1f)], [-1.8f], [0], [0]);
        gableRoof(b, go, lot, F + s.height, 1.8f, b.materials.shingles, new Color(0.32f, 0.3f, 0.28f), b.materials.planks, s.wallColor);
        furniture(b, go, -hw + 0.8f, -hd + 1.3f, new Vector3(1.0f, 0.5f, 2.0f), new Color(0.6f, 0.32f, 0.28f));
        furniture(b, go, hw - 0.8f, -hd + 0.5f, new Vector3(1.4f, 0.9f, 0.6f), woodDark);
        lootSpots(b, go, lot, (1.2f, 0.6f), (hw - 0.9f, -hd + 1.5f), (-hw + 0.8f, 1.2f));
    }

    // ---- shops and services ----

    private static readonly Dictionary<string, Color> signs = new()
    {
        ["store"] = new(0.2f, 0.45f, 0.7f), ["pharmacy"] = new(0.2f, 0.65f, 0.35f), ["hardware"] = new(0.85f, 0.5f, 0.15f),
        ["clothing"] = new(0.6f, 0.3f, 0.6f), ["butcher"] = new(0.7f, 0.2f, 0.2f), ["diner"] = new(0.85f, 0.75f, 0.2f),
        ["clinic"] = new(0.85f, 0.15f, 0.15f), ["police"] = new(0.15f, 0.25f, 0.6f),
    };

    /// <summary>
    /// One layout for eight kinds. Only the sign's colour, the brick of the police station and what
    /// waits outside depend on the kind.
    /// </summary>
    private static void shop(LevelBuild b, Lot lot)
    {
        float hw = lot.area.halfWidth, hd = lot.area.halfDepth;
        // The police station is brick whatever its variant; the others are brick for odd variants
        // such as 1 and 3.
        bool brick = lot.kind == POLICE || lot.variant % 2 == 1;
        var s = new Style(brick ? b.materials.brick : b.materials.plaster, brick ? Color.White : pick(siding, lot.variant),
            SurfaceNames.CONCRETE, b.materials.concrete, new Color(0.85f, 0.84f, 0.8f), SurfaceNames.TILE, 3.4f);
        var go = shell(b, lot, s, [new Opening(0, 2f, 2.4f)], [-hw * 0.55f, hw * 0.55f], [-hd * 0.3f, hd * 0.4f], [],
            back: [new Opening(hw * 0.6f, 1.1f, 2.2f)]);
        flatRoof(b, go, lot, F + s.height, b.materials.concrete, new Color(0.55f, 0.55f, 0.56f), s.wallColor.dim(0.85f));
        // Looked up by the kind's name, so the keys of signs must match the names in the
        // catalogue; a name without an entry gets a grey sign.
        var sign = signs.TryGetValue(lot.kind.name, out var c) ? c : new Color(0.4f, 0.4f, 0.45f);
        // The sign reaches above the wall's top, in front of the roof slab. Its face is at hd +
        // 0.17 and the slab's edge at hd + 0.15, so the slab doesn't cover its upper half.
        b.box(go, b.materials.plain, new Vector3(0, F + s.height - 0.1f, hd + 0.12f), new Vector3(hw * 1.2f, 0.6f, 0.1f), sign, null);
        // Two rows of shelves and a counter by the door.
        float shelf = hw * 2 - 5f;
        // The rows run from -hw + 2 to hw - 3, which leaves a way round both ends. Their length is
        // the width less 5, so a shop must be clearly wider than that.
        furniture(b, go, -0.5f, -hd + 2.2f, new Vector3(shelf, 1.8f, 0.6f), new Color(0.7f, 0.7f, 0.72f), b.materials.metal);
        furniture(b, go, -0.5f, -0.3f, new Vector3(shelf, 1.5f, 0.6f), new Color(0.7f, 0.7f, 0.72f), b.materials.metal);
        furniture(b, go, hw - 1.2f, hd - 2.2f, new Vector3(1.6f, 1.0f, 0.7f), woodDark);
        // Halfway between the rows: the back row's front is at -hd + 2.5 and the front row's back
        // at -0.6, so with hd 5 the aisle spot is at -1.55. These numbers follow from the shelves
        // above and must move with them.
        float aisleBack = (-hd + 2.5f + -0.6f) / 2, aisleFront = 1.2f;
        lootSpots(b, go, lot, (-hw * 0.45f, aisleBack), (hw * 0.35f, aisleBack), (-hw * 0.45f, aisleFront), (hw * 0.3f, aisleFront),
            (-hw + 1.2f, hd - 1.6f), (-hw + 1.2f, -hd + 1.0f));
        if (lot.kind == POLICE)
        {
            b.creature("policeZombie", apron(go, lot, 2, 2));
            // Turned by 90 degrees, so the car is parked along the front of the building.
            b.vehicle("policeCar", apron(go, lot, -hw * 0.5f, 4), yawOut(lot) + 90);
        }
        else if (lot.kind == CLINIC)
        {
            b.vehicle("medicalCar", apron(go, lot, -hw * 0.5f, 4), yawOut(lot) + 90);
            b.creature("civilianZombie", apron(go, lot, 2, 2));
        }
        else b.creature("civilianZombie", apron(go, lot, 1.5f, 2));
    }

    private static void fireStation(LevelBuild b, Lot lot)
    {
        float hw = lot.area.halfWidth, hd = lot.area.halfDepth;
        var s = new Style(b.materials.brick, Color.White, SurfaceNames.CONCRETE, b.materials.concrete, new Color(0.8f, 0.8f, 0.78f), SurfaceNames.CONCRETE, 4.4f);
        // The wide bay is on the left, an ordinary door on the right, and the window between them.
        // With hw 8 they span -5 to -0.6, 4.2 to 5.4 and 1.4 to 2.6.
        var go = shell(b, lot, s, [new Opening(-hw * 0.35f, 4.4f, 3.8f), new Opening(hw * 0.6f, 1.2f, 2.3f)], [hw * 0.25f], [-hd * 0.4f, hd * 0.3f], [0]);
        flatRoof(b, go, lot, F + s.height, b.materials.concrete, new Color(0.5f, 0.5f, 0.52f), new Color(0.6f, 0.3f, 0.25f));
        // A red board over the bay: it starts at 3.8, the bay's top, and ends 0.1 below the wall's
        // top.
        b.box(go, b.materials.plain, new Vector3(-hw * 0.35f, F + 4.05f, hd + 0.12f), new Vector3(5f, 0.5f, 0.1f), new Color(0.8f, 0.1f, 0.1f), null);
        furniture(b, go, hw - 0.5f, 0, new Vector3(0.6f, 1.9f, hd * 1.4f), new Color(0.75f, 0.2f, 0.18f), b.materials.metal);
        lootSpots(b, go, lot, (hw - 1.6f, -hd * 0.5f), (hw - 1.6f, hd * 0.4f), (hw * 0.3f, -hd + 1.2f), (-hw + 1.2f, -hd + 1.2f));
        b.creature("firemanZombie", apron(go, lot, hw * 0.5f, 2));
        // Uses the bay's own x, so the vehicle stands before the bay, facing out. The bay, its
        // board and the vehicle must be moved together.
        b.vehicle("fireCar", apron(go, lot, -hw * 0.35f, 4.5f), yawOut(lot));
    }

    private static void garage(LevelBuild b, Lot lot)
    {
        float hw = lot.area.halfWidth, hd = lot.area.halfDepth;
        var s = new Style(b.materials.metal, new Color(0.7f, 0.72f, 0.74f), SurfaceNames.METAL, b.materials.concrete, new Color(0.6f, 0.6f, 0.6f), SurfaceNames.CONCRETE, 4f);
        var go = shell(b, lot, s, [new Opening(-hw * 0.3f, 5f, 3.6f)], [hw * 0.6f], [0], [-hw * 0.4f, hw * 0.4f]);
        gableRoof(b, go, lot, F + s.height, 1.2f, b.materials.metal, new Color(0.45f, 0.5f, 0.55f), b.materials.metal, s.wallColor, 0.3f, SurfaceNames.METAL);
        furniture(b, go, hw - 0.6f, -hd * 0.3f, new Vector3(0.8f, 0.95f, 4f), woodDark);       // workbench
        furniture(b, go, -hw + 0.8f, -hd + 0.8f, new Vector3(1.2f, 1.2f, 1.2f), new Color(0.75f, 0.25f, 0.15f), b.materials.metal);
        lootSpots(b, go, lot, (hw - 1.8f, -hd * 0.3f), (hw - 1.8f, hd * 0.4f), (-hw + 1.0f, 0.5f), (0.5f, -hd + 1.3f));
        // In front of the bay but turned across it, unlike the vehicle at the fire station.
        b.vehicle("civilianCar", apron(go, lot, -hw * 0.3f, 4), yawOut(lot) + 90);
        b.creature("civilianZombie", apron(go, lot, hw * 0.5f, 2));
        fuelPump(b, go, lot, hw * 0.75f);
    }

    /// <summary>A fuel pump on the apron, where an empty fuel can is filled.</summary>
    private static void fuelPump(LevelBuild b, GameObject go, Lot lot, float x)
    {
        // An object of its own under the building, with its own name, tag and layer, not just more
        // boxes on the building.
        var pump = new GameObject(Gas.PUMP) { Layer = LevelLayers.PROPS, Tag = LevelNames.PROP_TAG };
        // With false the pump keeps its local values, so the LocalPosition set next is read in the
        // building's frame.
        pump.Transform.SetParent(go.Transform, false);
        pump.Transform.LocalPosition = new Vector3(x, F, lot.area.halfDepth + 1.2f);
        // Takes world coordinates, so it has to come after the parent and the local position are
        // set.
        b.keepClear(pump.Transform.Position.X, pump.Transform.Position.Z, 1f);
        b.box(pump, b.materials.metal, new Vector3(0, 0.8f, 0), new Vector3(0.7f, 1.6f, 0.5f), new Color(0.8f, 0.15f, 0.12f), SurfaceNames.METAL);
        // A light panel on the front: the casing ends at 0.25 and the panel covers 0.25 to 0.27,
        // so it is seen.
        b.box(pump, b.materials.plain, new Vector3(0, 1.25f, 0.26f), new Vector3(0.45f, 0.3f, 0.02f), new Color(0.9f, 0.9f, 0.85f), null);
        b.box(pump, b.materials.plain, new Vector3(0.38f, 0.9f, 0), new Vector3(0.06f, 0.5f, 0.12f), new Color(0.1f, 0.1f, 0.1f), null);
    }

    // ---- farm ----

    private static void barn(LevelBuild b, Lot lot)
    {
        float hw = lot.area.halfWidth, hd = lot.area.halfDepth;
        var s = new Style(b.materials.planks, new Color(0.66f, 0.22f, 0.18f), SurfaceNames.WOOD, b.materials.planks, new Color(0.55f, 0.48f, 0.36f), SurfaceNames.GROUND, 4.6f);
        var go = shell(b, lot, s, [new Opening(0, 4.2f, 4.0f)], [], [-hd * 0.5f, 0, hd * 0.5f], [], back: [new Opening(0, 1.2f, 2.2f)]);
        gableRoof(b, go, lot, F + s.height, 4f, b.materials.shingles, new Color(0.3f, 0.3f, 0.32f), b.materials.planks, s.wallColor);
        // A light bar on the lintel, between the door's top at 4.0 and the wall's top at 4.6.
        b.box(go, b.materials.plain, new Vector3(0, F + 4.3f, hd + 0.12f), new Vector3(4.6f, 0.2f, 0.06f), trim, null);
        var hay = new Color(0.85f, 0.74f, 0.4f);
        furniture(b, go, -hw + 1.2f, -hd + 1.5f, new Vector3(1.8f, 1.1f, 2.4f), hay);
        furniture(b, go, -hw + 1.2f, -hd + 4.2f, new Vector3(1.8f, 1.1f, 2.4f), hay);
        // Stands on the floor like the other two, not on top of them: they leave a gap from -hd +
        // 2.7 to -hd + 3.0 and this one fills it. It is slightly lower and narrower, so its faces
        // don't coincide with theirs.
        furniture(b, go, -hw + 1.2f, -hd + 2.8f, new Vector3(1.6f, 1.0f, 2.2f), hay.dim(0.95f), b.materials.planks);
        lootSpots(b, go, lot, (hw - 1.5f, -hd + 2f), (hw - 1.5f, 2f), (-hw + 1.5f, hd - 3f));
        b.creature("farmerZombie", apron(go, lot, 2.5f, 2));
    }

    private static void shed(LevelBuild b, Lot lot)
    {
        float hd = lot.area.halfDepth;
        var s = new Style(b.materials.planks, new Color(0.58f, 0.5f, 0.4f), SurfaceNames.WOOD, b.materials.planks, woodLight, SurfaceNames.WOOD, 2.3f);
        var go = shell(b, lot, s, [new Opening(0, 1.1f, 2.0f)], [], [], []);
        gableRoof(b, go, lot, F + s.height, 0.9f, b.materials.metal, new Color(0.5f, 0.52f, 0.5f), b.materials.planks, s.wallColor, 0.25f, SurfaceNames.METAL);
        lootSpots(b, go, lot, (0.6f, -hd + 1.0f));
    }

    private static void greenhouse(LevelBuild b, Lot lot)
    {
        float hw = lot.area.halfWidth, hd = lot.area.halfDepth;
        // Walls and roof have an alpha below 1, while the floor is opaque and has the ground
        // surface.
        var s = new Style(b.materials.glasshouse, new Color(1, 1, 1, 0.4f), SurfaceNames.TILE, b.materials.concrete, new Color(0.55f, 0.45f, 0.35f), SurfaceNames.GROUND, 2.6f);
        var go = shell(b, lot, s, [new Opening(0, 1.4f, 2.2f)], [], [], []);
        gableRoof(b, go, lot, F + s.height, 1.8f, b.materials.glasshouse, new Color(1, 1, 1, 0.35f), b.materials.glasshouse, new Color(1, 1, 1, 0.35f), 0.15f, SurfaceNames.TILE);
        var frame = new Color(0.9f, 0.92f, 0.9f);
        // Five pairs of posts, at -hd, -hd / 2, 0, hd / 2 and hd. The 0.01 keeps the last pair
        // when the sum of the steps is rounded slightly above hd. A depth of zero would make the
        // step zero and the loop endless.
        for (float z = -hd; z <= hd + 0.01f; z += hd / 2)
        {
            b.box(go, b.materials.plain, new Vector3(-hw + 0.05f, F + 1.3f, z), new Vector3(0.1f, 2.6f, 0.1f), frame, null);
            b.box(go, b.materials.plain, new Vector3(hw - 0.05f, F + 1.3f, z), new Vector3(0.1f, 2.6f, 0.1f), frame, null);
        }
        var soil = new Color(0.4f, 0.3f, 0.22f);
        // The two beds stop 1.25 short of either end, and the loot lies in the aisle between them
        // at x = 0.
        furniture(b, go, -hw + 0.9f, 0, new Vector3(1.2f, 0.8f, hd * 2 - 2.5f), soil);
        furniture(b, go, hw - 0.9f, 0, new Vector3(1.2f, 0.8f, hd * 2 - 2.5f), soil);
        lootSpots(b, go, lot, (0, -hd + 1.5f), (0, 0), (0, hd - 2.2f));
    }

    private static void silo(LevelBuild b, Lot lot)
    {
        var go = begin(b, lot);
        var m = LevelBuild.frame(go.Transform, new Vector3(0, F, 0));
        // Drawn without caps: the cone covers the top and the concrete base the bottom.
        b.draw(go, b.materials.metal, Vector3.Zero).cylinder(m, 2.8f, 11f, 18, new Color(0.78f, 0.8f, 0.82f), caps: false);
        b.draw(go, b.materials.metal, Vector3.Zero).cone(LevelBuild.frame(go.Transform, new Vector3(0, F + 11f, 0)), 3f, 1.8f, 18, new Color(0.6f, 0.62f, 0.64f));
        // A square box stands in for the round wall. Its sides lie 0.2 inside the drawn radius of
        // 2.8, while its corners reach about 3.7 from the middle, outside it.
        b.collider(go, new Vector3(0, F + 5.5f, 0), new Vector3(5.2f, 11f, 5.2f), SurfaceNames.METAL);
        // The base's top is at F + 0.05, so the foot of the cylinder is sunk a little into it.
        b.box(go, b.materials.concrete, new Vector3(0, F - 0.2f, 0), new Vector3(6f, 0.5f, 6f), new Color(0.7f, 0.7f, 0.68f), SurfaceNames.CONCRETE);
    }

    // ---- military ----

    private static void barracks(LevelBuild b, Lot lot)
    {
        float hw = lot.area.halfWidth, hd = lot.area.halfDepth;
        var s = new Style(b.materials.concrete, olive, SurfaceNames.CONCRETE, b.materials.concrete, new Color(0.6f, 0.6f, 0.58f), SurfaceNames.CONCRETE, 2.8f);
        var go = shell(b, lot, s, [new Opening(0, 1.4f, 2.3f)], [-hw * 0.6f, -hw * 0.3f, hw * 0.3f, hw * 0.6f], [0], [-hw * 0.5f, 0, hw * 0.5f]);
        gableRoof(b, go, lot, F + s.height, 1.3f, b.materials.metal, new Color(0.35f, 0.38f, 0.32f), b.materials.concrete, olive, 0.35f, SurfaceNames.METAL);
        for (int i = 0; i < 5; i++)
        {
            // Five places spread evenly between the side walls: with hw 10 they are -8.4, -4.2, 0,
            // 4.2 and 8.4.
            float x = -hw + 1.6f + i * (hw * 2 - 3.2f) / 4;
            // Leaves out the middle place, opposite the door, so four beds remain and the way in
            // stays free.
            if (MathF.Abs(x) < 1.2f) continue;
            furniture(b, go, x, -hd + 1.2f, new Vector3(0.9f, 0.6f, 2f), new Color(0.4f, 0.44f, 0.32f), b.materials.metal);
        }
        lootSpots(b, go, lot, (-hw * 0.5f, 0.6f), (hw * 0.5f, 0.6f), (-hw + 1.2f, hd - 1.1f), (hw - 1.2f, hd - 1.1f));
        b.creature("militaryZombie", apron(go, lot, 3, 2));
    }

    private static void bunker(LevelBuild b, Lot lot)
    {
        float hw = lot.area.halfWidth, hd = lot.area.halfDepth;
        var s = new Style(b.materials.concrete, new Color(0.62f, 0.62f, 0.58f), SurfaceNames.CONCRETE, b.materials.concrete, new Color(0.5f, 0.5f, 0.5f), SurfaceNames.CONCRETE, 2.4f);
        var go = shell(b, lot, s, [new Opening(0, 1.2f, 2.1f)], [], [], []);
        // A thick slab in place of gableRoof or flatRoof: its underside rests on the walls and it
        // juts out 0.3 on every side.
        b.box(go, b.materials.concrete, new Vector3(0, F + s.height + 0.35f, 0), new Vector3(hw * 2 + 0.6f, 0.7f, hd * 2 + 0.6f), s.wallColor.dim(0.9f), SurfaceNames.CONCRETE);
        furniture(b, go, -hw + 0.7f, 0, new Vector3(0.8f, 1.0f, hd * 1.2f), olive, b.materials.metal);
        lootSpots(b, go, lot, (hw - 1.2f, -hd + 1.2f), (0.8f, 0.2f), (-hw + 1.9f, -hd + 1.0f));
        b.creature("militaryZombie", apron(go, lot, 1.5f, 1.5f));
    }

    private static void hangar(LevelBuild b, Lot lot)
    {
        float hw = lot.area.halfWidth, hd = lot.area.halfDepth;
        var s = new Style(b.materials.metal, new Color(0.55f, 0.58f, 0.52f), SurfaceNames.METAL, b.materials.concrete, new Color(0.62f, 0.62f, 0.6f), SurfaceNames.CONCRETE, 6f);
        var go = shell(b, lot, s, [new Opening(0, 12f, 5.4f)], [], [-hd * 0.4f, hd * 0.4f], [], back: [new Opening(hw * 0.7f, 1.2f, 2.2f)]);
        gableRoof(b, go, lot, F + s.height, 2.6f, b.materials.metal, new Color(0.45f, 0.48f, 0.44f), b.materials.metal, s.wallColor, 0.3f, SurfaceNames.METAL);
        furniture(b, go, -hw + 1.5f, -hd + 1.2f, new Vector3(2.4f, 2.4f, 1.2f), olive, b.materials.metal);
        lootSpots(b, go, lot, (-hw + 1.5f, -hd + 2.8f), (hw - 1.5f, -hd + 1.5f), (hw - 1.5f, 1f));
        // The two vehicles stand side by side at x -4 and 4, before the opening that spans -6 to
        // 6.
        b.vehicle("militaryCar", apron(go, lot, -4, 5), yawOut(lot));
        b.vehicle("militaryCar", apron(go, lot, 4, 5), yawOut(lot));
    }

    private static void tent(LevelBuild b, Lot lot)
    {
        // The only builder that asks begin for the props layer in place of its default.
        var go = begin(b, lot, LevelLayers.PROPS);
        float hw = lot.area.halfWidth, hd = lot.area.halfDepth;
        var cloth = lot.variant % 2 == 0 ? new Color(0.4f, 0.45f, 0.3f) : new Color(0.5f, 0.42f, 0.3f);
        b.box(go, b.materials.plain, new Vector3(0, F - 0.1f, 0), new Vector3(hw * 2, 0.2f, hd * 2), cloth.dim(0.8f), SurfaceNames.CLOTH);
        // The wall's top is given as F, so the roof slopes come right down to the floor and are
        // the tent's sides. The front gable is left out as the way in.
        gableRoof(b, go, lot, F, 2.2f, b.materials.plain, cloth, b.materials.plain, cloth.dim(0.9f), 0.05f, SurfaceNames.CLOTH, frontEnd: false);
        // The cloth comes down to the ground: upright where it starts, so nobody walks up its slope and over.
        foreach (float x in (float[])[-hw, hw])
            b.collider(go, new Vector3(x * 0.9f, F + 0.8f, 0), new Vector3(0.15f, 1.6f, hd * 2), SurfaceNames.CLOTH);
        lootSpots(b, go, lot, (0, -hd * 0.4f), (0, hd * 0.4f));
    }

    // ---- towers with ladders ----

    /// <summary>A square platform on four posts with rails (open at the ladder) and a ladder up its front.</summary>
    private static GameObject platformTower(LevelBuild b, Lot lot, float platform, float half, Color wood, bool roof)
    {
        // platform is the height of the floor above the pad, not above F, and half is half the
        // platform's side. Callers pass the same height to lootIn.
        var go = begin(b, lot);
        // Used for the posts in both directions, so the lot is taken to be square.
        float hw = lot.area.halfWidth;
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            b.box(go, b.materials.planks, new Vector3(x * (hw - 0.2f), platform / 2, z * (hw - 0.2f)), new Vector3(0.25f, platform, 0.25f), wood, SurfaceNames.WOOD);
        // The slab hangs below the given height, so its top is exactly at platform.
        b.box(go, b.materials.planks, new Vector3(0, platform - 0.1f, 0), new Vector3(half * 2, 0.2f, half * 2), wood.dim(1.1f), SurfaceNames.WOOD);
        float rail = platform + 1.0f;
        b.box(go, b.materials.planks, new Vector3(0, rail, -half), new Vector3(half * 2, 0.1f, 0.1f), wood, SurfaceNames.WOOD);
        b.box(go, b.materials.planks, new Vector3(-half, rail, 0), new Vector3(0.1f, 0.1f, half * 2), wood, SurfaceNames.WOOD);
        b.box(go, b.materials.planks, new Vector3(half, rail, 0), new Vector3(0.1f, 0.1f, half * 2), wood, SurfaceNames.WOOD);
        // The front rail leaves a metre open where the ladder arrives.
        b.box(go, b.materials.planks, new Vector3(-(half + 0.5f) / 2, rail, half), new Vector3(half - 0.5f, 0.1f, 0.1f), wood, SurfaceNames.WOOD);
        // Each half of the front rail runs from the corner to 0.5 from the middle. With half 1.6
        // this piece is 1.1 long with its centre at 1.05, so it covers 0.5 to 1.6. half must be
        // more than 0.5.
        b.box(go, b.materials.planks, new Vector3((half + 0.5f) / 2, rail, half), new Vector3(half - 0.5f, 0.1f, 0.1f), wood, SurfaceNames.WOOD);
        if (roof)
        {
            foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
                b.box(go, b.materials.planks, new Vector3(x * (half - 0.1f), platform + 1.2f, z * (half - 0.1f)), new Vector3(0.12f, 2.4f, 0.12f), wood, null);
            // The slab's underside is at 2.375 above the platform and the posts end at 2.4, so
            // they run slightly into it and leave no gap.
            b.box(go, b.materials.shingles, new Vector3(0, platform + 2.45f, 0), new Vector3(half * 2 + 0.6f, 0.15f, half * 2 + 0.6f), new Color(0.35f, 0.32f, 0.3f), SurfaceNames.WOOD);
        }
        // Foot on the pad, top just above the platform floor; the climber faces the tower.
        var foot = go.Transform.TransformPoint(new Vector3(0, 0, half + 0.08f));
        // The foot is 0.08 in front of the platform's edge, in the middle of the rail's gap. The
        // extra 0.2 brings the climber out above the floor; ending lower would leave them against
        // the slab's edge.
        b.ladder(foot, platform + 0.2f, lot.area.yaw);
        return go;
    }

    private static void watchTower(LevelBuild b, Lot lot)
    {
        var go = platformTower(b, lot, 5.5f, 1.6f, new Color(0.48f, 0.4f, 0.3f), roof: true);
        // The height is the platform's 5.5 and not F, so it must be changed together with the
        // height given to platformTower.
        b.lootIn(go, lot.lootAt(0), -0.5f, -0.5f, 5.5f);
    }

    private static void waterTower(LevelBuild b, Lot lot)
    {
        const float platform = 7.2f;
        var go = platformTower(b, lot, platform, 2.5f, new Color(0.5f, 0.45f, 0.4f), roof: false);
        var tank = new Color(0.72f, 0.74f, 0.76f);
        // The tank is set 0.3 back from the middle, which leaves more room at the front, where the
        // ladder arrives.
        b.draw(go, b.materials.metal, new Vector3(0, platform, 0)).cylinder(LevelBuild.frame(go.Transform, new Vector3(0, platform, -0.3f)), 1.6f, 3.4f, 16, tank);
        b.draw(go, b.materials.metal, new Vector3(0, platform + 3.4f, 0)).cone(LevelBuild.frame(go.Transform, new Vector3(0, platform + 3.4f, -0.3f)), 1.8f, 1f, 16, tank.dim(0.85f));
        // As with the silo, one square box stands for the round tank. It ends at z = 1.2, so the
        // loot at z = 1.6 lies in front of it.
        b.collider(go, new Vector3(0, platform + 1.7f, -0.3f), new Vector3(3f, 3.4f, 3f), SurfaceNames.METAL);
        b.lootIn(go, lot.lootAt(0), 1.4f, 1.6f, platform);
    }

    private static void lookout(LevelBuild b, Lot lot)
    {
        const float platform = 8.5f;
        var go = platformTower(b, lot, platform, 2.5f, new Color(0.45f, 0.36f, 0.26f), roof: false);
        var cabinWood = new Color(0.55f, 0.42f, 0.3f);
        // c is half the cabin's side and h its height. The platform reaches 2.5, so a walk of
        // about 0.7 is left between the cabin's walls and the rails.
        const float c = 1.7f, h = 2.2f;
        float y = platform;
        b.box(go, b.materials.planks, new Vector3(0, y + h / 2, -c), new Vector3(c * 2, h, 0.15f), cabinWood, SurfaceNames.WOOD);
        b.box(go, b.materials.planks, new Vector3(-c, y + h / 2, 0), new Vector3(0.15f, h, c * 2), cabinWood, SurfaceNames.WOOD);
        b.box(go, b.materials.planks, new Vector3(c, y + h / 2, 0), new Vector3(0.15f, h, c * 2), cabinWood, SurfaceNames.WOOD);
        // The front is made of two pieces, from -1.7 to -0.5 and from 0.5 to 1.7. The doorway
        // between them is 1 wide, as high as the wall, and in line with the gap in the rail.
        b.box(go, b.materials.planks, new Vector3(-(c + 0.5f) / 2, y + h / 2, c), new Vector3(c - 0.5f, h, 0.15f), cabinWood, SurfaceNames.WOOD);
        b.box(go, b.materials.planks, new Vector3((c + 0.5f) / 2, y + h / 2, c), new Vector3(c - 0.5f, h, 0.15f), cabinWood, SurfaceNames.WOOD);
        b.box(go, b.materials.shingles, new Vector3(0, y + h + 0.1f, 0), new Vector3(c * 2 + 0.8f, 0.2f, c * 2 + 0.8f), new Color(0.4f, 0.25f, 0.2f), SurfaceNames.WOOD);
        // Both spots are inside the cabin, and their indices 0 and 1 follow the order of the
        // kind's loot list.
        b.lootIn(go, lot.lootAt(0), -0.8f, -0.8f, platform);
        b.lootIn(go, lot.lootAt(1), 0.8f, -0.6f, platform);
    }

    /// <summary>Every kind, for checks and tools.</summary>
    public static readonly BuildingKind[] all =
    [
        HOUSE, FARMHOUSE, CABIN, STORE, PHARMACY, HARDWARE, CLOTHING, BUTCHER, DINER, CLINIC, POLICE, FIRE_STATION, GARAGE,
        BARN, SHED, GREENHOUSE, SILO, BARRACKS, BUNKER, HANGAR, TENT, WATCH_TOWER, WATER_TOWER, LOOKOUT,
    ];
}
