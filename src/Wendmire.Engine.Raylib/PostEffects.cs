using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// The full-screen passes of a camera's image effects. When a camera has any, its scene is drawn into an
/// offscreen picture with a depth texture; each pass reads the picture (and depth) and writes the next, and the
/// last writes to the camera's part of the screen. A camera without passes never comes here and draws straight
/// to the screen, so effects that are off cost nothing.
/// </summary>
internal sealed unsafe class PostEffects : IDisposable
{
    private const string Header = "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nout vec4 finalColor;\n";

    private const string GradingSource = Header + """
        uniform vec4 tint;
        uniform float drain;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * tint.rgb;
            float grey = dot(c, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c, vec3(grey), drain), 1.0);
        }
        """;

    private const string BrightSource = Header + """
        uniform float threshold;
        uniform vec2 texel;
        void main()
        {
            // Four taps while shrinking, so small highlights are not missed.
            vec3 c = texture(texture0, fragTexCoord + texel * vec2(-1.0, -1.0)).rgb + texture(texture0, fragTexCoord + texel * vec2(1.0, -1.0)).rgb
                   + texture(texture0, fragTexCoord + texel * vec2(-1.0, 1.0)).rgb + texture(texture0, fragTexCoord + texel * vec2(1.0, 1.0)).rgb;
            c *= 0.25;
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

    private const string OcclusionSource = Header + """
        uniform sampler2D texture1;
        uniform vec2 texel;
        uniform vec2 clip;   // near, far
        float linear(vec2 uv)
        {
            float z = texture(texture1, uv).r * 2.0 - 1.0;
            return 2.0 * clip.x * clip.y / (clip.y + clip.x - z * (clip.y - clip.x));
        }
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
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
            finalColor = vec4(c * (1.0 - occluded / 8.0 * 0.6), 1.0);
        }
        """;

    private const string ShaftsSource = Header + """
        uniform sampler2D texture1;
        uniform vec2 sun;
        uniform vec3 sunColor;
        uniform float amount;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            vec2 toSun = (sun - fragTexCoord) / 20.0;
            vec2 uv = fragTexCoord;
            float light = 0.0, weight = 1.0;
            for (int i = 0; i < 20; i++)
            {
                uv += toSun;
                // Only open sky lets the sun through.
                light += step(0.9999, texture(texture1, uv).r) * weight;
                weight *= 0.94;
            }
            float fade = 1.0 - smoothstep(0.0, 0.9, distance(fragTexCoord, sun));
            finalColor = vec4(c + sunColor * light / 20.0 * amount * fade, 1.0);
        }
        """;

    private const string SmoothSource = Header + """
        uniform vec2 texel;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec3 m = texture(texture0, fragTexCoord).rgb;
            float lm = luma(m);
            float ln = luma(texture(texture0, fragTexCoord + vec2(0.0, texel.y)).rgb);
            float ls = luma(texture(texture0, fragTexCoord - vec2(0.0, texel.y)).rgb);
            float le = luma(texture(texture0, fragTexCoord + vec2(texel.x, 0.0)).rgb);
            float lw = luma(texture(texture0, fragTexCoord - vec2(texel.x, 0.0)).rgb);
            float lo = min(lm, min(min(ln, ls), min(le, lw))), hi = max(lm, max(max(ln, ls), max(le, lw)));
            if (hi - lo < max(0.05, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
            // Blend across the edge, along its direction.
            vec2 dir = vec2(-((ln + ls) - (le + lw)), (le + lw) - (ln + ls));
            dir = normalize(dir + 1e-5) * texel;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * -0.5).rgb + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            finalColor = vec4(mix(m, a, 0.75), 1.0);
        }
        """;

    private readonly PassShader grading = new(GradingSource, "tint", "drain");
    private readonly PassShader bright = new(BrightSource, "threshold", "texel");
    private readonly PassShader blur = new(BlurSource, "step");
    private readonly PassShader add = new(AddSource, "texture1", "amount");
    private readonly PassShader occlusion = new(OcclusionSource, "texture1", "texel", "clip");
    private readonly PassShader shafts = new(ShaftsSource, "texture1", "sun", "sunColor", "amount");
    private readonly PassShader smooth = new(SmoothSource, "texel");

    private RenderTexture2D scene, ping, pong, small1, small2;
    private uint sceneDepth;
    private bool failed;

    /// <summary>Points drawing at the offscreen picture of <paramref name="w"/> x <paramref name="h"/>; false when it cannot be made.</summary>
    public bool Begin(int w, int h)
    {
        if (failed || !Ready(w, h)) return false;
        Raylib.BeginTextureMode(scene);
        return true;
    }

    /// <summary>Ends the scene's drawing, runs the passes and puts the result on the screen at (x, y) from the top-left.</summary>
    public void Finish(List<ImagePass> passes, Camera cam, int x, int y, int screenW, int screenH, RenderStats stats)
    {
        Raylib.EndTextureMode();
        int w = scene.Texture.Width, h = scene.Texture.Height;
        var texel = new Vector2(1f / w, 1f / h);
        var src = scene;
        var effects = cam.Effects;
        for (int i = 0; i < passes.Count; i++)
        {
            bool last = i == passes.Count - 1;
            var dst = src.Id == ping.Id ? pong : ping;
            switch (passes[i])
            {
                case ImagePass.AmbientOcclusion:
                    occlusion.Set("texel", texel);
                    occlusion.Set("clip", new Vector2(MathF.Max(1e-3f, cam.NearClipPlane), MathF.Max(cam.NearClipPlane + 1e-2f, cam.FarClipPlane)));
                    Pass(occlusion, src.Texture, dst, last, x, y, screenW, screenH, stats, sceneDepth);
                    break;
                case ImagePass.SunShafts:
                {
                    var sun = effects.SunShafts.Sun!;
                    var v = cam.WorldToViewportPoint(cam.Transform.Position - sun.Forward * 1000f);
                    if (v.Z <= 0 && !last) continue; // the sun is behind the camera: nothing to stream
                    shafts.Set("sun", new Vector2(v.X, 1f - v.Y));
                    var light = sun.GameObject.GetComponent<Light>();
                    var col = effects.SunShafts.Color ?? (light is null ? Color.White : light.Color);
                    shafts.Set("sunColor", new Vector3(col.R, col.G, col.B));
                    shafts.Set("amount", v.Z <= 0 ? 0f : effects.SunShafts.Intensity);
                    Pass(shafts, src.Texture, dst, last, x, y, screenW, screenH, stats, sceneDepth);
                    break;
                }
                case ImagePass.Bloom:
                {
                    bright.Set("threshold", effects.Bloom.Threshold);
                    bright.Set("texel", texel);
                    Pass(bright, src.Texture, small1, false, 0, 0, 0, 0, stats);
                    var smallTexel = new Vector2(1f / small1.Texture.Width, 1f / small1.Texture.Height);
                    blur.Set("step", new Vector2(smallTexel.X, 0));
                    Pass(blur, small1.Texture, small2, false, 0, 0, 0, 0, stats);
                    blur.Set("step", new Vector2(0, smallTexel.Y));
                    Pass(blur, small2.Texture, small1, false, 0, 0, 0, 0, stats);
                    add.Set("amount", effects.Bloom.Intensity);
                    Pass(add, src.Texture, dst, last, x, y, screenW, screenH, stats, small1.Texture.Id);
                    break;
                }
                case ImagePass.ColorGrading:
                {
                    var t = effects.ColorGrading.Tint;
                    grading.Set("tint", new Vector4(t.R, t.G, t.B, 1));
                    grading.Set("drain", effects.ColorGrading.Saturation);
                    Pass(grading, src.Texture, dst, last, x, y, screenW, screenH, stats);
                    break;
                }
                case ImagePass.Antialiasing:
                    smooth.Set("texel", texel);
                    Pass(smooth, src.Texture, dst, last, x, y, screenW, screenH, stats);
                    break;
            }
            src = dst;
        }
    }

    /// <summary>One full-screen draw of <paramref name="from"/> through a pass shader, into a target or onto the screen.</summary>
    private static void Pass(PassShader pass, RlTexture from, RenderTexture2D into, bool toScreen, int x, int y, int screenW, int screenH,
        RenderStats stats, uint second = 0)
    {
        int w = toScreen ? from.Width : into.Texture.Width, h = toScreen ? from.Height : into.Texture.Height;
        if (!toScreen) Raylib.BeginTextureMode(into);
        else Rlgl.Viewport(0, 0, screenW, screenH);
        if (pass.Valid) Raylib.BeginShaderMode(pass.Shader);
        if (second != 0 && pass.Valid) Raylib.SetShaderValueTexture(pass.Shader, pass.Loc("texture1"), new RlTexture { Id = second, Width = w, Height = h, Mipmaps = 1 });
        var source = new Rectangle(0, 0, from.Width, -from.Height);
        var dest = toScreen ? new Rectangle(x, y, w, h) : new Rectangle(0, 0, w, h);
        Raylib.DrawTexturePro(from, source, dest, Vector2.Zero, 0, RlColor.White);
        if (pass.Valid) Raylib.EndShaderMode();
        if (!toScreen) Raylib.EndTextureMode();
        stats.DrawCalls++;
        stats.Triangles += 2;
    }

    private bool Ready(int w, int h)
    {
        if (scene.Id != 0 && scene.Texture.Width == w && scene.Texture.Height == h) return true;
        Release();
        if (!DepthTarget.TryLoad(w, h, PixelFormat.UncompressedR8G8B8A8, out scene)) return Fail("the offscreen picture cannot be made");
        sceneDepth = scene.Depth.Id;
        ping = Raylib.LoadRenderTexture(w, h);
        pong = Raylib.LoadRenderTexture(w, h);
        small1 = Raylib.LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
        small2 = Raylib.LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
        foreach (var t in (RenderTexture2D[])[ping, pong, small1, small2]) Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(scene.Texture, TextureFilter.Bilinear);
        return true;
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
        foreach (var t in (RenderTexture2D[])[ping, pong, small1, small2])
            if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        ping = pong = small1 = small2 = default;
    }

    public void Dispose()
    {
        Release();
        foreach (var p in (PassShader[])[grading, bright, blur, add, occlusion, shafts, smooth]) p.Dispose();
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
