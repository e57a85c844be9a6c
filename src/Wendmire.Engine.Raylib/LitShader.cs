using System.Numerics;
using Raylib_cs;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// The shader every mesh is drawn with, switched between lit, unlit, water and sky by a uniform. A software
/// rasteriser spends most of a frame in the per-pixel half, so that half does as little as it can: the sun,
/// the ambient light and both fogs are worked out per vertex (the surfaces here are flat-faced and their
/// faces small, so per pixel would buy nothing) and only point and spot lights, the water's highlight and the
/// sky's gradient and clouds are worked out per pixel. An instanced build of the same source draws many
/// copies of one mesh in one call. Positions, normals and lights are all in the engine's own world space; only
/// the projection speaks the graphics API's clip space.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxLights = 8;

    public enum Mode { Lit = 0, Unlit = 1, Water = 2, Sky = 3 }

    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform int shadeMode;      // 0 lit, 1 unlit, 2 water, 3 sky
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform int dirCount;
        uniform vec4 lightDir[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];
        uniform int fogOn;
        uniform vec2 fogRange;
        uniform vec4 heightFog;     // density, base height, falloff per metre, on
        uniform vec3 fogColor;
        uniform vec3 heightFogColor;
        uniform vec4 uvTransform;   // tiling in xy, offset in zw
        uniform int flipV;          // 1 for textures stored top row first
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform vec4 clouds;        // rgb colour, alpha opacity (0 = no cloud layer)
        uniform float cloudTime;
        uniform float sway;         // how far the tips (v = 1) bend in the wind
        out vec2 fragTexCoord;
        out vec4 fragColor;
        #ifdef SIMPLE
        out vec4 fragFog;           // colour the fogs add, and how much of the surface shows through
        #else
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragLight;
        out vec2 fragFog;           // linear fog, height fog
        #endif

        void main()
        {
            vec3 p = vertexPosition;
            if (sway > 0.0)
                p.xz += sway * vertexTexCoord.y * 0.15 * vec2(sin(cloudTime * 1.7 + p.x * 0.35 + p.z * 0.2), cos(cloudTime * 1.3 + p.z * 0.4));
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(p, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(p, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(p, 1.0);
        #endif
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            if (flipV == 1) uv.y = 1.0 - uv.y;
            fragTexCoord = uv;
            fragColor = vertexColor;
        #ifdef SIMPLE
            if (shadeMode == 3)
            {
                // The sky is a smooth gradient that the dome's corners carry, under clouds read from a tiling
                // picture: the pixel only blends the two.
                gl_Position.z = gl_Position.w;
                vec3 d = normalize(world.xyz - viewPos);
                vec3 sky = mix(skyHorizon, skyZenith, pow(clamp(d.y, 0.0, 1.0), 0.55));
                sky = mix(sky, skyHorizon * 0.85, clamp(-d.y * 4.0, 0.0, 1.0));
                float k = clouds.a * smoothstep(0.02, 0.25, d.y);
                fragTexCoord = d.xz / (max(d.y, 0.0) + 0.15) * 0.6 + vec2(cloudTime * 0.002, cloudTime * 0.0008);
                fragColor = vec4((clouds.rgb - sky) * k, 1.0);
                fragFog = vec4(sky, 1.0);
                return;
            }
        #else
            fragPosition = world.xyz;
            fragNormal = n;
            if (shadeMode == 3)
            {
                // On the far plane, so the sky is only drawn where nothing else was.
                gl_Position.z = gl_Position.w;
                fragLight = vec3(1.0);
                fragFog = vec2(0.0);
                return;
            }
        #endif
            vec3 light = vec3(1.0);
            if (shadeMode != 1)
            {
                light = ambient * (0.75 + 0.25 * n.y);
                for (int i = 0; i < dirCount; i++) light += lightColor[i].rgb * max(dot(n, -lightDir[i].xyz), 0.0);
            }
            float dist = length(viewPos - world.xyz);
            float f = fogOn == 1 ? clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) : 0.0;
            float h = 0.0;
            if (heightFog.w > 0.5)
                h = clamp(heightFog.x * (1.0 - exp(-dist * 0.006)) * exp(-max(world.y - heightFog.y, 0.0) * heightFog.z), 0.0, 1.0);
        #ifdef SIMPLE
            fragColor = vertexColor * vec4(light, 1.0);
            fragFog = vec4(fogColor * f * (1.0 - h) + heightFogColor * h, (1.0 - f) * (1.0 - h));
        #else
            fragLight = light;
            fragFog = vec2(f, h);
        #endif
        }
        """;

    /// <summary>The pixel half when only the sun and the sky light the view: a texture, a colour and the fogs, nothing else.</summary>
    private const string SimpleFragmentSource = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(base.rgb * fragFog.w + fragFog.rgb, base.a);
        }
        """;

    private const string FragmentSource = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragLight;
        in vec2 fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int shadeMode;
        uniform vec3 viewPos;
        uniform int dirCount;
        uniform int lightCount;
        uniform vec4 lightPos[MAX_LIGHTS];    // position, type (0 directional, 1 point, 2 spot)
        uniform vec4 lightDir[MAX_LIGHTS];    // direction it shines, cosine of the spot's half angle
        uniform vec4 lightColor[MAX_LIGHTS];  // colour times intensity, range
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 heightFogColor;
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform float cloudTime;
        uniform float waves;        // 1: the water surface ripples
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), u.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), u.x), u.y);
        }

        void main()
        {
            if (shadeMode == 3)
            {
                vec3 d = normalize(fragPosition - viewPos);
                float up = clamp(d.y, 0.0, 1.0);
                vec3 sky = mix(skyHorizon, skyZenith, pow(up, 0.55));
                finalColor = vec4(mix(sky, skyHorizon * 0.85, clamp(-d.y * 4.0, 0.0, 1.0)), 1.0);
                return;
            }
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            float alpha = base.a;
            float fog = fragFog.x;
            if (shadeMode != 1)
            {
                vec3 light = fragLight;
                for (int i = dirCount; i < lightCount; i++)
                {
                    vec3 toLight = lightPos[i].xyz - fragPosition;
                    float dist = length(toLight);
                    vec3 l = toLight / max(dist, 0.0001);
                    float k = clamp(1.0 - dist / max(lightColor[i].a, 0.001), 0.0, 1.0);
                    float att = k * k;
                    if (lightPos[i].w > 1.5)
                    {
                        float c = dot(-l, lightDir[i].xyz);
                        att *= smoothstep(lightDir[i].w, mix(lightDir[i].w, 1.0, 0.25), c);
                    }
                    light += lightColor[i].rgb * max(dot(normalize(fragNormal), l), 0.0) * att;
                }
                rgb *= light;
                if (shadeMode == 2)
                {
                    // Water is a few large faces: its highlight and its fog need the pixel's own position.
                    vec3 n = normalize(fragNormal);
                    if (waves > 0.5)
                    {
                        vec2 p = fragPosition.xz * 0.35 + vec2(cloudTime * 0.6, cloudTime * 0.4);
                        vec2 q = fragPosition.xz * 0.9 - vec2(cloudTime * 0.9, cloudTime * 0.2);
                        float a = noise(p) + 0.5 * noise(q);
                        n = normalize(n + vec3(noise(p + 3.7) - 0.5 + 0.5 * (noise(q + 1.3) - 0.5), 0.0, a * 0.5 - 0.37) * 0.35);
                    }
                    vec3 toEye = normalize(viewPos - fragPosition);
                    for (int i = 0; i < dirCount; i++)
                    {
                        vec3 h = normalize(-lightDir[i].xyz + toEye);
                        rgb += lightColor[i].rgb * pow(max(dot(n, h), 0.0), 120.0);
                    }
                    float fresnel = pow(1.0 - max(dot(n, toEye), 0.0), 4.0);
                    rgb = mix(rgb, skyZenith, fresnel * 0.5);
                    alpha = mix(alpha, 1.0, fresnel * 0.7);
                    float dist = length(viewPos - fragPosition);
                    fog = fogOn == 1 ? clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) : 0.0;
                }
            }
            rgb = mix(rgb, fogColor, fog);
            rgb = mix(rgb, heightFogColor, fragFog.y);
            finalColor = vec4(rgb, alpha);
        }
        """;

    private readonly int shadeMode, uvTransform, flipV, viewPos, ambient, dirCount, lightCount, lightPos, lightDir, lightColor;
    private readonly int fogOn, fogColor, fogRange, heightFog, heightFogColor, skyZenith, skyHorizon, clouds, cloudTime, waves, sway;
    private readonly Vector4[] positions = new Vector4[MaxLights];
    private readonly Vector4[] directions = new Vector4[MaxLights];
    private readonly Vector4[] colors = new Vector4[MaxLights];
    private Raylib_cs.Material material;

    /// <param name="instanced">Build the variant that takes each copy's model matrix from an instance attribute.</param>
    /// <param name="simple">Build the variant for views lit by directional lights alone (no water, no sky).</param>
    public LitShader(bool instanced = false, bool simple = false)
    {
        string defines = $"#version 330\n#define MAX_LIGHTS {MaxLights}\n" + (instanced ? "#define INSTANCED\n" : "") + (simple ? "#define SIMPLE\n" : "");
        IsSimple = simple;
        Shader = Raylib.LoadShaderFromMemory(defines + VertexSource, defines + (simple ? SimpleFragmentSource : FragmentSource));
        IsValid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid) Log.Error("Rendering", $"The {(instanced ? "instanced " : "")}lit shader did not compile; meshes are drawn with the plain default shader.");
        // The library feeds the instance matrices to the attribute at the model matrix's slot.
        if (IsValid && instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        shadeMode = Loc("shadeMode");
        uvTransform = Loc("uvTransform");
        flipV = Loc("flipV");
        viewPos = Loc("viewPos");
        ambient = Loc("ambient");
        dirCount = Loc("dirCount");
        lightCount = Loc("lightCount");
        lightPos = Loc("lightPos");
        lightDir = Loc("lightDir");
        lightColor = Loc("lightColor");
        fogOn = Loc("fogOn");
        fogColor = Loc("fogColor");
        fogRange = Loc("fogRange");
        heightFog = Loc("heightFog");
        heightFogColor = Loc("heightFogColor");
        skyZenith = Loc("skyZenith");
        skyHorizon = Loc("skyHorizon");
        clouds = Loc("clouds");
        cloudTime = Loc("cloudTime");
        waves = Loc("waves");
        sway = Loc("sway");
        material = Raylib.LoadMaterialDefault();
        if (IsValid) material.Shader = Shader;
    }

    public Shader Shader { get; }
    public bool IsValid { get; }
    public bool IsSimple { get; }

    /// <summary>Point and spot lights among those set last, which only the full variant draws.</summary>
    public bool HasLocalLights { get; private set; }

    /// <summary>The raylib material meshes are drawn with; its texture and colour are set per draw.</summary>
    public Raylib_cs.Material Material => material;

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <param name="fogEnd">Where the linear fog is complete: the settings' end, or the camera's far clip when nearer.</param>
    public void SetCamera(Vector3 eye, RenderSettingsState s, Color horizon, float fogStart, float fogEnd, HeightFogEffect height, float time)
    {
        Raylib.SetShaderValue(Shader, viewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambient, Rgb(s.AmbientLight), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogOn, s.Fog ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, fogColor, Rgb(s.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
        var hf = new Vector4(Mathf.Clamp01(height.Density), height.BaseHeight, MathF.Max(0, height.Falloff), height.Enabled ? 1 : 0);
        Raylib.SetShaderValue(Shader, heightFog, hf, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, heightFogColor, Rgb(height.Color), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, skyZenith, Rgb(s.SkyColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, skyHorizon, Rgb(horizon), ShaderUniformDataType.Vec3);
        var c = s.CloudColor;
        Raylib.SetShaderValue(Shader, clouds, new Vector4(c.R, c.G, c.B, s.Clouds ? Mathf.Clamp01(c.A) : 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, cloudTime, time, ShaderUniformDataType.Float);
    }

    /// <summary>Uploads up to <see cref="MaxLights"/> lights, which the caller has put in order: directional ones first.</summary>
    public void SetLights(IReadOnlyList<Light> lights)
    {
        int n = Math.Min(MaxLights, lights.Count), directional = 0;
        for (int i = 0; i < n; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional) directional++;
            float type = l.Type switch { LightType.Directional => 0, LightType.Point => 1, _ => 2 };
            positions[i] = new Vector4(l.Transform.Position, type);
            float cosHalf = MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
            directions[i] = new Vector4(VectorMath.SafeNormalize(l.Direction), cosHalf);
            var c = l.Color * l.Intensity;
            colors[i] = new Vector4(c.R, c.G, c.B, MathF.Max(0.01f, l.Range));
        }
        HasLocalLights = false;
        Raylib.SetShaderValue(Shader, lightCount, n, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, dirCount, directional, ShaderUniformDataType.Int);
        HasLocalLights = n > directional;
        if (n == 0) return;
        Raylib.SetShaderValueV(Shader, lightPos, positions, ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(Shader, lightDir, directions, ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(Shader, lightColor, colors, ShaderUniformDataType.Vec4, n);
    }

    public void SetSurface(Mode mode, Vector2 scale, Vector2 offset, bool textureTopRowFirst)
    {
        Raylib.SetShaderValue(Shader, shadeMode, (int)mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, uvTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, flipV, textureTopRowFirst ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void SetWaves(bool on) => Raylib.SetShaderValue(Shader, waves, on ? 1f : 0f, ShaderUniformDataType.Float);

    public void SetSway(float amount) => Raylib.SetShaderValue(Shader, sway, amount, ShaderUniformDataType.Float);

    public void SetTexture(Raylib_cs.Texture2D texture, Raylib_cs.Color color)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        // The material's maps belong to us; its texture slots point at textures owned elsewhere.
        if (material.Maps is not null) Raylib.MemFree(material.Maps);
        material = default;
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
