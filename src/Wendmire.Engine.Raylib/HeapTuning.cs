using System.Runtime.InteropServices;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// Keeps the C heap from handing memory back to the system between frames. A software rasteriser allocates and
/// frees megabytes of vertex and bin buffers on every frame; with the C library's default limits those pages are
/// returned and faulted in afresh each time, which cost a quarter of the drawing thread's time. Holding on to the
/// freed memory costs no more than the largest frame ever needed.
/// </summary>
internal static partial class HeapTuning
{
    private const int TrimThreshold = -1, TopPad = -2, MmapThreshold = -3;

    /// <summary>Raises the limits once, before the graphics driver loads; a C library without them is left as it is.</summary>
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // The allocator's own ceiling for the mmap threshold is 32 MiB on 64-bit systems (half on 32-bit).
            int threshold = Environment.Is64BitProcess ? 32 << 20 : 16 << 20;
            if (mallopt(MmapThreshold, threshold) != 1)
            {
                // A C library whose mallopt takes nothing (musl's is a stub) keeps its own policy.
                Log.Debug("Desktop", "The C heap takes no limits here; it is left as it is.");
                return;
            }
            if (mallopt(TrimThreshold, 256 << 20) != 1 || mallopt(TopPad, 16 << 20) != 1)
                Log.Warn("Desktop", "The C heap's limits could not all be raised; frames may run slower.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl and others keep their own policy): nothing to tune.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
