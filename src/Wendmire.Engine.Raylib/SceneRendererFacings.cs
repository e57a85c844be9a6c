using System.Numerics;
using EngineMesh = Wendmire.Engine.Mesh;

namespace Wendmire.Engine.RaylibBackend;

internal sealed partial class SceneRenderer
{
    private readonly List<(int First, int Count)> facingRuns = new();

    /// <summary>
    /// The sky's dome in pieces round the compass, low and high, so that only those in view go out: an eye
    /// looking along the ground sees a quarter of it.
    /// </summary>
    private static EngineMesh SkyDome()
    {
        var dome = MeshFactory.Dome(1f, 32, 180f / 48, -15f);
        MeshPieces.SplitAround(dome, 16, 30f);
        return dome;
    }
    /// <summary>The view of the camera being drawn.</summary>
    private Frustum viewFrustum;

    /// <summary>Most draws a mesh goes out in when only parts of it are kept.</summary>
    private const int MostRuns = 2;

    /// <summary>Triangles left out between two kept parts below which the two go out as one draw, the rest with them.</summary>
    private const int GapTriangles = 64;

    /// <summary>A mesh cut into pieces (<see cref="EngineMesh.Pieces"/>), the pieces that reach into the view.</summary>
    private void SubmitPiecesInView(Raylib_cs.Mesh part, IReadOnlyList<MeshPiece> pieces, Matrix4x4 apiModel, Matrix4x4 world)
    {
        facingRuns.Clear();
        foreach (var p in pieces)
            if (viewFrustum.IntersectsBox(p.Box.Transformed(world))) IndexRuns.Add(facingRuns, p.FirstIndex, p.IndexCount, GapTriangles);
        IndexRuns.Limit(facingRuns, MostRuns);
        DrawRuns(part, apiModel);
    }

    private void DrawRuns(Raylib_cs.Mesh part, Matrix4x4 apiModel)
    {
        foreach (var (first, count) in facingRuns)
        {
            DrawPart(part, current, apiModel, first, count);
            Issued(count / 3);
        }
    }

    /// <summary>
    /// Draws a mesh part whole, or only what of it can show: of a mesh cut into pieces, the pieces that reach
    /// into the view; of one whose faces are sorted by the way they look (<see cref="EngineMesh.Facings"/>),
    /// the faces that do not turn their backs on the eye. Only for a part drawn one-faced and unmirrored, where
    /// the graphics API would cull those faces anyway.
    /// </summary>
    private void SubmitFacing(Raylib_cs.Mesh part, EngineMesh mesh, Matrix4x4 apiModel, Matrix4x4 world)
    {
        if (mesh.Pieces is { } pieces && mesh.Facings is null && part.VaoId != 0 && part.TriangleCount * 3 == mesh.Triangles.Length)
        {
            SubmitPiecesInView(part, pieces, apiModel, world);
            return;
        }
        if (mesh.Facings is null || facingEye is null || part.VaoId == 0 || part.TriangleCount * 3 != mesh.Triangles.Length || !Matrix4x4.Invert(world, out var toMesh))
        {
            Submit(part, apiModel);
            return;
        }
        MeshFacings.Runs(mesh, Vector3.Transform(facingEye.Value, toMesh), facingRuns, GapTriangles, MostRuns);
        DrawRuns(part, apiModel);
    }
}
