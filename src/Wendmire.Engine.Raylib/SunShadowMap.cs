using System.Numerics;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// The depth picture of the casters as the sun sees them, and the plain depth-only shader they are drawn with.
/// Made the first time a view draws shadows and kept at the size the quality level asks for.
/// </summary>
internal sealed unsafe class SunShadowMap : IDisposable
{
    private const string VertexSource = """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = INSTANCE_LOCATION) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    /// <summary>Writes nothing but the depth the rasteriser works out itself: with no colour to shade, it has nothing to run per texel.</summary>
    private const string FragmentSource = "#version 330\nvoid main() { }\n";

    private RenderTexture2D target;
    private bool failed;
    private Raylib_cs.Material plain, instanced;
    private bool shadersMade, instancedValid;

    /// <summary>The map's depth texture, to be read by the shadowed draws.</summary>
    public RlTexture Depth => target.Depth;

    public Raylib_cs.Material Plain => plain;
    public Raylib_cs.Material Instanced => instanced;
    public bool CanInstance => instancedValid;

    /// <summary>Whether the map stands at <paramref name="size"/> texels a side, holding what was last drawn into it.</summary>
    public bool Holds(int size) => !failed && target.Id != 0 && target.Texture.Width == size;

    /// <summary>Binds the map to draw into, cleared, at <paramref name="size"/> texels a side; false when it cannot be made.</summary>
    public bool Begin(int size)
    {
        if (failed || !Shaders() || !Ready(size)) return false;
        Raylib.BeginTextureMode(target);
        // Only depth counts, so the colour picture is masked before the clear as well: clearing it would write
        // every texel of a picture that is never read. Which faces cast is the drawer's to say.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.ColorMask(true, true, true, true);
        Raylib.EndTextureMode();
    }

    private bool Shaders()
    {
        if (shadersMade) return plain.Shader.Id != 0;
        shadersMade = true;
        var a = Raylib.LoadShaderFromMemory("#version 330\n" + VertexSource, FragmentSource);
        var b = Raylib.LoadShaderFromMemory($"#version 330\n#define INSTANCED\n#define INSTANCE_LOCATION {LitShader.InstanceLocation}\n" + VertexSource, FragmentSource);
        if (a.Id == 0 || a.Id == Rlgl.GetShaderIdDefault())
        {
            if (b.Id != 0 && b.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(b);
            Log.Error("Rendering", "The shadow shader did not compile; the sun casts no shadows.");
            failed = true;
            return false;
        }
        plain = Raylib.LoadMaterialDefault();
        plain.Shader = a;
        instancedValid = b.Id != 0 && b.Id != Rlgl.GetShaderIdDefault();
        instanced = Raylib.LoadMaterialDefault();
        if (instancedValid)
        {
            b.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(b, "instanceTransform");
            instanced.Shader = b;
        }
        return true;
    }

    private bool Ready(int size)
    {
        if (target.Id != 0 && target.Texture.Width == size) return true;
        Release();
        // A colour picture the API asks for beside the depth; nothing is ever written to it.
        if (!DepthTarget.TryLoad(size, size, PixelFormat.UncompressedGrayscale, out target)) return Fail("its framebuffer cannot be made");
        Rlgl.TextureParameters(target.Depth.Id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(target.Depth.Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        return true;
    }

    private bool Fail(string why)
    {
        Log.Error("Rendering", $"The sun casts no shadows: {why}.");
        failed = true;
        Release();
        return false;
    }

    private void Release()
    {
        DepthTarget.Unload(ref target);
    }

    public void Dispose()
    {
        Release();
        if (plain.Shader.Id != 0) Raylib.UnloadShader(plain.Shader);
        if (instancedValid) Raylib.UnloadShader(instanced.Shader);
        if (plain.Maps is not null) Raylib.MemFree(plain.Maps);
        if (instanced.Maps is not null) Raylib.MemFree(instanced.Maps);
        plain = instanced = default;
    }
}
