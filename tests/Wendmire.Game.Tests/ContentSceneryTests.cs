/*
 * Checks the scenery in two ways: on whole maps and on small meshes made in the test. The map
 * tests mostly read scenes shared through the BuiltScenes fixture, walking containers by name and
 * casting rays at what they find. Tests that change a scene must not leave a trace, so the felling
 * test loads and disposes its own map, and the water test sets the quality back in a finally
 * block. The mesh tests build a few shapes with PropMesh and count triangles by hand, with facings
 * telling which way the remaining ones look.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game.Tests;

/// <summary>The maps' scenery as the game uses it: zones, wells, trees and rocks, colliders, and how it is drawn.</summary>
[Collection(ContentCollection.NAME)]
public class ContentSceneryTests(BuiltScenes built)
{
    /// <summary>The drinking ray's mask: every layer but 1, 2, 8, 10, 12, 22, 23 and 24.</summary>
    private const int DRINK_MASK = unchecked((int)0xFE3FEAF9);

    [Fact]
    public void ZonesAreTriggersWhereTheirAchievementsHappen()
    {
        var pei = built[PeiMap.NAME];
        var zones = pei.find(LevelNames.ZONES);
        foreach (var z in zones.Children)
        {
            var box = z.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            Assert.Equal(LevelLayers.TRIGGERS, z.GameObject.Layer);
        }
        var chess = zones.Find(LevelNames.ZONE_CHESS)!;
        // A zone is tied to what it is about by position: a table has to stand within 3 m of the
        // zone's centre, so moving one without the other fails here.
        Assert.Contains(pei.environment(LevelNames.PROPS),
            p => p.Name == "chessTable" && Vector3.Distance(p.Position, chess.Position) < 3);
        var bridge = zones.Find(LevelNames.ZONE_BRIDGE)!;
        Assert.True(ContentCases.surfaceUnder(bridge.Position, 0, 5, out var deck));
        Assert.Equal("bridge", deck.Collider!.Name);
        Assert.True(deck.Point.Y > MapLimits.SEA_LEVEL + 1);
        var beach = zones.Find(LevelNames.ZONE_SUN)!;
        // Only the ground material under the zone's centre is read, and either of the two beach
        // layers will do.
        Assert.Contains(Ground.material(beach.Position.X, 0, beach.Position.Z), (int[])[TerrainLayers.SAND, TerrainLayers.SHORE]);

        var tutorial = built[TutorialMap.NAME];
        var graduate = tutorial.find(LevelNames.ZONES + "/" + LevelNames.ZONE_GRADUATE);
        Assert.True(graduate.GetComponent<BoxCollider>()!.IsTrigger);
        // Compared on the ground plane: the gate is a Vector2 whose Y is the map's Z, and height
        // plays no part.
        Assert.True(Vector2.Distance(new Vector2(graduate.Position.X, graduate.Position.Z), TutorialMap.gate) < 5);
    }

    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void WellsAnswerTheDrinkingRay(string name)
    {
        var map = built[name];
        var wells = map.environment(LevelNames.WELLS);
        Assert.NotEmpty(wells);
        foreach (var well in wells)
        {
            Assert.Equal(LevelNames.WELL, well.Name);
            // The ray starts 3 m over the well's origin and is 5 m long, so it ends 2 m below it.
            // Its first hit must be an object with the well's name: a roof or frame under another
            // name in the way would fail the test, even with the well right beneath.
            Assert.True(Physics.Raycast(well.Position + new Vector3(0, 3, 0), -VectorMath.Up, out var hit, 5, DRINK_MASK));
            Assert.Equal(LevelNames.WELL, hit.Collider!.GameObject.Name);
        }
    }

    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void TreesAndRocksFillNumberedSlotsWithTheirModelFirst(string name)
    {
        var map = built[name];
        var slots = map.find(LevelNames.RESOURCES).Children;
        Assert.True(slots.Count > 20, $"{slots.Count} resources");
        for (int i = 0; i < slots.Count; i++)
        {
            // A slot's name ends in its own place among the children, so the names must run from 0
            // without a gap or a swap. Sorting the container or removing a slot from its middle
            // breaks this.
            Assert.Equal(LevelNames.RESOURCE_SLOT + i, slots[i].Name);
            // The model is taken as child 0, so anything else added to a slot has to come after
            // it.
            var model = slots[i].GetChild(0);
            Assert.Contains(model.Name, ResourceModels.kinds);
            var c = model.GetComponent<BoxCollider>()!;
            Assert.Equal(LevelNames.RESOURCE_TAG, model.GameObject.Tag);
            Assert.Equal(LevelLayers.RESOURCES, model.GameObject.Layer);
            Assert.Equal(ResourceModels.isRock(model.Name) ? SurfaceNames.ROCK : SurfaceNames.WOOD, c.MaterialName);
        }
        // Every map needs at least one rock and one tree, or one branch of the surface check above
        // would go untested there.
        Assert.Contains(slots, s => ResourceModels.isRock(s.GetChild(0).Name));
        Assert.Contains(slots, s => !ResourceModels.isRock(s.GetChild(0).Name));
    }

    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void CollidersCarryKnownSurfacesOnTheLayersTheMasksExpect(string name)
    {
        var map = built[name];
        // The layers a solid collider may be on. Triggers are not among them: they are checked on
        // their own layer and then skipped, as they need no surface or tag.
        int[] layers = [LevelLayers.GROUND, LevelLayers.BUILDINGS, LevelLayers.PROPS, LevelLayers.RESOURCES, LevelLayers.CLIMB, LevelLayers.CLIP];
        foreach (var c in map.root.GetComponentsInChildren<Collider>(true))
        {
            if (c.IsTrigger)
            {
                Assert.Equal(LevelLayers.TRIGGERS, c.GameObject.Layer);
                continue;
            }
            Assert.Contains(c.GameObject.Layer, layers);
            // The clip walls are held to the layer list only, without a surface name or a tag.
            if (c.GameObject.Layer == LevelLayers.CLIP) continue;
            Assert.Contains(c.MaterialName, SurfaceNames.all);
            // Hits leave their marks on the ground, the environment and props; trees and rocks are felled instead.
            string[] tags = c.GameObject.Layer switch
            {
                LevelLayers.GROUND => [GameObject.Untagged],
                LevelLayers.RESOURCES => [LevelNames.RESOURCE_TAG],
                _ => [LevelNames.ENVIRONMENT_TAG, LevelNames.PROP_TAG],
            };
            Assert.Contains(c.GameObject.Tag, tags);
        }
    }

    /// <summary>
    /// Each row pins one bit of a mask, both ways: layers it has to see and layers it has to pass
    /// through. Changing a layer's number or a mask without the other shows up as a failing row.
    /// </summary>
    public static readonly TheoryData<int, int, bool> masks = new()
    {
        // mask, layer, whether the mask sees it
        { LayerMasks.WEAPON_MASK, LevelLayers.GROUND, true }, { LayerMasks.WEAPON_MASK, LevelLayers.BUILDINGS, true },
        { LayerMasks.WEAPON_MASK, LevelLayers.PROPS, true }, { LayerMasks.WEAPON_MASK, LevelLayers.RESOURCES, true },
        { LayerMasks.WEAPON_MASK, LevelLayers.CLIP, false }, { LayerMasks.WEAPON_MASK, LevelLayers.CLIMB, false },
        { LayerMasks.INTERACT_MASK, LevelLayers.BUILDINGS, true }, { LayerMasks.INTERACT_MASK, LevelLayers.CLIP, false },
        { LayerMasks.PLACE_MASK, LevelLayers.GROUND, true }, { LayerMasks.PLACE_MASK, LevelLayers.BUILDINGS, true },
        { LayerMasks.PLACE_MASK, LevelLayers.TRIGGERS, false },
        { LayerMasks.DROP_MASK, LevelLayers.GROUND, true }, { LayerMasks.DROP_MASK, LevelLayers.PROPS, true },
        { LayerMasks.DROP_MASK, LevelLayers.RESOURCES, false }, // a dropped item falls through the crowns
        { LayerMasks.LINE_MASK, LevelLayers.BUILDINGS, true }, { LayerMasks.LINE_MASK, LevelLayers.RESOURCES, true },
        { LayerMasks.LINE_MASK, LevelLayers.CLIP, false },
        { LayerMasks.CREATURE_MASK, LevelLayers.BUILDINGS, false }, { LayerMasks.EXPLOSION_MASK, LevelLayers.PROPS, false },
    };

    [Theory]
    [MemberData(nameof(masks))]
    public void TheLevelLayersSitWhereTheMasksLook(int mask, int layer, bool seen)
    {
        // A mask holds one bit per layer: layer 3, for example, is 1 << 3 = 8, and the mask sees
        // it when that bit is set.
        Assert.Equal(seen, (mask & (1 << layer)) != 0);
        // Players (9), placed barricades (15) and structures (16) keep their layers to themselves.
        Assert.DoesNotContain(layer, (int[])[9, 15, 16]);
    }

    [Fact]
    public void FellingATreeTakesItOutOfTheDrawnMesh()
    {
        // A map of its own, since the test destroys a tree and the shared scene has to keep all of
        // its trees.
        using var map = BuiltScene.load(TutorialMap.NAME);
        var batches = map.root.GetComponentsInChildren<ResourceBatch>();
        // With more than two members, at least two remain after the felling, so the batch still
        // has a mesh to compare.
        var batch = batches.First(b => b.MemberCount > 2);
        int before = batch.Levels[0].VertexCount;
        var model = batch.Models.First();
        Assert.StartsWith(LevelNames.RESOURCE_SLOT, model.Transform.Parent!.Name);
        int standing = batch.Standing;
        GameObject.Destroy(model);
        // The count and the mesh are read only after two frames, which gives the destruction and
        // the rebuilding time to happen.
        map.host.StepFrames(2);
        Assert.Equal(standing - 1, batch.Standing);
        Assert.True(batch.Levels[0].VertexCount < before);
        // The renderer must hold the rebuilt mesh itself; with the old one the felled tree would
        // still be drawn.
        Assert.Same(batch.Levels[0], batch.GetComponent<MeshRenderer>()!.Mesh);
    }

    [Fact]
    public void FarSceneryKeepsTheWallsAndDropsTheThinShapes()
    {
        // The sizes are chosen around the thinness limits. The post is 16 cm across and the trim
        // 15 cm thick, so both go at the first step; the crate's 50 cm lasts until the second; the
        // walls stay.
        var m = new PropMesh(new Vector3(100, 0, 100));
        m.box(Matrix4x4.CreateTranslation(100, 2, 100), new Vector3(6, 4, 8), Color.White);       // a house's walls
        m.cylinder(Matrix4x4.CreateTranslation(104, 0, 100), 0.08f, 6f, 8, Color.Gray);           // a post
        m.box(Matrix4x4.CreateTranslation(100, 4.1f, 100), new Vector3(6.2f, 0.15f, 0.15f), Color.Gray); // a trim
        m.box(Matrix4x4.CreateTranslation(97, 0.25f, 96), new Vector3(0.5f, 0.5f, 0.5f), Color.Gray);     // a crate by the door
        var levels = m.BuildLevels("house");
        Assert.Equal(3, levels.Length);
        // There is one reach fewer than there are levels: each is the distance at which the next
        // level takes over, and the full mesh needs none.
        Assert.Equal([PropMesh.FAR_REACH, PropMesh.FARTHER_REACH], ((IMeshBuilder)m).LevelReach);
        // Far, the walls and the crate; farther, the walls alone.
        Assert.Equal(24, levels[1].TriangleCount);
        // A box is 6 faces of 2 triangles and 4 vertices, so the walls alone make 12 triangles and
        // 24 vertices. A higher vertex count would mean that corners of dropped shapes were left
        // behind.
        Assert.Equal(12, levels[2].TriangleCount);
        Assert.Equal(24, levels[2].VertexCount);
        // The far meshes stand where the full one does.
        Assert.Equal(levels[0].Bounds.Min.Y, levels[1].Bounds.Min.Y, 3);
        // Exactly the walls' size: the trim, 6.2 m long, would widen the bounds if any of it were
        // left.
        Assert.Equal(new Vector3(6, 4, 8), levels[2].Bounds.Size);
        // A fence far off keeps its rail, and stays drawn farther still rather than go missing whole.
        var fence = new PropMesh();
        fence.box(Matrix4x4.Identity, new Vector3(3, 0.5f, 0.1f), Color.White);
        fence.cylinder(Matrix4x4.Identity, 0.05f, 1.2f, 6, Color.White);
        // Two levels and not three: the rail is all that is left at the first step, so a further
        // one would have nothing to draw.
        Assert.Equal(2, fence.BuildLevels("fence").Length);
        Assert.Equal([PropMesh.FAR_REACH], ((IMeshBuilder)fence).LevelReach);
        // Nothing thin, nothing to drop: one level.
        var plain = new PropMesh();
        plain.box(Matrix4x4.Identity, new Vector3(3, 3, 3), Color.White);
        Assert.Single(plain.BuildLevels("block"));
    }

    /// <summary>The directions the fronts of a mesh's triangles face, rounded to whole axes.</summary>
    private static List<Vector3> facings(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var list = new List<Vector3>();
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges follows the winding. Corners (0,0,0), (1,0,0),
            // (0,1,0) give (0,0,1), a front facing +Z; swapping the last two turns it to -Z. A
            // triangle without area has no direction and does not belong in the meshes passed
            // here.
            var n = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            // Rounding takes off float noise, so callers can compare with == against the unit
            // axes. It suits box faces; a slanted face would be rounded to a direction it does not
            // have.
            list.Add(new Vector3(MathF.Round(n.X), MathF.Round(n.Y), MathF.Round(n.Z)));
        }
        return list;
    }

    [Fact]
    public void ABushSunkIntoTheGroundLeavesOutItsBuriedFacesAndTheMapItsRandomNumbersAsTheyWere()
    {
        var whole = new PropMesh();
        var sunk = new PropMesh();
        // Two generators with the same seed give both bushes the same shape, so the ground
        // function passed to the second is the only difference.
        MapRandom wholeRng = new(5), sunkRng = new(5);
        var at = Matrix4x4.CreateTranslation(3, 0.35f, 4);
        whole.lump(at, new Vector3(1, 0.7f, 1), Color.White, wholeRng, 0.3f, 1);
        // The ground is flat at 0.35, the height of the bush's centre, so roughly the lower half
        // is buried.
        sunk.lump(at, new Vector3(1, 0.7f, 1), Color.White, sunkRng, 0.3f, 1, (_, _) => 0.35f);
        var all = whole.build("bush");
        var kept = sunk.build("bush");
        // At least half of the faces must stay and at least one must go.
        Assert.InRange(kept.TriangleCount, all.TriangleCount / 2, all.TriangleCount - 1);
        var v = kept.Vertices;
        var t = kept.Triangles;
        // A face is judged by its highest corner: one that reaches up through the ground with a
        // single corner has to be kept.
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(MathF.Max(v[t[i]].Y, MathF.Max(v[t[i + 1]].Y, v[t[i + 2]].Y)) > 0.35f - PropMesh.BURIED, $"face {i / 3} is under the ground");
        // Every face kept looks as it did, and whatever is made after the bush comes out the same.
        Assert.Equal(all.Bounds.Max, kept.Bounds.Max);
        Assert.Subset(all.Colors.ToHashSet(), kept.Colors.ToHashSet());
        // The next number drawn is the same from both generators, so leaving out a face must not
        // skip its random draws. Otherwise everything placed after a sunk bush would shift.
        Assert.Equal(wholeRng.value(), sunkRng.value());
    }

    [Fact]
    public void ACrownOfLumpsLeavesOutTheFacesOneHoldsWithinAnotherAndNoneOfLumpsApart()
    {
        // Mesh and generator are new on each call, so two crowns differ only in how far apart
        // their lumps stand.
        PropMesh crown(float apart)
        {
            var m = new PropMesh();
            var rng = new MapRandom(7);
            m.lump(Matrix4x4.Identity, new Vector3(2f), Color.White, rng, 0.2f, 1);
            m.lump(Matrix4x4.CreateTranslation(apart, 0.4f, 0), new Vector3(1.6f), Color.Gray, rng, 0.2f, 1);
            return m;
        }
        var far = crown(6f).build("apart");
        // Lumps 6 m apart do not touch and keep all their faces: 32 each, 64 together. The
        // overlapping crown must therefore end between 33 and 63, more than one lump but less than
        // two.
        Assert.Equal(64, far.TriangleCount);
        var overlapping = crown(0.8f);
        var mesh = overlapping.build("crown");
        Assert.InRange(mesh.TriangleCount, 33, 63);
        // Every face kept shows somewhere: none has all its corners deep within the big lump.
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // The big lump is centred on the origin, so a corner's length is its depth within it. A
        // face fails when all three corners are nearer than 2 * 0.8 * 0.8 = 1.28, a limit well
        // under the lump's size of 2, to allow for its uneven surface.
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(MathF.Max(v[t[i]].Length(), MathF.Max(v[t[i + 1]].Length(), v[t[i + 2]].Length())) > 2f * 0.8f * 0.8f, $"face {i / 3} lies within");
        // Every vertex is used by some triangle, so the corners of the removed faces went with
        // them.
        Assert.Equal(mesh.VertexCount, t.Distinct().Count());
        // The far meshes start from what is kept: no level only for the faces within.
        Assert.Single(overlapping.BuildLevels("crown"));
    }

    [Fact]
    public void FarSceneryLeavesOutFacesTooNarrowToSeeAndKeepsEveryWideOne()
    {
        var m = new PropMesh();
        m.box(Matrix4x4.CreateTranslation(0, 2, 0), new Vector3(6, 4, 0.2f), Color.White);                   // a wall
        // The pane spans z 0.10 to 0.14 and its back lies flush on the wall's front at 0.10. The
        // against direction names that back face, which is left out and brings the pane to 10
        // triangles.
        m.box(Matrix4x4.CreateTranslation(1, 2, 0.12f), new Vector3(1.2f, 1.1f, 0.04f), Color.Gray, against: -Vector3.UnitZ); // its pane
        m.box(Matrix4x4.CreateTranslation(-2, 2, 0.3f), new Vector3(3, 1, 0.1f), Color.Gray);               // a sign board
        var levels = m.BuildLevels("wall");
        Assert.Equal([PropMesh.FAR_REACH, PropMesh.FARTHER_REACH], ((IMeshBuilder)m).LevelReach);
        // The pane's back, within the wall, is never drawn; its front and its edges are, close by.
        Assert.Equal(12 + 10 + 12, levels[0].TriangleCount);
        // Two triangles from the wall's back and two from the sign's; the pane adds none.
        Assert.Equal(4, facings(levels[0]).Count(n => n == -Vector3.UnitZ));
        // Far, the pane's edges (4 cm) go and its front stays; farther, the sign's edges (10 cm) go too, while
        // its faces stay, as does every face of the wall, its edges 20 cm wide.
        Assert.Equal(12 + 2 + 12, levels[1].TriangleCount);
        Assert.Equal(12 + 2 + 4, levels[2].TriangleCount);
        var farther = facings(levels[2]);
        // Towards +Z the wall, the pane and the sign each keep a front of two triangles. On the
        // four sides only the wall's edges are left, two triangles each.
        Assert.Equal(6, farther.Count(n => n == Vector3.UnitZ));
        Assert.Equal(4, farther.Count(n => n == -Vector3.UnitZ));
        Assert.All((Vector3[])[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY], side => Assert.Equal(2, farther.Count(n => n == side)));
        // Dropping edges must not shrink the outline: the wall and the sign's two faces still
        // reach 6.5 by 4 by 0.45 m.
        Assert.Equal(levels[0].Bounds.Size, levels[2].Bounds.Size);
    }

    [Fact]
    public void TerrainAndTreesThinOutWithDistance()
    {
        using var map = BuiltScene.load(TutorialMap.NAME);
        var pieces = map.find(LevelNames.GROUND).Children.Select(t => t.GetComponent<MeshRenderer>()!).ToList();
        // The ground's children are of two kinds. Chunks name the block that replaces them in the
        // distance; what names none is taken to be such a block.
        var chunks = pieces.Where(r => r.MergedInto is not null).ToList();
        var blocks = pieces.Except(chunks).ToList();
        int near = chunks.Sum(r => r.MeshAt(0)!.VertexCount);
        int far = blocks.Sum(r => r.MeshAt(10_000)!.VertexCount);
        // Far away the ground is its blocks alone: each stands in for the chunks it covers, and for nothing else.
        Assert.NotEmpty(blocks);
        // Close by a block has no mesh, or the same ground would be drawn twice.
        Assert.All(blocks, b => Assert.Null(b.MeshAt(0)));
        // Equal sets say two things: every block has at least one chunk, and no chunk points to a
        // block outside this map's ground.
        Assert.Equal(blocks.ToHashSet(), chunks.Select(c => c.MergedInto!).ToHashSet());
        Assert.All(chunks, c =>
        {
            Bounds box = c.WorldBounds, block = c.MergedInto!.WorldBounds;
            Assert.True(box.Center.X > block.Min.X && box.Center.X < block.Max.X && box.Center.Z > block.Min.Z && box.Center.Z < block.Max.Z,
                $"{c.GameObject.Name} at {box.Center} merged into {c.MergedInto.GameObject.Name} spanning {block.Min}..{block.Max}");
        });
        var trees = map.root.GetComponentsInChildren<ResourceBatch>().Select(t => t.GetComponent<MeshRenderer>()!).ToList();
        int treesNear = trees.Sum(r => r.MeshAt(0)!.VertexCount);
        int treesFar = trees.Sum(r => r.MeshAt(10_000)!.VertexCount);
        Assert.True(far * 4 < near, $"{far} vertices far, {near} near");
        // The farthest blocks thin out once more, over the same ground: no gap opens at their edges.
        int farNear = blocks.Sum(r => r.MeshAt(TerrainLod.Reach[^1] + 1)!.VertexCount);
        Assert.True(far * 2 < farNear, $"{far} vertices farthest, {farNear} just past the chunks");
        Assert.All(blocks, b =>
        {
            Bounds justPast = b.MeshAt(TerrainLod.Reach[^1] + 1)!.Bounds, coarse = b.MeshAt(10_000)!.Bounds;
            // Only X and Z are compared: the outline has to stay, while the heights may change as
            // vertices are dropped.
            Assert.Equal((justPast.Min.X, justPast.Min.Z, justPast.Max.X, justPast.Max.Z), (coarse.Min.X, coarse.Min.Z, coarse.Max.X, coarse.Max.Z));
        });
        Assert.True(treesFar * 3 < treesNear, $"{treesFar} tree vertices far, {treesNear} near");
        // The full meshes stay the renderers' own, whatever a camera draws.
        Assert.All(chunks, r => Assert.Same(r.Lod!.Meshes[0], r.Mesh));
        Assert.Equal(TerrainLod.Steps.Length - 1, TerrainLod.LevelFor(10_000));
        Assert.Equal(0, TerrainLod.LevelFor(0));
    }

    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void DrawsStayFewAndTheGroundCoversTheMap(string name)
    {
        var map = built[name];
        var renderers = map.root.GetComponentsInChildren<MeshRenderer>(true);
        // One draw per terrain chunk and per far block of them, per material per 128 m, per 64 m of trees, and the
        // water: never one per object.
        Assert.True(renderers.Length <= 560, $"{renderers.Length} renderers");
        var ground = map.find(LevelNames.GROUND).Children.Select(t => t.GetComponent<MeshRenderer>()!).ToList();
        // The heightmap has one sample more than it has cells, hence the - 1. With 257 samples and
        // 32 cells to a chunk, for instance, there are 8 chunks along a side.
        int cells = (map.terrain.Data!.HeightmapResolution - 1) / TerrainMeshBuilder.DefaultChunkCells;
        // Rounds up, so a row of blocks that is only partly filled still counts: 5 chunks at 4 to
        // a block make (5 + 3) / 4 = 2 blocks.
        int blocks = (cells + TerrainLod.FarBlockChunks - 1) / TerrainLod.FarBlockChunks;
        Assert.Equal(cells * cells, ground.Count(r => r.MergedInto is not null));
        Assert.Equal(cells * cells + blocks * blocks, ground.Count);
        Assert.All(ground, r => Assert.Equal(ShaderKind.TerrainVertexColor, r.Material!.Shader));
        Assert.NotNull(ground[0].Material!.MainTexture);
        var water = map.find(LevelNames.WATER).GetComponentsInChildren<MeshRenderer>(true);
        Assert.Contains(water, r => r.Material!.Shader == ShaderKind.Water);
        Assert.NotEmpty(map.environment(LevelNames.BATCH));
    }

    [Fact]
    public void TheTownsWallsCastShadowsAndItsWindowPanesDoNot()
    {
        // OfType drops the batch entries that have no renderer, as GetComponent gives null for
        // them.
        var batched = built[PeiMap.NAME].environment(LevelNames.BATCH).Select(t => t.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().ToList();
        var panes = batched.Where(r => r.Material!.Name == "glass").ToList();
        Assert.NotEmpty(panes);
        Assert.All(panes, r => Assert.False(r.CastShadows, r.GameObject.Name));
        // Makes sure there is a wall among the batches, so the shadow check on the rest cannot
        // pass on an empty list.
        Assert.Contains(batched, r => r.Material!.Name == "brick");
        Assert.All(batched.Except(panes), r => Assert.True(r.CastShadows, r.GameObject.Name));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheWaterQualitySettingPicksItsPieces(int setting)
    {
        var water = built[TutorialMap.NAME].find(LevelNames.WATER).GameObject;
        try
        {
            LevelBuild.showWaterQuality(water, setting);
            // Setting 0 shows the low-quality pieces and hides the surface; 1 and 2 do the
            // reverse. The sand is shown at each setting.
            foreach (var n in LevelNames.lowQualityWater) Assert.Equal(setting == 0, water.Transform.Find(n)!.GameObject.ActiveSelf);
            Assert.Equal(setting != 0, water.Transform.Find(LevelNames.WATER_SURFACE)!.GameObject.ActiveSelf);
            Assert.True(water.Transform.Find(LevelNames.WATER_SAND)!.GameObject.ActiveSelf);
        }
        finally
        {
            // The map is shared, so it goes back to setting 0 even when a check fails.
            LevelBuild.showWaterQuality(water, 0);
        }
    }

    [Fact]
    public void NoGrassGrowsUnderABuilding()
    {
        var plan = new TerrainPlan(65, 128, 40);
        plan.fill((_, _) => 10);
        var house = plan.lot(Buildings.HOUSE, 11, -7, 30);
        plan.level();
        var layers = Enumerable.Range(0, TerrainLayers.COUNT).Select(_ => new TerrainLayer()).ToArray();
        // Grass is painted at full weight over the whole plan, so a bare cell can only come from
        // the house's lot. The lot is added and levelled before the build, which needs to know it.
        var data = plan.build(layers, (_, w) => w[TerrainLayers.GRASS] = 1);

        // Turns a world position into a detail cell by its distance from the plan's corner, whose
        // Y is the map's Z. With a corner at -64 and cells of 2 m, say, x = -40 falls in cell 12.
        // The cast cuts towards zero, so positions must not lie before the corner.
        int Grass(float wx, float wz) => data.GetDetail(0, (int)((wx - plan.corner.X) / plan.cell), (int)((wz - plan.corner.Y) / plan.cell));
        var inside = house.area;
        // The middle and four points at 95 % of the way to the corners, which stay inside the
        // walls. They are turned with the house before being looked up, as it stands at an angle.
        foreach (var (u, v) in new[] { (0f, 0f), (0.95f, 0.95f), (-0.95f, 0.95f), (0.95f, -0.95f), (-0.95f, -0.95f) })
        {
            var p = Vector3.Transform(new Vector3(u * inside.halfWidth, 0, v * inside.halfDepth), inside.rotation);
            Assert.Equal(0, Grass(inside.x + p.X, inside.z + p.Z));
        }
        // The counter-check: without grass in the open, the zeros above would prove nothing.
        Assert.True(Grass(-40, 40) > 0, "grass grows in the open");
    }
}
