using System.Buffers.Binary;

namespace Lanternfall.Tools.DevServer.Game;

/// <summary>
/// The frame format of the game connection, the same in both directions: the length code of the body length
/// (1, 2 or 4 bytes, told apart by the high bits of the first byte), then the body.
/// </summary>
public static class FrameCodec
{
    /// <summary>The largest body a length code can describe.</summary>
    public const int MaxBodyLength = 0x1FFFFFFF;

    /// <summary>The width of the shortest length code of <paramref name="length"/>.</summary>
    public static int LengthCodeSize(int length) => length switch
    {
        < 0 or > MaxBodyLength => throw new ArgumentOutOfRangeException(nameof(length), length, "a length code holds 0 to 536870911"),
        <= 0x7F => 1,
        < 0x4000 => 2,
        _ => 4,
    };

    /// <summary>Writes the shortest length code of <paramref name="length"/>; returns its width.</summary>
    public static int WriteLengthCode(Span<byte> destination, int length)
    {
        var size = LengthCodeSize(length);
        switch (size)
        {
            case 1:
                destination[0] = (byte)(0x80 + length);
                break;
            case 2:
                BinaryPrimitives.WriteUInt16BigEndian(destination, (ushort)(0x4000 + length));
                break;
            default:
                BinaryPrimitives.WriteInt32BigEndian(destination, 0x20000000 + length);
                break;
        }

        return size;
    }

    /// <summary>A whole frame: the length code, then <paramref name="body"/>.</summary>
    public static byte[] Frame(ReadOnlySpan<byte> body)
    {
        var frame = new byte[LengthCodeSize(body.Length) + body.Length];
        var size = WriteLengthCode(frame, body.Length);
        body.CopyTo(frame.AsSpan(size));
        return frame;
    }

    /// <summary>
    /// Reads a length code at the start of <paramref name="source"/>. False when more bytes are needed; throws
    /// <see cref="InvalidDataException"/> on a first byte below 0x20, which no length code starts with.
    /// </summary>
    public static bool TryReadLengthCode(ReadOnlySpan<byte> source, out int length, out int size)
    {
        length = 0;
        size = 0;
        if (source.IsEmpty)
        {
            return false;
        }

        var first = source[0];
        size = first >= 0x80 ? 1 : first >= 0x40 ? 2 : first >= 0x20 ? 4 : 0;
        if (size == 0)
        {
            throw new InvalidDataException($"invalid length code: first byte 0x{first:X2}");
        }

        if (source.Length < size)
        {
            return false;
        }

        length = size switch
        {
            1 => first - 0x80,
            2 => BinaryPrimitives.ReadUInt16BigEndian(source) - 0x4000,
            _ => BinaryPrimitives.ReadInt32BigEndian(source) - 0x20000000,
        };
        return true;
    }
}
