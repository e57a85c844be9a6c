using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game.Content;

/// <summary>
/// The bodies of what players build on the grid, "Prefabs/Structures/&lt;id&gt;": a house kit of 6 m cells and 3 m
/// storeys in wood, stone and greenhouse glass. Every collider sits on the "model" child, tagged and layered so
/// the building rules' probes find it; "model" lies turned a quarter about x, so its up and right axes run along
/// the sides of the cell, and its shapes are made upright in the root's frame and turned back into its own. Each
/// id's meshes are made once and shared by all its copies, so the renderer draws a house's many walls as copies.
/// </summary>
public static class StructureModels
{
    public const string FOLDER = "Prefabs/Structures/";
    public const string MODEL = "model";
    public const string NAV = "nav";
    public const string LADDER = "ladder";

    /// <summary>
    /// The second renderer of a piece of two materials (the greenhouse's glass or soil), on a child of "model": one
    /// renderer draws one material, and "model" keeps the main one, which the building ghost repaints.
    /// </summary>
    public const string TRIM = "trim";

    public const string TAG = "Structure";
    public const int LAYER = 16;
    public const int FIRST = 17000, LAST = 17021, LADDER_ID = 17009;

    /// <summary>The cell's width and the storey's height.</summary>
    public const float CELL = 6f, STOREY = 3f;

    /// <summary>Metres from the camera beyond which the pieces with fine detail (laid stone, rungs) draw a lighter mesh.</summary>
    public const float FAR = 40f;

    public static bool isStructure(int id) => id is >= FIRST and <= LAST;

    /// <summary>How "model" lies in its root: its +y along the root's +z, its +x along the root's +x.</summary>
    public static readonly Quaternion modelTurn = VectorMath.Euler(90f, 0f, 0f);

    private static readonly Quaternion intoModel = Quaternion.Inverse(modelTurn);

    /// <summary>A point of the root's frame in the model's.</summary>
    public static Vector3 toModel(Vector3 p) => Vector3.Transform(p, intoModel);

    private static readonly Color wood = new(0.62f, 0.45f, 0.28f), darkWood = new(0.42f, 0.29f, 0.17f),
        paleWood = new(0.72f, 0.56f, 0.38f), stone = new(0.66f, 0.65f, 0.62f), darkStone = new(0.5f, 0.49f, 0.47f),
        soil = new(0.3f, 0.2f, 0.13f), darkSoil = new(0.17f, 0.11f, 0.07f), iron = new(0.3f, 0.3f, 0.32f),
        glass = new(0.8f, 0.92f, 1f, 1f);

    private enum Stuff { Wood, Stone, Soil, Glass }

    private sealed record Box(Vector3 centre, Vector3 size, string surface, bool trigger);

    private sealed class Body
    {
        public readonly List<(Stuff stuff, Mesh mesh, MeshLod? lod)> parts = new();
        public readonly List<Box> boxes = new();
        public Vector3[]? slope;
        public int[]? slopeTriangles;
    }

    private static readonly Dictionary<int, Body> bodies = new();
    private static readonly Dictionary<Stuff, Material> materials = new();

    public static void registerAll(ResourceRegistry resources)
    {
        resources.RegisterPrefabFamily(FOLDER, name =>
            int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int id) && isStructure(id)
                ? root => build(root, id)
                : null);
        // Breaking reuses the placed objects' debris; registered here too, so structures never break silently.
        BarricadeSounds.registerAll(resources);
    }

    /// <summary>Builds the template under the root: "model" with its renderers and colliders, "nav", the ladder's volume.</summary>
    public static GameObject build(GameObject root, int id)
    {
        var body = bodyOf(id);
        root.Layer = LAYER;
        if (id == LADDER_ID) root.Tag = TAG;
        var model = new GameObject(MODEL) { Layer = LAYER, Tag = TAG };
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalRotation = modelTurn;
        for (int i = 0; i < body.parts.Count; i++)
        {
            var (stuff, mesh, lod) = body.parts[i];
            var holder = model;
            if (i > 0)
            {
                holder = new GameObject(TRIM) { Layer = LAYER };
                holder.Transform.SetParent(model.Transform, false);
            }
            var renderer = holder.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Lod = lod;
            renderer.Material = materialOf(stuff);
            renderer.CastShadows = stuff != Stuff.Glass;
        }
        foreach (var b in body.boxes)
        {
            var box = model.AddComponent<BoxCollider>();
            box.Center = toModel(b.centre);
            box.Size = Vector3.Abs(toModel(b.size));
            box.MaterialName = b.surface;
            box.IsTrigger = b.trigger;
        }
        if (body.slope is { } slope)
        {
            var ramp = model.AddComponent<MeshCollider>();
            ramp.SetMesh(slope, body.slopeTriangles!);
            ramp.MaterialName = SurfaceNames.WOOD;
        }
        if (id == LADDER_ID)
        {
            // What the climbing ray looks for; a little above the top, as the maps' ladders, so the climber steps off.
            var climb = new GameObject(LADDER) { Layer = LevelLayers.CLIMB };
            climb.Transform.SetParent(model.Transform, false);
            var volume = climb.AddComponent<BoxCollider>();
            volume.Center = toModel(new Vector3(0f, (STOREY + 0.2f) / 2, 0f));
            volume.Size = Vector3.Abs(toModel(new Vector3(0.6f, STOREY + 0.2f, 0.12f)));
            volume.MaterialName = SurfaceNames.WOOD;
        }
        if (hasNav(id))
        {
            var nav = new GameObject(NAV) { Layer = LAYER };
            nav.Transform.SetParent(root.Transform, false);
            nav.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
            nav.Transform.LocalScale = new Vector3(CELL, 1f, CELL);
        }
        return model;
    }

    /// <summary>Foundations and platforms carry a "nav" child, the footprint creatures walk round.</summary>
    public static bool hasNav(int id) => StructureStats.isFoundation(id) || StructureStats.isFloor(id);

    private static bool isStone(int id) => id is 17013 or 17014 or (>= 17015 and <= 17018) or 17021;

    private static Material materialOf(Stuff stuff)
    {
        lock (materials)
        {
            if (materials.TryGetValue(stuff, out var m)) return m;
            m = stuff switch
            {
                Stuff.Wood => new Material(ShaderKind.Lit, Color.White, "structureWood") { MainTexture = paint("structureWood", woodGrain) },
                Stuff.Stone => new Material(ShaderKind.Lit, Color.White, "structureStone") { MainTexture = paint("structureStone", stoneBlocks) },
                Stuff.Soil => new Material(ShaderKind.Lit, Color.White, "structureSoil") { MainTexture = paint("structureSoil", tilledSoil) },
                _ => new Material(ShaderKind.Transparent, new Color(0.72f, 0.86f, 1f, 0.32f), "structureGlass"),
            };
            materials[stuff] = m;
            return m;
        }
    }

    /// <summary>Metres one repeat of each texture covers.</summary>
    private static float tileOf(Stuff stuff) => stuff switch
    {
        Stuff.Wood => 2f,
        Stuff.Stone => 1.5f,
        Stuff.Soil => 1.5f,
        _ => 1f,
    };

    private static Body bodyOf(int id)
    {
        lock (bodies)
        {
            if (bodies.TryGetValue(id, out var made)) return made;
            var kit = new Kit();
            shape(kit, id);
            made = kit.finish(id);
            bodies[id] = made;
            return made;
        }
    }

    /// <summary>Drops the meshes and materials, so each run of the game makes its own.</summary>
    internal static void resetStatics()
    {
        lock (bodies) bodies.Clear();
        lock (materials) materials.Clear();
    }

    // ---- the shapes, in the root's frame: y up, the floor at y = 0, the cell centred on the origin ----

    /// <summary>Which of a piece's two meshes a shape goes in: both, only the near one, or only the far one.</summary>
    private enum Reach { Both, Near, Far }

    /// <summary>Shapes and colliders collected per material, upright, then turned into the model's frame.</summary>
    private sealed class Kit
    {
        private readonly Dictionary<Stuff, PropMesh> near = new(), far = new();
        private readonly HashSet<Stuff> split = new();
        public readonly Body body = new();

        private static PropMesh get(Dictionary<Stuff, PropMesh> meshes, Stuff stuff)
        {
            if (!meshes.TryGetValue(stuff, out var m)) meshes[stuff] = m = new PropMesh(tile: tileOf(stuff));
            return m;
        }

        /// <summary>Draws a shape into the near mesh, the far one, or both.</summary>
        public void draw(Stuff stuff, Action<PropMesh> shape, Reach reach = Reach.Both)
        {
            if (reach != Reach.Both) split.Add(stuff);
            if (reach != Reach.Far) shape(get(near, stuff));
            if (reach != Reach.Near) shape(get(far, stuff));
        }

        /// <summary>A drawn box between two corners.</summary>
        public void block(Stuff stuff, Vector3 min, Vector3 max, Color c, Reach reach = Reach.Both) =>
            draw(stuff, m => m.box(Matrix4x4.CreateTranslation((min + max) / 2), max - min, c), reach);

        public void solid(Vector3 min, Vector3 max, string surface, bool trigger = false) =>
            body.boxes.Add(new Box((min + max) / 2, max - min, surface, trigger));

        public Body finish(int id)
        {
            string prefix = "structure" + id.ToString(CultureInfo.InvariantCulture);
            // The main material first: it goes on "model" itself, which the building ghost paints.
            foreach (var stuff in near.Keys.Union(far.Keys).OrderBy(s => s == main(id) ? 0 : 1 + (int)s))
            {
                var full = turned(near.GetValueOrDefault(stuff), prefix + stuff)!;
                // Only a piece with details to leave out far off has a second mesh.
                var lod = split.Contains(stuff) ? new MeshLod([full, turned(far.GetValueOrDefault(stuff), prefix + stuff + " far")], [FAR]) : null;
                body.parts.Add((stuff, full, lod));
            }
            if (body.slope is { } slope)
                for (int i = 0; i < slope.Length; i++) slope[i] = Vector3.Transform(slope[i], intoModel);
            return body;
        }

        /// <summary>The mesh of the shapes, turned from the root's frame into the model's; null when there are none.</summary>
        private static Mesh? turned(PropMesh? shapes, string name)
        {
            if (shapes is null || shapes.isEmpty) return null;
            var mesh = shapes.build(name);
            mesh.Vertices = mesh.Vertices.Select(p => Vector3.Transform(p, intoModel)).ToArray();
            mesh.Normals = mesh.Normals.Select(n => Vector3.Transform(n, intoModel)).ToArray();
            mesh.RecalculateBounds();
            return mesh;
        }
    }

    private static Stuff main(int id) => isStone(id) ? Stuff.Stone : Stuff.Wood;

    private static Vector3 v(float x, float y, float z) => new(x, y, z);

    /// <summary>A colour a little lighter or darker by a repeatable draw, so boards and blocks read apart.</summary>
    private static Color vary(Color c, int i, float amount = 0.08f)
    {
        float f = 1f + amount * (MapNoise.value(i * 1.7f, 0.3f, 71) * 2f - 1f);
        return new Color(Math.Min(1f, c.R * f), Math.Min(1f, c.G * f), Math.Min(1f, c.B * f), c.A);
    }

    /// <summary>A block's grey, drawn between a cool and a warm stone and a little lighter or darker.</summary>
    private static Color stoneOf(int i)
    {
        float warm = MapNoise.value(i * 2.9f, 4.1f, 79);
        var c = new Color(stone.R + 0.05f * (warm - 0.5f), stone.G, stone.B - 0.06f * (warm - 0.5f));
        return vary(c, i, 0.14f);
    }

    private static void shape(Kit k, int id)
    {
        switch (id)
        {
            case 17000: foundation(k); break;
            case 17006: greenhouseBed(k); break;
            case 17019: dock(k); break;
            case 17004: platform(k, hole: false); break;
            case 17008: platform(k, hole: true); break;
            case 17007: glassFloor(k); break;
            case 17005: ramp(k); break;
            case 17003: woodPillar(k, STOREY, 0.35f); break;
            case 17011: woodPillar(k, 1f, 0.25f); break;
            case 17018: stonePillar(k, STOREY, 0.36f); break;
            case 17014: stonePillar(k, 1f, 0.26f); break;
            case 17009: ladder(k); break;
            case 17012: woodRampart(k); break;
            case 17013: stoneRampart(k); break;
            default:
                if (openingOf(id) is var (width, bottom, top))
                {
                    if (isStone(id)) stoneWall(k, width, bottom, top);
                    else woodWall(k, width, bottom, top);
                }
                break;
        }
    }

    /// <summary>A wall's opening: its width, and the heights of its sill and lintel; none for a plain wall.</summary>
    public static (float width, float bottom, float top) openingOf(int id) => id switch
    {
        17002 or 17016 => (1.2f, 0f, 2.2f),
        17010 or 17017 => (1.5f, 1.0f, 2.2f),
        17020 or 17021 => (4f, 0f, 2.6f),
        _ => (0f, 0f, 0f),
    };

    private const float HALF = CELL / 2, WALL_HALF = 2.8f, WALL_THICK = 0.25f;

    // ---- foundations ----

    /// <summary>Deck boards over the cell, their top at <paramref name="top"/>; boards run along x.</summary>
    private static void deck(Kit k, float top, float thick, float half = HALF, Color? colour = null)
    {
        int count = (int)MathF.Round(half * 2 / 0.5f);
        float width = half * 2 / count;
        for (int i = 0; i < count; i++)
        {
            float z = -half + i * width;
            k.block(Stuff.Wood, v(-half, top - thick, z + 0.01f), v(half, top, z + width - 0.01f), vary(colour ?? wood, i));
        }
    }

    /// <summary>The dark beams round a cell's rim, from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    private static void rim(Kit k, float bottom, float top, float thick = 0.2f)
    {
        k.block(Stuff.Wood, v(-HALF, bottom, -HALF), v(HALF, top, -HALF + thick), darkWood);
        k.block(Stuff.Wood, v(-HALF, bottom, HALF - thick), v(HALF, top, HALF), darkWood);
        k.block(Stuff.Wood, v(-HALF, bottom, -HALF + thick), v(-HALF + thick, top, HALF - thick), darkWood);
        k.block(Stuff.Wood, v(HALF - thick, bottom, -HALF + thick), v(HALF, top, HALF - thick), darkWood);
    }

    private static void foundation(Kit k)
    {
        deck(k, 0f, 0.1f);
        rim(k, -1f, -0.1f, 0.3f);
        k.block(Stuff.Wood, v(-HALF + 0.3f, -1f, -HALF + 0.3f), v(HALF - 0.3f, -0.1f, HALF - 0.3f), darkWood);
        k.solid(v(-HALF, -1f, -HALF), v(HALF, 0f, HALF), SurfaceNames.WOOD);
    }

    private static void greenhouseBed(Kit k)
    {
        // A timber box of dark earth heaped in ridges along x, walkable at y = 0.
        rim(k, -1f, 0.1f, 0.25f);
        const float inner = HALF - 0.25f;
        k.block(Stuff.Soil, v(-inner, -1f, -inner), v(inner, -0.04f, inner), darkSoil);
        var ridge = Matrix4x4.CreateRotationX(MathF.PI / 4);
        for (int i = 0; i < 7; i++)
        {
            float z = -inner + (i + 0.5f) * (2 * inner / 7);
            k.draw(Stuff.Soil, m => m.box(ridge * Matrix4x4.CreateTranslation(0f, -0.1f, z), new Vector3(2 * inner - 0.1f, 0.32f, 0.32f), vary(soil, i, 0.12f)));
        }
        k.solid(v(-HALF, -1f, -HALF), v(HALF, 0f, HALF), SurfaceNames.GROUND);
    }

    private static void dock(Kit k)
    {
        deck(k, 0f, 0.12f, colour: paleWood);
        rim(k, -1f, -0.12f, 0.25f);
        for (int i = 0; i < 3; i++)
            k.block(Stuff.Wood, v(-HALF + 0.25f, -0.5f, -1.6f + i * 1.6f - 0.1f), v(HALF - 0.25f, -0.12f, -1.6f + i * 1.6f + 0.1f), darkWood);
        // Piles down into the water and the bed under it.
        foreach (float x in (float[])[-2.7f, 0f, 2.7f])
            foreach (float z in (float[])[-2.7f, 0f, 2.7f])
            {
                k.draw(Stuff.Wood, m => m.cylinder(Matrix4x4.CreateTranslation(x, -5f, z), 0.16f, 4.2f, 8, darkWood));
                k.solid(v(x - 0.16f, -5f, z - 0.16f), v(x + 0.16f, -1f, z + 0.16f), SurfaceNames.WOOD);
            }
        k.solid(v(-HALF, -1f, -HALF), v(HALF, 0f, HALF), SurfaceNames.WOOD);
    }

    // ---- platforms ----

    private const float SLAB = 0.6f;

    /// <summary>Boards on joists, 0.6 m deep; the hole's 1.2 m square lies off the middle, so the probe there finds the floor.</summary>
    private static void platform(Kit k, bool hole)
    {
        const float h0 = -0.6f, hz0 = 0.9f, hz1 = 2.1f;
        rim(k, -SLAB, -0.1f);
        for (int i = 1; i < 6; i++)
        {
            float x = -HALF + i;
            k.block(Stuff.Wood, v(x - 0.07f, -SLAB + 0.05f, -HALF + 0.2f), v(x + 0.07f, -0.1f, HALF - 0.2f), darkWood);
        }
        if (!hole)
        {
            deck(k, 0f, 0.1f);
            k.solid(v(-HALF, -SLAB, -HALF), v(HALF, 0f, HALF), SurfaceNames.WOOD);
            return;
        }
        const float hx = 0.6f;
        int count = 12;
        float width = CELL / count;
        for (int i = 0; i < count; i++)
        {
            float z0 = -HALF + i * width + 0.01f, z1 = -HALF + (i + 1) * width - 0.01f;
            var c = vary(wood, i);
            if (z1 <= hz0 || z0 >= hz1) k.block(Stuff.Wood, v(-HALF, -0.1f, z0), v(HALF, 0f, z1), c);
            else
            {
                k.block(Stuff.Wood, v(-HALF, -0.1f, z0), v(-hx, 0f, z1), c);
                k.block(Stuff.Wood, v(hx, -0.1f, z0), v(HALF, 0f, z1), c);
            }
        }
        // The hatch's frame, and the floor's colliders round the opening.
        k.block(Stuff.Wood, v(-hx - 0.1f, -SLAB, hz0 - 0.1f), v(hx + 0.1f, 0.02f, hz0), darkWood);
        k.block(Stuff.Wood, v(-hx - 0.1f, -SLAB, hz1), v(hx + 0.1f, 0.02f, hz1 + 0.1f), darkWood);
        k.block(Stuff.Wood, v(-hx - 0.1f, -SLAB, hz0), v(-hx, 0.02f, hz1), darkWood);
        k.block(Stuff.Wood, v(hx, -SLAB, hz0), v(hx + 0.1f, 0.02f, hz1), darkWood);
        k.solid(v(-HALF, h0, -HALF), v(HALF, 0f, hz0), SurfaceNames.WOOD);
        k.solid(v(-HALF, h0, hz1), v(HALF, 0f, HALF), SurfaceNames.WOOD);
        k.solid(v(-HALF, h0, hz0), v(-hx, 0f, hz1), SurfaceNames.WOOD);
        k.solid(v(hx, h0, hz0), v(HALF, 0f, hz1), SurfaceNames.WOOD);
    }

    /// <summary>Panes of glass in a timber grid: the greenhouse's roof, walkable as a floor.</summary>
    private static void glassFloor(Kit k)
    {
        rim(k, -SLAB, 0f);
        for (int i = 1; i < 3; i++)
        {
            float at = -HALF + i * 2f;
            k.block(Stuff.Wood, v(at - 0.08f, -SLAB, -HALF + 0.2f), v(at + 0.08f, 0f, HALF - 0.2f), darkWood);
            k.block(Stuff.Wood, v(-HALF + 0.2f, -0.25f, at - 0.08f), v(HALF - 0.2f, 0f, at + 0.08f), darkWood);
        }
        k.block(Stuff.Glass, v(-HALF + 0.2f, -0.06f, -HALF + 0.2f), v(HALF - 0.2f, -0.01f, HALF - 0.2f), glass);
        k.solid(v(-HALF, -SLAB, -HALF), v(HALF, 0f, HALF), SurfaceNames.TILE);
    }

    /// <summary>A slope rising a storey across the cell from -z to +z, on a low plinth, with posts under its high end.</summary>
    private static void ramp(Kit k)
    {
        float length = MathF.Sqrt(CELL * CELL + STOREY * STOREY), angle = MathF.Atan2(STOREY, CELL);
        var tilt = Matrix4x4.CreateRotationX(-angle);
        int count = 13;
        float step = length / count;
        for (int i = 0; i < count; i++)
        {
            float along = -length / 2 + (i + 0.5f) * step;
            var centre = new Vector3(0f, STOREY / 2, 0f) + Vector3.TransformNormal(new Vector3(0f, -0.04f, along), tilt);
            k.draw(Stuff.Wood, m => m.box(tilt * Matrix4x4.CreateTranslation(centre), new Vector3(CELL - 0.3f, 0.08f, step - 0.03f), vary(wood, i)));
        }
        foreach (float x in (float[])[-HALF + 0.09f, HALF - 0.09f])
        {
            var centre = new Vector3(x, STOREY / 2, 0f) + Vector3.TransformNormal(new Vector3(0f, -0.12f, 0f), tilt);
            k.draw(Stuff.Wood, m => m.box(tilt * Matrix4x4.CreateTranslation(centre), new Vector3(0.18f, 0.3f, length), darkWood));
        }
        foreach (float x in (float[])[-HALF + 0.1f, 0f, HALF - 0.1f])
            k.block(Stuff.Wood, v(x - 0.1f, -0.1f, HALF - 0.25f), v(x + 0.1f, STOREY - 0.2f, HALF - 0.05f), darkWood);
        k.block(Stuff.Wood, v(-HALF, -0.6f, -HALF), v(HALF, -0.1f, HALF), darkWood);
        k.solid(v(-HALF, -0.6f, -HALF), v(HALF, -0.1f, HALF), SurfaceNames.WOOD);
        // The walked slope: a closed wedge, its faces turned outward.
        var wedge = new[]
        {
            v(-HALF, 0f, -HALF), v(HALF, 0f, -HALF), v(-HALF, 0f, HALF), v(HALF, 0f, HALF),
            v(-HALF, STOREY, HALF), v(HALF, STOREY, HALF),
        };
        int[][] faces = [[0, 1, 5, 4], [2, 4, 5, 3], [0, 2, 3, 1], [0, 4, 2], [1, 3, 5]];
        var middle = new Vector3(0f, STOREY / 3, HALF / 3);
        var triangles = new List<int>();
        foreach (var f in faces)
            for (int t = 1; t + 1 < f.Length; t++)
            {
                int a = f[0], b = f[t], c = f[t + 1];
                var normal = Vector3.Cross(wedge[b] - wedge[a], wedge[c] - wedge[a]);
                if (Vector3.Dot(normal, (wedge[a] + wedge[b] + wedge[c]) / 3 - middle) < 0) (b, c) = (c, b);
                triangles.AddRange([a, b, c]);
            }
        k.body.slope = wedge;
        k.body.slopeTriangles = triangles.ToArray();
    }

    // ---- pillars and posts ----

    /// <summary>
    /// How far below its collider's top a piece's drawing stops: a floor laid on pillars and walls has its deck at the
    /// same height, and two faces there would flicker through each other.
    /// </summary>
    private const float SHY = 0.02f;

    private static void woodPillar(Kit k, float height, float side)
    {
        float h = side / 2, cap = h + 0.03f, drawn = height - SHY;
        k.block(Stuff.Wood, v(-h, 0f, -h), v(h, drawn, h), wood);
        k.block(Stuff.Wood, v(-cap, 0f, -cap), v(cap, 0.12f, cap), darkWood);
        k.block(Stuff.Wood, v(-cap, drawn - 0.12f, -cap), v(cap, drawn, cap), darkWood);
        k.solid(v(-h, 0f, -h), v(h, height, h), SurfaceNames.WOOD);
    }

    private static void stonePillar(Kit k, float height, float side)
    {
        float h = side / 2;
        int courses = Math.Max(2, (int)MathF.Round(height / 0.375f));
        float course = (height - SHY) / courses;
        for (int i = 0; i < courses; i++)
        {
            float grow = i % 2 == 0 ? 0.02f : 0f;
            k.block(Stuff.Stone, v(-h - grow, i * course + 0.01f, -h - grow), v(h + grow, (i + 1) * course - 0.01f, h + grow), stoneOf(i));
        }
        k.block(Stuff.Stone, v(-h + 0.02f, 0f, -h + 0.02f), v(h - 0.02f, height - SHY, h - 0.02f), darkStone);
        k.solid(v(-h, 0f, -h), v(h, height, h), SurfaceNames.ROCK);
    }

    // ---- walls ----

    /// <summary>The pieces of a wall's face round its opening, as x and y ranges.</summary>
    private static IEnumerable<(float x0, float x1, float y0, float y1)> around(float width, float bottom, float top, float height)
    {
        if (width <= 0)
        {
            yield return (-WALL_HALF, WALL_HALF, 0f, height);
            yield break;
        }
        float w = width / 2;
        yield return (-WALL_HALF, -w, 0f, height);
        yield return (w, WALL_HALF, 0f, height);
        yield return (-w, w, top, height);
        if (bottom > 0) yield return (-w, w, 0f, bottom);
    }

    private static void wallColliders(Kit k, float width, float bottom, float top, float height, float thick, string surface)
    {
        float t = thick / 2;
        foreach (var (x0, x1, y0, y1) in around(width, bottom, top, height))
            k.solid(v(x0, y0, -t), v(x1, y1, t), surface);
        // Where the opening takes the wall's middle, a small trigger there lets the building probe still find the wall.
        if (width > 0 && bottom < 1.5f && top > 1.5f) k.solid(v(-0.15f, 1.35f, -0.15f), v(0.15f, 1.65f, 0.15f), surface, trigger: true);
    }

    /// <summary>Boards laid flat on each other between corner posts, trimmed round the opening.</summary>
    private static void woodWall(Kit k, float width, float bottom, float top)
    {
        float t = WALL_THICK / 2;
        const float board = 0.3f, drawn = STOREY - SHY;
        foreach (var (x0, x1, y0, y1) in around(width, bottom, top, drawn))
        {
            for (float y = y0; y < y1 - 0.01f; y += board)
            {
                int row = (int)MathF.Round(y / board);
                float inset = row % 2 == 0 ? 0f : 0.015f;
                k.block(Stuff.Wood, v(x0, y, -t + inset), v(x1, MathF.Min(y + board, y1), t - inset), vary(wood, row * 7 + (int)(x0 * 3)));
            }
        }
        // Posts at the ends and plates top and bottom, in the darker wood.
        foreach (float x in (float[])[-WALL_HALF, WALL_HALF - 0.18f])
            k.block(Stuff.Wood, v(x, 0f, -t - 0.02f), v(x + 0.18f, drawn, t + 0.02f), darkWood);
        k.block(Stuff.Wood, v(-WALL_HALF, drawn - 0.14f, -t - 0.02f), v(WALL_HALF, drawn, t + 0.02f), darkWood);
        k.block(Stuff.Wood, v(-WALL_HALF, 0f, -t - 0.02f), v(WALL_HALF, 0.12f, t + 0.02f), darkWood);
        if (width > 0)
        {
            float w = width / 2;
            // The opening's frame, a little proud of both faces.
            k.block(Stuff.Wood, v(-w - 0.1f, bottom, -t - 0.03f), v(-w, top, t + 0.03f), darkWood);
            k.block(Stuff.Wood, v(w, bottom, -t - 0.03f), v(w + 0.1f, top, t + 0.03f), darkWood);
            k.block(Stuff.Wood, v(-w - 0.1f, top, -t - 0.03f), v(w + 0.1f, top + 0.12f, t + 0.03f), darkWood);
            if (bottom > 0) k.block(Stuff.Wood, v(-w - 0.15f, bottom - 0.08f, -t - 0.06f), v(w + 0.15f, bottom, t + 0.06f), darkWood);
            if (width >= 3f)
                // The garage's lintel carries a plank brace.
                k.block(Stuff.Wood, v(-w - 0.1f, top + 0.12f, -t - 0.04f), v(w + 0.1f, top + 0.2f, t + 0.04f), iron);
        }
        wallColliders(k, width, bottom, top, STOREY, WALL_THICK, SurfaceNames.WOOD);
    }

    /// <summary>Courses of grey blocks, staggered, on a dark mortar core, with a cap and a sill course.</summary>
    private static void stoneWall(Kit k, float width, float bottom, float top) =>
        masonry(k, width, bottom, top, STOREY, WALL_THICK, 0.375f, 0.75f);

    private static void masonry(Kit k, float width, float bottom, float top, float height, float thick, float course, float length)
    {
        float t = thick / 2, drawn = height - SHY;
        foreach (var (x0, x1, y0, y1) in around(width, bottom, top, drawn))
        {
            k.block(Stuff.Stone, v(x0, y0, -t + 0.02f), v(x1, y1, t - 0.02f), darkStone, Reach.Near);
            int first = (int)MathF.Floor(y0 / course + 0.001f);
            for (int row = first; row * course < y1 - 0.01f; row++)
            {
                float ya = MathF.Max(y0, row * course), yb = MathF.Min(y1, (row + 1) * course);
                float shift = row % 2 == 0 ? 0f : length / 2;
                for (float xa = -WALL_HALF - shift; xa < x1; xa += length)
                {
                    float a = MathF.Max(x0, xa), b = MathF.Min(x1, xa + length);
                    if (b - a < 0.05f) continue;
                    int n = row * 31 + (int)MathF.Round(xa * 4);
                    k.block(Stuff.Stone, v(a + 0.012f, ya + 0.012f, -t), v(b - 0.012f, yb - 0.012f, t), stoneOf(n), Reach.Near);
                }
            }
            // Far off the texture's blocks stand in for the laid ones, a course pair to a strip.
            for (float ya = y0; ya < y1 - 0.01f; ya += 2 * course)
                k.block(Stuff.Stone, v(x0, ya, -t), v(x1, MathF.Min(y1, ya + 2 * course), t), stoneOf((int)(ya * 10)), Reach.Far);
        }
        k.block(Stuff.Stone, v(-WALL_HALF, drawn - 0.1f, -t - 0.03f), v(WALL_HALF, drawn, t + 0.03f), darkStone);
        if (width > 0)
        {
            float w = width / 2;
            k.block(Stuff.Stone, v(-w - 0.1f, top, -t - 0.03f), v(w + 0.1f, top + 0.16f, t + 0.03f), darkStone);
            if (bottom > 0) k.block(Stuff.Stone, v(-w - 0.1f, bottom - 0.08f, -t - 0.06f), v(w + 0.1f, bottom, t + 0.06f), darkStone);
        }
        wallColliders(k, width, bottom, top, height, thick, SurfaceNames.ROCK);
    }

    // ---- ramparts ----

    private static void woodRampart(Kit k)
    {
        const float t = 0.15f;
        // Upright stakes, alternately proud, under a capping rail.
        int count = 14;
        float w = 2 * WALL_HALF / count;
        for (int i = 0; i < count; i++)
        {
            float x = -WALL_HALF + i * w, inset = i % 2 == 0 ? 0f : 0.02f;
            k.block(Stuff.Wood, v(x + 0.01f, 0f, -t + inset), v(x + w - 0.01f, 0.9f, t - inset), vary(wood, i));
        }
        k.block(Stuff.Wood, v(-WALL_HALF, 0.9f, -t - 0.03f), v(WALL_HALF, 1f, t + 0.03f), darkWood);
        k.block(Stuff.Wood, v(-WALL_HALF, 0.35f, -t - 0.03f), v(WALL_HALF, 0.47f, t + 0.03f), darkWood);
        k.solid(v(-WALL_HALF, 0f, -t), v(WALL_HALF, 1f, t), SurfaceNames.WOOD);
    }

    private static void stoneRampart(Kit k) => masonry(k, 0f, 0f, 0f, 1f, 0.3f, 0.25f, 0.7f);

    // ---- the ladder ----

    private static void ladder(Kit k)
    {
        k.block(Stuff.Wood, v(-0.29f, 0f, -0.035f), v(-0.22f, STOREY, 0.035f), darkWood);
        k.block(Stuff.Wood, v(0.22f, 0f, -0.035f), v(0.29f, STOREY, 0.035f), darkWood);
        for (float y = 0.3f; y < STOREY; y += 0.3f)
            k.block(Stuff.Wood, v(-0.22f, y - 0.025f, -0.025f), v(0.22f, y + 0.025f, 0.025f), wood, Reach.Near);
        k.solid(v(-0.3f, 0f, -0.05f), v(0.3f, STOREY, 0.05f), SurfaceNames.WOOD);
    }

    // ---- sounds ----

    /// <summary>Building a piece: two strokes of a saw, then four blows of a hammer driving nails home.</summary>
    public static AudioClip buildSound()
    {
        var random = new MapRandom(78);
        float low = 0;
        return HandSounds.make("build", 1.5f, (t, _) =>
        {
            low += (random.value() * 2 - 1 - low) * 0.6f;
            float v = 0;
            if (t < 0.6f)
            {
                // Each stroke swells and fades; the teeth buzz through the noise.
                float stroke = MathF.Sin(MathF.PI * (t % 0.3f) / 0.3f);
                v += low * stroke * (0.5f + 0.5f * MathF.Sin(MathF.Tau * 90f * t)) * 0.7f;
            }
            foreach (float at in (float[])[0.72f, 0.92f, 1.12f, 1.3f])
                if (t >= at)
                {
                    float d = t - at;
                    v += (MathF.Sin(MathF.Tau * (260f + 40f * at) * d) * 0.7f + (random.value() * 2 - 1) * 0.3f) * MathF.Exp(-d * 40f);
                }
            return v;
        });
    }

    // ---- textures ----

    private static Texture2D paint(string name, Func<int, int, Color> pixel) => ContentTextures.paint(64, name, pixel);

    private static Color grey(float g) => ContentTextures.grey(g);

    /// <summary>Boards 8 pixels wide with a wavy darker grain, a knot now and then, and a dark seam between them.</summary>
    private static Color woodGrain(int x, int y)
    {
        int board = y / 8;
        float shade = 0.86f + 0.1f * MapNoise.value(board * 2.3f, 1.5f, 72);
        float wave = MapNoise.tiled(x / 8f, y / 8f, 8, 73);
        float line = MathF.Sin((y % 8 + wave * 6f) * MathF.PI * 0.9f + board);
        float grain = line > 0.6f ? -0.16f : 0f;
        float knotX = (board * 23 + 11) % 64, d = MathF.Abs(x - knotX) + 2f * MathF.Abs(y % 8 - 4);
        float knot = d < 2.5f ? -0.25f : 0f;
        float seam = y % 8 == 0 ? -0.38f : (x + board * 21) % 64 == 0 ? -0.3f : 0f;
        return grey(shade + grain + knot + seam);
    }

    /// <summary>Courses of blocks 16 pixels high and 32 long, staggered, with mortar joints and a speckled face.</summary>
    private static Color stoneBlocks(int x, int y)
    {
        int row = y / 16;
        int bx = (x + (row % 2) * 16) % 32;
        if (y % 16 == 0 || bx == 0) return grey(0.55f);
        int block = (x + (row % 2) * 16) / 32 % 2 + row * 2;
        float face = 0.84f + 0.1f * MapNoise.value(block * 3.7f, 0.5f, 74) + 0.08f * (MapNoise.tiled(x / 4f, y / 4f, 16, 75) - 0.5f);
        float edge = y % 16 == 1 || bx == 1 ? 0.08f : y % 16 == 15 || bx == 31 ? -0.08f : 0f;
        return grey(face + edge);
    }

    /// <summary>Crumbly earth: dark clods on a brown-white ground (the vertex colour gives the hue).</summary>
    private static Color tilledSoil(int x, int y)
    {
        float clods = MapNoise.tiled(x / 4f, y / 4f, 16, 76);
        return grey(0.75f + 0.3f * (clods - 0.5f) + 0.08f * (MapNoise.tiled(x, y, 64, 77, 1) - 0.5f));
    }
}
