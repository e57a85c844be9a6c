using System.Numerics;
using System.Runtime.CompilerServices;

namespace Wendmire.Engine;

/// <summary>
/// The plane of each of a mesh's triangles in its own space, oriented to its front, so a renderer that places a
/// small mesh's corners itself can leave out the triangles that turn their backs to the eye before the graphics
/// API sees them: a closed box shows at most three of its six faces, and a software rasteriser pays for every
/// triangle it is sent, culled or not. Which side of a plane a point lies on does not change under any affine
/// transform, so the eye brought into the mesh's space answers for every pose, squashed or turned.
/// </summary>
internal sealed class FacingPlanes
{
    private static readonly ConditionalWeakTable<Mesh, FacingPlanes> made = new();

    /// <summary>Per triangle: the front normal (not of unit length) and the plane's offset along it.</summary>
    private readonly Vector4[] planes;
    private readonly int version;

    private FacingPlanes(Mesh mesh)
    {
        version = mesh.Version;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        planes = new Vector4[t.Length / 3];
        for (int i = 0; i < planes.Length; i++)
        {
            int a = t[i * 3], b = t[i * 3 + 1], c = t[i * 3 + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            planes[i] = new Vector4(n, -Vector3.Dot(n, v[a]));
        }
    }

    /// <summary>The planes of <paramref name="mesh"/> as it is now, worked out once per version of it.</summary>
    public static FacingPlanes Of(Mesh mesh)
    {
        if (made.TryGetValue(mesh, out var p) && p.version == mesh.Version) return p;
        p = new FacingPlanes(mesh);
        made.AddOrUpdate(mesh, p);
        return p;
    }

    public int Count => planes.Length;

    /// <summary>Triangle <paramref name="triangle"/>'s front normal (not of unit length) and offset, as <see cref="Faces"/> tests them.</summary>
    public Vector4 Plane(int triangle) => planes[triangle];

    /// <summary>
    /// Whether triangle <paramref name="triangle"/> may show its front to an eye at <paramref name="eye"/> (in the
    /// mesh's own space): the eye is on its front side. A triangle without area is never left out, nor one the eye
    /// stands in the plane of, which the rasteriser would show as a line or nothing.
    /// </summary>
    public bool Faces(int triangle, Vector3 eye) => Faces(planes[triangle], eye);

    /// <summary>Whether a triangle of plane <paramref name="plane"/> (see <see cref="Plane"/>) may show its front to <paramref name="eye"/>.</summary>
    public static bool Faces(Vector4 plane, Vector3 eye) => Vector3.Dot(new Vector3(plane.X, plane.Y, plane.Z), eye) + plane.W >= 0;
}
