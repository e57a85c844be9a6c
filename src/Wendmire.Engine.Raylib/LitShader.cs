using System.Numerics;
using Raylib_cs;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// The one shader every mesh is drawn with: lights (directional, point, spot), hemisphere ambient, linear fog,
/// vertex colours and a texture, switched between lit, unlit, water and sky by a uniform. Positions, normals and
/// lights are all in the engine's own world space; only the projection speaks the graphics API's clip space.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxLights = 8;

    public enum Mode { Lit = 0, Unlit = 1, Water = 2, Sky = 3 }

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int shadeMode;      // 0 lit, 1 unlit, 2 water, 3 sky
        uniform vec4 uvTransform;   // tiling in xy, offset in zw
        uniform int flipV;          // 1 for textures stored top row first
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform vec4 lightPos[MAX_LIGHTS];    // position, type (0 directional, 1 point, 2 spot)
        uniform vec4 lightDir[MAX_LIGHTS];    // direction it shines, cosine of the spot's half angle
        uniform vec4 lightColor[MAX_LIGHTS];  // colour times intensity, range
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        out vec4 finalColor;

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
            vec2 uv = fragTexCoord * uvTransform.xy + uvTransform.zw;
            if (flipV == 1) uv.y = 1.0 - uv.y;
            vec4 base = texture(texture0, uv) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            float alpha = base.a;
            vec3 n = normalize(fragNormal);
            vec3 toEye = normalize(viewPos - fragPosition);
            if (shadeMode != 1)
            {
                vec3 light = ambient * (0.75 + 0.25 * n.y);
                vec3 shine = vec3(0.0);
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 l;
                    float att = 1.0;
                    if (lightPos[i].w < 0.5)
                    {
                        l = -lightDir[i].xyz;
                    }
                    else
                    {
                        vec3 toLight = lightPos[i].xyz - fragPosition;
                        float dist = length(toLight);
                        l = toLight / max(dist, 0.0001);
                        float k = clamp(1.0 - dist / max(lightColor[i].a, 0.001), 0.0, 1.0);
                        att = k * k;
                        if (lightPos[i].w > 1.5)
                        {
                            float c = dot(-l, lightDir[i].xyz);
                            att *= smoothstep(lightDir[i].w, mix(lightDir[i].w, 1.0, 0.25), c);
                        }
                    }
                    light += lightColor[i].rgb * max(dot(n, l), 0.0) * att;
                    if (shadeMode == 2)
                    {
                        vec3 h = normalize(l + toEye);
                        shine += lightColor[i].rgb * pow(max(dot(n, h), 0.0), 120.0) * att;
                    }
                }
                rgb = rgb * light + shine;
                if (shadeMode == 2)
                {
                    float fresnel = pow(1.0 - max(dot(n, toEye), 0.0), 4.0);
                    rgb = mix(rgb, skyZenith, fresnel * 0.5);
                    alpha = mix(alpha, 1.0, fresnel * 0.7);
                }
            }
            if (fogOn == 1)
            {
                float dist = length(viewPos - fragPosition);
                float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f);
            }
            finalColor = vec4(rgb, alpha);
        }
        """;

    private readonly int shadeMode, uvTransform, flipV, viewPos, ambient, lightCount, lightPos, lightDir, lightColor;
    private readonly int fogOn, fogColor, fogRange, skyZenith, skyHorizon;
    private readonly Vector4[] positions = new Vector4[MaxLights];
    private readonly Vector4[] directions = new Vector4[MaxLights];
    private readonly Vector4[] colors = new Vector4[MaxLights];
    private Raylib_cs.Material material;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid) Log.Error("Rendering", "The lit shader did not compile; meshes are drawn with the plain default shader.");
        shadeMode = Loc("shadeMode");
        uvTransform = Loc("uvTransform");
        flipV = Loc("flipV");
        viewPos = Loc("viewPos");
        ambient = Loc("ambient");
        lightCount = Loc("lightCount");
        lightPos = Loc("lightPos");
        lightDir = Loc("lightDir");
        lightColor = Loc("lightColor");
        fogOn = Loc("fogOn");
        fogColor = Loc("fogColor");
        fogRange = Loc("fogRange");
        skyZenith = Loc("skyZenith");
        skyHorizon = Loc("skyHorizon");
        material = Raylib.LoadMaterialDefault();
        if (IsValid) material.Shader = Shader;
    }

    public Shader Shader { get; }
    public bool IsValid { get; }

    /// <summary>The raylib material meshes are drawn with; its texture and colour are set per draw.</summary>
    public Raylib_cs.Material Material => material;

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetCamera(Vector3 eye, RenderSettingsState s, Color horizon)
    {
        Raylib.SetShaderValue(Shader, viewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambient, Rgb(s.AmbientLight), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogOn, s.Fog ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, fogColor, Rgb(s.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRange, new Vector2(s.FogStartDistance, s.FogEndDistance), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, skyZenith, Rgb(s.SkyColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, skyHorizon, Rgb(horizon), ShaderUniformDataType.Vec3);
    }

    /// <summary>Uploads up to <see cref="MaxLights"/> lights, which the caller has put in order of importance.</summary>
    public void SetLights(IReadOnlyList<Light> lights)
    {
        int n = Math.Min(MaxLights, lights.Count);
        for (int i = 0; i < n; i++)
        {
            var l = lights[i];
            float type = l.Type switch { LightType.Directional => 0, LightType.Point => 1, _ => 2 };
            positions[i] = new Vector4(l.Transform.Position, type);
            float cosHalf = MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
            directions[i] = new Vector4(VectorMath.SafeNormalize(l.Direction), cosHalf);
            var c = l.Color * l.Intensity;
            colors[i] = new Vector4(c.R, c.G, c.B, MathF.Max(0.01f, l.Range));
        }
        Raylib.SetShaderValue(Shader, lightCount, n, ShaderUniformDataType.Int);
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
