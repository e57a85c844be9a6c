/*
 * Checks that RendererBoxes, a table kept between refreshes, still matches the mesh renderers
 * after the scene changes. Scene builds a small hierarchy and takes the first reading, Apply makes
 * one named change, and AgreesWithAFreshLook refreshes the table and compares its entries with the
 * renderers. The theory goes through change and comparison twice for each name. The last test
 * looks at the cost instead, using Rebuilds and MovedRenderers to show that a turned bone is
 * handled without a full rebuild.
 */
using System.Numerics;

namespace Wendmire.Engine.Tests;

/// <summary>The renderers' kept boxes, which the view cull reads instead of the renderers, against a fresh look.</summary>
public class RenderingRendererBoxesTests : IDisposable
{
    private readonly RenderingTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A body (a root, a bone, a piece on the bone) and a crate standing apart, with their boxes read once.</summary>
    private sealed class Scene
    {
        public readonly GameObject Root = new("body"), Bone = new("bone"), Piece = new("piece"), Crate = new("crate");
        public readonly MeshRenderer PieceRenderer, CrateRenderer;
        public readonly RendererBoxes Boxes = new();

        public Scene(RenderWorld world)
        {
            // The piece hangs two levels below the root, so moving the root or turning the bone
            // changes its world matrix without touching its own transform.
            Bone.Transform.SetParent(Root.Transform, false);
            Piece.Transform.SetParent(Bone.Transform, false);
            Piece.Transform.LocalPosition = new Vector3(0, 1, 0);
            Crate.Transform.Position = new Vector3(20, 0, 0);
            PieceRenderer = Piece.AddComponent<MeshRenderer>();
            PieceRenderer.Mesh = MeshFactory.Box(Vector3.One);
            CrateRenderer = Crate.AddComponent<MeshRenderer>();
            CrateRenderer.Mesh = MeshFactory.Box(new Vector3(2));
            // This first reading is the baseline. Without it the next Refresh would fill the table
            // from nothing, and a change that went unnoticed could not show up.
            Boxes.Refresh(world);
        }
    }

    /// <summary>Every entry as the renderer itself would answer now, and one entry for each renderer in the index.</summary>
    private static void AgreesWithAFreshLook(RenderWorld world, RendererBoxes boxes, string what)
    {
        // Refresh comes before the comparison because it is what brings the entries up to date;
        // the array then holds still while the renderers are questioned.
        var entries = boxes.Refresh(world).ToArray();
        Assert.Equal(world.MeshRenderers.Count, entries.Length);
        foreach (var e in entries)
        {
            var r = e.Renderer;
            Assert.True(world.MeshRenderers.Contains(r), what);
            bool shown = r.Mesh is not null && r.IsActiveAndEnabled;
            Assert.True(shown == e.Shown, $"{what}: '{r.Name}' shown {shown}, kept {e.Shown}");
            // A hidden renderer is checked for its Shown flag alone. It may have no mesh to take a
            // box from, so nothing here relies on the rest of its entry.
            if (!shown) continue;
            // Exact equality, with no tolerance: the kept box has to come out the same as the one
            // the renderer works out now.
            Assert.True(r.WorldBounds == e.Box, $"{what}: '{r.Name}' stands in {r.WorldBounds}, kept {e.Box}");
            Assert.True(r.GameObject.Layer == e.Layer, what);
            Assert.Same(r.MergedInto, e.MergedInto);
            Assert.True(r.Transform.LocalToWorldMatrix == e.World, $"{what}: '{r.Name}' kept where it stood");
            // A negative determinant means the matrix flips handedness. A scale of (-1, 1, 1)
            // gives -1, and parents count too because this is the world matrix.
            Assert.Equal(r.Transform.LocalToWorldMatrix.GetDeterminant() < 0, e.Mirrored);
            Assert.Same(r.Mesh, e.Mesh);
            Assert.Same(r.Lod, e.Lod);
            Assert.Same(r.Material, e.Material);
        }
    }

    /// <summary>
    /// Each name must match a case in Apply, whose default throws. A new kind of change needs an
    /// entry in both places.
    /// </summary>
    public static TheoryData<string> changes => new()
    {
        "the root moves", "the bone turns", "the piece itself moves", "the piece grows", "the piece is moved under the crate",
        "the piece is mirrored", "the piece gets another mesh", "the piece loses its mesh", "the piece gets levels of detail",
        "the piece gets another material", "the piece's mesh is reshaped", "the piece is switched off",
        "the body is switched off", "the crate changes layer", "the crate is merged into the piece", "the crate is destroyed",
        "a new renderer is added",
    };

    /// <summary>
    /// Called up to twice on the same scene, so many cases add, multiply or toggle rather than set
    /// a fixed value, which makes the second call a real change again.
    /// </summary>
    private static void Apply(string change, Scene s)
    {
        switch (change)
        {
            case "the root moves": s.Root.Transform.Position += new Vector3(3, 0, 0); break;
            case "the bone turns": s.Bone.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f); break;
            case "the piece itself moves": s.Piece.Transform.LocalPosition += new Vector3(0, 0, 2); break;
            case "the piece grows": s.Piece.Transform.LocalScale *= 1.5f; break;
            case "the piece is moved under the crate": s.Piece.Transform.SetParent(s.Crate.Transform, false); break;
            case "the piece is mirrored": s.Piece.Transform.LocalScale *= new Vector3(-1, 1, 1); break;
            case "the piece gets levels of detail":
                // Builds a new MeshLod on each call, so the identity check on Lod fails if the
                // entry still holds the earlier one.
                s.PieceRenderer.Lod = new MeshLod([s.PieceRenderer.Mesh, null], [10f + s.Boxes.Rebuilds]);
                break;
            case "the piece gets another material": s.PieceRenderer.Material = new Material(); break;
            case "the piece gets another mesh": s.PieceRenderer.Mesh = MeshFactory.Box(new Vector3(5)); break;
            case "the piece loses its mesh": s.PieceRenderer.Mesh = null; break;
            case "the piece's mesh is reshaped":
                // The mesh object stays the same and only its vertices are replaced, so comparing
                // mesh references would not reveal this change; the box must grow threefold, then
                // ninefold.
                s.PieceRenderer.Mesh!.Vertices = s.PieceRenderer.Mesh.Vertices.Select(v => v * 3f).ToArray();
                break;
            case "the piece is switched off": s.PieceRenderer.Enabled = !s.PieceRenderer.Enabled; break;
            case "the body is switched off": s.Root.SetActive(!s.Root.ActiveSelf); break;
            // Alternates between 3 and 4 so that the second call changes the layer too.
            case "the crate changes layer": s.Crate.Layer = s.Crate.Layer == 3 ? 4 : 3; break;
            case "the crate is merged into the piece": s.CrateRenderer.MergedInto = s.CrateRenderer.MergedInto is null ? s.PieceRenderer : null; break;
            // Destroys at once, so the renderer count can be compared without stepping a frame.
            case "the crate is destroyed": EngineObject.DestroyImmediate(s.Crate); break;
            case "a new renderer is added":
                var more = new GameObject("more");
                more.Transform.SetParent(s.Bone.Transform, false);
                more.AddComponent<MeshRenderer>().Mesh = MeshFactory.Box(Vector3.One);
                break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(changes))]
    public void A_change_shows_in_the_kept_boxes_and_so_does_the_next_one(string change)
    {
        var world = host.Runtime.Rendering;
        var s = new Scene(world);
        Apply(change, s);
        AgreesWithAFreshLook(world, s.Boxes, change);
        // A second change after the boxes were looked at again: a pose is told of once until it is read, and
        // the read must arm the next telling.
        if (change != "the crate is destroyed") Apply(change, s);
        // Done for every name, so the destroyed crate, which cannot be changed twice, is also
        // followed by a second change.
        s.Root.Transform.Position += new Vector3(0, 0, 1);
        AgreesWithAFreshLook(world, s.Boxes, change + ", again");
    }

    [Fact]
    public void A_still_world_is_not_looked_over_again_and_a_mover_only_by_itself()
    {
        var world = host.Runtime.Rendering;
        var s = new Scene(world);
        int rebuilds = s.Boxes.Rebuilds;
        s.Boxes.Refresh(world);
        s.Bone.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // Only the piece hangs under the bone, so the crate must not be listed. This is read
        // before the next Refresh, which empties the list.
        Assert.Same(s.PieceRenderer, Assert.Single(world.MovedRenderers));
        AgreesWithAFreshLook(world, s.Boxes, "the bone turned");
        // The entry was brought up to date while the rebuild count stood still, so the mover was
        // handled on its own.
        Assert.Equal(rebuilds, s.Boxes.Rebuilds);
        Assert.Empty(world.MovedRenderers);
    }
}
