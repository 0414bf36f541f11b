using System.Buffers.Binary;
using System.Globalization;

namespace Lanternfall.Client.Net;

/// <summary>
/// The receive accumulator of one connection: received bytes not yet cut into frames. Each call appends
/// what a read delivered, cuts every whole frame (length code, then body) off the front and enqueues its body
/// as event 0; an incomplete frame, or a length code cut off by the end of the read, waits for more bytes.
/// </summary>
/// <remarks>
/// The unread rest is moved to the front once per read rather than after every frame: the same bytes stay,
/// without moving the tail again for each of many small frames in one read. Used by one read completion at a
/// time, so it needs no lock of its own.
/// </remarks>
internal sealed class FrameAccumulator
{
    private const int ShrinkAbove = 1 << 20;

    private byte[] memStream = new byte[SocketClient.MAX_READ];
    private int length;

    /// <summary>Bytes waiting for the rest of their frame.</summary>
    public long RemainingBytes() => length;

    /// <summary>
    /// Appends <paramref name="bytes"/>, then enqueues every complete frame in stream order. Throws with
    /// " readLength, invalid number:" and the count of unread bytes when a frame starts with a byte below 0x20;
    /// frames cut before it have been delivered.
    /// </summary>
    public void OnReceive(ReadOnlySpan<byte> bytes, INetworkEventSink sink)
    {
        Append(bytes);
        var position = 0;
        try
        {
            while (position < length)
            {
                var remaining = length - position;
                var head = GetHeadLength(memStream[position], remaining);
                if (head > remaining)
                {
                    break;
                }

                var body = GetBodyLength(position, head);
                if ((long)remaining < (long)head + body)
                {
                    break;
                }

                OnReceivedMessage(position + head, body, sink);
                position += head + body;
            }
        }
        finally
        {
            Compact(position);
        }
    }

    /// <summary>Width of the length code that starts with <paramref name="first"/>.</summary>
    internal static int GetHeadLength(byte first, int remaining)
    {
        if (first >= 0x80)
        {
            return 1;
        }

        if (first >= 0x40)
        {
            return 2;
        }

        if (first >= 0x20)
        {
            return 4;
        }

        throw new InvalidDataException(" readLength, invalid number:" + remaining.ToString(CultureInfo.InvariantCulture));
    }

    private int GetBodyLength(int position, int head) => head switch
    {
        1 => memStream[position] - 0x80,
        2 => BinaryPrimitives.ReadUInt16BigEndian(memStream.AsSpan(position, 2)) - 0x4000,
        _ => BinaryPrimitives.ReadInt32BigEndian(memStream.AsSpan(position, 4)) - 0x20000000,
    };

    private void OnReceivedMessage(int start, int count, INetworkEventSink sink)
    {
        var body = count == 0 ? [] : memStream.AsSpan(start, count).ToArray();
        sink.AddEvent(0, new ByteBuffer(body));
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        var end = length + bytes.Length;
        if (end > memStream.Length)
        {
            var capacity = (int)Math.Min(Math.Max((long)memStream.Length * 2, end), Array.MaxLength);
            if (capacity < end)
            {
                throw new InvalidDataException("receive accumulator overflow: " + end.ToString(CultureInfo.InvariantCulture) + " bytes");
            }

            Array.Resize(ref memStream, capacity);
        }

        bytes.CopyTo(memStream.AsSpan(length));
        length = end;
    }

    private void Compact(int position)
    {
        if (position == 0)
        {
            return;
        }

        var rest = length - position;
        if (rest > 0)
        {
            Buffer.BlockCopy(memStream, position, memStream, 0, rest);
        }

        length = rest;
        if (rest == 0 && memStream.Length > ShrinkAbove)
        {
            // One large frame should not pin its size for the rest of the connection.
            memStream = new byte[SocketClient.MAX_READ];
        }
    }
}
