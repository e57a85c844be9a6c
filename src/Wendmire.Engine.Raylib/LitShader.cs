using System.Numerics;
using Raylib_cs;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// The shader every mesh is drawn with, in builds for what a draw needs (see <see cref="Variant"/>). A software
/// rasteriser shades pixels on many threads but vertices on the drawing thread alone, and every instruction of
/// a vertex shader counts, taken branch or not; so the builds leave out what their draws do not use. The sun,
/// the ambient light and both fogs are worked out per vertex (the surfaces here are flat-faced and their faces
/// small, so per pixel would buy nothing); point and spot lights and the water's highlight per pixel. Positions,
/// normals and lights are all in the engine's own world space; only the projection speaks the API's clip space.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>Point and spot lights a build takes at most, beside the suns.</summary>
    public const int MaxLocalLights = 64;

    /// <summary>
    /// The numbers of point and spot lights there are builds for: a build's light loop has a fixed length, which
    /// the compiler unrolls into reads of fixed uniforms, where a loop to a uniform count reads its lights
    /// lane by lane on every vertex or pixel. A draw takes the build of the first number that holds its lights
    /// and pads the rest with dark ones.
    /// </summary>
    public static readonly int[] LocalLightCounts = [0, 1, 2, 4, 8, 16, 32, MaxLocalLights];

    /// <summary>The build size that holds <paramref name="lights"/> point and spot lights (at most <see cref="MaxLocalLights"/>).</summary>
    public static int SlotsFor(int lights)
    {
        foreach (int n in LocalLightCounts)
            if (n >= lights) return n;
        return MaxLocalLights;
    }

    /// <summary>
    /// Where every instanced shader takes its copies' matrices (four slots from here). The library leaves the
    /// instance attributes switched on in a mesh's vertex array after an instanced draw, so two shaders that put
    /// them at different slots would read each other's leftovers as texture coordinates, normals or colours.
    /// </summary>
    public const int InstanceLocation = 10;

    public enum Mode { Lit = 0, Unlit = 1, Water = 2, Sky = 3 }

    /// <summary>Builds of the shader; each leaves out what its draws do not need, since even a branch not taken costs per vertex.</summary>
    [Flags]
    public enum Variant
    {
        None = 0,
        /// <summary>Each copy's model matrix comes from an instance attribute.</summary>
        Instanced = 1,
        /// <summary>Lit by directional lights alone, no water: a texture, a colour and the fogs per pixel.</summary>
        Simple = 2,
        /// <summary>The height fog is on.</summary>
        HeightFog = 4,
        /// <summary>The sky dome: gradient and clouds.</summary>
        Sky = 8,
        /// <summary>Tips (texture v = 1) sway in the wind.</summary>
        Sway = 16,
        /// <summary>
        /// With <see cref="Simple"/>, for surfaces without a texture: the vertex works out the whole colour, fogs
        /// and all, and hands the pixel one value. A software rasteriser sets up every value handed on for every
        /// triangle on the drawing thread, so four instead of ten is felt on every vertex-coloured tree and body.
        /// </summary>
        Untextured = 32,
        /// <summary>With <see cref="Simple"/>: the strongest sun's share is handed on apart and the pixel darkens it where the sun's shadow map says it is hidden.</summary>
        Shadow = 64,
        /// <summary>
        /// With <see cref="Simple"/>: point and spot lights too, added up at the corners. The ground's corners are
        /// two metres apart near the eye, finer than a lamp's pool of light, so a lamp field lights it at the cost
        /// of its corners instead of every pixel; and far receivers need no more.
        /// </summary>
        VertexLights = 128,
        /// <summary>
        /// With <see cref="Shadow"/>: four taps of the map soften the shadow's stairs. Only near the eye, where a
        /// texel of the map spans pixels; further off one tap shows the same at a quarter of the reads.
        /// </summary>
        SoftShadow = 256,
        /// <summary>
        /// With <see cref="Simple"/>: each corner carries the light of the still lamps that reach it, worked out once
        /// (<see cref="BakedLocation"/>), so only the lamps that move or have just changed go through a light loop.
        /// </summary>
        Baked = 512,
    }

    /// <summary>The vertex attribute slot where a baked build reads each corner's light from still lamps.</summary>
    public const int BakedLocation = 4;

    /// <summary>
    /// The point and spot lights both halves add up (the vertex builds at their corners, the full build per
    /// pixel): a fixed number of them, which the compiler unrolls.
    /// </summary>
    private const string LocalLightSource = """
        #if LOCAL_LIGHTS > 0
        uniform vec4 lightPos[LOCAL_LIGHTS];    // position, 1 / range
        uniform vec4 lightDir[LOCAL_LIGHTS];    // towards the light from what it shines on; cone scale (0 for a point light)
        uniform vec4 lightColor[LOCAL_LIGHTS];  // colour times intensity; cone offset (1 for a point light)
        // What the lights give point p with normal n. Every instruction here runs once per light and corner (or
        // pixel): no branch, no division.
        vec3 localLight(vec3 p, vec3 n)
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < LOCAL_LIGHTS; i++)
            {
                vec3 toLight = lightPos[i].xyz - p;
                float d2 = max(dot(toLight, toLight), 1e-8);
                float inv = inversesqrt(d2);
                vec3 l = toLight * inv;
                float k = clamp(1.0 - d2 * inv * lightPos[i].w, 0.0, 1.0);
                float c = clamp(dot(l, lightDir[i].xyz) * lightDir[i].w + lightColor[i].a, 0.0, 1.0);
                sum += lightColor[i].rgb * (max(dot(n, l), 0.0) * k * k * c * c * (3.0 - 2.0 * c));
            }
            return sum;
        }
        #endif

        """;

    private const string VertexSource = LocalLightSource + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = INSTANCE_LOCATION) in mat4 instanceTransform;
        #endif
        #ifdef BAKED
        layout(location = BAKED_LOCATION) in vec4 bakedLight;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform int shadeMode;      // 0 lit, 1 unlit, 2 water
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 sunDir[2];     // towards the two strongest directional lights
        uniform vec3 sunColor[2];   // their colour times intensity (black when there is none)
        uniform vec2 fogLine;       // linear fog amount = depth * x + y (0, 0 without fog)
        uniform vec3 fogColor;
        uniform vec4 heightFog;     // density, base height, falloff per metre
        uniform vec3 heightFogColor;
        uniform vec2 heightFogRange; // metres where it begins and where it is full (an end not past the start: by depth alone)
        uniform vec4 heightFogGlow;  // its colour towards the strongest sun, and how much (0 none)
        uniform vec4 uvTransform;   // tiling in xy, offset in zw
        uniform int flipV;          // 1 for textures stored top row first
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform vec4 clouds;        // rgb colour, alpha opacity (0 = no cloud layer)
        uniform float cloudTime;
        uniform float sway;         // how far the tips bend in the wind
        uniform vec4 colDiffuse;
        #ifdef SHADOW
        uniform mat4 shadowVP;      // world to the sun's clip space
        uniform float shadowOffset; // metres a point moves along its normal before it is looked up, against acne
        out vec3 fragSun;           // the strongest sun's share of the colour
        out vec3 fragShadow;        // where the point lies in the sun's map (0..1 each way)
        #endif
        out vec4 fragColor;
        #if defined(SIMPLE) && defined(UNTEXTURED)
        #elif defined(SIMPLE) || defined(SKY)
        out vec2 fragTexCoord;
        out vec3 fragFog;           // colour the fogs add (the surface's share is in fragColor already)
        #else
        out vec2 fragTexCoord;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragLight;
        out vec2 fragFog;           // linear fog, height fog
        #endif

        void main()
        {
            vec3 p = vertexPosition;
        #ifdef SWAY
            p.xz += sway * vertexTexCoord.y * 0.15 * vec2(sin(cloudTime * 1.7 + p.x * 0.35 + p.z * 0.2), cos(cloudTime * 1.3 + p.z * 0.4));
        #endif
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(p, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        #else
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(p, 1.0);
            #if defined(SKY) || defined(HFOG) || !defined(SIMPLE) || defined(SHADOW) || defined(VLIGHTS)
            vec4 world = matModel * vec4(p, 1.0);
            #endif
        #endif
        #ifdef SKY
            // A gradient that the dome's corners carry, under clouds read from a tiling picture: the pixel
            // only blends the two. On the far plane, so it is drawn only where nothing else stands.
            gl_Position.z = gl_Position.w;
            vec3 d = normalize(world.xyz - viewPos);
            vec3 sky = mix(skyHorizon, skyZenith, pow(clamp(d.y, 0.0, 1.0), 0.55));
            sky = mix(sky, skyHorizon * 0.85, clamp(-d.y * 4.0, 0.0, 1.0));
            float k = clouds.a * smoothstep(0.02, 0.25, d.y);
            fragTexCoord = d.xz / (max(d.y, 0.0) + 0.15) * 0.6 + vec2(cloudTime * 0.002, cloudTime * 0.0008);
            fragColor = vec4((clouds.rgb - sky) * k, 1.0);
            fragFog = sky;
        #else
            #if !defined(UNTEXTURED) || !defined(SIMPLE)
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragTexCoord = flipV == 1 ? vec2(uv.x, 1.0 - uv.y) : uv;
            #endif
            vec3 sun = sunColor[0] * max(dot(n, sunDir[0]), 0.0);
            vec3 light = ambient * (0.75 + 0.25 * n.y) + sunColor[1] * max(dot(n, sunDir[1]), 0.0);
            #if defined(VLIGHTS) && LOCAL_LIGHTS > 0
            light += localLight(world.xyz, n);
            #endif
            #ifdef BAKED
            light += bakedLight.rgb;
            #endif
            #ifdef SHADOW
            if (shadeMode == 1) { light = vec3(1.0); sun = vec3(0.0); }
            fragShadow = (shadowVP * vec4(world.xyz + n * shadowOffset, 1.0)).xyz * 0.5 + 0.5;
            #else
            light += sun;
            if (shadeMode == 1) light = vec3(1.0);
            #endif
            // Fog by depth along the view, which the projection has already worked out.
            float f = clamp(gl_Position.w * fogLine.x + fogLine.y, 0.0, 1.0);
            #ifdef HFOG
            float depthShare = heightFogRange.y > heightFogRange.x
                ? clamp((gl_Position.w - heightFogRange.x) / (heightFogRange.y - heightFogRange.x), 0.0, 1.0)
                : 1.0 - exp(-gl_Position.w * 0.006);
            float h = clamp(heightFog.x * depthShare * exp(-max(world.y - heightFog.y, 0.0) * heightFog.z), 0.0, 1.0);
            vec3 hfc = mix(heightFogColor, heightFogGlow.rgb, heightFogGlow.a * pow(max(dot(normalize(world.xyz - viewPos), sunDir[0]), 0.0), 8.0));
            #else
            float h = 0.0;
            vec3 hfc = heightFogColor;
            #endif
            #if defined(SIMPLE) && defined(SHADOW)
            fragSun = vertexColor.rgb * colDiffuse.rgb * sun * ((1.0 - f) * (1.0 - h));
            #elif defined(SHADOW)
            fragSun = sun;
            #endif
            #if defined(SIMPLE) && defined(UNTEXTURED)
            vec4 base = vertexColor * colDiffuse;
            fragColor = vec4(base.rgb * light * ((1.0 - f) * (1.0 - h)) + fogColor * f * (1.0 - h) + hfc * h, base.a);
            #elif defined(SIMPLE)
            vec4 base = vertexColor * colDiffuse;
            fragColor = vec4(base.rgb * light * ((1.0 - f) * (1.0 - h)), base.a);
            fragFog = fogColor * f * (1.0 - h) + hfc * h;
            #else
            fragColor = vertexColor;
            fragPosition = world.xyz;
            fragNormal = n;
            fragLight = light;
            fragFog = vec2(f, h);
            #endif
        #endif
        }
        """;

    /// <summary>The sun's shadow map as both pixel halves read it (the shadow builds only).</summary>
    private const string ShadowLookupSource = """
        #ifdef SHADOW
        in vec3 fragSun;            // the strongest sun's share, which its shadow takes away
        in vec3 fragShadow;
        uniform sampler2D shadowMap;
        uniform vec2 shadowTexel;   // one texel of the map, and the depth bias
        // Outside the map everything is in the sun. Near the eye four taps half a texel apart soften the map's stairs.
        float sunLit()
        {
            if (fragShadow.x < 0.0 || fragShadow.y < 0.0 || fragShadow.x > 1.0 || fragShadow.y > 1.0 || fragShadow.z > 1.0) return 1.0;
            float d = fragShadow.z - shadowTexel.y;
        #if defined(SOFT_SHADOW) && defined(GL_ARB_texture_gather)
            // The four texels round the point in one read: the same four that taps half a texel either way hit.
            float lit = 0.25 * dot(step(vec4(d), textureGather(shadowMap, fragShadow.xy)), vec4(1.0));
        #elif defined(SOFT_SHADOW)
            float t = shadowTexel.x * 0.5;
            float lit = 0.25 * (step(d, texture(shadowMap, fragShadow.xy + vec2(-t, -t)).r) + step(d, texture(shadowMap, fragShadow.xy + vec2(t, -t)).r)
                              + step(d, texture(shadowMap, fragShadow.xy + vec2(-t, t)).r) + step(d, texture(shadowMap, fragShadow.xy + vec2(t, t)).r));
        #else
            float lit = step(d, texture(shadowMap, fragShadow.xy).r);
        #endif
            // Fade out towards the map's edge, so the end of the shadows is not a line across the ground.
            vec2 e = abs(fragShadow.xy - 0.5) * 2.0;
            return mix(lit, 1.0, smoothstep(0.8, 1.0, max(e.x, e.y)));
        }
        #endif

        """;

    /// <summary>
    /// The pixel half of the simple and sky builds: a texture times a colour, plus the fogs, nothing else. Nine
    /// values handed on (ten before the surface's colour, light and fog share were folded into one).
    /// </summary>
    private const string SimpleFragmentSource = ShadowLookupSource + """
        in vec4 fragColor;
        out vec4 finalColor;
        #ifdef SHADOW
        vec3 surface() { return fragColor.rgb + fragSun * sunLit(); }
        #else
        vec3 surface() { return fragColor.rgb; }
        #endif
        #ifdef UNTEXTURED
        void main() { finalColor = vec4(surface(), fragColor.a); }
        #else
        in vec2 fragTexCoord;
        in vec3 fragFog;
        uniform sampler2D texture0;
        void main()
        {
            // The vertex has folded the material's colour, the light and the fogs' share into fragColor.
            vec4 texel = texture(texture0, fragTexCoord);
            finalColor = vec4(texel.rgb * surface() + fragFog, texel.a * fragColor.a);
        }
        #endif
        """;

    /// <summary>The pixel half of the full build: point and spot lights, and the water's highlight, ripples and fog.</summary>
    private const string FragmentSource = ShadowLookupSource + LocalLightSource + """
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
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 heightFogColor;
        uniform vec4 heightFogGlow;
        uniform vec3 sunDir[2];
        uniform vec3 sunColor[2];
        uniform vec3 skyZenith;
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
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            float alpha = base.a;
            float fog = fragFog.x;
            if (shadeMode != 1)
            {
                vec3 light = fragLight;
        #ifdef SHADOW
                light += fragSun * sunLit();
        #endif
        #if LOCAL_LIGHTS > 0
                light += localLight(fragPosition, normalize(fragNormal));
        #endif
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
                    for (int i = 0; i < 2; i++)
                    {
                        vec3 h = normalize(sunDir[i] + toEye);
                        rgb += sunColor[i] * pow(max(dot(n, h), 0.0), 120.0);
                    }
                    float fresnel = pow(1.0 - max(dot(n, toEye), 0.0), 4.0);
                    rgb = mix(rgb, skyZenith, fresnel * 0.5);
                    alpha = mix(alpha, 1.0, fresnel * 0.7);
                    float dist = length(viewPos - fragPosition);
                    fog = fogOn == 1 ? clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) : 0.0;
                }
            }
            rgb = mix(rgb, fogColor, fog);
            vec3 hfc = mix(heightFogColor, heightFogGlow.rgb, heightFogGlow.a * pow(max(dot(normalize(fragPosition - viewPos), sunDir[0]), 0.0), 8.0));
            rgb = mix(rgb, hfc, fragFog.y);
            finalColor = vec4(rgb, alpha);
        }
        """;

    private readonly int shadeMode, uvTransform, flipV, viewPos, ambient, lightPos, lightDir, lightColor;
    private readonly int shadowVP, shadowOffset, shadowTexel;
    private readonly int fogOn, fogColor, fogRange, heightFog, heightFogColor, heightFogRange, heightFogGlow, skyZenith, skyHorizon, clouds, cloudTime, waves, sway, sunDir, sunColor, fogLine;
    private readonly Vector4[] positions = new Vector4[MaxLocalLights];
    private readonly Vector4[] directions = new Vector4[MaxLocalLights];
    private readonly Vector4[] colors = new Vector4[MaxLocalLights];
    /// <summary>The lights last uploaded, and for which camera: a run of draws lit alike uploads them once.</summary>
    private readonly List<Light> uploaded = new();
    private readonly List<float> uploadedGains = new();
    private int uploadedStamp = -1;
    private readonly Vector3[] sunDirs = new Vector3[2];
    private readonly Vector3[] sunColors = new Vector3[2];
    private Raylib_cs.Material material;

    /// <param name="localLights">How many point and spot lights the build takes: one of <see cref="LocalLightCounts"/>.</param>
    public LitShader(Variant variant, int localLights = 0)
    {
        LocalLights = Math.Clamp(localLights, 0, MaxLocalLights);
        string defines = $"#version 330\n#define LOCAL_LIGHTS {LocalLights}\n";
        if (variant.HasFlag(Variant.VertexLights)) defines += "#define VLIGHTS\n";
        if (variant.HasFlag(Variant.Baked)) defines += $"#define BAKED\n#define BAKED_LOCATION {BakedLocation}\n";
        if (variant.HasFlag(Variant.Instanced)) defines += $"#define INSTANCED\n#define INSTANCE_LOCATION {InstanceLocation}\n";
        if (variant.HasFlag(Variant.Simple)) defines += "#define SIMPLE\n";
        if (variant.HasFlag(Variant.HeightFog)) defines += "#define HFOG\n";
        if (variant.HasFlag(Variant.Sky)) defines += "#define SKY\n";
        if (variant.HasFlag(Variant.Sway)) defines += "#define SWAY\n";
        if (variant.HasFlag(Variant.Untextured)) defines += "#define UNTEXTURED\n";
        if (variant.HasFlag(Variant.Shadow)) defines += "#define SHADOW\n";
        // Asked for where the driver has it; without it the soft build reads its four taps one by one.
        if (variant.HasFlag(Variant.SoftShadow)) defines += "#extension GL_ARB_texture_gather : enable\n#define SOFT_SHADOW\n";
        bool simple = variant.HasFlag(Variant.Simple) || variant.HasFlag(Variant.Sky);
        bool instanced = variant.HasFlag(Variant.Instanced);
        IsInstanced = instanced;
        Shader = Raylib.LoadShaderFromMemory(defines + VertexSource, defines + (simple ? SimpleFragmentSource : FragmentSource));
        IsValid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid) Log.Error("Rendering", $"The lit shader ({variant}) did not compile; its meshes are drawn with the plain default shader.");
        // The library feeds the instance matrices to the attribute at the model matrix's slot.
        if (IsValid && instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        shadeMode = Loc("shadeMode");
        uvTransform = Loc("uvTransform");
        flipV = Loc("flipV");
        viewPos = Loc("viewPos");
        ambient = Loc("ambient");
        lightPos = Loc("lightPos");
        lightDir = Loc("lightDir");
        lightColor = Loc("lightColor");
        fogOn = Loc("fogOn");
        fogColor = Loc("fogColor");
        fogRange = Loc("fogRange");
        heightFog = Loc("heightFog");
        heightFogColor = Loc("heightFogColor");
        heightFogRange = Loc("heightFogRange");
        heightFogGlow = Loc("heightFogGlow");
        skyZenith = Loc("skyZenith");
        skyHorizon = Loc("skyHorizon");
        clouds = Loc("clouds");
        cloudTime = Loc("cloudTime");
        waves = Loc("waves");
        sway = Loc("sway");
        sunDir = Loc("sunDir");
        sunColor = Loc("sunColor");
        fogLine = Loc("fogLine");
        shadowVP = Loc("shadowVP");
        shadowOffset = Loc("shadowOffset");
        shadowTexel = Loc("shadowTexel");
        // The library binds a material's second map to the second texture unit and names it at this slot.
        if (IsValid && variant.HasFlag(Variant.Shadow)) Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Loc("shadowMap");
        material = Raylib.LoadMaterialDefault();
        if (IsValid) material.Shader = Shader;
    }

    public Shader Shader { get; }
    public bool IsValid { get; }
    public bool IsInstanced { get; }

    /// <summary>How many point and spot lights the build takes, beside the suns; its loop always goes over this many.</summary>
    public int LocalLights { get; }

    /// <summary>The camera whose view its uniforms hold (the renderer's count).</summary>
    public int CameraStamp { get; set; } = -1;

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
        float scale = s.Fog ? 1f / MathF.Max(fogEnd - fogStart, 0.001f) : 0f;
        Raylib.SetShaderValue(Shader, fogLine, new Vector2(scale, -fogStart * scale), ShaderUniformDataType.Vec2);
        var hf = new Vector4(Mathf.Clamp01(height.Density), height.BaseHeight, MathF.Max(0, height.Falloff), height.Enabled ? 1 : 0);
        Raylib.SetShaderValue(Shader, heightFog, hf, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, heightFogColor, Rgb(height.Color), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, heightFogRange, new Vector2(height.StartDistance, height.EndDistance), ShaderUniformDataType.Vec2);
        var glow = height.DirectionalColor ?? height.Color;
        Raylib.SetShaderValue(Shader, heightFogGlow, new Vector4(glow.R, glow.G, glow.B, height.DirectionalColor is null ? 0f : 1f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, skyZenith, Rgb(s.SkyColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, skyHorizon, Rgb(horizon), ShaderUniformDataType.Vec3);
        var c = s.CloudColor;
        Raylib.SetShaderValue(Shader, clouds, new Vector4(c.R, c.G, c.B, s.Clouds ? Mathf.Clamp01(c.A) : 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, cloudTime, time, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Uploads the lights, which the caller has put in order: directional ones first (the shaders take two), then
    /// up to <see cref="LocalLights"/> point and spot lights; the build's slots left over are dark.
    /// </summary>
    /// <param name="gains">What each light's colour is multiplied by (how many alike it stands for); none is all ones.</param>
    public void SetLights(IReadOnlyList<Light> lights, IReadOnlyList<float>? gains = null)
    {
        int directional = 0;
        while (directional < lights.Count && lights[directional].Type == LightType.Directional) directional++;
        int suns = Math.Min(directional, 2), local = Math.Min(LocalLights, lights.Count - directional);
        int n = suns + local;
        float Gain(int i) => gains?[i < suns ? i : i - suns + directional] ?? 1f;
        Light At(int i) => lights[i < suns ? i : i - suns + directional];
        if (uploadedStamp == CameraStamp && uploaded.Count == n)
        {
            bool same = true;
            for (int i = 0; same && i < n; i++) same = ReferenceEquals(uploaded[i], At(i)) && uploadedGains[i] == Gain(i);
            if (same) return;
        }
        uploadedStamp = CameraStamp;
        uploaded.Clear();
        uploadedGains.Clear();
        for (int i = 0; i < n; i++)
        {
            uploaded.Add(At(i));
            uploadedGains.Add(Gain(i));
        }
        for (int i = 0; i < 2; i++)
        {
            var l = i < suns ? lights[i] : null;
            sunDirs[i] = l is null ? Vector3.UnitY : -VectorMath.SafeNormalize(l.Direction);
            var c = l is null ? Color.Black : l.Color * (l.Intensity * uploadedGains[i]);
            sunColors[i] = new Vector3(c.R, c.G, c.B);
        }
        Raylib.SetShaderValueV(Shader, sunDir, sunDirs, ShaderUniformDataType.Vec3, 2);
        Raylib.SetShaderValueV(Shader, sunColor, sunColors, ShaderUniformDataType.Vec3, 2);
        if (LocalLights == 0) return;
        for (int i = 0; i < LocalLights; i++)
        {
            if (i >= local)
            {
                (positions[i], directions[i], colors[i]) = PackedLight.Dark;
                continue;
            }
            var packed = PackedLight.Of(lights[directional + i], uploadedGains[suns + i]);
            positions[i] = packed.Position;
            directions[i] = packed.Direction;
            colors[i] = packed.Color;
        }
        Raylib.SetShaderValueV(Shader, lightPos, positions, ShaderUniformDataType.Vec4, LocalLights);
        Raylib.SetShaderValueV(Shader, lightDir, directions, ShaderUniformDataType.Vec4, LocalLights);
        Raylib.SetShaderValueV(Shader, lightColor, colors, ShaderUniformDataType.Vec4, LocalLights);
    }

    // What the per-draw uniforms were last set to: a software driver copies the whole uniform block again after
    // any change, so a draw that repeats the last one's surface sets nothing. Nobody else sets these.
    private (Mode Mode, Vector4 Uv, bool TopRowFirst)? surface;
    private float? lastWaves, lastSway;

    public void SetSurface(Mode mode, Vector2 scale, Vector2 offset, bool textureTopRowFirst)
    {
        var uv = new Vector4(scale.X, scale.Y, offset.X, offset.Y);
        var last = surface;
        if (last is { } l && l.Mode == mode && l.Uv == uv && l.TopRowFirst == textureTopRowFirst) return;
        surface = (mode, uv, textureTopRowFirst);
        if (last?.Mode != mode) Raylib.SetShaderValue(Shader, shadeMode, (int)mode, ShaderUniformDataType.Int);
        if (last?.Uv != uv) Raylib.SetShaderValue(Shader, uvTransform, uv, ShaderUniformDataType.Vec4);
        if (last?.TopRowFirst != textureTopRowFirst) Raylib.SetShaderValue(Shader, flipV, textureTopRowFirst ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void SetWaves(bool on) => SetOnChange(waves, ref lastWaves, on ? 1f : 0f);

    public void SetSway(float amount) => SetOnChange(sway, ref lastSway, amount);

    private void SetOnChange(int location, ref float? last, float value)
    {
        if (last == value) return;
        last = value;
        Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
    }

    /// <summary>Metres from the eye to a draw's box within which its shadows are softened (<see cref="Variant.SoftShadow"/>).</summary>
    public const float SoftShadowReach = 30f;

    /// <summary>The sun's shadow map this camera's shadowed draws read (the shadow builds only).</summary>
    public void SetShadow(in SunShadowView view, Raylib_cs.Texture2D depth)
    {
        Raylib.SetShaderValueMatrix(Shader, shadowVP, Matrix4x4.Transpose(view.ViewProjection));
        // Along the normal by a texel and a half, and a tenth of a metre of depth: no acne, and no light leaking under walls.
        Raylib.SetShaderValue(Shader, shadowOffset, view.TexelMetres * 1.5f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, shadowTexel, new Vector2(1f / view.MapSize, 0.1f / view.Depth), ShaderUniformDataType.Vec2);
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = depth;
    }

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
