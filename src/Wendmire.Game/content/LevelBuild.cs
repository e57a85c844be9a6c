using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game.Content;

/// <summary>
/// One level under construction: the root named after the level with the containers the world services look
/// for, the terrain, water and day objects, and the helpers the map builders place things with: pieces that are
/// drawn through the static batch and collide through their own colliders, points the services fill, trees and
/// rocks, ladders, wells and zones.
/// </summary>
public sealed class LevelBuild
{
    /// <param name="serviceContainers">False for scenery that is not a level (the menu's backdrop): no service containers.</param>
    public LevelBuild(string name, int seed, float chunk = 128f, bool serviceContainers = true)
    {
        this.name = name;
        rng = new MapRandom(seed);
        materials = new LevelMaterials();
        batch = new StaticBatch<PropMesh>((material, origin) => new PropMesh(origin, material.GetFloat(LevelMaterials.TILE, 2f)), chunk);
        root = new GameObject(name);
        foreach (var c in serviceContainers ? LevelNames.containers : [])
        {
            var t = child(root.Transform, c);
            if (Array.IndexOf(LevelNames.pointContainers, c) < 0) continue;
            child(t, LevelNames.SPAWNS);
            child(t, LevelNames.MODELS);
        }
        zones = child(root.Transform, LevelNames.ZONES);
        var environment = child(root.Transform, LevelNames.ENVIRONMENT);
        buildings = child(environment, LevelNames.BUILDINGS);
        props = child(environment, LevelNames.PROPS);
        wells = child(environment, LevelNames.WELLS);
        ladders = child(environment, LevelNames.LADDERS);
        clip = child(environment, LevelNames.CLIP);
        batchRoot = child(environment, LevelNames.BATCH);
    }

    public readonly string name;
    public readonly MapRandom rng;
    public readonly LevelMaterials materials;
    public readonly StaticBatch<PropMesh> batch;
    public readonly GameObject root;
    public readonly Transform zones, buildings, props, wells, ladders, clip, batchRoot;

    public TerrainPlan? plan;
    public Terrain? terrain;

    public Transform container(string name) => root.Transform.Find(name)!;
    public Transform spawns(string container) => root.Transform.Find(container + "/" + LevelNames.SPAWNS)!;

    /// <summary>The points of a container, or none where the level has no such container (the menu's backdrop).</summary>
    private IEnumerable<Transform> pointsOf(string container) =>
        root.Transform.Find(container + "/" + LevelNames.SPAWNS)?.Children ?? [];

    public static Transform child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.Transform;
    }

    // ---- land, water, sky ----

    /// <summary>A level with its land shaped by <paramref name="height"/> (world x, z to metres), ready to plan on.</summary>
    public static LevelBuild begin(string name, int seed, int resolution, float size, float maxHeight, Func<float, float, float> height,
        bool serviceContainers = true)
    {
        var b = new LevelBuild(name, seed, serviceContainers: serviceContainers);
        b.plan = new TerrainPlan(resolution, size, maxHeight);
        b.plan.fill(height);
        return b;
    }

    /// <summary>Levels the planned land (if not yet), paints it with the map's palette and rule, and makes the terrain.</summary>
    public Terrain raiseLand(Color[] palette, Action<PaintCell, float[]> paint, Func<Vector3, Color, Color>? shade) =>
        makeTerrain(plan!.build(MapKit.layers(palette), paint), shade);

    /// <summary>
    /// The water, the day and (for a level) the walls round it; then every planned building. The water reaches
    /// the horizon on an island; an inland map keeps it to its own square (its lakes and ponds).
    /// </summary>
    public void raiseSetting(MapAtmosphere atmosphere, Color? waterTint = null, bool walls = true, bool inland = false)
    {
        makeWater(inland ? plan!.size : plan!.size + 3000, waterTint);
        makeDay(atmosphere);
        if (walls) makeClipWalls(plan.size);
        buildLots();
    }

    /// <summary>Ground height at world (x, z) on the level's terrain.</summary>
    public float groundAt(float x, float z) => plan?.heightAt(x, z) ?? 0;

    public Vector3 onGround(float x, float z) => new(x, groundAt(x, z), z);

    /// <summary>
    /// The terrain object "ground": terrain, collider, and one renderer per 64-metre chunk whose detail follows the
    /// camera's distance (<see cref="TerrainLod"/>).
    /// </summary>
    public Terrain makeTerrain(TerrainData data, Func<Vector3, Color, Color>? shade = null)
    {
        var go = new GameObject(LevelNames.GROUND) { Layer = LevelLayers.GROUND };
        go.Transform.SetParent(root.Transform, false);
        go.Transform.Position = new Vector3(-data.Size.X / 2, 0, -data.Size.Z / 2);
        var t = go.AddComponent<Terrain>();
        t.Data = data;
        go.AddComponent<TerrainCollider>().MaterialName = SurfaceNames.GROUND;
        var levels = TerrainMeshBuilder.BuildLevels(data, TerrainLod.Steps, TerrainMeshBuilder.DefaultChunkCells, 8f, shade, step => 0.8f + step);
        var lod = go.AddComponent<TerrainLod>();
        go.AddComponent<TerrainDetails>();
        var parts = new List<MeshRenderer>(levels[0].Count);
        for (int i = 0; i < levels[0].Count; i++)
        {
            var chunk = levels[0][i];
            var part = new GameObject($"chunk_{chunk.ChunkX}_{chunk.ChunkZ}") { Layer = LevelLayers.GROUND };
            part.Transform.SetParent(go.Transform, false);
            part.Transform.LocalPosition = chunk.Offset;
            var r = part.AddComponent<MeshRenderer>();
            r.CastShadows = false;
            r.Mesh = chunk.Mesh;
            r.Material = materials.terrain;
            lod.Add(r, levels.Select(l => l[i].Mesh).ToArray());
            parts.Add(r);
        }
        var farLevels = TerrainMeshBuilder.BuildLevels(data, [TerrainLod.Steps[^1], TerrainLod.Steps[^1] * 2],
            TerrainMeshBuilder.DefaultChunkCells * TerrainLod.FarBlockChunks, 8f, shade, step => 0.8f + step);
        var far = farLevels[0];
        for (int b = 0; b < far.Count; b++)
        {
            var block = far[b];
            var part = new GameObject($"far_{block.ChunkX}_{block.ChunkZ}") { Layer = LevelLayers.GROUND };
            part.Transform.SetParent(go.Transform, false);
            part.Transform.LocalPosition = block.Offset;
            var r = part.AddComponent<MeshRenderer>();
            r.CastShadows = false;
            r.Material = materials.terrain;
            var inside = Enumerable.Range(0, parts.Count).Where(i => levels[0][i].ChunkX / TerrainLod.FarBlockChunks == block.ChunkX
                && levels[0][i].ChunkZ / TerrainLod.FarBlockChunks == block.ChunkZ);
            lod.AddFarBlock(r, block.Mesh, inside.Select(i => parts[i]), farLevels[1][b].Mesh);
        }
        terrain = t;
        return t;
    }

    /// <summary>
    /// The water object "water" at the sea level, with the ocean component. Its children are the quality
    /// variants: four low-quality quarters, the full surface and the sand below them that hides the world's edge.
    /// The water-quality setting picks which show.
    /// </summary>
    public GameObject makeWater(float extent, Color? tint = null)
    {
        var water = new GameObject(LevelNames.WATER) { Layer = LevelLayers.WATER };
        water.Transform.SetParent(root.Transform, false);
        water.Transform.Position = new Vector3(0, MapLimits.SEA_LEVEL, 0);
        var material = tint is { } c ? new Material(ShaderKind.Water, c, "water") : materials.water;
        float half = extent / 2;
        for (int i = 0; i < 4; i++)
        {
            var q = new GameObject(LevelNames.lowQualityWater[i]) { Layer = LevelLayers.WATER };
            q.Transform.SetParent(water.Transform, false);
            q.Transform.LocalPosition = new Vector3((i % 2 == 0 ? -1 : 1) * half / 2, 0, (i < 2 ? -1 : 1) * half / 2);
            plane(q, half, 1, material);
        }
        var surface = new GameObject(LevelNames.WATER_SURFACE) { Layer = LevelLayers.WATER };
        surface.Transform.SetParent(water.Transform, false);
        plane(surface, extent, 16, material);
        // The sand lies round the terrain, not under it, so it never costs a second coat of paint there.
        var sand = new GameObject(LevelNames.WATER_SAND) { Layer = LevelLayers.WATER };
        sand.Transform.SetParent(water.Transform, false);
        sand.Transform.LocalPosition = new Vector3(0, -MapLimits.SEA_LEVEL - 0.4f, 0);
        var ring = sand.AddComponent<MeshRenderer>();
        ring.CastShadows = false;
        ring.Mesh = frame(extent, plan?.size ?? 0);
        ring.Material = materials.seabed;
        showWaterQuality(water, DataLinks.readWaterQuality());
        var ocean = water.AddComponent<Ocean>();
        ocean.water = material;
        ocean.colorMidday = material.Color;
        ocean.colorMidnight = new Color(material.Color.R * 0.22f, material.Color.G * 0.22f, material.Color.B * 0.3f, material.Color.A);
        return water;
    }

    /// <summary>Shows the water pieces of a quality setting: 1 and 2 the full surface, anything else the low quarters.</summary>
    public static void showWaterQuality(GameObject water, int setting)
    {
        bool full = setting is 1 or 2;
        foreach (var t in water.Transform.Children) t.GameObject.SetActive(full);
        foreach (var n in LevelNames.lowQualityWater) water.Transform.Find(n)?.GameObject.SetActive(!full);
        water.Transform.Find(LevelNames.WATER_SAND)?.GameObject.SetActive(true);
    }

    /// <summary>A flat square frame facing up: <paramref name="outer"/> across with a hole <paramref name="inner"/> across.</summary>
    private static Mesh frame(float outer, float inner)
    {
        float o = outer / 2, i = MathF.Max(0, MathF.Min(inner / 2 - 2f, o - 1));
        var m = new PropMesh(tile: 8f);
        var sand = Color.White;
        m.quad(new(-o, 0, -o), new(o, 0, -o), new(o, 0, -i), new(-o, 0, -i), sand, Vector3.UnitY);
        m.quad(new(-o, 0, i), new(o, 0, i), new(o, 0, o), new(-o, 0, o), sand, Vector3.UnitY);
        m.quad(new(-o, 0, -i), new(-i, 0, -i), new(-i, 0, i), new(-o, 0, i), sand, Vector3.UnitY);
        m.quad(new(i, 0, -i), new(o, 0, -i), new(o, 0, i), new(i, 0, i), sand, Vector3.UnitY);
        return m.build("sand");
    }

    private static void plane(GameObject go, float size, int cells, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.CastShadows = false;
        r.Mesh = MeshFactory.Plane(size, cells);
        r.Material = material;
    }

    /// <summary>
    /// The day object with the sun (a directional light with the day-cycle component and an audio source for the
    /// ambience), the sky beside it (its night overlay, switched on by the day cycle when it darkens), the two
    /// cloud layers and the height fog the cycle drives.
    /// </summary>
    public Light makeDay(MapAtmosphere atmosphere, float skyRadius = 1800f)
    {
        var day = child(root.Transform, LevelNames.DAY);
        var sunObject = new GameObject(LevelNames.SUN);
        sunObject.Transform.SetParent(day, false);
        var light = sunObject.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Shadows = true;
        var ambience = sunObject.AddComponent<AudioSource>();
        ambience.PlayOnAwake = false;
        ambience.Loop = true;
        ambience.Volume = 0.5f;
        atmosphere.apply(light);

        var sky = new GameObject(LevelNames.SKY);
        sky.Transform.SetParent(day, false);
        var r = sky.AddComponent<MeshRenderer>();
        r.CastShadows = false;
        r.Mesh = insideOut(MeshFactory.Sphere(skyRadius, 24, 12));
        r.Material = materials.nightSky;
        r.Enabled = false;
        var clouds = child(day, LevelNames.CLOUDS);
        var cloudsOld = child(day, LevelNames.CLOUDS_OLD);
        cloudsOld.GameObject.SetActive(false);
        var heightFog = child(day, LevelNames.HEIGHT_FOG);
        var moon = new GameObject(Sun.MOON);
        moon.Transform.SetParent(day, false);
        var moonLight = moon.AddComponent<Light>();
        moonLight.Type = LightType.Directional;
        moonLight.Intensity = 0f;
        // The day cycle finds the sky and the moon beside it when it is made, so they come first.
        var sun = sunObject.AddComponent<Sun>();
        atmosphere.configure(sun);
        sun.cloudsQuad = clouds.GameObject;
        sun.cloudsOld = cloudsOld.GameObject;
        sun.heightFogGlobal = heightFog.GameObject;
        return light;
    }

    private static Mesh insideOut(Mesh m)
    {
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        var n = m.Normals;
        for (int i = 0; i < n.Length; i++) n[i] = -n[i];
        m.Triangles = t;
        m.Normals = n;
        return m;
    }

    /// <summary>Invisible walls <see cref="MapLimits.EDGE_INSET"/> inside the terrain's edge, on all four sides.</summary>
    public void makeClipWalls(float terrainSize)
    {
        float inner = terrainSize / 2 - MapLimits.EDGE_INSET;
        const float thick = 4f, high = 400f;
        var go = new GameObject("edge") { Layer = LevelLayers.CLIP };
        go.Transform.SetParent(clip, false);
        for (int side = 0; side < 4; side++)
        {
            var box = go.AddComponent<BoxCollider>();
            float offset = inner + thick / 2;
            box.Center = side switch
            {
                0 => new Vector3(offset, high / 2 - 50, 0),
                1 => new Vector3(-offset, high / 2 - 50, 0),
                2 => new Vector3(0, high / 2 - 50, offset),
                _ => new Vector3(0, high / 2 - 50, -offset),
            };
            box.Size = side < 2 ? new Vector3(thick, high, terrainSize) : new Vector3(terrainSize, high, thick);
        }
    }

    /// <summary>Half the side of the square players can reach, centred on the origin.</summary>
    public static float playableHalf(float terrainSize) => terrainSize / 2 - MapLimits.EDGE_INSET;

    // ---- room kept free of trees and bushes ----

    // Filed by 32-metre squares, so a test looks only at the areas near the point.
    private const float CLEAR_SQUARE = 32f, CLEAR_REACH = 4f;
    private readonly Dictionary<(int, int), List<Footprint>> clearAreas = new();

    /// <summary>Keeps trees, rocks and bushes out of an area (lots, yards, fields, clearings).</summary>
    public void keepClear(Footprint area)
    {
        float r = area.radius + CLEAR_REACH;
        for (int sz = square(area.z - r); sz <= square(area.z + r); sz++)
            for (int sx = square(area.x - r); sx <= square(area.x + r); sx++)
            {
                if (!clearAreas.TryGetValue((sx, sz), out var list)) clearAreas[(sx, sz)] = list = new List<Footprint>();
                list.Add(area);
            }
    }

    public void keepClear(float x, float z, float radius) => keepClear(new Footprint(x, z, radius, radius));

    /// <summary>Whether a point lies at least <paramref name="margin"/> (up to 4 m) from every kept-clear area.</summary>
    public bool isClear(float x, float z, float margin)
    {
        if (!clearAreas.TryGetValue((square(x), square(z)), out var list)) return true;
        margin = MathF.Min(margin, CLEAR_REACH);
        foreach (var a in list)
            if (a.contains(x, z, margin)) return false;
        return true;
    }

    private static int square(float v) => (int)MathF.Floor(v / CLEAR_SQUARE);

    /// <summary>Whether a point lies on the area of one of the plan's lots.</summary>
    public bool onLot(float x, float z) => plan is not null && plan.lots.Any(l => l.area.contains(x, z));

    /// <summary>Builds every lot of the plan (after the land is levelled) and keeps its pad clear.</summary>
    public void buildLots()
    {
        foreach (var lot in plan!.lots)
        {
            keepClear(lot.padArea.grown(2f));
            lot.kind.build(this, lot);
        }
    }

    // ---- pieces: drawn in the batch, colliding on their owner ----

    /// <summary>An object for a building or prop standing on <paramref name="baseHeight"/>, turned by the footprint's yaw.</summary>
    /// <remarks>
    /// Buildings are tagged as environment and everything else as props: the tags on which hits leave their
    /// marks (with the terrain).
    /// </remarks>
    public GameObject place(string objectName, Footprint fp, float baseHeight, Transform parent, int layer)
    {
        var go = new GameObject(objectName) { Layer = layer, Tag = parent == buildings ? LevelNames.ENVIRONMENT_TAG : LevelNames.PROP_TAG };
        go.Transform.SetParent(parent, false);
        go.Transform.SetPositionAndRotation(new Vector3(fp.x, baseHeight, fp.z), fp.rotation);
        return go;
    }

    /// <summary>World matrix of a shape centred at <paramref name="local"/> in the owner's frame.</summary>
    public static Matrix4x4 frame(Transform owner, Vector3 local, Quaternion? rotation = null) =>
        Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(local) * owner.LocalToWorldMatrix;

    /// <summary>
    /// A box piece: drawn with <paramref name="material"/> and, when <paramref name="surface"/> is not null,
    /// solid with that physics material (on a child when it is turned, else on the owner itself).
    /// </summary>
    /// <param name="against">The side of the box (an axis of its own frame) that lies within another solid, whose face is not drawn.</param>
    public void box(GameObject owner, Material material, Vector3 local, Vector3 size, Color color, string? surface,
        Quaternion? rotation = null, Vector3? against = null)
    {
        var m = frame(owner.Transform, local, rotation);
        batch.At(material, m.Translation).box(m, size, color, against: against);
        if (surface is null) return;
        collider(owner, local, size, surface, rotation);
    }

    /// <summary>A collider alone (no drawing).</summary>
    public BoxCollider collider(GameObject owner, Vector3 local, Vector3 size, string surface, Quaternion? rotation = null)
    {
        BoxCollider c;
        if (rotation is { } q && q != Quaternion.Identity)
        {
            var piece = new GameObject(owner.Name + "_part") { Layer = owner.Layer, Tag = owner.Tag };
            piece.Transform.SetParent(owner.Transform, false);
            piece.Transform.SetLocalPose(local, q);
            c = piece.AddComponent<BoxCollider>();
        }
        else
        {
            c = owner.AddComponent<BoxCollider>();
            c.Center = local;
        }
        c.Size = size;
        c.MaterialName = surface;
        return c;
    }

    /// <summary>Geometry drawn for the owner's frame, for shapes other than boxes.</summary>
    public PropMesh draw(GameObject owner, Material material, Vector3 local) =>
        batch.At(material, owner.Transform.TransformPoint(local));

    // ---- points ----

    /// <summary>A player spawn point; the avatar faces <paramref name="facing"/> (the spawn turns it 90 degrees past the point).</summary>
    public Transform playerSpawn(Vector3 position, float facing) =>
        point(LevelNames.PLAYERS, LevelNames.PLAYER_SPAWN, position, facing - 90f);

    /// <summary>
    /// A player spawn point with its first finds: a loot point of each category a few metres ahead of it, on open
    /// ground, so a new life starts within sight of something to pick up.
    /// </summary>
    public Transform playerSpawn(Vector3 position, float facing, params string[] firstFinds)
    {
        var spawn = playerSpawn(position, facing);
        var ahead = MapKit.ahead(facing);
        var side = MapKit.right(facing);
        for (int i = 0; i < firstFinds.Length; i++)
        {
            var at = new Vector2(position.X, position.Z) + ahead * (6f + 2f * i) + side * (i % 2 == 0 ? 2.5f : -2.5f);
            if (MapKit.openGround(this, at.X, at.Y, 1f)) loot(firstFinds[i], onGround(at.X, at.Y));
        }
        return spawn;
    }

    /// <summary>
    /// Marks ground a new player is led over (a tutorial's way out): no zombie point comes near it or in sight of
    /// it, as for a player spawn.
    /// </summary>
    public void keepSafe(Vector3 position) => safePlaces.Add(position);

    /// <summary>A loot point named by its loot category.</summary>
    public Transform loot(string category, Vector3 position) => point(LevelNames.ITEMS, category, position, 0);

    /// <summary>A creature point named by the kind it spawns.</summary>
    public Transform creature(string kind, Vector3 position) => point(LevelNames.ANIMALS, kind, position, 0);

    // ---- the living start out of the dead's reach ----

    private readonly List<Vector3> safePlaces = new();

    /// <summary>Whether a point spawns zombies (every creature kind but the animals).</summary>
    public static bool isZombiePoint(string pointName) => pointName != "animal" && Array.IndexOf(LevelNames.creatureKinds, pointName) >= 0;

    /// <summary>
    /// Whether two places on the ground keep a zombie standing at one from a player standing at the other: at
    /// least <see cref="SpawnSight.CLEARANCE"/> apart, and either beyond <see cref="SpawnSight.OUT_OF_SIGHT"/> or
    /// with the land rising between the player's eye and the zombie's head. Only the land counts here (not the
    /// buildings, nor trees that can be felled), and it must stand a clear margin over the line, so that the
    /// terrain's own colliders hide the zombie too.
    /// </summary>
    public bool apart(Vector3 player, Vector3 zombie)
    {
        float dx = zombie.X - player.X, dz = zombie.Z - player.Z;
        float across = MathF.Sqrt(dx * dx + dz * dz);
        if (across < SpawnSight.CLEARANCE) return false;
        if (across > SpawnSight.OUT_OF_SIGHT) return true;
        var eye = onGround(player.X, player.Z) + new Vector3(0, SpawnSight.EYE, 0);
        var head = onGround(zombie.X, zombie.Z) + new Vector3(0, SpawnSight.HEAD, 0);
        const float step = 1f, margin = 0.5f;
        for (float d = step; d < across - step; d += step)
        {
            var at = Vector3.Lerp(eye, head, d / across);
            if (groundAt(at.X, at.Z) > at.Y + margin) return true;
        }
        return false;
    }

    /// <summary>Whether a player spawn at (x, z) would keep apart from every zombie point placed so far.</summary>
    public bool awayFromZombies(float x, float z)
    {
        var at = onGround(x, z);
        foreach (var point in pointsOf(LevelNames.ANIMALS))
            if (isZombiePoint(point.Name) && !apart(at, point.Position)) return false;
        return true;
    }

    /// <summary>Whether a zombie point at (x, z) would keep apart from every player spawn and safe place so far.</summary>
    public bool awayFromPlayers(float x, float z)
    {
        var at = onGround(x, z);
        foreach (var point in pointsOf(LevelNames.PLAYERS))
            if (!apart(point.Position, at)) return false;
        foreach (var place in safePlaces)
            if (!apart(place, at)) return false;
        return true;
    }

    /// <summary>
    /// Takes away every zombie point that ended up near or in sight of a player spawn or a safe place, whatever
    /// order the map placed them in: a new player must not be mauled before taking a step.
    /// </summary>
    public int keepZombiesAway()
    {
        int removed = 0;
        foreach (var point in pointsOf(LevelNames.ANIMALS).ToList())
        {
            if (!isZombiePoint(point.Name) || awayFromPlayers(point.Position.X, point.Position.Z)) continue;
            EngineObject.DestroyImmediate(point.GameObject);
            removed++;
        }
        if (removed > 0) Log.Debug("LevelBuild", $"{name}: {removed} zombie points too near a player spawn left out");
        return removed;
    }

    /// <summary>A vehicle point named by the kind it spawns, facing <paramref name="yaw"/>, upright.
    /// The spawner takes a vehicle's driving axis as the point's local +x, so the point turns 90 degrees short of
    /// the facing.</summary>
    public Transform vehicle(string kind, Vector3 position, float yaw) => point(LevelNames.VEHICLES, kind, position, yaw - 90f);

    private Transform point(string container, string pointName, Vector3 position, float yaw)
    {
        // Trees and rocks placed later keep off the spot.
        keepClear(position.X, position.Z, 1f);
        var go = new GameObject(pointName);
        go.Transform.SetParent(spawns(container), false);
        go.Transform.SetPositionAndRotation(position, VectorMath.Euler(0, yaw, 0));
        return go.Transform;
    }

    /// <summary>A loot point on the floor of a building, at a spot given in its frame.</summary>
    public Transform lootIn(GameObject building, string category, float lx, float lz, float floor) =>
        loot(category, building.Transform.TransformPoint(new Vector3(lx, floor + 0.05f, lz)));

    /// <summary>A reflection node for the objects around it.</summary>
    public void cubemapNode(Vector3 position)
    {
        var t = child(container(LevelNames.CUBEMAPS), "node");
        t.Position = position + new Vector3(0, 3, 0);
    }

    // ---- zones, wells, ladders ----

    /// <summary>A trigger box that reacts to the local player walking in; the achievement's component goes on it.</summary>
    public GameObject zone(string zoneName, Vector3 center, Vector3 size, float yaw = 0)
    {
        var go = new GameObject(zoneName) { Layer = LevelLayers.TRIGGERS };
        go.Transform.SetParent(zones, false);
        go.Transform.SetPositionAndRotation(center, VectorMath.Euler(0, yaw, 0));
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        AchievementZone.attach(go);
        return go;
    }

    /// <summary>A stone well a player can drink from: the collider's object carries the name the drinking ray checks.</summary>
    public GameObject well(float x, float z)
    {
        var go = place(LevelNames.WELL, new Footprint(x, z, 0.9f, 0.9f), groundAt(x, z), wells, LevelLayers.PROPS);
        var stone = new Color(0.56f, 0.55f, 0.52f);
        var wood = new Color(0.42f, 0.3f, 0.2f);
        draw(go, materials.concrete, Vector3.Zero).cylinder(frame(go.Transform, new Vector3(0, -0.3f, 0)), 0.9f, 1.15f, 14, stone);
        draw(go, materials.glass, Vector3.Zero).cylinder(frame(go.Transform, new Vector3(0, 0.84f, 0)), 0.72f, 0.02f, 14, new Color(0.1f, 0.16f, 0.2f));
        box(go, materials.planks, new Vector3(-0.8f, 1.4f, 0), new Vector3(0.12f, 1.3f, 0.12f), wood, null);
        box(go, materials.planks, new Vector3(0.8f, 1.4f, 0), new Vector3(0.12f, 1.3f, 0.12f), wood, null);
        box(go, materials.shingles, new Vector3(0, 2.15f, 0), new Vector3(2f, 0.1f, 1.4f), new Color(0.45f, 0.25f, 0.2f), null);
        collider(go, new Vector3(0, 0.28f, 0), new Vector3(1.8f, 1.15f, 1.8f), SurfaceNames.ROCK);
        return go;
    }

    /// <summary>
    /// A ladder from <paramref name="foot"/> up <paramref name="height"/> metres, facing <paramref name="yaw"/>
    /// (a climber faces the other way, towards it). Its collider is on the climbable layer.
    /// </summary>
    public GameObject ladder(Vector3 foot, float height, float yaw)
    {
        if (height > MapLimits.MAX_LADDER_HEIGHT) throw new ArgumentOutOfRangeException(nameof(height), $"ladders stop at {MapLimits.MAX_LADDER_HEIGHT} m");
        var go = place("ladder", new Footprint(foot.X, foot.Z, 0.3f, 0.05f, yaw), foot.Y, ladders, LevelLayers.CLIMB);
        var wood = new Color(0.5f, 0.38f, 0.26f);
        box(go, materials.planks, new Vector3(-0.25f, height / 2, 0), new Vector3(0.07f, height, 0.07f), wood, null);
        box(go, materials.planks, new Vector3(0.25f, height / 2, 0), new Vector3(0.07f, height, 0.07f), wood, null);
        for (float y = 0.3f; y < height; y += 0.35f)
            box(go, materials.planks, new Vector3(0, y, 0), new Vector3(0.5f, 0.05f, 0.05f), wood, null);
        collider(go, new Vector3(0, height / 2, 0), new Vector3(0.6f, height, 0.12f), SurfaceNames.WOOD);
        return go;
    }

    /// <summary>Height of a ladder object (its collider's height).</summary>
    public static float ladderHeight(GameObject ladder) => ladder.GetComponent<BoxCollider>()?.Size.Y ?? 0;

    // ---- trees and rocks ----

    private int resourceCount;
    private ResourceModels? models;

    public ResourceModels resourceModels => models ??= new ResourceModels();

    /// <summary>A resource slot "resource_i" with its model (a tree, or a rock when the model's name begins with "rock").</summary>
    public GameObject resource(string model, Vector3 position, float yaw, float scale)
    {
        var slot = new GameObject(LevelNames.RESOURCE_SLOT + resourceCount++);
        slot.Transform.SetParent(container(LevelNames.RESOURCES), false);
        slot.Transform.SetPositionAndRotation(position, VectorMath.Euler(0, yaw, 0));
        var (go, levels) = resourceModels.instantiate(model, slot.Transform, scale);
        resourceBatch(position).Add(go, levels);
        return slot;
    }

    private readonly Dictionary<(int, int), ResourceBatch> resourceBatches = new();

    private ResourceBatch resourceBatch(Vector3 at)
    {
        // Small enough that the trees far off in a square near the eye are drawn with the far models and only the
        // squares in view go out: on a software rasteriser every tree's faces count.
        const float square = 64f;
        var key = ((int)MathF.Floor(at.X / square), (int)MathF.Floor(at.Z / square));
        if (resourceBatches.TryGetValue(key, out var batchOf)) return batchOf;
        var go = new GameObject($"resources_{key.Item1}_{key.Item2}") { Layer = LevelLayers.RESOURCES };
        go.Transform.SetParent(batchRoot, false);
        go.Transform.Position = new Vector3((key.Item1 + 0.5f) * square, 0, (key.Item2 + 0.5f) * square);
        go.AddComponent<MeshRenderer>().Material = resourceModels.material;
        batchOf = go.AddComponent<ResourceBatch>();
        resourceBatches[key] = batchOf;
        return batchOf;
    }

    /// <summary>Turns every batched piece into its renderers; call once, after everything is placed.</summary>
    public void finish()
    {
        keepZombiesAway();
        // Panes lie on their walls' faces, a few centimetres proud, and let the sun through: what they would cast
        // falls within the wall's own shadow, or is sunlight through a window, and would cost the map their faces.
        foreach (var r in batch.Flush(batchRoot, LevelLayers.BUILDINGS))
            if (r.Material == materials.glass) r.CastShadows = false;
        foreach (var r in resourceBatches.Values)
        {
            r.Ground = terrain;
            r.Rebuild();
        }
    }
}
