using System.Runtime.InteropServices;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// Hands the draws issued so far to the graphics driver to start on. A software rasteriser only starts shading
/// pixels once a frame's triangles are flushed, and otherwise waits for the swap: its pixel threads sit idle while
/// the drawing thread sets up triangles, then the drawing thread idles while they shade. Flushing every few
/// thousand triangles lets the two overlap. A GPU driver takes it as an early submit, which costs nothing to speak of.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> flush = Resolve();

    /// <summary>Whether the graphics library's flush was found; without it <see cref="Now"/> does nothing.</summary>
    public static bool Available => flush != null;

    public static void Now()
    {
        if (flush != null) flush();
    }

    private static delegate* unmanaged<void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var fn))
                return (delegate* unmanaged<void>)fn;
        }
        Log.Info("Rendering", "The graphics library's flush was not found; frames are handed over whole at the swap.");
        return null;
    }
}
