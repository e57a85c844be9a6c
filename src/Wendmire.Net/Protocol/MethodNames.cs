using System.Text;

namespace Wendmire.Net.Protocol;

/// <summary>
/// Method names as they arrive: the same few names come with every call, so each is decoded once and the same
/// string handed out after that. Bounded, so made-up names cannot grow it.
/// </summary>
internal sealed class MethodNames
{
    private const int MaxNames = 2048;

    private readonly Dictionary<string, string> _names = new(StringComparer.Ordinal);

    public string Read(ref WireReader r)
    {
        var bytes = r.Utf8(NetProtocol.MaxMethodNameBytes);
        Span<char> chars = stackalloc char[NetProtocol.MaxMethodNameBytes];
        int n = Encoding.UTF8.GetChars(bytes, chars);
        var lookup = _names.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(chars[..n], out var known)) return known;
        var name = new string(chars[..n]);
        if (_names.Count < MaxNames) _names[name] = name;
        return name;
    }
}
