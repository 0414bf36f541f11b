using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Lanternfall.Tools.DevServer.Game;

/// <summary>
/// Builds a message body the way the client's byte buffer reads it: big-endian numbers, and big-endian
/// prefixes before strings (16 bits) and byte blocks (32 bits).
/// </summary>
public sealed class OutgoingMessage
{
    private readonly ArrayBufferWriter<byte> body = new(64);

    public int Length => body.WrittenCount;

    public ReadOnlySpan<byte> Body => body.WrittenSpan;

    public OutgoingMessage WriteByte(byte value)
    {
        body.GetSpan(1)[0] = value;
        body.Advance(1);
        return this;
    }

    public OutgoingMessage WriteBoolean(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public OutgoingMessage WriteShort(short value)
    {
        BinaryPrimitives.WriteInt16BigEndian(body.GetSpan(2), value);
        body.Advance(2);
        return this;
    }

    public OutgoingMessage WriteInt(int value)
    {
        BinaryPrimitives.WriteInt32BigEndian(body.GetSpan(4), value);
        body.Advance(4);
        return this;
    }

    public OutgoingMessage WriteLong(long value)
    {
        BinaryPrimitives.WriteInt64BigEndian(body.GetSpan(8), value);
        body.Advance(8);
        return this;
    }

    public OutgoingMessage WriteDouble(double value)
    {
        BinaryPrimitives.WriteDoubleBigEndian(body.GetSpan(8), value);
        body.Advance(8);
        return this;
    }

    /// <summary>A string for the client's ReadString: 16-bit big-endian byte count, then UTF-8.</summary>
    public OutgoingMessage WriteString(string value)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        if (count > short.MaxValue)
        {
            throw new ArgumentException($"text of {count} UTF-8 bytes is longer than the client's ReadString takes", nameof(value));
        }

        var span = body.GetSpan(2 + count);
        BinaryPrimitives.WriteInt16BigEndian(span, (short)count);
        Encoding.UTF8.GetBytes(value, span[2..]);
        body.Advance(2 + count);
        return this;
    }

    /// <summary>A string for the client's ReadUTF: length code of the byte count + 1 (0 for null), then UTF-8.</summary>
    public OutgoingMessage WriteUtf(string? value)
    {
        var count = value is null ? -1 : Encoding.UTF8.GetByteCount(value);
        var span = body.GetSpan(4 + Math.Max(count, 0));
        var size = FrameCodec.WriteLengthCode(span, count + 1);
        if (value is not null)
        {
            Encoding.UTF8.GetBytes(value, span[size..]);
        }

        body.Advance(size + Math.Max(count, 0));
        return this;
    }

    /// <summary>A byte block for the client's ReadBytes: 32-bit big-endian count, then the bytes.</summary>
    public OutgoingMessage WriteBytes(ReadOnlySpan<byte> value)
    {
        var span = body.GetSpan(4 + value.Length);
        BinaryPrimitives.WriteInt32BigEndian(span, value.Length);
        value.CopyTo(span[4..]);
        body.Advance(4 + value.Length);
        return this;
    }
}
