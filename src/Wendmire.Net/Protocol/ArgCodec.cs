/*
 * Converts remote-call arguments between .NET values and a tagged wire form: one count byte, then
 * for each argument an ArgKind byte followed by its payload. Write produces that form; ReadInto
 * fills the typed slots of a CallArgs, Read builds an array of boxed values, and Skip walks the
 * same bytes and keeps nothing. All four switch over the same tags, so a change to one kind's
 * layout has to be made in each of them. KindOf maps .NET types to the tags by which
 * RemoteMethodCache matches overloads. No state is held between calls: the read position lives in
 * the WireReader passed by ref.
 */
using System.Numerics;

namespace Wendmire.Net.Protocol;

/// <summary>The argument types a remote call may carry, as their tags on the wire.</summary>
internal enum ArgKind : byte
{
    /// <summary>
    /// The numbers are cast to bytes and sent, so renumbering a kind breaks peers that still use
    /// the old value. KindOf gives this one for a null value but for no parameter type.
    /// </summary>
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
    /// <summary>
    /// Travels as the actor number alone; the reading side turns it back into a handle through its
    /// player callback.
    /// </summary>
    Player = 12,
}

/// <summary>Writing and reading argument lists, and the checks on reading them.</summary>
internal static class ArgCodec
{
    /// <summary>No single text or array may be longer than this; the message limit applies on top.</summary>
    internal const int MaxItemBytes = 1 << 20;

    /// <summary>
    /// Binds to the Type overload of KindOf. Passed as object, a Type would be judged by its own
    /// runtime type and come back null. The match is exact, so enums, nullable values and object
    /// are not supported.
    /// </summary>
    public static bool IsSupportedParameter(Type type) => KindOf(type) is not null;

    /// <summary>The kind a parameter of this type takes; null for a type that cannot travel.</summary>
    public static ArgKind? KindOf(Type type) =>
        type == typeof(int) ? ArgKind.Int : type == typeof(float) ? ArgKind.Float : type == typeof(bool) ? ArgKind.Bool :
        type == typeof(string) ? ArgKind.String : type == typeof(byte) ? ArgKind.Byte : type == typeof(byte[]) ? ArgKind.ByteArray :
        type == typeof(int[]) ? ArgKind.IntArray : type == typeof(float[]) ? ArgKind.FloatArray :
        type == typeof(string[]) ? ArgKind.StringArray : type == typeof(Vector3) ? ArgKind.Vector3 :
        type == typeof(Quaternion) ? ArgKind.Quaternion : type == typeof(NetPlayer) ? ArgKind.Player : null;

    /// <summary>The kind of a value; <see cref="ArgKind.Null"/> for null, and null for a type that cannot travel.</summary>
    public static ArgKind? KindOf(object? value) => value is null ? ArgKind.Null : KindOf(value.GetType());

    /// <summary>Reads an argument list into typed slots: value arguments are not boxed.</summary>
    public static void ReadInto(ref WireReader r, CallArgs into, Func<int, NetPlayer> player)
    {
        int count = r.Byte();
        if (count > NetProtocol.MaxArguments) throw new MalformedMessageException("too many arguments");
        // Set before the slots are filled, so that if a later read throws, CallArgs.Release still
        // clears every reference stored so far.
        into.Count = count;
        for (int i = 0; i < count; i++)
        {
            var tag = (ArgKind)r.Byte();
            // The kind tells which typed slot holds argument i; the other slots at i may still
            // carry values from an earlier use of the pooled instance.
            into.Kinds[i] = tag;
            switch (tag)
            {
                case ArgKind.Null: into.Refs[i] = null; break;
                case ArgKind.Int: into.Ints[i] = r.Int(); break;
                case ArgKind.Float: into.Floats[i] = r.Float(); break;
                case ArgKind.Bool: into.Bools[i] = r.Bool(); break;
                case ArgKind.Byte: into.Bytes[i] = r.Byte(); break;
                case ArgKind.String: into.Refs[i] = r.String(MaxItemBytes); break;
                // ToArray gives the argument an array of its own, independent of the message
                // buffer.
                case ArgKind.ByteArray: into.Refs[i] = r.Bytes(MaxItemBytes).ToArray(); break;
                case ArgKind.IntArray: into.Refs[i] = ReadInts(ref r); break;
                case ArgKind.FloatArray: into.Refs[i] = ReadFloats(ref r); break;
                case ArgKind.StringArray: into.Refs[i] = ReadStrings(ref r); break;
                case ArgKind.Vector3: into.Vectors[i] = r.Vector3(); break;
                case ArgKind.Quaternion: into.Rotations[i] = r.Quaternion(); break;
                case ArgKind.Player: into.Refs[i] = player(r.Int()); break;
                default:
                    // Only the arguments before the bad tag count as read: an unknown tag in third
                    // place (i = 2) leaves Count at 2, so Describe does not list it.
                    into.Count = i;
                    throw new MalformedMessageException($"unknown argument tag {(byte)tag}");
            }
        }
    }

    /// <summary>
    /// An unsupported value throws only when its turn comes, after the count and the earlier
    /// arguments are already in the writer, so after an exception the writer holds a partial list.
    /// </summary>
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
            case null: w.Byte((byte)ArgKind.Null); break;
            case int v: w.Byte((byte)ArgKind.Int); w.Int(v); break;
            case float v: w.Byte((byte)ArgKind.Float); w.Float(v); break;
            case bool v: w.Byte((byte)ArgKind.Bool); w.Bool(v); break;
            case string v: w.Byte((byte)ArgKind.String); w.String(v); break;
            case byte v: w.Byte((byte)ArgKind.Byte); w.Byte(v); break;
            case byte[] v: w.Byte((byte)ArgKind.ByteArray); w.Bytes(v); break;
            case int[] v:
                w.Byte((byte)ArgKind.IntArray);
                // The length counts elements, not bytes: three ints are sent as tag 7, length 3
                // and 12 bytes of payload. Elements carry no tags of their own.
                w.VarUInt((uint)v.Length);
                foreach (var x in v) w.Int(x);
                break;
            case float[] v:
                w.Byte((byte)ArgKind.FloatArray);
                w.VarUInt((uint)v.Length);
                foreach (var x in v) w.Float(x);
                break;
            case string[] v:
                w.Byte((byte)ArgKind.StringArray);
                w.VarUInt((uint)v.Length);
                foreach (var x in v)
                {
                    // Elements are written as bare strings without a tag, so there is no way to
                    // mark one as null.
                    if (x is null) throw new ArgumentException("A string[] argument may not hold null.");
                    w.String(x);
                }
                break;
            case Vector3 v: w.Byte((byte)ArgKind.Vector3); w.Vector3(v); break;
            case Quaternion v: w.Byte((byte)ArgKind.Quaternion); w.Quaternion(v); break;
            case NetPlayer v: w.Byte((byte)ArgKind.Player); w.Int(v.ActorNumber); break;
            default:
                throw new ArgumentException($"Type {arg.GetType().Name} cannot be sent in a remote call.");
        }
    }

    /// <summary>Walks an argument list without building it, so the service can refuse a bad one before relaying.</summary>
    public static void Skip(ref WireReader r)
    {
        // Must consume exactly the bytes that ReadInto would, under the same limits; otherwise the
        // next tag would be read from the middle of a payload.
        int count = r.Byte();
        if (count > NetProtocol.MaxArguments) throw new MalformedMessageException("too many arguments");
        for (int i = 0; i < count; i++)
        {
            var tag = (ArgKind)r.Byte();
            switch (tag)
            {
                case ArgKind.Null: break;
                case ArgKind.Int or ArgKind.Float or ArgKind.Player: r.Raw(4); break;
                // Goes through Bool rather than Raw(1), so a check made when reading a bool
                // applies here too.
                case ArgKind.Bool: r.Bool(); break;
                case ArgKind.Byte: r.Raw(1); break;
                case ArgKind.String: r.SkipString(MaxItemBytes); break;
                case ArgKind.ByteArray: r.Bytes(MaxItemBytes); break;
                // At most 1,048,576 / 4 = 262,144 elements, so the multiplication stays within 1
                // MiB and cannot overflow.
                case ArgKind.IntArray or ArgKind.FloatArray: r.Raw(4 * r.Length(MaxItemBytes / 4, 4)); break;
                case ArgKind.StringArray:
                    // Strings vary in size, so each has to be walked; the limit applies to the
                    // number of strings and again to each one.
                    int n = r.Length(MaxItemBytes);
                    for (int k = 0; k < n; k++) r.SkipString(MaxItemBytes);
                    break;
                // Three 4-byte floats; the quaternion below has four, hence 16.
                case ArgKind.Vector3: r.Raw(12); break;
                case ArgKind.Quaternion: r.Raw(16); break;
                default: throw new MalformedMessageException($"unknown argument tag {(byte)tag}");
            }
        }
    }

    public static object?[] Read(ref WireReader r, Func<int, NetPlayer> player)
    {
        int count = r.Byte();
        if (count > NetProtocol.MaxArguments) throw new MalformedMessageException("too many arguments");
        // Nothing follows a zero count, and the empty array costs no allocation.
        if (count == 0) return [];
        var args = new object?[count];
        for (int i = 0; i < count; i++)
        {
            var tag = (ArgKind)r.Byte();
            // The arms have no common type, so each value is boxed as what it is: an int stays an
            // int and is not widened to float.
            args[i] = tag switch
            {
                ArgKind.Null => null,
                ArgKind.Int => r.Int(),
                ArgKind.Float => r.Float(),
                ArgKind.Bool => r.Bool(),
                ArgKind.Byte => r.Byte(),
                ArgKind.String => r.String(MaxItemBytes),
                ArgKind.ByteArray => r.Bytes(MaxItemBytes).ToArray(),
                ArgKind.IntArray => ReadInts(ref r),
                ArgKind.FloatArray => ReadFloats(ref r),
                ArgKind.StringArray => ReadStrings(ref r),
                ArgKind.Vector3 => r.Vector3(),
                ArgKind.Quaternion => r.Quaternion(),
                ArgKind.Player => player(r.Int()),
                _ => throw new MalformedMessageException($"unknown argument tag {(byte)tag}"),
            };
        }
        return args;
    }

    private static int[] ReadInts(ref WireReader r)
    {
        // The limit is passed as an element count, with 4 as the size of one element, and is
        // applied before the array is allocated.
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
        // No element size is passed, as strings have no fixed one; each string is then held to the
        // byte limit on its own.
        var a = new string[r.Length(MaxItemBytes)];
        for (int i = 0; i < a.Length; i++) a[i] = r.String(MaxItemBytes);
        return a;
    }
}
