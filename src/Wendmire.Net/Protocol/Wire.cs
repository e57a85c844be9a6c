/*
 * Encodes and decodes the primitive values that messages are built from: little-endian fixed-width
 * numbers, varints of seven bits per byte, and text or byte runs behind a varint length.
 * WireWriter appends through Grow, which makes room and moves the end; WireReader consumes through
 * Take, which checks bounds and moves the position. Values carry no type tags, so a reader must
 * ask for the same types in the order they were written.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Wendmire.Net.Protocol;

/// <summary>A frame or message from the wire that does not parse. Caught where frames enter, never escapes.</summary>
internal sealed class MalformedMessageException(string message) : Exception(message);

/// <summary>Growable little-endian writer; reused per connection so steady traffic allocates nothing.</summary>
internal sealed class WireWriter
{
    private byte[] _buffer;
    private int _length;

    public WireWriter(int capacity = 256) => _buffer = new byte[capacity];

    public int Length => _length;
    /// <summary>
    /// A view of the live buffer, not a copy: writing after Clear overwrites what it shows, so use
    /// it up or take ToArray first.
    /// </summary>
    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, _length);
    public byte[] ToArray() => Span.ToArray();
    public void Clear() => _length = 0;

    /// <summary>Drops everything after <paramref name="length"/>; used to undo a half-written message.</summary>
    public void Truncate(int length) => _length = length;

    /// <summary>
    /// Reserves bytes at the end for the caller to fill. They may hold old data, since Clear and
    /// Truncate only move the length, and a later Grow may replace the array, so fill the span at
    /// once.
    /// </summary>
    private Span<byte> Grow(int count)
    {
        // Doubling keeps copies rare; the other bound covers one large write: 200 used of 256 plus
        // 1000 more gives 1200, not 512.
        if (_length + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    public void Byte(byte value) => Grow(1)[0] = value;
    public void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);
    public void Int(int value) => BinaryPrimitives.WriteInt32LittleEndian(Grow(4), value);
    public void Long(long value) => BinaryPrimitives.WriteInt64LittleEndian(Grow(8), value);
    public void Float(float value) => BinaryPrimitives.WriteSingleLittleEndian(Grow(4), value);

    /// <summary>
    /// Low seven bits go first, and a set high bit means more follow: 300 becomes AC 02. Zero still
    /// takes one byte, the largest value five.
    /// </summary>
    public void VarUInt(uint value)
    {
        while (value >= 0x80)
        {
            Byte((byte)(value | 0x80));
            value >>= 7;
        }
        Byte((byte)value);
    }

    public void VarULong(ulong value)
    {
        while (value >= 0x80)
        {
            Byte((byte)(value | 0x80));
            value >>= 7;
        }
        Byte((byte)value);
    }

    public void String(string value)
    {
        // The prefix counts bytes, not chars, and precedes the text, so the size is measured
        // before encoding.
        int count = Encoding.UTF8.GetByteCount(value);
        VarUInt((uint)count);
        Encoding.UTF8.GetBytes(value, Grow(count));
    }

    public void Bytes(ReadOnlySpan<byte> value)
    {
        VarUInt((uint)value.Length);
        Raw(value);
    }

    /// <summary>
    /// Writes no length, so the reader must know the count or take the rest.
    /// </summary>
    public void Raw(ReadOnlySpan<byte> value) => value.CopyTo(Grow(value.Length));

    public void Vector3(Vector3 v)
    {
        Float(v.X);
        Float(v.Y);
        Float(v.Z);
    }

    public void Quaternion(Quaternion q)
    {
        Float(q.X);
        Float(q.Y);
        Float(q.Z);
        Float(q.W);
    }
}

/// <summary>Bounds-checked reader: every read that would run past the end throws <see cref="MalformedMessageException"/>.</summary>
internal ref struct WireReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _pos = 0;
    }

    public int Position => _pos;
    public int Remaining => _data.Length - _pos;
    public bool AtEnd => _pos >= _data.Length;

    private ReadOnlySpan<byte> Take(int count)
    {
        // Comparing with what is left, instead of adding count to the position, cannot overflow on
        // a huge count.
        if (count < 0 || count > _data.Length - _pos) throw new MalformedMessageException("truncated message");
        var span = _data.Slice(_pos, count);
        _pos += count;
        return span;
    }

    public byte Byte() => Take(1)[0];

    public bool Bool() => Byte() switch
    {
        0 => false,
        1 => true,
        _ => throw new MalformedMessageException("bad bool"),
    };

    public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public long Long() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>
    /// Reverses the writer's coding: AC 02 gives 44 + (2 &lt;&lt; 7) = 300. A fifth byte that still
    /// has its high bit set is refused.
    /// </summary>
    public uint VarUInt()
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Byte();
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return result;
        }
        throw new MalformedMessageException("bad varint");
    }

    public ulong VarULong()
    {
        ulong result = 0;
        // Shifts 0 to 63 allow ten bytes, as many as a full 64-bit value needs.
        for (int shift = 0; shift < 70; shift += 7)
        {
            byte b = Byte();
            result |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return result;
        }
        throw new MalformedMessageException("bad varint");
    }

    /// <summary>A length prefix, refused when above <paramref name="max"/> or beyond the bytes that are left.</summary>
    public int Length(int max, int bytesPerItem = 1)
    {
        uint n = VarUInt();
        if (n > (uint)max) throw new MalformedMessageException($"length {n} over limit {max}");
        // Widened to long so the product cannot wrap: 10 items of 4 bytes need 40 bytes left.
        if ((long)n * bytesPerItem > Remaining) throw new MalformedMessageException("length past end");
        return (int)n;
    }

    public string String(int maxBytes)
    {
        int n = Length(maxBytes);
        var bytes = Take(n);
        try
        {
            // Decoder failures are rethrown as the malformed-message type, so callers handle one
            // exception for bad input.
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new MalformedMessageException("bad utf-8");
        }
    }

    /// <summary>A text's UTF-8 bytes, checked but not decoded.</summary>
    public ReadOnlySpan<byte> Utf8(int maxBytes)
    {
        var bytes = Take(Length(maxBytes));
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw new MalformedMessageException("bad utf-8");
        return bytes;
    }

    /// <summary>Passes over a text without building it, but refuses one that is not valid UTF-8.</summary>
    public void SkipString(int maxBytes)
    {
        if (!System.Text.Unicode.Utf8.IsValid(Take(Length(maxBytes)))) throw new MalformedMessageException("bad utf-8");
    }

    public ReadOnlySpan<byte> Bytes(int max) => Take(Length(max));
    public ReadOnlySpan<byte> Raw(int count) => Take(count);
    public ReadOnlySpan<byte> Rest() => Take(Remaining);

    /// <summary>
    /// Arguments are evaluated left to right, which matches the writer's X, Y, Z order.
    /// </summary>
    public Vector3 Vector3() => new(Float(), Float(), Float());
    public Quaternion Quaternion() => new(Float(), Float(), Float(), Float());

    /// <summary>
    /// Call after the last field, so a message longer than its layout is refused.
    /// </summary>
    public void ExpectEnd()
    {
        if (!AtEnd) throw new MalformedMessageException("trailing bytes");
    }

    /// <summary>
    /// The second argument makes invalid bytes throw instead of decoding to replacement characters;
    /// String relies on that.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
}
