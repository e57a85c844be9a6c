using Raylib_cs;
using EngineMesh = Wendmire.Engine.Mesh;
using EngineTexture = Wendmire.Engine.Texture;
using RlMesh = Raylib_cs.Mesh;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// GPU copies of the engine's meshes and textures, made the first time they are drawn and made again when their
/// version changes. Copies whose engine object has been collected are released by <see cref="Sweep"/>.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>The graphics API indexes vertices with 16 bits, so bigger meshes go up in parts.</summary>
    private const int MaxVerticesPerPart = 65535;

    private readonly OwnedCopies<GpuMesh> meshes = new(static m => m.Release());
    private readonly OwnedCopies<GpuTexture> textures = new(static t => t.Release());
    private readonly OwnedCopies<GpuTarget> targets = new(static t => t.Release());
    private RlTexture white;

    /// <summary>
    /// Counts the times a texture was made, filled or had its sampling changed here: each such call binds textures
    /// on the active unit behind the renderer's back, so the renderer forgets what it thought was bound.
    /// </summary>
    public int TextureChanges { get; private set; }

    private sealed class GpuMesh
    {
        public int Version = -1;
        public RlMesh[] Parts = Array.Empty<RlMesh>();

        public void Release()
        {
            foreach (var p in Parts) Raylib.UnloadMesh(p);
            Parts = Array.Empty<RlMesh>();
        }
    }

    private sealed class GpuTexture
    {
        public int Version = -1;
        public RlTexture Texture;
        public FilterMode Filter;
        public WrapMode Wrap;

        public void Release()
        {
            if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
            Texture = default;
        }
    }

    private sealed class GpuTarget
    {
        public RlRenderTexture Target;

        public void Release()
        {
            if (Target.Id != 0) Raylib.UnloadRenderTexture(Target);
            Target = default;
        }
    }

    /// <summary>A 1 x 1 white texture for surfaces without one.</summary>
    public RlTexture White
    {
        get
        {
            if (white.Id == 0)
            {
                uint pixel = 0xFFFFFFFF;
                var image = new Raylib_cs.Image { Data = &pixel, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                white = Raylib.LoadTextureFromImage(image);
                TextureChanges++;
            }
            return white;
        }
    }

    /// <summary>The uploaded parts of a mesh; empty when the mesh cannot be drawn (logged once).</summary>
    public ReadOnlySpan<RlMesh> Mesh(EngineMesh mesh)
    {
        var gpu = meshes.For(mesh, mesh.BackendHandle, c => mesh.BackendHandle = c);
        if (gpu.Version != mesh.Version)
        {
            gpu.Release();
            gpu.Version = mesh.Version;
            if (mesh.Validate(out var problem)) gpu.Parts = Upload(mesh);
            else Log.WarnOnce("Rendering", "mesh:" + mesh.GetHashCode() + ":" + mesh.Version, $"Mesh '{mesh.Name}' is not drawn: {problem}.");
        }
        return gpu.Parts;
    }

    /// <summary>The GPU texture to sample; <paramref name="flipped"/> when its rows run bottom to top (camera targets).</summary>
    public RlTexture Texture(EngineTexture? texture, out bool flipped)
    {
        flipped = false;
        switch (texture)
        {
            case RenderTexture rt:
                flipped = true;
                var target = Target(rt).Texture;
                return target.Id != 0 ? target : White;
            case Texture2D t2:
                return Texture(t2);
            default:
                return White;
        }
    }

    private RlTexture Texture(Texture2D t)
    {
        var gpu = textures.For(t, t.BackendHandle, c => t.BackendHandle = c);
        if (gpu.Version != t.Version)
        {
            TextureChanges++;
            var pixels = t.Pixels;
            fixed (Color32* p = pixels)
            {
                if (gpu.Texture.Id != 0 && gpu.Texture.Width == t.Width && gpu.Texture.Height == t.Height)
                {
                    Raylib.UpdateTexture(gpu.Texture, p);
                }
                else
                {
                    gpu.Release();
                    var image = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    gpu.Texture = Raylib.LoadTextureFromImage(image);
                    gpu.Filter = (FilterMode)(-1);
                }
            }
            if (t.FilterMode == FilterMode.Trilinear) Raylib.GenTextureMipmaps(ref gpu.Texture);
            gpu.Version = t.Version;
        }
        if (gpu.Filter != t.FilterMode || gpu.Wrap != t.WrapMode)
        {
            TextureChanges++;
            gpu.Filter = t.FilterMode;
            gpu.Wrap = t.WrapMode;
            Raylib.SetTextureFilter(gpu.Texture, t.FilterMode switch
            {
                FilterMode.Point => TextureFilter.Point,
                FilterMode.Trilinear when gpu.Texture.Mipmaps > 1 => TextureFilter.Trilinear,
                _ => TextureFilter.Bilinear,
            });
            Raylib.SetTextureWrap(gpu.Texture, t.WrapMode == WrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        }
        return gpu.Texture;
    }

    /// <summary>The framebuffer a camera draws into for <paramref name="rt"/>.</summary>
    public RlRenderTexture Target(RenderTexture rt)
    {
        var gpu = targets.For(rt, rt.BackendHandle, c => rt.BackendHandle = c);
        if (gpu.Target.Id == 0 || gpu.Target.Texture.Width != rt.Width || gpu.Target.Texture.Height != rt.Height)
        {
            gpu.Release();
            TextureChanges++;
            gpu.Target = Raylib.LoadRenderTexture(rt.Width, rt.Height);
            Raylib.SetTextureFilter(gpu.Target.Texture, rt.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        return gpu.Target;
    }

    /// <summary>Releases the copies of engine objects that no longer exist.</summary>
    public void Sweep()
    {
        meshes.Sweep();
        textures.Sweep();
        targets.Sweep();
    }

    private static RlMesh[] Upload(EngineMesh m)
    {
        if (m.TriangleCount == 0) return Array.Empty<RlMesh>();
        if (m.VertexCount <= MaxVerticesPerPart) return new[] { UploadPart(m, m.Triangles, null) };

        // Cut into runs of triangles whose vertices fit one part, renumbering the vertices of each run.
        var parts = new List<RlMesh>();
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        var indices = new List<int>();
        var tris = m.Triangles;
        for (int i = 0; i < tris.Length; i += 3)
        {
            if (order.Count + 3 > MaxVerticesPerPart)
            {
                parts.Add(UploadPart(m, indices.ToArray(), order.ToArray()));
                remap.Clear();
                order.Clear();
                indices.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = tris[i + k];
                if (!remap.TryGetValue(v, out int local))
                {
                    local = order.Count;
                    remap[v] = local;
                    order.Add(v);
                }
                indices.Add(local);
            }
        }
        if (indices.Count > 0) parts.Add(UploadPart(m, indices.ToArray(), order.ToArray()));
        return parts.ToArray();
    }

    /// <summary>Uploads the vertices <paramref name="vertexOrder"/> (all, in order, when null) with local triangle indices.</summary>
    private static RlMesh UploadPart(EngineMesh m, int[] triangles, int[]? vertexOrder)
    {
        int n = vertexOrder?.Length ?? m.VertexCount;
        var rl = new RlMesh { VertexCount = n, TriangleCount = triangles.Length / 3 };
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        rl.AllocColors();
        rl.AllocIndices();
        var pos = rl.VerticesAs<System.Numerics.Vector3>();
        var nor = rl.NormalsAs<System.Numerics.Vector3>();
        var uv = rl.TexCoordsAs<System.Numerics.Vector2>();
        var col = rl.ColorsAs<Color32>();
        var idx = rl.IndicesAs<ushort>();
        bool hasNormals = m.Normals.Length == m.VertexCount, hasUv = m.Uv.Length == m.VertexCount, hasColors = m.Colors.Length == m.VertexCount;
        for (int i = 0; i < n; i++)
        {
            int v = vertexOrder?[i] ?? i;
            pos[i] = m.Vertices[v];
            nor[i] = hasNormals ? m.Normals[v] : VectorMath.Up;
            uv[i] = hasUv ? m.Uv[v] : default;
            col[i] = hasColors ? m.Colors[v] : new Color32(255, 255, 255);
        }
        for (int i = 0; i < triangles.Length; i++) idx[i] = (ushort)triangles[i];
        Raylib.UploadMesh(ref rl, false);
        return rl;
    }

    public void Dispose()
    {
        meshes.ReleaseAll();
        textures.ReleaseAll();
        targets.ReleaseAll();
        if (white.Id != 0) Raylib.UnloadTexture(white);
        white = default;
    }
}
