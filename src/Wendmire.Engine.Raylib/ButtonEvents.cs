using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// Counts mouse button presses as the window library delivers them. Raylib keeps only each button's state at the
/// last poll, so a press and its release that arrive between two polls leave no trace there; the window library's
/// own button callback sees both. Raylib exports neither that callback's setter nor its window, but on Linux its
/// library keeps its symbol table, so both are found there; the callback is chained so Raylib still gets every
/// event. Where that fails (another platform, a stripped build) nothing is hooked and the counts stay zero.
/// </summary>
internal static unsafe class ButtonEvents
{
    private const int ButtonCount = 8;
    private static readonly int[] presses = new int[ButtonCount];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    private static bool tried;

    private static bool Installed { get; set; }

    /// <summary>Hooks the current window once; call after the window exists, on the thread that polls it.</summary>
    public static void Install()
    {
        if (tried) return;
        tried = true;
        string? why = null;
        try
        {
            Hook();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or OverflowException)
        {
            why = e.Message;
        }
        if (!Installed)
            Log.Info("Input", $"Mouse button events are not hooked{(why is null ? "" : $" ({why})")}; a click inside one frame may be lost.");
    }

    private static void Hook()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library)) return;
        if (!NativeLibrary.TryGetExport(library, "InitWindow", out nint initWindow)) return;
        if (!NativeLibrary.TryGetExport(library, "PollInputEvents", out nint pollInput)) return;
        string? path = MappedFile(initWindow);
        if (path is null) return;
        var symbols = ElfFunctions(path, "InitWindow", "PollInputEvents", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
        if (symbols.Count != 4) return;
        nint load = initWindow - (nint)symbols["InitWindow"];
        // A second export at the same offset shows the file read is the library loaded.
        if (pollInput - (nint)symbols["PollInputEvents"] != load) return;

        var currentContext = (delegate* unmanaged[Cdecl]<nint>)(load + (nint)symbols["glfwGetCurrentContext"]);
        var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(load + (nint)symbols["glfwSetMouseButtonCallback"]);
        nint window = currentContext();
        if (window == 0) return;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
        nint raylibs = setCallback(window, (nint)ours);
        if (raylibs == 0)
        {
            // No callback there means this is not the window Raylib set up: leave it as it was.
            setCallback(window, 0);
            return;
        }
        previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)raylibs;
        Installed = true;
    }

    /// <summary>Presses of the button since the last call.</summary>
    public static int TakePresses(int button)
    {
        if ((uint)button >= ButtonCount) return 0;
        int n = presses[button];
        presses[button] = 0;
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        const int press = 1;
        if (action == press && (uint)button < ButtonCount) presses[button]++;
        if (previous != null) previous(window, button, action, mods);
    }

    /// <summary>The file mapped at the address, from the process's own map.</summary>
    private static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            ulong from = Convert.ToUInt64(line[..dash], 16), to = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (at < from || at >= to) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    /// <summary>Values of the named function symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    private static Dictionary<string, ulong> ElfFunctions(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var wanted = new HashSet<string>(names);
        byte[] elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F'
            || elf[4] != 2 || elf[5] != 1)
            return found;
        var span = elf.AsSpan();
        ulong sectionsAt = U64(span, 0x28);
        int sectionSize = U16(span, 0x3A), sectionCount = U16(span, 0x3C);
        for (int s = 0; s < sectionCount; s++)
        {
            var header = span.Slice(checked((int)sectionsAt + s * sectionSize), sectionSize);
            const uint symbolTable = 2;
            if (U32(header, 4) != symbolTable) continue;
            ulong symbolsAt = U64(header, 0x18), symbolsSize = U64(header, 0x20), entrySize = U64(header, 0x38);
            var strings = span.Slice(checked((int)sectionsAt + (int)U32(header, 0x28) * sectionSize), sectionSize);
            var names8 = span.Slice(checked((int)U64(strings, 0x18)), checked((int)U64(strings, 0x20)));
            if (entrySize < 24) return found;
            for (ulong o = 0; o + entrySize <= symbolsSize; o += entrySize)
            {
                var symbol = span.Slice(checked((int)(symbolsAt + o)), 24);
                const int function = 2;
                if ((symbol[4] & 0xf) != function) continue;
                ulong value = U64(symbol, 8);
                if (value == 0) continue;
                var name = names8[(int)U32(symbol, 0)..];
                int end = name.IndexOf((byte)0);
                if (end < 0) continue;
                string text = Encoding.ASCII.GetString(name[..end]);
                if (wanted.Contains(text)) found[text] = value;
            }
        }
        return found;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
