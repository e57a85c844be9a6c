using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// An offscreen picture whose depth is a texture that shaders can read (the library's own render textures keep
/// depth where nothing can sample it): the scene under the image effects, and the sun's shadow map.
/// </summary>
internal static unsafe class DepthTarget
{
    /// <summary>A framebuffer with a colour texture and a depth texture; false (with nothing left behind) when it is incomplete.</summary>
    public static bool TryLoad(int w, int h, PixelFormat colorFormat, out RenderTexture2D target)
    {
        target = default;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, w, h, colorFormat, 1);
        uint depth = Rlgl.LoadTextureDepth(w, h, false);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new RlTexture { Id = color, Width = w, Height = h, Mipmaps = 1, Format = colorFormat },
            Depth = new RlTexture { Id = depth, Width = w, Height = h, Mipmaps = 1 },
        };
        if (complete) return true;
        Unload(ref target);
        return false;
    }

    public static void Unload(ref RenderTexture2D target)
    {
        if (target.Id != 0)
        {
            // Letting go of the framebuffer deletes its depth attachment too; deleting that name again could
            // hit a texture that has taken the number since.
            Rlgl.UnloadFramebuffer(target.Id);
            Rlgl.UnloadTexture(target.Texture.Id);
        }
        target = default;
    }
}
