using System.Buffers.Binary;

namespace Wendmire.Engine;

/// <summary>The three sample rates voice travels at.</summary>
public enum VoiceBandwidth
{
    Narrow = 8000,
    Wide = 16000,
    UltraWide = 32000,
}

/// <summary>
/// What a speaker needs to decode a talker: the codec's index in <see cref="VoiceCodecs"/> and the bandwidth,
/// carried in the low byte of an int. Bits 0-1 hold the bandwidth (bit 0 narrow, else bit 1 wide, else
/// ultra-wide), bits 2-7 the codec index.
/// </summary>
public readonly record struct VoiceSettings(int Codec, VoiceBandwidth Bandwidth)
{
    /// <summary>Frames are this long everywhere.</summary>
    public const int FRAME_MS = 20;

    public int Frequency => (int)Bandwidth;

    /// <summary>Samples in one frame.</summary>
    public int FrameSamples => Frequency * FRAME_MS / 1000;

    /// <summary>The settings value as the sender writes it: narrow 1, wide 2, ultra-wide 0, the codec shifted by 2.</summary>
    public int Value
    {
        get
        {
            int bits = Bandwidth switch
            {
                VoiceBandwidth.Narrow => 1,
                VoiceBandwidth.Wide => 2,
                _ => 0,
            };
            return ((Codec & 0x3F) << 2) | bits;
        }
    }

    /// <summary>Reads a settings value; only its low byte counts.</summary>
    public static VoiceSettings FromValue(int value)
    {
        int b = value & 0xFF;
        var bandwidth = (b & 1) != 0 ? VoiceBandwidth.Narrow : (b & 2) != 0 ? VoiceBandwidth.Wide : VoiceBandwidth.UltraWide;
        return new VoiceSettings(b >> 2, bandwidth);
    }

    /// <summary>The settings the package sends with unless told otherwise: the first codec, wide band.</summary>
    public static VoiceSettings Default => new(VoiceCodecs.OPUS, VoiceBandwidth.Wide);

    public override string ToString() => $"{VoiceCodecs.NameOf(Codec)} at {Frequency} Hz";
}

/// <summary>
/// A frames message: frames one after another, each a 4-byte little-endian signed length N, 2 reserved bytes
/// (written 0, never read) and N bytes of encoded audio.
/// </summary>
public static class VoiceFrames
{
    public const int HEADER = 6;

    /// <summary>A message past this is dropped unread: more than any honest sender puts in one.</summary>
    public const int MAX_MESSAGE_BYTES = 8 * 1024;

    /// <summary>The most frames one message carries (half a second).</summary>
    public const int MAX_FRAMES = 25;

    /// <summary>A message of the given frames.</summary>
    public static byte[] Pack(IReadOnlyList<byte[]> frames)
    {
        int size = 0;
        foreach (var f in frames) size += HEADER + f.Length;
        var message = new byte[size];
        int at = 0;
        foreach (var f in frames)
        {
            BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(at), f.Length);
            at += HEADER;
            f.CopyTo(message, at);
            at += f.Length;
        }
        return message;
    }

    /// <summary>
    /// Walks a message into the (offset, length) of each frame's data. False, with nothing listed and the reason,
    /// when the message is too big, holds too many frames, or a length does not fit in what remains.
    /// </summary>
    public static bool TryUnpack(ReadOnlySpan<byte> message, List<(int Offset, int Length)> frames, out string? error)
    {
        frames.Clear();
        error = null;
        if (message.Length > MAX_MESSAGE_BYTES)
        {
            error = $"a frames message of {message.Length} bytes is over {MAX_MESSAGE_BYTES}";
            return false;
        }
        int at = 0;
        while (at < message.Length)
        {
            int remaining = message.Length - at;
            if (remaining < HEADER)
            {
                error = $"{remaining} bytes left over after frame {frames.Count}";
                break;
            }
            int n = BinaryPrimitives.ReadInt32LittleEndian(message[at..]);
            if (n < 0 || n > remaining - HEADER)
            {
                error = $"frame {frames.Count} claims {n} bytes with {remaining - HEADER} left";
                break;
            }
            if (frames.Count == MAX_FRAMES)
            {
                error = $"more than {MAX_FRAMES} frames in one message";
                break;
            }
            frames.Add((at + HEADER, n));
            at += HEADER + n;
        }
        if (error is null) return true;
        frames.Clear();
        return false;
    }
}
