/*
 * Times a full write and read of one fixed message, by hand-written big-endian span code and by
 * ByteBuffer. Setup fills the field arrays both sides share, then runs each side once and compares
 * their results. Each round trip returns a checksum over every decoded field plus the message
 * length, which keeps the work from being optimised away and lets Setup detect a disagreement. The
 * order of fields must therefore match in all the writing and reading code.
 */
using System.Buffers.Binary;
using System.Text;
using BenchmarkDotNet.Attributes;
using Lanternfall.Client.Net;

namespace Lanternfall.Bench.Net;

/// <summary>
/// Encoding and decoding a 1 KB message (an id, 64 ints, 32 longs, 32 doubles, 8 texts with length codes and
/// 6 booleans) through the byte buffer, against a loop of BinaryPrimitives calls over the same fields into one
/// array. Goal: at least 0.5 times the baseline's speed, a time ratio of at most 2.
/// </summary>
[MemoryDiagnoser]
public class ByteBufferBenchmark
{
    private const int Ints = 64;
    private const int Longs = 32;
    private const int Doubles = 32;
    private const int Texts = 8;
    private const int Flags = 6;
    /// <summary>
    /// The fields fill this exactly: 2 for the id, 256 each for ints, longs and doubles, 8 × 31 =
    /// 248 for the texts and 6 for the flags make 1,024. Raising a count or lengthening a text
    /// without raising this makes the raw writer run out of span and throw.
    /// </summary>
    private const int MessageLength = 1024;

    private readonly int[] ints = new int[Ints];
    private readonly long[] longs = new long[Longs];
    private readonly double[] doubles = new double[Doubles];
    private readonly string[] texts = new string[Texts];
    private readonly byte[] raw = new byte[MessageLength];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives the same values in each benchmark process, so both sides encode
        // identical data.
        var random = new Random(7);
        for (var i = 0; i < Ints; i++)
        {
            ints[i] = random.Next();
        }

        for (var i = 0; i < Longs; i++)
        {
            longs[i] = random.NextInt64();
        }

        for (var i = 0; i < Doubles; i++)
        {
            doubles[i] = random.NextDouble();
        }

        for (var i = 0; i < Texts; i++)
        {
            // Two digits keep each text at 30 ASCII characters, hence 30 bytes in UTF-8.
            texts[i] = "player-" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture) + "-lantern-of-the-north";
        }

        // Compares checksums, not the encoded bytes. The sum of the longs can pass the range of
        // long, but unchecked arithmetic wraps both sides alike.
        if (ByteBufferRoundTrip() != RawRoundTrip())
        {
            throw new InvalidOperationException("the two encodings disagree");
        }
    }

    [Benchmark(Baseline = true)]
    public long RawRoundTrip()
    {
        var span = raw.AsSpan();
        var p = 0;
        BinaryPrimitives.WriteInt16BigEndian(span[p..], 1001);
        p += 2;
        foreach (var v in ints)
        {
            BinaryPrimitives.WriteInt32BigEndian(span[p..], v);
            p += 4;
        }

        foreach (var v in longs)
        {
            BinaryPrimitives.WriteInt64BigEndian(span[p..], v);
            p += 8;
        }

        foreach (var v in doubles)
        {
            BinaryPrimitives.WriteDoubleBigEndian(span[p..], v);
            p += 8;
        }

        foreach (var t in texts)
        {
            // The text is encoded one byte ahead, since its byte count is known only afterwards;
            // the length code then goes into the gap. The code counts itself: 30 bytes give 0x80 +
            // 31 = 0x9F. One byte can hold this for at most 126 bytes of text.
            var n = Encoding.UTF8.GetBytes(t, span[(p + 1)..]);
            span[p] = (byte)(0x80 + n + 1);
            p += 1 + n;
        }

        for (var i = 0; i < Flags; i++)
        {
            span[p++] = (byte)(i & 1);
        }

        // Copies out just the written part, so reading works on a separate array and the copy
        // counts towards the baseline's time and allocation.
        var message = span[..p].ToArray();
        return RawRead(message);
    }

    [Benchmark]
    public long ByteBufferRoundTrip()
    {
        var buffer = new ByteBuffer();
        buffer.WriteShort(1001);
        foreach (var v in ints)
        {
            buffer.WriteInt(v);
        }

        foreach (var v in longs)
        {
            buffer.WriteLong(v);
        }

        foreach (var v in doubles)
        {
            buffer.WriteDouble(v);
        }

        foreach (var t in texts)
        {
            buffer.WriteUTF(t);
        }

        for (var i = 0; i < Flags; i++)
        {
            buffer.WriteBoolean((i & 1) == 1);
        }

        // Reading goes through a second buffer built from the finished bytes.
        var reader = new ByteBuffer(buffer.ToBytes());
        long sum = reader.ReadShort();
        for (var i = 0; i < Ints; i++)
        {
            sum += reader.ReadInt();
        }

        for (var i = 0; i < Longs; i++)
        {
            sum += reader.ReadLong();
        }

        for (var i = 0; i < Doubles; i++)
        {
            // NextDouble yields values below 1, which a plain cast would cut to 0; scaling by
            // 1,000 keeps three decimals in the checksum.
            sum += (long)(reader.ReadDouble() * 1000);
        }

        for (var i = 0; i < Texts; i++)
        {
            sum += reader.ReadUTF()!.Length;
        }

        for (var i = 0; i < Flags; i++)
        {
            sum += reader.ReadBoolean() ? 1 : 0;
        }

        return sum + reader.GetStreamLen();
    }

    /// <summary>
    /// Decodes in the order RawRoundTrip writes, moving p by each field's width, and forms the same
    /// checksum as ByteBufferRoundTrip.
    /// </summary>
    private static long RawRead(byte[] message)
    {
        ReadOnlySpan<byte> span = message;
        var p = 0;
        long sum = BinaryPrimitives.ReadInt16BigEndian(span);
        p += 2;
        for (var i = 0; i < Ints; i++, p += 4)
        {
            sum += BinaryPrimitives.ReadInt32BigEndian(span[p..]);
        }

        for (var i = 0; i < Longs; i++, p += 8)
        {
            sum += BinaryPrimitives.ReadInt64BigEndian(span[p..]);
        }

        for (var i = 0; i < Doubles; i++, p += 8)
        {
            sum += (long)(BinaryPrimitives.ReadDoubleBigEndian(span[p..]) * 1000);
        }

        for (var i = 0; i < Texts; i++)
        {
            // Undoes the length code: 0x9F - 0x80 - 1 = 30 bytes of text.
            var n = span[p] - 0x80 - 1;
            sum += Encoding.UTF8.GetString(span.Slice(p + 1, n)).Length;
            p += 1 + n;
        }

        for (var i = 0; i < Flags; i++)
        {
            sum += span[p++];
        }

        return sum + message.Length;
    }
}
