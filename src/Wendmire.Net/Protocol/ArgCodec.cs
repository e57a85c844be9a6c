using System.Numerics;

namespace Wendmire.Net.Protocol;

/// <summary>The argument types a remote call may carry, their tags on the wire and the checks on reading them.</summary>
internal static class ArgCodec
{
    private enum Tag : byte
    {
        Null = 0,
        Int = 1,
        Float = 2,
        Bool = 3,
        String = 4,
        Byte = 5,
        ByteArray = 6,
        IntArray = 7,
        FloatArray = 8,
        StringArray = 9,
        Vector3 = 10,
        Quaternion = 11,
        Player = 12,
    }

    /// <summary>No single text or array may be longer than this; the message limit applies on top.</summary>
    internal const int MaxItemBytes = 1 << 20;

    public static bool IsSupportedParameter(Type type) =>
        type == typeof(int) || type == typeof(float) || type == typeof(bool) || type == typeof(string) ||
        type == typeof(byte) || type == typeof(byte[]) || type == typeof(int[]) || type == typeof(float[]) ||
        type == typeof(string[]) || type == typeof(Vector3) || type == typeof(Quaternion) || type == typeof(NetPlayer);

    public static void Write(WireWriter w, ReadOnlySpan<object?> args)
    {
        if (args.Length > NetProtocol.MaxArguments)
            throw new ArgumentException($"A remote call takes at most {NetProtocol.MaxArguments} arguments, got {args.Length}.");
        w.Byte((byte)args.Length);
        foreach (var arg in args) WriteOne(w, arg);
    }

    private static void WriteOne(WireWriter w, object? arg)
    {
        switch (arg)
        {
            case null: w.Byte((byte)Tag.Null); break;
            case int v: w.Byte((byte)Tag.Int); w.Int(v); break;
            case float v: w.Byte((byte)Tag.Float); w.Float(v); break;
            case bool v: w.Byte((byte)Tag.Bool); w.Bool(v); break;
            case string v: w.Byte((byte)Tag.String); w.String(v); break;
            case byte v: w.Byte((byte)Tag.Byte); w.Byte(v); break;
            case byte[] v: w.Byte((byte)Tag.ByteArray); w.Bytes(v); break;
            case int[] v:
                w.Byte((byte)Tag.IntArray);
                w.VarUInt((uint)v.Length);
                foreach (var x in v) w.Int(x);
                break;
            case float[] v:
                w.Byte((byte)Tag.FloatArray);
                w.VarUInt((uint)v.Length);
                foreach (var x in v) w.Float(x);
                break;
            case string[] v:
                w.Byte((byte)Tag.StringArray);
                w.VarUInt((uint)v.Length);
                foreach (var x in v)
                {
                    if (x is null) throw new ArgumentException("A string[] argument may not hold null.");
                    w.String(x);
                }
                break;
            case Vector3 v: w.Byte((byte)Tag.Vector3); w.Vector3(v); break;
            case Quaternion v: w.Byte((byte)Tag.Quaternion); w.Quaternion(v); break;
            case NetPlayer v: w.Byte((byte)Tag.Player); w.Int(v.ActorNumber); break;
            default:
                throw new ArgumentException($"Type {arg.GetType().Name} cannot be sent in a remote call.");
        }
    }

    /// <summary>Walks an argument list without building it, so the service can refuse a bad one before relaying.</summary>
    public static void Skip(ref WireReader r)
    {
        int count = r.Byte();
        if (count > NetProtocol.MaxArguments) throw new MalformedMessageException("too many arguments");
        for (int i = 0; i < count; i++)
        {
            var tag = (Tag)r.Byte();
            switch (tag)
            {
                case Tag.Null: break;
                case Tag.Int or Tag.Float or Tag.Player: r.Raw(4); break;
                case Tag.Bool: r.Bool(); break;
                case Tag.Byte: r.Raw(1); break;
                case Tag.String: r.SkipString(MaxItemBytes); break;
                case Tag.ByteArray: r.Bytes(MaxItemBytes); break;
                case Tag.IntArray or Tag.FloatArray: r.Raw(4 * r.Length(MaxItemBytes / 4, 4)); break;
                case Tag.StringArray:
                    int n = r.Length(MaxItemBytes);
                    for (int k = 0; k < n; k++) r.SkipString(MaxItemBytes);
                    break;
                case Tag.Vector3: r.Raw(12); break;
                case Tag.Quaternion: r.Raw(16); break;
                default: throw new MalformedMessageException($"unknown argument tag {(byte)tag}");
            }
        }
    }

    public static object?[] Read(ref WireReader r, Func<int, NetPlayer> player)
    {
        int count = r.Byte();
        if (count > NetProtocol.MaxArguments) throw new MalformedMessageException("too many arguments");
        if (count == 0) return [];
        var args = new object?[count];
        for (int i = 0; i < count; i++)
        {
            var tag = (Tag)r.Byte();
            args[i] = tag switch
            {
                Tag.Null => null,
                Tag.Int => r.Int(),
                Tag.Float => r.Float(),
                Tag.Bool => r.Bool(),
                Tag.Byte => r.Byte(),
                Tag.String => r.String(MaxItemBytes),
                Tag.ByteArray => r.Bytes(MaxItemBytes).ToArray(),
                Tag.IntArray => ReadInts(ref r),
                Tag.FloatArray => ReadFloats(ref r),
                Tag.StringArray => ReadStrings(ref r),
                Tag.Vector3 => r.Vector3(),
                Tag.Quaternion => r.Quaternion(),
                Tag.Player => player(r.Int()),
                _ => throw new MalformedMessageException($"unknown argument tag {(byte)tag}"),
            };
        }
        return args;
    }

    private static int[] ReadInts(ref WireReader r)
    {
        var a = new int[r.Length(MaxItemBytes / 4, 4)];
        for (int i = 0; i < a.Length; i++) a[i] = r.Int();
        return a;
    }

    private static float[] ReadFloats(ref WireReader r)
    {
        var a = new float[r.Length(MaxItemBytes / 4, 4)];
        for (int i = 0; i < a.Length; i++) a[i] = r.Float();
        return a;
    }

    private static string[] ReadStrings(ref WireReader r)
    {
        var a = new string[r.Length(MaxItemBytes)];
        for (int i = 0; i < a.Length; i++) a[i] = r.String(MaxItemBytes);
        return a;
    }
}
