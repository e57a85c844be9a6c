using System.Numerics;
using System.Runtime.CompilerServices;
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
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int CullApiFront = 0, CullApiBack = 1;

    private readonly GpuResources gpu;
    /// <summary>Copies of one mesh and material drawn in one call from this many on.</summary>
    private const int InstanceFrom = 4;

    private readonly Dictionary<(LitShader.Variant, int), LitShader> shaders = new();
    private readonly LitShader shader;
    private readonly PostEffects post_ = new();
    private readonly List<ImagePass> passes = new();
    private readonly List<DrawItem> queue = new();
    private readonly Dictionary<(EngineMesh, Material, bool Local, bool Shadowed), InstanceGroup> groups = new();
    private readonly Dictionary<(EngineMesh, bool BothFaces), InstanceGroup> casters = new();
    private readonly SunShadowMap sunShadow = new();
    /// <summary>The sun's shadow map of the camera being drawn, and how far from its eye draws read it; null without shadows.</summary>
    private SunShadowView? shadow;
    private float shadowReach;
    private int framesSinceTrim;

    /// <summary>
    /// Triangles (a draw counting as a hundred) issued between hand-overs to the driver (<see cref="GlFlush"/>).
    /// Measured on the town view: anything from four to sixteen thousand took the frame from 13 ms to about 11.
    /// </summary>
    private const int FlushWork = 10_000;
    private const int DrawWork = 100;
    private long unflushed;
    private bool localLights, heightFog;
    /// <summary>Whether the draw being issued stands within reach of a point or spot light (and so needs the full shader).</summary>
    private bool drawLitLocally;
    /// <summary>Whether the draw being issued stands near enough to take the sun's shadows.</summary>
    private bool drawShadowed;
    /// <summary>Whether that draw stands near enough for its shadows' edges to be softened.</summary>
    private bool drawSoftShadow;
    private LitShader current = null!;
    /// <summary>
    /// The sky's dome, down to where its colour stops changing below the horizon (the sky build's gradient ends a
    /// quarter of the way down); the clear colour is that colour, so below the dome nothing need be drawn, and
    /// the ground that hides the lower sky costs the rasteriser no sky behind it.
    /// </summary>
    private readonly EngineMesh skyDome = SkyDome();

    /// <summary>How much darker than the horizon the sky build draws the sky below it (past the dome's lower edge).</summary>
    private const float SkyBelowHorizon = 0.85f;
    private readonly ViewLights viewLights = new();
    /// <summary>The suns the view's draws all take, and the lights one draw is lit by (the suns, then its own few).</summary>
    private readonly List<Light> suns = new();
    private List<Light> drawLights = new();
    /// <summary>Beside <see cref="drawLights"/>: how many lights of the same kind each stands for.</summary>
    private List<float> drawGains = new();
    /// <summary>The box of the draw being issued.</summary>
    private Bounds drawBox;
    private readonly List<(float Distance, MeshRenderer Renderer, EngineMesh Mesh, Matrix4x4 World, bool Local, Bounds Box)> transparent = new();
    private readonly List<(float Distance, Component Effect, EngineMesh? Mesh, Matrix4x4 World, bool Local, Bounds Box)> effects = new();

    /// <summary>
    /// Point and spot lights a draw takes at most, but for the ground (every light that reaches it): its
    /// strongest; the rest of a lamp field lights the ground around it.
    /// </summary>
    private const int DrawLights = 4;

    /// <summary>Corners times lights a draw but the ground's may add up: a merged block of houses or trees takes fewer lights than a lamp post.</summary>
    private const int DrawCornerLights = 4096;

    /// <summary>
    /// A mesh with pieces goes out in them once it takes more lights than this (see <see cref="DrawPieces"/>). Each
    /// piece takes every light that reaches it (up to the builds' most), so two pieces light their shared edge alike.
    /// </summary>
    private const int PiecesFrom = 4;

    /// <summary>Where the camera being drawn sees from, for which faces turn to it; null for a view without perspective.</summary>
    private Vector3? facingEye;

    private RlTexture dot, clouds;
    private RenderStats? stats;

    public SceneRenderer(GpuResources gpu)
    {
        this.gpu = gpu;
        shader = Variant(LitShader.Variant.None);
    }

    // What the camera being drawn gives every build of the shader; a build gets it the first time it is used for that camera.
    private int cameraStamp;
    private CameraState state;

    private readonly record struct CameraState(Vector3 Eye, RenderSettingsState Settings, Color Horizon, float FogStart, float FogEnd,
        HeightFogEffect HeightFog, float Time, List<Light> Lights);

    /// <summary>The build of the shader for <paramref name="variant"/> and that many point and spot lights, made on first use.</summary>
    private LitShader Variant(LitShader.Variant variant, int localLights = 0)
    {
        if (!shaders.TryGetValue((variant, localLights), out var s)) shaders[(variant, localLights)] = s = new LitShader(variant, localLights);
        return s;
    }

    /// <summary>A build ready to draw with in this camera's view; the plain build when the wanted one did not compile.</summary>
    private LitShader Ready(LitShader.Variant variant, int localLights = 0)
    {
        var s = Variant(variant, localLights);
        if (!s.IsValid) s = shader;
        if (s.CameraStamp != cameraStamp)
        {
            s.CameraStamp = cameraStamp;
            s.SetCamera(state.Eye, state.Settings, state.Horizon, state.FogStart, state.FogEnd, state.HeightFog, state.Time);
            s.SetLights(suns);
            if (shadow is { } sv && variant.HasFlag(LitShader.Variant.Shadow)) s.SetShadow(sv, sunShadow.Depth);
        }
        return s;
    }

    private readonly record struct DrawItem(float Distance, EngineMesh Mesh, Material Material, Matrix4x4 World, InstanceGroup? Instances, bool Local, bool Shadowed, Bounds Box);

    /// <summary>The copies of one mesh and material seen this frame.</summary>
    private sealed class InstanceGroup
    {
        public readonly List<Matrix4x4> Worlds = new();
        public readonly List<float> Distances = new();
        /// <summary>Each copy's mesh, in a group of small pieces merged whatever their meshes (<see cref="Mixed"/>).</summary>
        public readonly List<EngineMesh> Meshes = new();
        public readonly List<Bounds> Boxes = new();
        /// <summary>Each copy's material colour, folded into the merged corners of a group of plain colours (<see cref="Tinted"/>).</summary>
        public readonly List<Color> Tints = new();
        /// <summary>Each copy's own material, which a copy drawn on its own is drawn with.</summary>
        public readonly List<Material> Materials = new();
        private Matrix4x4[] api = new Matrix4x4[16];

        /// <summary>The box round every copy.</summary>
        public Bounds Box;

        /// <summary>The corners of every copy together.</summary>
        public int Corners;

        public int Count => Worlds.Count;
        public float Nearest { get; private set; } = float.MaxValue;

        /// <summary>The pieces as merged meshes of at most <see cref="MergedParts.MaxVertices"/> corners each (made on first use).</summary>
        private readonly List<MergedParts> merged = new();

        public void Add(in Matrix4x4 world, float distance, EngineMesh mesh, Bounds box, Material material, Color tint)
        {
            if (Worlds.Count == 0) Box = box;
            else
            {
                Box.Encapsulate(box.Min);
                Box.Encapsulate(box.Max);
            }
            Worlds.Add(world);
            Corners += mesh.VertexCount;
            Distances.Add(distance);
            Meshes.Add(mesh);
            Boxes.Add(box);
            Materials.Add(material);
            Tints.Add(tint);
            if (distance < Nearest) Nearest = distance;
        }

        public void Clear()
        {
            Worlds.Clear();
            Distances.Clear();
            Meshes.Clear();
            Boxes.Clear();
            Materials.Clear();
            Tints.Clear();
            Corners = 0;
            Nearest = float.MaxValue;
        }

        /// <summary>The pieces as merged meshes in world space; with an <paramref name="eye"/>, only their triangles that face it.</summary>
        public IEnumerable<Raylib_cs.Mesh> Merged(Vector3? eye = null)
        {
            int start = 0, chunk = 0;
            while (start < Count)
            {
                int end = start, corners = 0;
                while (end < Count && corners + Meshes[end].VertexCount <= MergedParts.MaxVertices) corners += Meshes[end++].VertexCount;
                if (chunk == merged.Count) merged.Add(new MergedParts());
                yield return merged[chunk++].For(Meshes, Worlds, Tints, start, end - start, eye);
                start = end;
            }
        }

        public void Dispose()
        {
            foreach (var m in merged) m.Dispose();
            merged.Clear();
        }

        /// <summary>The model matrices as the graphics API takes them.</summary>
        public Matrix4x4[] ApiTransforms()
        {
            if (api.Length < Worlds.Count) api = new Matrix4x4[Math.Max(Worlds.Count, api.Length * 2)];
            for (int i = 0; i < Worlds.Count; i++) api[i] = Matrix4x4.Transpose(Worlds[i]);
            return api;
        }
    }

    /// <summary>Draws the cameras that render into textures first, so the screen's cameras and GUI can show them.</summary>
    public void Draw(EngineRuntime runtime, int screenWidth, int screenHeight)
    {
        var world = runtime.Rendering;
        stats = world.Stats;
        unflushed = 0;
        this.screenHeight = screenHeight;
        var cameras = world.CamerasInDrawOrder();
        foreach (var cam in cameras)
            if (cam.TargetTexture is not null) DrawCamera(world, cam, cam.TargetTexture.Width, cam.TargetTexture.Height);
        foreach (var cam in cameras)
            if (cam.TargetTexture is null) DrawCamera(world, cam, screenWidth, screenHeight);
        stillLights.NextFrame();
        frame++;
    }

    /// <summary>The screen's height this frame, which a view into a texture (a scope) measures its zoom against.</summary>
    private int screenHeight;

    private void DrawCamera(RenderWorld world, Camera cam, int targetWidth, int targetHeight)
    {
        var rect = cam.PixelRect;
        int x = (int)rect.X, w = (int)rect.Width, h = (int)rect.Height;
        if (w < 1 || h < 1) return;
        int glY = targetHeight - (int)(rect.Y + rect.Height); // the API counts rows from the bottom
        bool toTexture = cam.TargetTexture is not null;
        bakeInView = !toTexture;
        var settings = world.Settings;
        shadow = DrawSunShadow(world, cam, toTexture);
        passes.Clear();
        if (!toTexture) passes.AddRange(cam.Effects.Passes(world.Settings.QualityLevel));
        bool post = passes.Count > 0 && post_.Begin(w, h);
        if (toTexture) Raylib.BeginTextureMode(gpu.Target(cam.TargetTexture!));

        int vx = post ? 0 : x, vy = post ? 0 : glY;
        Rlgl.Viewport(vx, vy, w, h);
        var horizon = settings.Fog ? settings.FogColor : Color.Lerp(settings.SkyColor, Color.White, 0.5f);
        // Where a sky is drawn, the clear colour shows only below its dome; with no sky build it stands in for all of it.
        bool dome = cam.ClearFlags == CameraClearFlags.Sky && Variant(LitShader.Variant.Sky).IsValid;
        Clear(cam, dome ? new Color(horizon.R * SkyBelowHorizon, horizon.G * SkyBelowHorizon, horizon.B * SkyBelowHorizon, horizon.A) : horizon, vx, vy, w, h);

        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60 });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.WorldToCameraMatrix));
        viewProjection = cam.ViewProjectionMatrix;
        viewFrustum = cam.Frustum;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullApiFront);

        var eye = cam.Transform.Position;
        var frustum = cam.Frustum;
        var (fogStart, fogEnd) = ViewCulling.FogRange(settings, cam.FarClipPlane);
        viewLights.Gather(world.Lights.Items, eye, frustum);
        suns.Clear();
        suns.AddRange(viewLights.Suns);
        cameraStamp++;
        state = new CameraState(eye, settings, horizon, fogStart, fogEnd, cam.Effects.HeightFog, Time.UnscaledTime, suns);
        facingEye = cam.Orthographic ? null : eye;
        localLights = viewLights.Local.Count > 0;
        heightFog = cam.Effects.HeightFog.Enabled;
        var view = new ViewCulling(cam, h, settings.Fog ? fogEnd : float.PositiveInfinity, RenderQuality.DetailScale(settings.QualityLevel), screenHeight);
        DrawOpaque(world, view);
        // After the opaque surfaces and behind them, so its pixels are shaded only where nothing else stands.
        if (cam.ClearFlags == CameraClearFlags.Sky) DrawSky(cam, eye, settings.Clouds);
        DrawBlended(world, cam, eye, frustum);
        EndDirectDraws();

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullApiBack);
        Raylib.EndMode3D();
        if (toTexture) Raylib.EndTextureMode();
        else Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        if (post) post_.Finish(passes, cam, x, (int)rect.Y, targetWidth, targetHeight, stats!);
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

    /// <summary>
    /// The suns and the strongest point and spot lights that reach <paramref name="box"/>, at most
    /// <paramref name="most"/> of those (their gains in <see cref="drawGains"/>).
    /// </summary>
    private List<Light> LightsFor(Bounds box, int most)
    {
        viewLights.For(box, most, drawLights, drawGains);
        return drawLights;
    }

    private void DrawSky(Camera cam, Vector3 eye, bool clouds)
    {
        current = Ready(LitShader.Variant.Sky);
        if (current == shader) return; // no sky build: the clear colour stands in
        float radius = MathF.Max(cam.NearClipPlane * 2, cam.FarClipPlane * 0.5f);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        current.SetSurface(LitShader.Mode.Lit, Vector2.One, Vector2.Zero, false);
        current.SetTexture(clouds ? CloudTexture() : gpu.White, RlColor.White);
        glTexture0 = glTexture1 = Unknown; // making the cloud picture binds it
        var world = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye);
        var model = Matrix4x4.Transpose(world);
        var parts = gpu.Mesh(skyDome);
        if (parts.Length == 1) SubmitFacing(parts[0], skyDome, model, world);
        else foreach (var part in parts) Submit(part, model);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The opaque renderers that pass the culls, near to far so the rasteriser can skip the pixels of what stands
    /// behind; copies of one mesh with one material go up together in one instanced call.
    /// </summary>
    private void DrawOpaque(RenderWorld world, ViewCulling view)
    {
        transparent.Clear();
        queue.Clear();
        foreach (var g in groups.Values) g.Clear();
        // The cull reads the renderers' boxes from one array; only what passes it is looked at in its own objects.
        foreach (ref readonly var e in boxes.Refresh(world))
        {
            if (!e.Shown) continue;
            // A piece whose merged neighbourhood draws is settled by that one's box alone, worked out once a view.
            if (e.MergedInto is { } merged && MergedDraws(merged, view))
            {
                stats!.RenderersCulled++;
                continue;
            }
            var b = e.Box;
            if (!view.Draws(e.Layer, b, out float distance, out float toBox))
            {
                stats!.RenderersCulled++;
                continue;
            }
            ref readonly var m = ref e.World;
            var mesh = e.Lod is null ? e.Mesh : e.Lod.For(view.LodDistance(toBox));
            if (mesh is null)
            {
                stats!.RenderersCulled++;
                continue;
            }
            stats!.RenderersDrawn++;
            var mat = e.Material ?? world.DefaultMaterial;
            bool local = localLights && viewLights.Reach(b);
            bool shadowed = shadow is { } sv && toBox < shadowReach * SunShadowView.AheadOfReach && sv.Covers(b);
            if (mat.IsTransparent) transparent.Add((distance, e.Renderer, mesh, m, local, b));
            else if (e.Mirrored) queue.Add(new DrawItem(distance, mesh, mat, m, null, local, shadowed, b));
            else
            {
                bool merges = Merges(mesh, mat, local);
                // Small pieces of plain colours go out together whatever their colours, which their corners take;
                // under lamps they keep their own groups, whose boxes pick the lamps they take.
                var tinted = merges && !local ? Tinted(mat) : null;
                var key = (merges ? Mixed : mesh, tinted ?? mat, local, shadowed);
                // A body's pieces, a town's props and a row of items come one after another with one key.
                if (lastGroup is null || key != lastKey)
                {
                    if (!groups.TryGetValue(key, out lastGroup)) groups[key] = lastGroup = new InstanceGroup();
                    lastKey = key;
                }
                lastGroup.Add(m, distance, mesh, b, mat, tinted is null ? Color.White : mat.Color);
            }
        }
        lastGroup = null;
        foreach (var ((mesh, mat, local, shadowed), group) in groups)
        {
            if (group.Count == 0) continue;
            if (group.Count < (mesh == Mixed ? 2 : InstanceFrom))
                for (int i = 0; i < group.Count; i++) queue.Add(new DrawItem(group.Distances[i], group.Meshes[i], group.Materials[i], group.Worlds[i], null, local, shadowed, group.Boxes[i]));
            else queue.Add(new DrawItem(group.Nearest, mesh, mat, default, group, local, shadowed, group.Box));
        }
        queue.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var d in queue)
        {
            LightDraw(d.Local, d.Box, d.Material, d.Instances?.Corners ?? d.Mesh.VertexCount);
            drawShadowed = d.Shadowed;
            drawSoftShadow = d.Shadowed && view.ToBox(d.Box) < LitShader.SoftShadowReach;
            if (d.Instances is { } group)
            {
                if (d.Mesh == Mixed) DrawMerged(d.Material, group);
                else DrawInstanced(d.Mesh, d.Material, group);
            }
            else if (Bakes(d.Mesh, d.Material, d.World)) DrawBaked(d.Mesh, d.Material, d.World);
            else if (InPieces(d.Mesh, d.Material)) DrawPieces(d.Mesh, d.Material, d.World);
            else DrawMesh(d.Mesh, d.Material, d.World);
        }
        // Groups of meshes that have gone are let go now and then, so the table does not keep them alive.
        if (++framesSinceTrim > 600)
        {
            framesSinceTrim = 0;
            foreach (var gone in baked.Where(kv => kv.Value.SeenFrame < frame - 600).Select(kv => kv.Key).ToList())
            {
                baked[gone].Release();
                baked.Remove(gone);
            }
            foreach (var key in groups.Where(kv => kv.Value.Count == 0).Select(kv => kv.Key).ToList())
            {
                groups[key].Dispose();
                groups.Remove(key);
            }
        }
    }

    private readonly RendererBoxes boxes = new();

    /// <summary>The group the last renderer of the walk went into, and its key.</summary>
    private InstanceGroup? lastGroup;
    private (EngineMesh, Material, bool, bool) lastKey;

    /// <summary>Whether a merged renderer draws in this view (its pieces then do not).</summary>
    private bool MergedDraws(MeshRenderer merged, ViewCulling view)
    {
        if (merged.mergedStamp == cameraStamp) return merged.mergedDraws;
        merged.mergedStamp = cameraStamp;
        return merged.mergedDraws = merged.IsActiveAndEnabled && merged.MeshAt(view.LodDistance(view.ToBox(merged.WorldBounds))) is not null;
    }

    /// <summary>The key of a group of small pieces merged whatever their meshes; never drawn itself.</summary>
    private static readonly EngineMesh Mixed = new("merged pieces");

    /// <summary>
    /// What merged pieces of a lit material with no texture are drawn with, one for each side rule: such a
    /// material differs from another only by its colour, which the shader multiplies with the corners' own.
    /// </summary>
    private static readonly Material PlainOneSided = new(ShaderKind.Lit, Color.White, "plain colours"),
        PlainTwoSided = TwoSidedCopy(PlainOneSided);

    private static Material TwoSidedCopy(Material plain)
    {
        var m = plain.Copy();
        m.SetFloat(Material.TwoSidedProperty, 1);
        return m;
    }

    /// <summary>The shared material a merged piece of <paramref name="mat"/> goes out with, its colour in its corners; null if it keeps its own.</summary>
    private static Material? Tinted(Material mat) =>
        mat.Shader == ShaderKind.Lit && mat.MainTexture is null ? (TwoSided(mat) ? PlainTwoSided : PlainOneSided) : null;

    /// <summary>Whether a renderer's pieces go into one merged mesh with the other small pieces of its material.</summary>
    /// <remarks>Ground a lamp reaches goes out on its own, so that its corners take the light of every lamp there.</remarks>
    private static bool Merges(EngineMesh mesh, Material mat, bool lit) =>
        MergedParts.Suits(mesh, lit) && !(lit && mat.Shader == ShaderKind.TerrainVertexColor) && !mat.Sways;

    /// <summary>A group of small pieces in a call per merged mesh: the plain build, at the world's own origin, as their corners are already where they stand.</summary>
    private void DrawMerged(Material mat, InstanceGroup group)
    {
        var tex = gpu.Texture(mat.MainTexture, out bool flipped);
        var plain = Pick(mat, instanced: false);
        plain.SetSurface(ModeOf(mat), mat.TextureScale, mat.TextureOffset, textureTopRowFirst: !flipped);
        plain.SetTexture(tex, ToRl(mat.Color));
        if (mat.Shader == ShaderKind.Water) plain.SetWaves(mat.GetFloat(Material.WavesProperty) > 0.5f);
        plain.SetSway(0);
        current = plain;
        bool bothFaces = TwoSided(mat);
        if (bothFaces) Rlgl.DisableBackfaceCulling();
        // Pieces whose back faces the view culls leave those out before the driver sees them.
        foreach (var merged in group.Merged(bothFaces ? null : facingEye))
        {
            if (merged.TriangleCount == 0) continue;
            DrawPart(merged, plain, Matrix4x4.Identity);
            Issued(merged.TriangleCount);
        }
        if (bothFaces) Rlgl.EnableBackfaceCulling();
    }

    private void DrawInstanced(EngineMesh mesh, Material mat, InstanceGroup group)
    {
        var parts = gpu.Mesh(mesh);
        if (parts.IsEmpty) return;
        var tex = gpu.Texture(mat.MainTexture, out bool flipped);
        var s = Pick(mat, instanced: true);
        if (!s.IsInstanced)
        {
            for (int i = 0; i < group.Count; i++) DrawMesh(mesh, mat, group.Worlds[i]);
            return;
        }
        s.SetSurface(ModeOf(mat), mat.TextureScale, mat.TextureOffset, textureTopRowFirst: !flipped);
        s.SetTexture(tex, ToRl(mat.Color));
        s.SetSway(mat.GetFloat(Material.SwayProperty));
        var transforms = group.ApiTransforms();
        bool bothFaces = TwoSided(mat);
        if (bothFaces) Rlgl.DisableBackfaceCulling();
        foreach (var part in parts)
        {
            EndDirectDraws();
            Raylib.DrawMeshInstanced(part, s.Material, transforms, group.Count);
            Issued((long)part.TriangleCount * group.Count);
        }
        if (bothFaces) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The cheapest build of the shader that draws <paramref name="mat"/> right in the current view.</summary>
    /// <param name="lightsChosen">The draw's lights are in <see cref="drawLights"/> already.</param>
    /// <param name="baked">The draw's corners carry the light of its still lamps (<see cref="DrawBaked"/>).</param>
    private LitShader Pick(Material mat, bool instanced, bool lightsChosen = false, bool baked = false)
    {
        var v = baked ? LitShader.Variant.Baked : LitShader.Variant.None;
        if (instanced) v |= LitShader.Variant.Instanced;
        if (drawLitLocally && !lightsChosen) LightsFor(drawBox, drawLightCount);
        int slots = drawLitLocally ? LitShader.SlotsFor(drawLights.Count - suns.Count) : 0;
        // Water alone is lit per pixel: its faces are large, and its highlight needs the pixel's own position.
        bool perPixel = mat.Shader == ShaderKind.Water;
        if (!perPixel)
        {
            v |= LitShader.Variant.Simple;
            if (mat.MainTexture is null) v |= LitShader.Variant.Untextured;
            if (slots > 0) v |= LitShader.Variant.VertexLights;
        }
        if (drawShadowed) v |= drawSoftShadow ? LitShader.Variant.Shadow | LitShader.Variant.SoftShadow : LitShader.Variant.Shadow;
        if (heightFog) v |= LitShader.Variant.HeightFog;
        if (mat.GetFloat(Material.SwayProperty) > 0) v |= LitShader.Variant.Sway;
        var s = Ready(v, slots);
        // The builds that take point and spot lights get the draw's own.
        if (slots > 0) s.SetLights(drawLights, drawGains);
        return s;
    }

    /// <summary>
    /// How many of the point and spot lights that reach it the next draw takes. All but water add them up at
    /// their corners: a software rasteriser pays for lights per pixel on its threads for every pixel of every
    /// draw a lamp reaches, which in a lamp field cost more than the rest of the frame, while the surfaces here
    /// are flat faced and the ground's corners, cut into pieces where lamps stand, are close set.
    /// </summary>
    /// <param name="corners">The draw's corners (every copy's), which each light it takes is added up at.</param>
    private void LightDraw(bool local, Bounds box, Material mat, int corners)
    {
        drawLitLocally = local;
        drawBox = box;
        // Only the ground takes a whole lamp field: a house's many corners would pay for every lamp.
        drawLightCount = mat.Shader == ShaderKind.TerrainVertexColor
            ? LitShader.MaxLocalLights
            : Math.Clamp(DrawCornerLights / Math.Max(1, corners), 1, DrawLights);
    }

    private int drawLightCount;

    /// <summary>
    /// Draws the sun's shadow map for a camera that shows the world on screen, when the quality level draws
    /// shadows and the strongest sun casts them: every opaque caster in the map's box, at the detail the camera
    /// sees it with, depth only, copies of one mesh in one call. The map is kept from frame to frame while the
    /// sun stands still, the eye stays near where it was drawn for and the casters are the same: then nothing is
    /// drawn. Null when there is nothing to draw.
    /// </summary>
    /// <remarks>
    /// Compiled fully at its first call. Its first calls walk thousands of renderers (a crowd at the highest
    /// shadow reach), so the runtime would switch to its optimised code in the middle of the walk, and the code
    /// it switched to read a reference the first code had not kept: the game died with an access violation on
    /// most starts of that view, and never with the switch in the middle of a loop turned off.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private SunShadowView? DrawSunShadow(RenderWorld world, Camera cam, bool toTexture)
    {
        int level = world.Settings.QualityLevel;
        shadowReach = RenderQuality.ShadowReach(level);
        if (shadowReach <= 0 || toTexture || cam.ClearFlags is CameraClearFlags.DepthOnly or CameraClearFlags.Nothing) return null;
        // The shaders darken the strongest sun's share, so only that sun can cast.
        Light? sun = null;
        foreach (var l in world.Lights)
            if (l.IsActiveAndEnabled && l.Type == LightType.Directional && l.Intensity > 0 && (sun is null || l.Intensity > sun.Intensity))
                sun = l;
        if (sun is null || !sun.Shadows) return null;
        var eye = cam.Transform.Position;
        var view = ShadowView(SunShadowView.For(eye, cam.Transform.Forward, sun.Direction, shadowReach, RenderQuality.ShadowMapSize(level)));
        float detail = RenderQuality.DetailScale(level);
        // The levels the camera itself takes, so that a zoomed eye's casters are what it sees.
        float zoom = ViewCulling.Zoom(cam, (int)cam.PixelRect.Height, screenHeight);
        foreach (var g in casters.Values) g.Clear();
        foreach (ref readonly var e in boxes.Refresh(world))
        {
            if (!e.Shown) continue;
            var b = e.Box;
            if (!view.Covers(b)) continue;
            float toBox = Vector3.Distance(eye, Vector3.Clamp(eye, b.Min, b.Max));
            if (!cam.DrawsLayerAt(e.Layer, toBox)) continue;
            if (!e.Renderer.CastShadows) continue;
            var mat = e.Material ?? world.DefaultMaterial;
            // Glass, water and the swaying grass throw no shadow worth its triangles.
            if (mat.IsTransparent || mat.Shader == ShaderKind.Water || mat.Sways) continue;
            var mesh = e.Lod is null ? e.Mesh : e.Lod.For(RenderQuality.LodDistance(toBox, detail) / zoom);
            if (mesh is null) continue;
            if (e.MergedInto is { IsActiveAndEnabled: true } merged)
            {
                var mb = merged.WorldBounds;
                if (merged.MeshAt(RenderQuality.LodDistance(Vector3.Distance(eye, Vector3.Clamp(eye, mb.Min, mb.Max)), detail) / zoom) is not null) continue;
            }
            // A mirrored copy turns its faces round, so which of them face the sun is not known from the mesh.
            var key = (MergedParts.Suits(mesh) ? Mixed : mesh, TwoSided(mat) || e.Mirrored);
            if (!casters.TryGetValue(key, out var group)) casters[key] = group = new InstanceGroup();
            group.Add(e.World, 0, mesh, b, mat, Color.White);
        }
        if (framesSinceTrim == 0)
            foreach (var key in casters.Where(kv => kv.Value.Count == 0).Select(kv => kv.Key).ToList())
            {
                casters[key].Dispose();
                casters.Remove(key);
            }
        if (KeepsShadowMap(view)) return view;
        if (!sunShadow.Begin(view.MapSize))
        {
            shadowCasters.Forget();
            return keptShadow = null;
        }
        shadowCasters.Drawn();
        keptShadow = view;
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60 });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.DrawRenderBatchActive();
        // Only the faces towards the sun: what a closed shape shows the sun is its whole shadow, and the one-faced
        // surfaces the scene draws from one side only (the camera never sees their backs either) face outwards.
        // Blades and leaves drawn from both sides cast from both.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullApiFront);
        foreach (var ((mesh, bothFaces), group) in casters)
        {
            if (group.Count == 0) continue;
            if (bothFaces) Rlgl.DisableBackfaceCulling();
            else Rlgl.EnableBackfaceCulling();
            if (mesh == Mixed)
            {
                foreach (var merged in group.Merged())
                {
                    Raylib.DrawMesh(merged, sunShadow.Plain, Matrix4x4.Identity);
                    Issued(merged.TriangleCount);
                }
                continue;
            }
            var parts = gpu.Mesh(mesh);
            if (parts.IsEmpty) continue;
            if (group.Count >= InstanceFrom && sunShadow.CanInstance)
            {
                var transforms = group.ApiTransforms();
                foreach (var part in parts)
                {
                    Raylib.DrawMeshInstanced(part, sunShadow.Instanced, transforms, group.Count);
                    Issued((long)part.TriangleCount * group.Count);
                }
                continue;
            }
            for (int i = 0; i < group.Count; i++)
            {
                var t = Matrix4x4.Transpose(group.Worlds[i]);
                foreach (var part in parts)
                {
                    Raylib.DrawMesh(part, sunShadow.Plain, t);
                    Issued(part.TriangleCount);
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullApiBack);
        Raylib.EndMode3D();
        sunShadow.End();
        return view;
    }

    /// <summary>The view the shadow map was last drawn for, and what it was drawn with.</summary>
    private SunShadowView? keptShadow;
    private readonly ShadowCasterLedger shadowCasters = new();

    /// <summary>The view the map was last drawn for where it still serves for <paramref name="fresh"/>, else the fresh one.</summary>
    private SunShadowView ShadowView(in SunShadowView fresh) => keptShadow.HasValue && keptShadow.Value.StillServes(fresh) ? keptShadow.Value : fresh;

    /// <summary>Whether the shadow map as last drawn is what <paramref name="view"/> and this frame's casters would draw again.</summary>
    private bool KeepsShadowMap(in SunShadowView view)
    {
        shadowCasters.Begin();
        foreach (var ((_, bothFaces), group) in casters)
            for (int i = 0; i < group.Count; i++) shadowCasters.Add(group.Meshes[i], group.Worlds[i], bothFaces);
        if (keptShadow is not { } kept || !sunShadow.Holds(view.MapSize) || !shadowCasters.Unchanged()) return false;
        // The view kept (not only a nearby one) and the same casters: the map already holds what they draw.
        return view.View == kept.View && view.MapSize == kept.MapSize;
    }

    private static LitShader.Mode ModeOf(Material mat) => mat.Shader switch
    {
        ShaderKind.Unlit => LitShader.Mode.Unlit,
        ShaderKind.Water => LitShader.Mode.Water,
        _ => LitShader.Mode.Lit,
    };

    /// <summary>Transparent meshes, lines and particles together, farthest first, without writing depth.</summary>
    private void DrawBlended(RenderWorld world, Camera cam, Vector3 eye, Frustum frustum)
    {
        effects.Clear();
        foreach (var line in world.LineRenderers)
            if (line.IsActiveAndEnabled && line.PositionCount >= 2 && cam.DrawsLayerAt(line.GameObject.Layer, 0))
                effects.Add((Vector3.Distance(eye, line.WorldPosition(0)), line, null, default, false, default));
        foreach (var fx in world.ParticleEmitters)
            if (fx.IsActiveAndEnabled && fx.ParticleCount > 0 && cam.DrawsLayerAt(fx.GameObject.Layer, 0))
                effects.Add((Vector3.Distance(eye, fx.Transform.Position), fx, null, default, false, default));
        foreach (var t in transparent) effects.Add(t);
        if (effects.Count == 0) return;
        effects.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));

        Rlgl.DisableDepthMask();
        drawShadowed = drawSoftShadow = false;
        foreach (var (_, effect, mesh, m, local, box) in effects)
        {
            switch (effect)
            {
                case MeshRenderer r:
                    LightDraw(local, box, r.Material ?? world.DefaultMaterial, mesh!.VertexCount);
                    DrawMesh(mesh!, r.Material ?? world.DefaultMaterial, m);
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
        current = Pick(mat, instanced: false);
        current.SetSurface(ModeOf(mat), mat.TextureScale, mat.TextureOffset, textureTopRowFirst: !flipped);
        current.SetTexture(tex, ToRl(mat.Color));
        if (mat.Shader == ShaderKind.Water) current.SetWaves(mat.GetFloat(Material.WavesProperty) > 0.5f);
        current.SetSway(mat.GetFloat(Material.SwayProperty));
        // A mirrored object turns its triangles round on screen.
        bool mirrored = world.GetDeterminant() < 0, bothFaces = TwoSided(mat);
        if (mirrored) Rlgl.SetCullFace(CullApiBack);
        if (bothFaces) Rlgl.DisableBackfaceCulling();
        var t = Matrix4x4.Transpose(world);
        if (parts.Length == 1 && !mirrored && !bothFaces) SubmitFacing(parts[0], mesh, t, world);
        else foreach (var part in parts) Submit(part, t);
        if (bothFaces) Rlgl.EnableBackfaceCulling();
        if (mirrored) Rlgl.SetCullFace(CullApiFront);
    }

    /// <summary>Whether the next draw goes out in its mesh's pieces, each with its own lights: where it takes more lamps than a few.</summary>
    private bool InPieces(EngineMesh mesh, Material mat) =>
        drawLitLocally && mat.Shader != ShaderKind.Water && mesh.Pieces is { Count: > 1 } &&
        LightsFor(drawBox, PiecesFrom + 1).Count - suns.Count > PiecesFrom;

    /// <summary>
    /// A mesh piece by piece (one upload, one vertex array), each piece lit by every light that reaches its own
    /// box: a lamp field's ground then adds up at each corner only the lamps near it. Pieces in a row that take
    /// the same lights (most often none) go out as one draw.
    /// </summary>
    private void DrawPieces(EngineMesh mesh, Material mat, Matrix4x4 world)
    {
        var parts = gpu.Mesh(mesh);
        if (parts.Length != 1 || parts[0].VaoId == 0 || world.GetDeterminant() < 0 || TwoSided(mat))
        {
            DrawMesh(mesh, mat, world);
            return;
        }
        var tex = gpu.Texture(mat.MainTexture, out bool flipped);
        var t = Matrix4x4.Transpose(world);
        var pieces = mesh.Pieces!;
        bool chosen = false;
        for (int i = 0; i < pieces.Count;)
        {
            // The lights of the piece that ended the last run are known already.
            if (!chosen) viewLights.For(pieces[i].Box.Transformed(world), LitShader.MaxLocalLights, drawLights, drawGains);
            else (drawLights, nextLights, drawGains, nextGains) = (nextLights, drawLights, nextGains, drawGains);
            chosen = false;
            int first = pieces[i].FirstIndex, count = pieces[i].IndexCount;
            for (i++; i < pieces.Count && pieces[i].FirstIndex == first + count; i++)
            {
                viewLights.For(pieces[i].Box.Transformed(world), LitShader.MaxLocalLights, nextLights, nextGains);
                chosen = !nextLights.SequenceEqual(drawLights) || !nextGains.SequenceEqual(drawGains);
                if (chosen) break;
                count += pieces[i].IndexCount;
            }
            current = Pick(mat, instanced: false, lightsChosen: true);
            current.SetSurface(ModeOf(mat), mat.TextureScale, mat.TextureOffset, textureTopRowFirst: !flipped);
            current.SetTexture(tex, ToRl(mat.Color));
            current.SetSway(mat.GetFloat(Material.SwayProperty));
            DrawPart(parts[0], current, t, first, count);
            Issued(count / 3);
        }
    }

    private readonly StillLights stillLights = new();
    private readonly Dictionary<EngineMesh, BakedReceiver> baked = new(ReferenceEqualityComparer.Instance);
    private readonly List<PackedLight> bakeLights = new();

    /// <summary>A still mesh's corners' light from still lamps, and the buffer beside its vertex array that holds it.</summary>
    private sealed class BakedReceiver
    {
        public readonly BakedCorners Corners = new();
        public uint VertexArray, Buffer;
        public int Version = -1, SeenFrame = -2;
        /// <summary>Where the mesh stood when last asked about, and on which frame.</summary>
        public Matrix4x4 Seen;

        public void Release()
        {
            if (Buffer != 0) Rlgl.UnloadVertexBuffer(Buffer);
            Buffer = VertexArray = 0;
        }
    }

    /// <summary>
    /// Whether the next draw takes its still lamps' light from its corners: the ground, which a lamp field lights
    /// lamp by lamp, and any other lit mesh drawn on its own that stood where it stands last frame (a merged block
    /// of houses; what moves keeps the light loop). Its loop then holds only the lamps that move or have just
    /// changed, and the ground goes out in one draw instead of piece by piece.
    /// </summary>
    private bool Bakes(EngineMesh mesh, Material mat, Matrix4x4 world)
    {
        if (!bakeInView || !drawLitLocally || TwoSided(mat) || world.GetDeterminant() <= 0 || mat.GetFloat(Material.SwayProperty) > 0 ||
            mat.Shader is not (ShaderKind.Lit or ShaderKind.TerrainVertexColor)) return false;
        if (gpu.Mesh(mesh) is not { Length: 1 } parts || parts[0].VaoId == 0 || parts[0].VertexCount != mesh.VertexCount) return false;
        if (!baked.TryGetValue(mesh, out var receiver)) baked[mesh] = receiver = new BakedReceiver();
        bool still = receiver.Seen == world && receiver.SeenFrame >= frame - 1;
        receiver.Seen = world;
        receiver.SeenFrame = frame;
        return still || mat.Shader == ShaderKind.TerrainVertexColor;
    }

    /// <summary>Frames drawn, for telling what stood still since the last one.</summary>
    private int frame;

    /// <summary>
    /// Whether the camera being drawn bakes: those that draw to the screen. A scope's or a map's camera sees other
    /// lamps than the eye's, and baking for both would work the same corners out twice a frame.
    /// </summary>
    private bool bakeInView;

    private void DrawBaked(EngineMesh mesh, Material mat, Matrix4x4 world)
    {
        var part = gpu.Mesh(mesh)[0];
        // The ground bakes every lamp that reaches it, however many (the light loop's most bounds only the moving
        // ones); the rest keep the few strongest they would take in the loop, and so look as they did.
        viewLights.For(drawBox, mat.Shader == ShaderKind.TerrainVertexColor ? ViewLights.MaxLocal : drawLightCount, drawLights, drawGains);
        bakeLights.Clear();
        int kept = suns.Count;
        for (int i = suns.Count; i < drawLights.Count; i++)
        {
            var packed = PackedLight.Of(drawLights[i], drawGains[i]);
            if (stillLights.IsStill(drawLights[i], packed)) bakeLights.Add(packed);
            else if (kept - suns.Count < LitShader.MaxLocalLights)
            {
                drawLights[kept] = drawLights[i];
                drawGains[kept++] = drawGains[i];
            }
        }
        drawLights.RemoveRange(kept, drawLights.Count - kept);
        drawGains.RemoveRange(kept, drawGains.Count - kept);

        var receiver = baked[mesh];
        bool changed = receiver.Corners.Update(mesh, world, bakeLights);
        // A mesh that went up afresh may get back the number of the vertex array it had.
        if (receiver.VertexArray != part.VaoId || receiver.Version != mesh.Version)
        {
            // The mesh went up afresh (or for the first time): its new vertex array gets a buffer of its own.
            receiver.Release();
            EndDirectDraws();
            Rlgl.EnableVertexArray(part.VaoId);
            fixed (Vector4* light = receiver.Corners.Light)
                receiver.Buffer = Rlgl.LoadVertexBuffer(light, mesh.VertexCount * sizeof(Vector4), true);
            Rlgl.SetVertexAttribute(LitShader.BakedLocation, 4, Rlgl.FLOAT, false, 0, 0);
            Rlgl.EnableVertexAttribute(LitShader.BakedLocation);
            Rlgl.DisableVertexArray();
            receiver.VertexArray = part.VaoId;
            receiver.Version = mesh.Version;
        }
        else if (changed)
            fixed (Vector4* light = receiver.Corners.Light)
                Rlgl.UpdateVertexBuffer(receiver.Buffer, light, mesh.VertexCount * sizeof(Vector4), 0);

        var tex = gpu.Texture(mat.MainTexture, out bool flipped);
        current = Pick(mat, instanced: false, lightsChosen: true, baked: true);
        current.SetSurface(ModeOf(mat), mat.TextureScale, mat.TextureOffset, textureTopRowFirst: !flipped);
        current.SetTexture(tex, ToRl(mat.Color));
        current.SetSway(mat.GetFloat(Material.SwayProperty));
        SubmitFacing(part, mesh, Matrix4x4.Transpose(world), world);
    }

    private List<Light> nextLights = new();
    private List<float> nextGains = new();

    private static bool TwoSided(Material mat) => mat.TwoSided;

    private void Submit(Raylib_cs.Mesh part, Matrix4x4 apiModel)
    {
        DrawPart(part, current, apiModel);
        Issued(part.TriangleCount);
    }

    // What the graphics API has bound from the last direct draw: the library's own draw call binds the shader and
    // the textures afresh for every mesh and lets go of them after, and a software driver re-derives its whole
    // pipeline state on every change of shader, so meshes drawn in a row with one build of the shader keep it bound.
    private uint glProgram, glTexture0, glTexture1;
    private bool glVertexArray;
    private int seenTextureChanges;
    /// <summary>What the texture memory holds when nobody knows what is bound: nothing matches it, so the next draw binds.</summary>
    private const uint Unknown = uint.MaxValue;
    private Matrix4x4 viewProjection;

    /// <summary>Draws a mesh part, or a run of its indices, with a build of the shader, binding only what differs from the last draw.</summary>
    private void DrawPart(Raylib_cs.Mesh part, LitShader s, Matrix4x4 apiModel, int firstIndex = 0, int indexCount = -1)
    {
        if (part.VaoId == 0)
        {
            EndDirectDraws();
            Raylib.DrawMesh(part, s.Material, apiModel);
            return;
        }
        var shader = s.Shader;
        int* locs = shader.Locs;
        // Always bound: setting any build's uniforms binds that build, and binding the one already bound costs
        // the driver nothing. Switching to the library's default between draws was what cost.
        Rlgl.EnableShader(shader.Id);
        if (gpu.TextureChanges != seenTextureChanges)
        {
            seenTextureChanges = gpu.TextureChanges;
            glTexture0 = glTexture1 = Unknown;
        }
        if (glProgram != shader.Id)
        {
            glProgram = shader.Id;
            int unit0 = 0, unit1 = 1;
            if (locs[(int)ShaderLocationIndex.MapAlbedo] != -1) Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit0, (int)ShaderUniformDataType.Int, 1);
            if (locs[(int)ShaderLocationIndex.MapMetalness] != -1) Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapMetalness], &unit1, (int)ShaderUniformDataType.Int, 1);
        }
        var maps = s.Material.Maps;
        var c = maps[(int)MaterialMapIndex.Albedo].Color;
        if (locs[(int)ShaderLocationIndex.ColorDiffuse] != -1)
        {
            var colour = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &colour, (int)ShaderUniformDataType.Vec4, 1);
        }
        Bind(0, maps[(int)MaterialMapIndex.Albedo].Texture.Id, ref glTexture0);
        Bind(1, maps[(int)MaterialMapIndex.Metalness].Texture.Id, ref glTexture1);
        var world = Matrix4x4.Transpose(apiModel);
        if (locs[(int)ShaderLocationIndex.MatrixModel] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], apiModel);
        if (locs[(int)ShaderLocationIndex.MatrixNormal] != -1)
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(world * viewProjection));
        glVertexArray = Rlgl.EnableVertexArray(part.VaoId);
        Rlgl.DrawVertexArrayElements(firstIndex, indexCount < 0 ? part.TriangleCount * 3 : indexCount, null);
    }

    /// <summary>Binds a texture to a unit unless it is bound there already; the active unit is left at 0, where the library expects it.</summary>
    private static void Bind(int unit, uint texture, ref uint bound)
    {
        if (bound == texture) return;
        Rlgl.ActiveTextureSlot(unit);
        if (texture == 0) Rlgl.DisableTexture();
        else Rlgl.EnableTexture(texture);
        if (unit != 0) Rlgl.ActiveTextureSlot(0);
        bound = texture;
    }

    /// <summary>Lets go of what the direct draws bound, before the library draws anything of its own.</summary>
    private void EndDirectDraws()
    {
        if (glVertexArray) Rlgl.DisableVertexArray();
        if (glTexture1 != 0) { Rlgl.ActiveTextureSlot(1); Rlgl.DisableTexture(); }
        if (glTexture0 != 0) { Rlgl.ActiveTextureSlot(0); Rlgl.DisableTexture(); }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        glProgram = glTexture0 = glTexture1 = 0;
        glVertexArray = false;
    }

    /// <summary>Counts a draw in the frame's figures and hands the frame so far to the driver once enough has gathered.</summary>
    private void Issued(long triangles)
    {
        stats!.DrawCalls++;
        stats.Triangles += triangles;
        unflushed += triangles + DrawWork;
        if (unflushed < FlushWork) return;
        unflushed = 0;
        GlFlush.Now();
    }

    /// <summary>Each segment is a ribbon turned to face the eye.</summary>
    private void DrawLine(LineRenderer line, Vector3 eye)
    {
        EndDirectDraws();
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
        EndDirectDraws();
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

    /// <summary>
    /// The cloud cover the sky reads, made once: soft lumps of several sizes that tile, grey for how thick the
    /// cloud is, clear sky in between.
    /// </summary>
    private RlTexture CloudTexture()
    {
        if (clouds.Id != 0) return clouds;
        const int size = 256;
        var pixels = new uint[size * size];
        var rng = new Random(7);
        int octaves = 4;
        var lattices = new float[octaves][];
        for (int o = 0; o < octaves; o++)
        {
            int cells = 8 << o;
            lattices[o] = new float[cells * cells];
            for (int i = 0; i < lattices[o].Length; i++) lattices[o][i] = (float)rng.NextDouble();
        }
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float v = 0, weight = 0.5f, total = 0;
                for (int o = 0; o < octaves; o++)
                {
                    int cells = 8 << o;
                    float fx = (float)x / size * cells, fy = (float)y / size * cells;
                    int x0 = (int)fx, y0 = (int)fy;
                    float tx = Mathf.SmoothStep(0, 1, fx - x0), ty = Mathf.SmoothStep(0, 1, fy - y0);
                    float At(int cx, int cy) => lattices[o][(cy % cells) * cells + cx % cells];
                    float top = Mathf.Lerp(At(x0, y0), At(x0 + 1, y0), tx), bottom = Mathf.Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), tx);
                    v += Mathf.Lerp(top, bottom, ty) * weight;
                    total += weight;
                    weight *= 0.5f;
                }
                float c = Mathf.SmoothStep(0f, 1f, Mathf.Clamp01((v / total - 0.53f) / 0.15f));
                uint g = (uint)(c * 255);
                pixels[y * size + x] = 0xFF000000u | (g << 16) | (g << 8) | g;
            }
        }
        fixed (uint* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            clouds = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(clouds, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(clouds, TextureWrap.Repeat);
        return clouds;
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
        if (clouds.Id != 0) Raylib.UnloadTexture(clouds);
        dot = clouds = default;
        foreach (var s in shaders.Values) s.Dispose();
        foreach (var g in groups.Values) g.Dispose();
        foreach (var g in casters.Values) g.Dispose();
        foreach (var r in baked.Values) r.Release();
        post_.Dispose();
        sunShadow.Dispose();
    }
}
