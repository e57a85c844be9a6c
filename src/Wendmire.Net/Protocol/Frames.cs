namespace Wendmire.Net.Protocol;

internal delegate void FrameSink(ReadOnlySpan<byte> frame);

/// <summary>
/// Packs small messages into one transport send ([varint length][message] …). One reliable packet per frame
/// instead of per message keeps the transport's reliable window from capping throughput.
/// </summary>
internal sealed class Outbox
{
    /// <summary>Stays under a common path MTU so a frame is one datagram and never fragments.</summary>
    public const int FlushThreshold = 1100;

    private readonly WireWriter _frame;
    private readonly int _threshold;

    /// <param name="threshold">Frames are sent once they reach this size; an unreliable channel passes its datagram size.</param>
    public Outbox(int threshold = FlushThreshold)
    {
        _threshold = threshold;
        _frame = new WireWriter(threshold + 64);
    }

    /// <summary>Whether a message fits one frame of this outbox alone.</summary>
    public bool Fits(int messageBytes) => messageBytes + 5 <= _threshold;

    /// <summary>Scratch writer for composing one message before <see cref="Commit"/>.</summary>
    public WireWriter Message { get; } = new(256);

    public bool HasData => _frame.Length > 0;

    public void Commit(FrameSink sink)
    {
        Append(Message.Span, sink);
        Message.Clear();
    }

    public void Append(ReadOnlySpan<byte> message, FrameSink sink)
    {
        if (_frame.Length > 0 && _frame.Length + message.Length + 5 > _threshold) Flush(sink);
        _frame.VarUInt((uint)message.Length);
        _frame.Raw(message);
        if (_frame.Length >= _threshold) Flush(sink);
    }

    public void Flush(FrameSink sink)
    {
        if (_frame.Length == 0) return;
        sink(_frame.Span);
        _frame.Clear();
    }

    public void Discard()
    {
        _frame.Clear();
        Message.Clear();
    }
}

internal enum FrameStep { Message, Skipped, End, Broken }

internal static class Frames
{
    /// <summary>
    /// Takes the next message off a frame. A message over the limit is skipped whole (its length is known); a
    /// length that runs past the end makes the rest of the frame unusable (<see cref="FrameStep.Broken"/>).
    /// </summary>
    public static FrameStep Next(ref ReadOnlySpan<byte> frame, int maxMessage, out ReadOnlySpan<byte> message, out string? error)
    {
        message = default;
        error = null;
        if (frame.IsEmpty) return FrameStep.End;
        uint length = 0;
        int i = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (i >= frame.Length || shift >= 35)
            {
                error = "bad length prefix";
                return FrameStep.Broken;
            }
            byte b = frame[i++];
            length |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (length == 0 || length > (uint)(frame.Length - i))
        {
            error = length == 0 ? "empty message" : "truncated frame";
            return FrameStep.Broken;
        }
        message = frame.Slice(i, (int)length);
        frame = frame[(i + (int)length)..];
        if (length <= (uint)maxMessage) return FrameStep.Message;
        error = $"message of {length} bytes over the limit of {maxMessage}";
        return FrameStep.Skipped;
    }
}

internal static class WireProps
{
    public static void Write(WireWriter w, IEnumerable<KeyValuePair<string, string>> props)
    {
        var list = props as IReadOnlyCollection<KeyValuePair<string, string>> ?? props.ToList();
        if (list.Count > NetProtocol.MaxProperties) throw new ArgumentException($"At most {NetProtocol.MaxProperties} properties.");
        w.Byte((byte)list.Count);
        foreach (var (k, v) in list)
        {
            Check(k, NetProtocol.MaxPropertyKeyBytes, "key");
            Check(v, NetProtocol.MaxPropertyValueBytes, "value");
            w.String(k);
            w.String(v);
        }
    }

    private static void Check(string? s, int max, string what)
    {
        if (s is null) throw new ArgumentException($"A property {what} may not be null.");
        if (System.Text.Encoding.UTF8.GetByteCount(s) > max) throw new ArgumentException($"A property {what} is longer than {max} bytes.");
    }

    /// <summary>Reads properties in order; a repeated key keeps its last value at its first position.</summary>
    public static List<KeyValuePair<string, string>> Read(ref WireReader r)
    {
        int n = r.Byte();
        if (n > NetProtocol.MaxProperties) throw new MalformedMessageException("too many properties");
        var list = new List<KeyValuePair<string, string>>(n);
        for (int i = 0; i < n; i++)
        {
            var k = r.String(NetProtocol.MaxPropertyKeyBytes);
            var v = r.String(NetProtocol.MaxPropertyValueBytes);
            int at = list.FindIndex(p => p.Key == k);
            if (at >= 0) list[at] = new(k, v);
            else list.Add(new(k, v));
        }
        return list;
    }

    public static Dictionary<string, string> ReadDictionary(ref WireReader r) =>
        new(Read(ref r), StringComparer.Ordinal);
}
