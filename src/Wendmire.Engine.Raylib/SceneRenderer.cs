using System.Numerics;
using Raylib_cs;
using EngineMesh = Wendmire.Engine.Mesh;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// Draws every enabled camera's view of the scene: the sky, opaque meshes, then lines, particles and transparent
/// meshes far to near. The engine's left-handed matrices go to the graphics API unchanged, so the only
/// conversion is which winding counts as the front: the engine's clockwise fronts are what the API calls back
/// faces, so while the scene is drawn the API's "front" faces are the ones culled.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullApiFront = 0, CullApiBack = 1;

    private readonly GpuResources gpu;
    private readonly LitShader shader = new();
    private readonly EngineMesh skyDome = MeshFactory.Sphere(1f, 32, 16);
    private readonly List<Light> lights = new();
    private readonly List<(float Distance, MeshRenderer Renderer, Matrix4x4 World)> transparent = new();
    private readonly List<(float Distance, Component Effect, Matrix4x4 World)> effects = new();
    private RlTexture dot;

    public SceneRenderer(GpuResources gpu) => this.gpu = gpu;

    /// <summary>Draws the cameras that render into textures first, so the screen's cameras and GUI can show them.</summary>
    public void Draw(EngineRuntime runtime, int screenWidth, int screenHeight)
    {
        var world = runtime.Rendering;
        var cameras = world.CamerasInDrawOrder();
        foreach (var cam in cameras)
            if (cam.TargetTexture is not null) DrawCamera(world, cam, cam.TargetTexture.Width, cam.TargetTexture.Height);
        foreach (var cam in cameras)
            if (cam.TargetTexture is null) DrawCamera(world, cam, screenWidth, screenHeight);
    }

    private void DrawCamera(RenderWorld world, Camera cam, int targetWidth, int targetHeight)
    {
        var rect = cam.PixelRect;
        int x = (int)rect.X, w = (int)rect.Width, h = (int)rect.Height;
        if (w < 1 || h < 1) return;
        int glY = targetHeight - (int)(rect.Y + rect.Height); // the API counts rows from the bottom
        bool toTexture = cam.TargetTexture is not null;
        if (toTexture) Raylib.BeginTextureMode(gpu.Target(cam.TargetTexture!));

        Rlgl.Viewport(x, glY, w, h);
        var settings = world.Settings;
        var horizon = settings.Fog ? settings.FogColor : Color.Lerp(settings.SkyColor, Color.White, 0.5f);
        Clear(cam, horizon, x, glY, w, h);

        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60 });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.WorldToCameraMatrix));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullApiFront);

        var eye = cam.Transform.Position;
        var frustum = cam.Frustum;
        shader.SetCamera(eye, settings, horizon);
        shader.SetLights(PickLights(world, eye, frustum));
        if (cam.ClearFlags == CameraClearFlags.Sky) DrawSky(cam, eye);
        DrawOpaque(world, cam, eye, frustum);
        DrawBlended(world, cam, eye, frustum);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullApiBack);
        Raylib.EndMode3D();
        if (toTexture) Raylib.EndTextureMode();
        else Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    private static void Clear(Camera cam, Color horizon, int x, int y, int w, int h)
    {
        if (cam.ClearFlags == CameraClearFlags.Nothing) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        var c = ToRl(cam.ClearFlags == CameraClearFlags.SolidColor ? cam.BackgroundColor : horizon);
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        bool depthOnly = cam.ClearFlags == CameraClearFlags.DepthOnly;
        if (depthOnly) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        if (depthOnly) Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    /// <summary>Directional lights first, brightest first, then the point and spot lights that reach the view, nearest first.</summary>
    private List<Light> PickLights(RenderWorld world, Vector3 eye, Frustum frustum)
    {
        lights.Clear();
        foreach (var l in world.Lights)
        {
            if (!l.IsActiveAndEnabled || l.Intensity <= 0) continue;
            if (l.Type != LightType.Directional && !frustum.IntersectsSphere(l.Transform.Position, l.Range)) continue;
            lights.Add(l);
        }
        lights.Sort((a, b) =>
        {
            bool ad = a.Type == LightType.Directional, bd = b.Type == LightType.Directional;
            if (ad != bd) return ad ? -1 : 1;
            if (ad) return b.Intensity.CompareTo(a.Intensity);
            return Vector3.DistanceSquared(a.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(b.Transform.Position, eye));
        });
        return lights;
    }

    private void DrawSky(Camera cam, Vector3 eye)
    {
        float radius = MathF.Max(cam.NearClipPlane * 2, cam.FarClipPlane * 0.5f);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        shader.SetSurface(LitShader.Mode.Sky, Vector2.One, Vector2.Zero, false);
        shader.SetTexture(gpu.White, RlColor.White);
        var model = Matrix4x4.Transpose(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye));
        foreach (var part in gpu.Mesh(skyDome)) Raylib.DrawMesh(part, shader.Material, model);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawOpaque(RenderWorld world, Camera cam, Vector3 eye, Frustum frustum)
    {
        transparent.Clear();
        foreach (var r in world.MeshRenderers)
        {
            if (r.Mesh is null || !r.IsActiveAndEnabled) continue;
            var m = r.Transform.LocalToWorldMatrix;
            var b = r.Mesh.Bounds.Transformed(m);
            float distance = Vector3.Distance(eye, b.Center);
            if (!cam.DrawsLayerAt(r.GameObject.Layer, distance - b.Extents.Length()) || !frustum.Intersects(b)) continue;
            var mat = r.Material ?? world.DefaultMaterial;
            if (mat.IsTransparent) transparent.Add((distance, r, m));
            else DrawMesh(r.Mesh, mat, m);
        }
    }

    /// <summary>Transparent meshes, lines and particles together, farthest first, without writing depth.</summary>
    private void DrawBlended(RenderWorld world, Camera cam, Vector3 eye, Frustum frustum)
    {
        effects.Clear();
        foreach (var line in world.LineRenderers)
            if (line.IsActiveAndEnabled && line.PositionCount >= 2 && cam.DrawsLayerAt(line.GameObject.Layer, 0))
                effects.Add((Vector3.Distance(eye, line.WorldPosition(0)), line, default));
        foreach (var fx in world.ParticleEmitters)
            if (fx.IsActiveAndEnabled && fx.ParticleCount > 0 && cam.DrawsLayerAt(fx.GameObject.Layer, 0))
                effects.Add((Vector3.Distance(eye, fx.Transform.Position), fx, default));
        foreach (var (d, r, m) in transparent) effects.Add((d, r, m));
        if (effects.Count == 0) return;
        effects.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));

        Rlgl.DisableDepthMask();
        foreach (var (_, effect, m) in effects)
        {
            switch (effect)
            {
                case MeshRenderer r:
                    DrawMesh(r.Mesh!, r.Material ?? world.DefaultMaterial, m);
                    break;
                case LineRenderer line:
                    DrawLine(line, eye);
                    break;
                case ParticleEmitter fx:
                    DrawParticles(fx, cam, frustum);
                    break;
            }
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawMesh(EngineMesh mesh, Material mat, Matrix4x4 world)
    {
        var parts = gpu.Mesh(mesh);
        if (parts.IsEmpty) return;
        var tex = gpu.Texture(mat.MainTexture, out bool flipped);
        var mode = mat.Shader switch
        {
            ShaderKind.Unlit => LitShader.Mode.Unlit,
            ShaderKind.Water => LitShader.Mode.Water,
            _ => LitShader.Mode.Lit,
        };
        shader.SetSurface(mode, mat.TextureScale, mat.TextureOffset, textureTopRowFirst: !flipped);
        shader.SetTexture(tex, ToRl(mat.Color));
        // A mirrored object turns its triangles round on screen.
        bool mirrored = world.GetDeterminant() < 0;
        if (mirrored) Rlgl.SetCullFace(CullApiBack);
        var t = Matrix4x4.Transpose(world);
        foreach (var part in parts) Raylib.DrawMesh(part, shader.Material, t);
        if (mirrored) Rlgl.SetCullFace(CullApiFront);
    }

    /// <summary>Each segment is a ribbon turned to face the eye.</summary>
    private void DrawLine(LineRenderer line, Vector3 eye)
    {
        int n = line.PositionCount;
        int segments = line.Loop ? n : n - 1;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(gpu.White.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            var a = line.WorldPosition(i);
            var b = line.WorldPosition(j);
            float ta = (float)i / Math.Max(1, n - 1), tb = (float)Math.Min(i + 1, n - 1) / Math.Max(1, n - 1);
            var side = Vector3.Cross(b - a, eye - a);
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side) * 0.5f;
            var wa = side * Mathf.LerpUnclamped(line.StartWidth, line.EndWidth, ta);
            var wb = side * Mathf.LerpUnclamped(line.StartWidth, line.EndWidth, tb);
            var ca = ToRl(Color.Lerp(line.StartColor, line.EndColor, ta));
            var cb = ToRl(Color.Lerp(line.StartColor, line.EndColor, tb));
            Vertex(a - wa, ca, 0, 0);
            Vertex(a + wa, ca, 0, 1);
            Vertex(b + wb, cb, 1, 1);
            Vertex(b - wb, cb, 1, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(ParticleEmitter fx, Camera cam, Frustum frustum)
    {
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var toWorld = fx.WorldSpace ? (Matrix4x4?)null : fx.Transform.LocalToWorldMatrix;
        var tex = fx.Texture is null ? Dot() : gpu.Texture(fx.Texture, out _);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(fx.Additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in fx.Particles)
        {
            var c = toWorld is { } m ? Vector3.Transform(p.Position, m) : p.Position;
            float s = fx.SizeOf(p) * 0.5f;
            if (!frustum.IntersectsSphere(c, s)) continue;
            var col = ToRl(fx.ColorOf(p));
            var r = right * s;
            var u = up * s;
            Vertex(c - r - u, col, 0, 1);
            Vertex(c + r - u, col, 1, 1);
            Vertex(c + r + u, col, 1, 0);
            Vertex(c - r + u, col, 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
    }

    private static void Vertex(Vector3 p, RlColor c, float u, float v)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A soft round sprite for particles without a texture of their own.</summary>
    private RlTexture Dot()
    {
        if (dot.Id != 0) return dot;
        const int size = 32;
        var pixels = new uint[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float a = Mathf.SmoothStep(1, 0, MathF.Sqrt(dx * dx + dy * dy));
                pixels[y * size + x] = 0x00FFFFFFu | ((uint)(a * 255) << 24);
            }
        }
        fixed (uint* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            dot = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
        return dot;
    }

    public static RlColor ToRl(Color c)
    {
        var b = c.ToColor32();
        return new RlColor(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        if (dot.Id != 0) Raylib.UnloadTexture(dot);
        dot = default;
        shader.Dispose();
    }
}
