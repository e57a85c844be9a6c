using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// The full-screen passes of a camera's image effects. When a camera has any, its scene is drawn into an
/// offscreen picture with a depth texture. What varies slowly across the screen is worked out smaller, from the
/// depth alone: the ambient occlusion at half the size, the sun shafts and the bloom at a quarter. One pass at full
/// size then puts the picture on the camera's part of the screen with all of them: edges smoothed, shaded by
/// the occlusion, the shafts and the glow added, graded. A software rasteriser pays for every full-size pass by
/// the million pixels, so each effect adds little beyond its own small picture. A camera without passes never
/// comes here and draws straight to the screen, so effects that are off cost nothing.
/// </summary>
internal sealed unsafe class PostEffects : IDisposable
{
    private const string Header = "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nout vec4 finalColor;\n";

    /// <summary>The parts of the shaded picture (texture0, times the occlusion in texture1, plus the shafts in texture2) bright enough to glow, shrunk.</summary>
    private const string BrightSource = Header + """
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform float threshold;
        uniform vec2 texel;
        void main()
        {
            // Four taps while shrinking, so small highlights are not missed.
            vec3 c = texture(texture0, fragTexCoord + texel * vec2(-1.0, -1.0)).rgb + texture(texture0, fragTexCoord + texel * vec2(1.0, -1.0)).rgb
                   + texture(texture0, fragTexCoord + texel * vec2(-1.0, 1.0)).rgb + texture(texture0, fragTexCoord + texel * vec2(1.0, 1.0)).rgb;
            c = c * 0.25 * texture(texture1, fragTexCoord).r + texture(texture2, fragTexCoord).rgb;
            float b = max(c.r, max(c.g, c.b));
            finalColor = vec4(c * smoothstep(threshold, threshold + 0.15, b), 1.0);
        }
        """;

    private const string BlurSource = Header + """
        uniform vec2 step;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.227;
            c += (texture(texture0, fragTexCoord + step * 1.385).rgb + texture(texture0, fragTexCoord - step * 1.385).rgb) * 0.316;
            c += (texture(texture0, fragTexCoord + step * 3.231).rgb + texture(texture0, fragTexCoord - step * 3.231).rgb) * 0.070;
            finalColor = vec4(c, 1.0);
        }
        """;

    private const string AddSource = Header + """
        uniform sampler2D texture1;
        uniform float amount;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb + texture(texture1, fragTexCoord).rgb * amount, 1.0);
        }
        """;

    /// <summary>Reads the depth (texture0) and writes how much light reaches each pixel, 0.4..1, in red.</summary>
    private const string OcclusionSource = Header + """
        uniform vec2 texel;
        uniform vec2 clip;   // near, far
        float linear(vec2 uv)
        {
            float z = texture(texture0, uv).r * 2.0 - 1.0;
            return 2.0 * clip.x * clip.y / (clip.y + clip.x - z * (clip.y - clip.x));
        }
        void main()
        {
            float d = linear(fragTexCoord);
            // A ring of depth taps, wider for near surfaces: a neighbour much nearer than this pixel shades it.
            float r = clamp(40.0 / d, 2.0, 14.0);
            float occluded = 0.0;
            for (int i = 0; i < 8; i++)
            {
                float a = float(i) * 0.785398 + 0.3;
                float k = (i % 2 == 0) ? 1.0 : 0.55;
                float n = linear(fragTexCoord + vec2(cos(a), sin(a)) * texel * r * k);
                float gap = d - n;
                occluded += clamp(gap / (0.02 * d + 0.05), 0.0, 1.0) * (1.0 - smoothstep(0.5, 3.0, gap));
            }
            finalColor = vec4(vec3(1.0 - occluded / 8.0 * 0.6), 1.0);
        }
        """;

    /// <summary>Reads the depth (texture0) and writes the light the sun streams into each pixel.</summary>
    private const string ShaftsSource = Header + """
        uniform vec2 sun;
        uniform vec3 sunColor;
        uniform float amount;
        void main()
        {
            vec2 toSun = (sun - fragTexCoord) / 20.0;
            vec2 uv = fragTexCoord;
            float light = 0.0, weight = 1.0;
            for (int i = 0; i < 20; i++)
            {
                uv += toSun;
                // Only open sky lets the sun through.
                light += step(0.9999, texture(texture0, uv).r) * weight;
                weight *= 0.94;
            }
            float fade = 1.0 - smoothstep(0.0, 0.9, distance(fragTexCoord, sun));
            finalColor = vec4(sunColor * light / 20.0 * amount * fade, 1.0);
        }
        """;

    /// <summary>
    /// The one full-size pass: the picture (texture0), its edges smoothed (SMOOTH), shaded by the occlusion in
    /// texture1 (OCCLUSION), the light of texture2 added (GLOW: the sun's shafts and the bloom, worked out
    /// together small), then graded (GRADING). Each part is in the build only when its effect is on; every
    /// texture read at full size costs the rasteriser about as much as the rest of the pass, so there are few.
    /// </summary>
    private const string CompositeSource = """
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform vec2 texel;
        uniform float glowAmount;
        uniform vec4 tint;
        uniform float drain;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
        #ifdef SMOOTH
            {
                vec3 n = texture(texture0, fragTexCoord + vec2(0.0, texel.y)).rgb, s = texture(texture0, fragTexCoord - vec2(0.0, texel.y)).rgb;
                vec3 e = texture(texture0, fragTexCoord + vec2(texel.x, 0.0)).rgb, w = texture(texture0, fragTexCoord - vec2(texel.x, 0.0)).rgb;
                float lm = luma(c), ln = luma(n), ls = luma(s), le = luma(e), lw = luma(w);
                float lo = min(lm, min(min(ln, ls), min(le, lw))), hi = max(lm, max(max(ln, ls), max(le, lw)));
                // On an edge, blend with what a small tent round the pixel holds, from the four neighbours
                // already read (two more reads along the diagonal would give about the same).
                if (hi - lo >= max(0.05, hi * 0.125)) c = mix(c, 0.417 * c + 0.146 * (n + s + e + w), 0.75);
            }
        #endif
        #ifdef OCCLUSION
            c *= texture(texture1, fragTexCoord).r;
        #endif
        #ifdef GLOW
            c += texture(texture2, fragTexCoord).rgb * glowAmount;
        #endif
        #ifdef GRADING
            c *= tint.rgb;
            c = mix(c, vec3(dot(c, vec3(0.299, 0.587, 0.114))), drain);
        #endif
            finalColor = vec4(c, 1.0);
        }
        """;

    private readonly PassShader bright = new(BrightSource, "texture1", "texture2", "threshold", "texel");
    private readonly PassShader blur = new(BlurSource, "step");
    private readonly PassShader occlusion = new(OcclusionSource, "texel", "clip");
    private readonly PassShader shafts = new(ShaftsSource, "sun", "sunColor", "amount");
    private readonly PassShader add = new(AddSource, "texture1", "amount");
    /// <summary>The builds of the full-size pass, by the parts they hold.</summary>
    private readonly Dictionary<Parts, PassShader> composites = new();

    [Flags]
    private enum Parts { None = 0, Smooth = 1, Occlusion = 2, Glow = 4, Grading = 8 }

    private RenderTexture2D scene, half, quarterShafts, small1, small2;
    /// <summary>One white and one black texel: what the passes read where an effect is off.</summary>
    private RlTexture white, black;
    private uint sceneDepth;
    private bool failed;

    /// <summary>Pictures smaller than the scene's, each side divided by this, for the occlusion and for the shafts and bloom.</summary>
    public const int OcclusionDivisor = 2, QuarterDivisor = 4;

    /// <summary>Points drawing at the offscreen picture of <paramref name="w"/> x <paramref name="h"/>; false when it cannot be made.</summary>
    public bool Begin(int w, int h)
    {
        if (failed || !Ready(w, h)) return false;
        Raylib.BeginTextureMode(scene);
        return true;
    }

    /// <summary>Ends the scene's drawing, works out the small pictures and puts the result on the screen at (x, y) from the top-left.</summary>
    public void Finish(List<ImagePass> passes, Camera cam, int x, int y, int screenW, int screenH, RenderStats stats)
    {
        Raylib.EndTextureMode();
        int w = scene.Texture.Width, h = scene.Texture.Height;
        var texel = new Vector2(1f / w, 1f / h);
        var effects = cam.Effects;
        var depth = new RlTexture { Id = sceneDepth, Width = w, Height = h, Mipmaps = 1 };
        var parts = Parts.None;
        bool streams = false, glows = false;
        foreach (var pass in passes)
        {
            switch (pass)
            {
                case ImagePass.AmbientOcclusion:
                    occlusion.Set("texel", texel);
                    occlusion.Set("clip", new Vector2(MathF.Max(1e-3f, cam.NearClipPlane), MathF.Max(cam.NearClipPlane + 1e-2f, cam.FarClipPlane)));
                    Pass(occlusion, depth, half, stats);
                    parts |= Parts.Occlusion;
                    break;
                case ImagePass.SunShafts:
                {
                    var sun = effects.SunShafts.Sun!;
                    var v = cam.WorldToViewportPoint(cam.Transform.Position - sun.Forward * 1000f);
                    if (v.Z <= 0) continue; // the sun is behind the camera: nothing to stream
                    shafts.Set("sun", new Vector2(v.X, 1f - v.Y));
                    var light = sun.GameObject.GetComponent<Light>();
                    var col = effects.SunShafts.Color ?? (light is null ? Color.White : light.Color);
                    shafts.Set("sunColor", new Vector3(col.R, col.G, col.B));
                    shafts.Set("amount", effects.SunShafts.Intensity);
                    Pass(shafts, depth, quarterShafts, stats);
                    streams = true;
                    break;
                }
                case ImagePass.Bloom:
                {
                    bright.Set("threshold", effects.Bloom.Threshold);
                    bright.Set("texel", texel);
                    // Shrinking, each of its taps between texels takes in four of them, so no highlight is missed.
                    Raylib.SetTextureFilter(scene.Texture, TextureFilter.Bilinear);
                    Pass(bright, scene.Texture, small1, stats, (parts.HasFlag(Parts.Occlusion) ? half.Texture : white).Id,
                        (streams ? quarterShafts.Texture : black).Id);
                    Raylib.SetTextureFilter(scene.Texture, TextureFilter.Point);
                    var smallTexel = new Vector2(1f / small1.Texture.Width, 1f / small1.Texture.Height);
                    blur.Set("step", new Vector2(smallTexel.X, 0));
                    Pass(blur, small1.Texture, small2, stats);
                    blur.Set("step", new Vector2(0, smallTexel.Y));
                    Pass(blur, small2.Texture, small1, stats);
                    glows = true;
                    break;
                }
                case ImagePass.ColorGrading:
                    parts |= Parts.Grading;
                    break;
                case ImagePass.Antialiasing:
                    parts |= Parts.Smooth;
                    break;
            }
        }
        // The shafts and the glow reach the full-size pass as one small picture of added light.
        var added = black;
        float glowAmount = 1f;
        if (streams && glows)
        {
            add.Set("amount", effects.Bloom.Intensity);
            Pass(add, quarterShafts.Texture, small2, stats, small1.Texture.Id);
            added = small2.Texture;
        }
        else if (streams) added = quarterShafts.Texture;
        else if (glows) (added, glowAmount) = (small1.Texture, effects.Bloom.Intensity);
        if (streams || glows) parts |= Parts.Glow;
        var composite = Composite(parts);
        composite.Set("texel", texel);
        composite.Set("glowAmount", glowAmount);
        var t = effects.ColorGrading.Tint;
        composite.Set("tint", new Vector4(t.R, t.G, t.B, 1));
        composite.Set("drain", effects.ColorGrading.Saturation);
        Rlgl.Viewport(0, 0, screenW, screenH);
        Draw(composite, scene.Texture, new Rectangle(x, y, w, h), stats, (parts.HasFlag(Parts.Occlusion) ? half.Texture : white).Id, added.Id);
    }

    /// <summary>The build of the full-size pass holding <paramref name="parts"/>, made on first use.</summary>
    private PassShader Composite(Parts parts)
    {
        if (composites.TryGetValue(parts, out var s)) return s;
        var defines = "#version 330\n";
        foreach (var part in Enum.GetValues<Parts>())
            if (part != Parts.None && parts.HasFlag(part)) defines += $"#define {part.ToString().ToUpperInvariant()}\n";
        return composites[parts] = new PassShader(defines + Header["#version 330\n".Length..] + CompositeSource,
            "texture1", "texture2", "texel", "glowAmount", "tint", "drain");
    }

    /// <summary>One draw of <paramref name="from"/> through a pass shader filling a smaller picture.</summary>
    private static void Pass(PassShader pass, RlTexture from, RenderTexture2D into, RenderStats stats, params uint[] more)
    {
        Raylib.BeginTextureMode(into);
        Draw(pass, from, new Rectangle(0, 0, into.Texture.Width, into.Texture.Height), stats, more);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws the whole of <paramref name="from"/> over <paramref name="dest"/> through a pass shader, with the
    /// textures <paramref name="more"/> as texture1, texture2, ... of the shader.
    /// </summary>
    private static void Draw(PassShader pass, RlTexture from, Rectangle dest, RenderStats stats, params uint[] more)
    {
        if (pass.Valid) Raylib.BeginShaderMode(pass.Shader);
        for (int i = 0; i < more.Length && pass.Valid; i++)
            Raylib.SetShaderValueTexture(pass.Shader, pass.Loc("texture" + (i + 1)), new RlTexture { Id = more[i], Width = 1, Height = 1, Mipmaps = 1 });
        var source = new Rectangle(0, 0, from.Width, -from.Height);
        Raylib.DrawTexturePro(from, source, dest, Vector2.Zero, 0, RlColor.White);
        if (pass.Valid) Raylib.EndShaderMode();
        stats.DrawCalls++;
        stats.Triangles += 2;
    }

    private bool Ready(int w, int h)
    {
        if (scene.Id != 0 && scene.Texture.Width == w && scene.Texture.Height == h) return true;
        Release();
        if (!DepthTarget.TryLoad(w, h, PixelFormat.UncompressedR8G8B8A8, out scene)) return Fail("the offscreen picture cannot be made");
        sceneDepth = scene.Depth.Id;
        half = Raylib.LoadRenderTexture(Math.Max(1, w / OcclusionDivisor), Math.Max(1, h / OcclusionDivisor));
        quarterShafts = Raylib.LoadRenderTexture(Math.Max(1, w / QuarterDivisor), Math.Max(1, h / QuarterDivisor));
        small1 = Raylib.LoadRenderTexture(Math.Max(1, w / QuarterDivisor), Math.Max(1, h / QuarterDivisor));
        small2 = Raylib.LoadRenderTexture(Math.Max(1, w / QuarterDivisor), Math.Max(1, h / QuarterDivisor));
        foreach (var t in (RenderTexture2D[])[half, quarterShafts, small1, small2]) Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        // The full-size pass reads the scene texel for texel, where blending four texels gives back the one; the
        // rasteriser would still fetch and weigh all four for every read.
        Raylib.SetTextureFilter(scene.Texture, TextureFilter.Point);
        if (white.Id == 0) white = Texel(255);
        if (black.Id == 0) black = Texel(0);
        return true;
    }

    private static RlTexture Texel(byte v)
    {
        var image = Raylib.GenImageColor(1, 1, new RlColor(v, v, v, (byte)255));
        var t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return t;
    }

    private bool Fail(string why)
    {
        Log.Error("Rendering", $"Image effects are off: {why}.");
        failed = true;
        Release();
        return false;
    }

    private void Release()
    {
        DepthTarget.Unload(ref scene);
        sceneDepth = 0;
        foreach (var t in (RenderTexture2D[])[half, quarterShafts, small1, small2])
            if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        half = quarterShafts = small1 = small2 = default;
    }

    public void Dispose()
    {
        Release();
        foreach (var t in (RlTexture[])[white, black])
            if (t.Id != 0) Raylib.UnloadTexture(t);
        white = black = default;
        foreach (var p in (PassShader[])[bright, blur, occlusion, shafts, add, .. composites.Values]) p.Dispose();
        composites.Clear();
    }

    /// <summary>A fragment shader over raylib's own vertex shader, with its uniform locations looked up once.</summary>
    private sealed class PassShader : IDisposable
    {
        private readonly Dictionary<string, int> locations = new();

        public PassShader(string fragment, params string[] uniforms)
        {
            Shader = Raylib.LoadShaderFromMemory(null, fragment);
            Valid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
            if (!Valid) Log.Error("Rendering", "An image-effect shader did not compile; that pass shows the picture unchanged.");
            foreach (var u in uniforms) locations[u] = Raylib.GetShaderLocation(Shader, u);
        }

        public Shader Shader { get; }
        public bool Valid { get; }

        public int Loc(string name) => locations.TryGetValue(name, out int l) ? l : -1;

        public void Set(string name, float v)
        {
            if (Valid) Raylib.SetShaderValue(Shader, Loc(name), v, ShaderUniformDataType.Float);
        }

        public void Set(string name, Vector2 v)
        {
            if (Valid) Raylib.SetShaderValue(Shader, Loc(name), v, ShaderUniformDataType.Vec2);
        }

        public void Set(string name, Vector3 v)
        {
            if (Valid) Raylib.SetShaderValue(Shader, Loc(name), v, ShaderUniformDataType.Vec3);
        }

        public void Set(string name, Vector4 v)
        {
            if (Valid) Raylib.SetShaderValue(Shader, Loc(name), v, ShaderUniformDataType.Vec4);
        }

        public void Dispose()
        {
            if (Valid) Raylib.UnloadShader(Shader);
        }
    }
}
