using System.Buffers.Binary;
using System.Text;

namespace Lanternfall.Tools.DevServer.Game;

/// <summary>
/// Reads a message body the way the client's byte buffer wrote it: big-endian numbers, but a 16-bit
/// little-endian prefix before a string and a 32-bit little-endian one before a byte block.
/// </summary>
public ref struct IncomingMessage
{
    private readonly ReadOnlySpan<byte> body;
    private int position;

    public IncomingMessage(ReadOnlySpan<byte> body)
    {
        this.body = body;
        position = 0;
    }

    public readonly int Remaining => body.Length - position;

    public byte ReadByte() => Take(1)[0];

    public bool ReadBoolean() => Take(1)[0] != 0;

    public short ReadShort() => BinaryPrimitives.ReadInt16BigEndian(Take(2));

    public int ReadInt() => BinaryPrimitives.ReadInt32BigEndian(Take(4));

    public long ReadLong() => BinaryPrimitives.ReadInt64BigEndian(Take(8));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleBigEndian(Take(8));

    /// <summary>A string written by the client's WriteString: 16-bit little-endian byte count, UTF-8.</summary>
    public string ReadString()
    {
        int count = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        return Encoding.UTF8.GetString(Take(count));
    }

    /// <summary>A string written by the client's WriteUTF: length code of count + 1 (0 is null), UTF-8.</summary>
    public string? ReadUtf()
    {
        if (!FrameCodec.TryReadLengthCode(body[position..], out var code, out var size))
        {
            throw new InvalidDataException("message ends inside a length code");
        }

        position += size;
        return code == 0 ? null : Encoding.UTF8.GetString(Take(code - 1));
    }

    /// <summary>A byte block written by the client's WriteBytes: 32-bit little-endian count, then the bytes.</summary>
    public byte[] ReadBytes()
    {
        var count = BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        if (count < 0)
        {
            throw new InvalidDataException($"negative byte count {count}");
        }

        return Take(count).ToArray();
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > body.Length - position)
        {
            throw new InvalidDataException($"message ends early: {count} bytes wanted at offset {position}, {body.Length - position} left");
        }

        var span = body.Slice(position, count);
        position += count;
        return span;
    }
}
