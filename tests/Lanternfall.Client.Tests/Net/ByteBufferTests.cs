/*
 * Pins down the byte format of ByteBuffer and the byte order helpers of Converter. A buffer made
 * empty or with a capacity is for writing, and one made from an array is for reading, so most
 * tests write, take ToBytes and compare the hex or read it back through a second buffer. Fixed
 * rows cover the edges of the length code, the string forms and the failures, and the later tests
 * cover storage: growth, detached content and arrays already handed out. Two tests with random
 * values then check that whatever is written reads back in the same order.
 */
using System.Text;
using CsCheck;
using Lanternfall.Client.Net;

namespace Lanternfall.Client.Tests.Net;

public class ByteBufferTests
{
    /// <summary>
    /// The leading bits of the first byte give the width: 0x80 plus the length in one byte up to
    /// 127, 0x4000 plus it in two up to 16383, 0x20000000 plus it in four up to 536870911. So 300,
    /// which is 0x012C, becomes 412C. The rows sit on both sides of each limit.
    /// </summary>
    [Theory]
    [InlineData(0, "80", 1)]
    [InlineData(10, "8A", 1)]
    [InlineData(127, "FF", 1)]
    [InlineData(128, "4080", 2)]
    [InlineData(300, "412C", 2)]
    [InlineData(16383, "7FFF", 2)]
    [InlineData(16384, "20004000", 4)]
    [InlineData(20000, "20004E20", 4)]
    [InlineData(536870911, "3FFFFFFF", 4)]
    public void LengthCodeTakesTheShortestWidthAndReadsBack(int len, string hex, int width)
    {
        var buffer = new ByteBuffer();
        Assert.Equal(width, buffer.WriteLength(len));
        Assert.Equal(hex, Convert.ToHexString(buffer.ToBytes()));

        var reader = new ByteBuffer(buffer.ToBytes());
        Assert.Equal(len, reader.ReadLength());
        // Nothing is left, so the reader consumed exactly the bytes that were written.
        Assert.Throws<EndOfStreamException>(() => reader.ReadByte());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(536870912)]
    [InlineData(int.MinValue)]
    public void LengthCodeOutOfRangeFailsAndWritesNothing(int len)
    {
        var buffer = new ByteBuffer();
        // A byte already in the buffer makes a partial write visible: afterwards the content must
        // still be just 07.
        buffer.WriteByte(7);
        var e = Assert.ThrowsAny<Exception>(() => buffer.WriteLength(len));
        Assert.Equal(" WriteLength, invalid len:" + len, e.Message);
        Assert.Equal("07", Convert.ToHexString(buffer.ToBytes()));
    }

    /// <summary>
    /// The writer picks the shortest form, but the reader takes 5 in one, two or four bytes. The EE
    /// added behind is read next to show that the code's full width was consumed.
    /// </summary>
    [Theory]
    [InlineData("4005", 5, 2)]
    [InlineData("20000005", 5, 4)]
    [InlineData("85", 5, 1)]
    public void ReaderAcceptsEveryWidthForAValue(string hex, int value, int consumed)
    {
        var reader = new ByteBuffer(Convert.FromHexString(hex + "EE"));
        Assert.Equal(value, reader.ReadLength());
        Assert.Equal(0xEE, reader.ReadByte());
        Assert.Equal(consumed + 1, reader.GetStreamLen());
    }

    [Fact]
    public void InvalidLengthCodeLeavesThePositionOnTheByte()
    {
        // 0x1F has none of the three top bits set, so it announces no width. The failed read does
        // not move on, and the same byte can be read again as 31.
        var reader = new ByteBuffer([0x1F]);
        var e = Assert.ThrowsAny<Exception>(() => reader.ReadLength());
        Assert.Equal(" ReadLength, invalid number:31", e.Message);
        Assert.Equal(31, reader.ReadByte());

        // ReadUTF starts with a length code, so a bad first byte gives the same error there.
        var utf = new ByteBuffer([0x00, 0x41]);
        Assert.Equal(" ReadLength, invalid number:0", Assert.ThrowsAny<Exception>(() => utf.ReadUTF()).Message);
    }

    [Fact]
    public void LengthCodeCutShortIsEndOfData()
    {
        // 0x40 announces two bytes and 0x20 four, but one and three are present.
        Assert.Throws<EndOfStreamException>(() => new ByteBuffer([0x40]).ReadLength());
        Assert.Throws<EndOfStreamException>(() => new ByteBuffer([0x20, 0, 0]).ReadLength());
    }

    /// <summary>
    /// The prefix is the UTF-8 byte count plus one, so the width changes one byte earlier than the
    /// plain length code does: 126 bytes store 127 as FF, while 127 bytes store 128 as 4080.
    /// </summary>
    [Theory]
    [InlineData(0, "81")]
    [InlineData(2, "83")]
    [InlineData(126, "FF")]
    [InlineData(127, "4080")]
    [InlineData(16382, "7FFF")]
    [InlineData(16383, "20004000")]
    public void WriteUTFPrefixesTheByteCountPlusOne(int bytes, string prefix)
    {
        var text = new string('a', bytes);
        var buffer = new ByteBuffer();
        buffer.WriteUTF(text);
        var content = buffer.ToBytes();
        // Two hex digits make a byte, so half the prefix's length is the number of bytes to
        // compare.
        Assert.Equal(prefix, Convert.ToHexString(content, 0, prefix.Length / 2));
        Assert.Equal(prefix.Length / 2 + bytes, content.Length);
        Assert.Equal(text, new ByteBuffer(content).ReadUTF());
    }

    [Fact]
    public void WriteUTFOfNullAndEmptyReadBackAsNullAndEmpty()
    {
        var buffer = new ByteBuffer();
        buffer.WriteUTF(null);
        buffer.WriteUTF(string.Empty);
        buffer.WriteUTF("灯火");
        // The extra one in the prefix keeps null apart from empty: null is length 0 (80), empty is
        // 1 (81). The two characters take three bytes each, so their prefix is 7 (87).
        Assert.Equal("8081" + "87E781AFE781AB", Convert.ToHexString(buffer.ToBytes()));

        var reader = new ByteBuffer(buffer.ToBytes());
        Assert.Null(reader.ReadUTF());
        Assert.Equal(string.Empty, reader.ReadUTF());
        Assert.Equal("灯火", reader.ReadUTF());
    }

    [Fact]
    public void ReadUTFPastTheEndIsEndOfData()
    {
        // 0x85 is 5, which means four bytes of text, and one is there.
        Assert.Throws<EndOfStreamException>(() => new ByteBuffer([0x85, 0x41]).ReadUTF());
    }

    [Fact]
    public void StringAndBytesPrefixesAreLittleEndianOnWriteAndBigEndianOnRead()
    {
        var buffer = new ByteBuffer();
        buffer.WriteString("hi");
        buffer.WriteBytes([1, 2, 3]);
        // The string has a two-byte prefix and the byte array a four-byte one, both with the low
        // byte first.
        Assert.Equal("02006869" + "03000000010203", Convert.ToHexString(buffer.ToBytes()));

        // The input is built by hand because these readers expect the high byte first, so the
        // bytes written above would not read back as the same values.
        var reader = new ByteBuffer(Convert.FromHexString("00026869" + "00000003010203"));
        Assert.Equal("hi", reader.ReadString());
        Assert.Equal(new byte[] { 1, 2, 3 }, reader.ReadBytes());
    }

    [Fact]
    public void PrefixLongerThanTheContentReturnsWhatRemains()
    {
        // Read big-endian, the little-endian prefix 02 00 asks for 512 bytes.
        Assert.Equal("hi", new ByteBuffer(Convert.FromHexString("02006869")).ReadString());
        // The prefix asks for five bytes and one remains; the result is cut to that one instead of
        // failing.
        Assert.Equal(new byte[] { 9 }, new ByteBuffer(Convert.FromHexString("0000000509")).ReadBuffer());
    }

    /// <summary>
    /// The prefix is a signed 16-bit number, so 8000 is -32768 and FFFF is -1.
    /// </summary>
    [Theory]
    [InlineData("8000")]
    [InlineData("FFFF41")]
    public void NegativeStringLengthIsAnError(string hex)
    {
        Assert.ThrowsAny<Exception>(() => new ByteBuffer(Convert.FromHexString(hex)).ReadString());
    }

    [Fact]
    public void NegativeBytesLengthIsAnError()
    {
        // FFFFFFFF is -1 as a signed 32-bit length, which is refused although a byte follows.
        Assert.ThrowsAny<Exception>(() => new ByteBuffer(Convert.FromHexString("FFFFFFFF01")).ReadBytes());
    }

    [Fact]
    public void FixedWidthValuesAreBigEndian()
    {
        var buffer = new ByteBuffer();
        buffer.WriteShort(-2);
        buffer.WriteLong(-2);
        buffer.WriteFloat(1.5f);
        buffer.WriteDouble(1.5);
        buffer.WriteInt(0x01020304);
        buffer.WriteBoolean(true);
        buffer.WriteBoolean(false);
        buffer.WriteByte(0xAB);
        // Written without a prefix, so the two bytes appear bare at the end, and the last read
        // below gets the 9 as a plain byte.
        buffer.WriteBytesWithoutLen([9, 8]);
        Assert.Equal(
            "FFFE" + "FFFFFFFFFFFFFFFE" + "3FC00000" + "3FF8000000000000" + "01020304" + "01" + "00" + "AB" + "0908",
            Convert.ToHexString(buffer.ToBytes()));

        var reader = new ByteBuffer(buffer.ToBytes());
        Assert.Equal(-2, reader.ReadShort());
        Assert.Equal(-2L, reader.ReadLong());
        Assert.Equal(1.5f, reader.ReadFloat());
        Assert.Equal(1.5, reader.ReadDouble());
        Assert.Equal(0x01020304, reader.ReadInt());
        Assert.True(reader.ReadBoolean());
        Assert.False(reader.ReadBoolean());
        Assert.Equal(0xAB, reader.ReadByte());
        Assert.Equal(9, reader.ReadByte());
    }

    [Fact]
    public void AnyNonzeroByteReadsAsTrue()
    {
        // Writing true gives 01, but the reader tests for nonzero, so 02 counts as true as well.
        Assert.True(new ByteBuffer([0x02]).ReadBoolean());
    }

    [Fact]
    public void TheWorkedMessageExample()
    {
        var buffer = new ByteBuffer();
        buffer.WriteShort(1001);
        buffer.WriteInt(7);
        buffer.WriteUTF("hi");
        buffer.WriteBoolean(true);
        // 1001 is 0x03E9, and the prefix 83 is the two bytes of "hi" plus one. In total 2 + 4 + 3
        // + 1 = 10 bytes.
        Assert.Equal("03E9" + "00000007" + "836869" + "01", Convert.ToHexString(buffer.ToBytes()));
        Assert.Equal(10, buffer.GetStreamLen());

        var reader = new ByteBuffer(buffer.ToBytes());
        Assert.Equal(1001, reader.ReadShort());
        Assert.Equal(7, reader.ReadInt());
        Assert.Equal("hi", reader.ReadUTF());
        Assert.True(reader.ReadBoolean());
    }

    [Fact]
    public void StreamLengthAndBytesAreTheWholeContentWhateverWasRead()
    {
        var reader = new ByteBuffer([1, 2, 3, 4]);
        reader.ReadShort();
        // Two bytes have been read, yet the length and the content are still those of the whole
        // array. Flush must also be accepted on a read buffer.
        Assert.Equal(4, reader.GetStreamLen());
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, reader.ToBytes());
        reader.Flush();
    }

    [Fact]
    public void AFailedFixedWidthReadConsumesNothing()
    {
        var reader = new ByteBuffer([1, 2, 3]);
        Assert.Throws<EndOfStreamException>(() => reader.ReadInt());
        // The int needed four bytes and found three. The position is unchanged, so the short
        // starts again at the first byte.
        Assert.Equal(0x0102, reader.ReadShort());
    }

    [Fact]
    public void ModeAndClosedStateAreEnforced()
    {
        Assert.Throws<InvalidOperationException>(() => new ByteBuffer([1]).WriteByte(1));
        Assert.Throws<InvalidOperationException>(() => new ByteBuffer([1]).WriteLength(1));
        Assert.Throws<InvalidOperationException>(() => new ByteBuffer().ReadByte());
        // A null array gives a buffer for writing, which is why reading from it fails as a wrong
        // mode and not as the end of data.
        Assert.Throws<InvalidOperationException>(() => new ByteBuffer(null).ReadLength());

        var closed = new ByteBuffer();
        closed.WriteInt(1);
        closed.Close();
        Assert.True(closed.IsClosed);
        Assert.Throws<ObjectDisposedException>(() => closed.WriteInt(1));
        Assert.Throws<ObjectDisposedException>(() => closed.ToBytes());
        Assert.Throws<ObjectDisposedException>(() => closed.GetStreamLen());
        Assert.Throws<ObjectDisposedException>(() => closed.Flush());
        // StringBytesLen needs nothing from the content, but a closed buffer refuses it too.
        Assert.Throws<ObjectDisposedException>(() => closed.StringBytesLen("x"));

        var closedReader = new ByteBuffer([1]);
        closedReader.Close();
        Assert.Throws<ObjectDisposedException>(() => closedReader.ReadByte());
    }

    [Fact]
    public void StringTooLongForItsPrefixIsRefusedAndNothingWritten()
    {
        var buffer = new ByteBuffer();
        // 65535 is the largest count that fits in the two-byte prefix. One more must be refused
        // before the prefix is written, or the stream would be left with half a value.
        buffer.WriteString(new string('x', 65535));
        var before = buffer.GetStreamLen();
        Assert.Throws<ArgumentException>(() => buffer.WriteString(new string('x', 65536)));
        Assert.Equal(before, buffer.GetStreamLen());
    }

    [Fact]
    public void DetachedContentIsTheWholeContentAndTheBufferIsClosedAfter()
    {
        // One byte of length code and two of the short fill the capacity of 3 exactly; the buffer
        // further down has room to spare and must hand out just the byte written.
        var exact = new ByteBuffer(3);
        exact.WriteLength(1);
        exact.WriteShort(0x0102);
        Assert.Equal("810102", Convert.ToHexString(exact.DetachContent()));
        Assert.True(exact.IsClosed);

        var roomy = new ByteBuffer();
        roomy.WriteByte(9);
        Assert.Equal("09", Convert.ToHexString(roomy.DetachContent()));

        // A read-mode buffer never hands out the array it was given: its owner may still change it.
        var data = new byte[] { 1, 2 };
        var reader = new ByteBuffer(data);
        reader.ReadByte();
        var detached = reader.DetachContent();
        // One byte was read before, but the detached content still starts at the beginning.
        Assert.Equal(data, detached);
        Assert.NotSame(data, detached);
        Assert.Throws<ObjectDisposedException>(() => reader.DetachContent());
    }

    /// <summary>
    /// Capacity 0 has to grow at the first byte, 3 soon after, and 300 in the middle of the run.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(300)]
    public void ABufferOfAnyStartingRoomGrowsKeepingItsContent(int capacity)
    {
        var buffer = new ByteBuffer(capacity);
        var expected = new List<byte>();
        for (var i = 0; i < 3000; i++)
        {
            buffer.WriteByte((byte)i);
            expected.Add((byte)i);
            // At 0, 500 and so on up to 2500 a string goes in as well, so growth is also met by
            // writes of several bytes. The expected bytes come from a separate small buffer.
            if (i % 500 == 0)
            {
                buffer.WriteUTF("灯火" + i);
                expected.AddRange(new ByteBuffer(BufferOf(b => b.WriteUTF("灯火" + i))).ToBytes());
            }
        }

        Assert.Equal(expected, buffer.ToBytes());
        buffer.Close();
    }

    /// <summary>
    /// Guards against a handed-out array sharing storage with a later buffer. Each round fills with
    /// its own value, 1 to 50, and the check waits until the last round, so an array reused in
    /// between would show a foreign byte.
    /// </summary>
    [Fact]
    public void BytesHandedOutStayAsTheyWereWhileOtherBuffersComeAndGo()
    {
        var handedOut = new List<(byte[] Bytes, byte Fill)>();
        for (var round = 0; round < 50; round++)
        {
            var fill = (byte)(round + 1);
            var buffer = new ByteBuffer();
            // Sizes run from 100 to 1913 bytes, so the rounds go through buffers of quite
            // different room.
            for (var i = 0; i < 100 + (round * 37); i++)
            {
                buffer.WriteByte(fill);
            }

            // Exactly full, closed, copied out or dropped: every way a buffer ends.
            switch (round % 4)
            {
                case 0: handedOut.Add((buffer.DetachContent(), fill)); break;
                case 1: handedOut.Add((buffer.ToBytes(), fill)); buffer.Close(); break;
                case 2: handedOut.Add((buffer.ToBytes(), fill)); break;
                default:
                    // Pads to a multiple of 256, for example 211 bytes to 256 in round 3, to reach
                    // the case where the content may fill its storage exactly.
                    while (buffer.GetStreamLen() % 256 != 0)
                    {
                        buffer.WriteByte(fill);
                    }

                    handedOut.Add((buffer.DetachContent(), fill));
                    break;
            }
        }

        Assert.All(handedOut, h => Assert.All(h.Bytes, b => Assert.Equal(h.Fill, b)));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(127, 1)]
    [InlineData(128, 2)]
    [InlineData(16383, 2)]
    [InlineData(16384, 4)]
    [InlineData(536870911, 4)]
    public void LengthCodeWidthMatchesWhatWriteLengthWrites(int len, int width)
    {
        Assert.Equal(width, ByteBuffer.LengthCodeWidth(len));
        Assert.Equal(width, new ByteBuffer().WriteLength(len));
    }

    [Fact]
    public void LengthCodeWidthOfAnImpossibleLengthFailsAsWriteLengthDoes()
    {
        // The exact text also rules out a parameter name in the exception, since ArgumentException
        // would append it to Message.
        Assert.Equal(" WriteLength, invalid len:536870912", Assert.Throws<ArgumentException>(() => ByteBuffer.LengthCodeWidth(536870912)).Message);
    }

    [Fact]
    public void StringBytesLenCountsUTF8Bytes()
    {
        // Two ASCII letters take one byte each and the two other characters three each: 2 + 6 = 8,
        // with no prefix counted.
        Assert.Equal(8, new ByteBuffer().StringBytesLen("ab灯火"));
    }

    [Fact]
    public void ConverterSwapsAndOrdersBytes()
    {
        Assert.Equal(0x04030201, Converter.swapByteOrder(0x01020304));
        Assert.Equal((ushort)0x0201, Converter.swapByteOrder((ushort)0x0102));
        Assert.Equal(0x0807060504030201L, Converter.swapByteOrder(0x0102030405060708L));
        Assert.Equal(0x04030201u, Converter.swapByteOrder(0x01020304u));
        // A double is swapped twice, since its swapped bits form some unrelated number that would
        // be awkward to state.
        Assert.Equal(1.5, Converter.swapByteOrder(Converter.swapByteOrder(1.5)));

        // Written in host order, a big-endian value puts its most significant byte first.
        Assert.Equal("01020304", Convert.ToHexString(BitConverter.GetBytes(Converter.GetBigEndian(0x01020304))));
        Assert.Equal("4080", Convert.ToHexString(BitConverter.GetBytes(Converter.GetBigEndian((ushort)0x4080))));
        Assert.Equal("04030201", Convert.ToHexString(BitConverter.GetBytes(Converter.GetLittleEndian(0x01020304))));
        // The expected side reverses the host's bytes of 1.5, which gives big-endian order on a
        // little-endian host.
        Assert.Equal(
            Convert.ToHexString(BitConverter.GetBytes(1.5).Reverse().ToArray()),
            Convert.ToHexString(BitConverter.GetBytes(Converter.GetBigEndian(1.5))));
    }

    [Fact]
    public void AnyLengthReadsBackAsWrittenInTheShortestWidth()
    {
        Gen.Int[0, ByteBuffer.MaxLength].Sample(len =>
        {
            var buffer = new ByteBuffer();
            var width = buffer.WriteLength(len);
            // The expected width is worked out here from the limits, not taken from
            // LengthCodeWidth, so a shared mistake would not hide.
            Assert.Equal(len <= 127 ? 1 : len < 16384 ? 2 : 4, width);
            Assert.Equal(width, buffer.GetStreamLen());
            Assert.Equal(len, new ByteBuffer(buffer.ToBytes()).ReadLength());
        }, iter: 2000);
    }

    [Fact]
    public void AnySequenceOfValuesReadsBackInOrder()
    {
        var value = Gen.OneOf<object>(
            Gen.Byte.Select(v => (object)v),
            Gen.Bool.Select(v => (object)v),
            Gen.Short.Select(v => (object)v),
            Gen.Int.Select(v => (object)v),
            Gen.Long.Select(v => (object)v),
            Gen.Double.Select(v => (object)v),
            Gen.String.Select(v => (object)v),
            Gen.Byte.Array[0, 40].Select(v => (object)v));
        // Up to 30 values of mixed types share one buffer, so a value that reads too few or too
        // many bytes spoils those after it.
        value.Array[0, 30].Sample(values =>
        {
            var buffer = new ByteBuffer();
            foreach (var v in values)
            {
                switch (v)
                {
                    case byte b: buffer.WriteByte(b); break;
                    case bool b: buffer.WriteBoolean(b); break;
                    case short s: buffer.WriteShort(s); break;
                    case int i: buffer.WriteInt(i); break;
                    case long l: buffer.WriteLong(l); break;
                    case double d: buffer.WriteDouble(d); break;
                    case string s: buffer.WriteUTF(s); break;
                    // The raw bytes carry no length of their own, so a length code goes first and
                    // ReadCounted relies on it.
                    case byte[] bytes: buffer.WriteLength(bytes.Length); buffer.WriteBytesWithoutLen(bytes); break;
                }
            }

            var reader = new ByteBuffer(buffer.ToBytes());
            foreach (var v in values)
            {
                // The stream holds no type marks, so the original value's type picks the reader.
                // Each result is boxed as its own type, and a short is compared with a short.
                object back = v switch
                {
                    byte => reader.ReadByte(),
                    bool => reader.ReadBoolean(),
                    short => reader.ReadShort(),
                    int => reader.ReadInt(),
                    long => reader.ReadLong(),
                    double => reader.ReadDouble(),
                    string => reader.ReadUTF()!,
                    _ => ReadCounted(reader),
                };
                // UTF-8 cannot carry half of a surrogate pair and puts a replacement character in
                // its place. Random strings may contain one, so the expected text takes the same
                // trip through the encoder.
                Assert.Equal(v is string s ? Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s)) : v, back);
            }

            // After the last value nothing may remain; this also covers the empty sequence.
            Assert.Throws<EndOfStreamException>(() => reader.ReadByte());
        }, iter: 500);
    }

    /// <summary>
    /// Runs one write on a fresh buffer and returns the bytes, so a test can get the encoding of a
    /// single value.
    /// </summary>
    private static byte[] BufferOf(Action<ByteBuffer> write)
    {
        var buffer = new ByteBuffer();
        write(buffer);
        return buffer.ToBytes();
    }

    /// <summary>
    /// Reads a length code and then that many single bytes, the counterpart of WriteLength followed
    /// by WriteBytesWithoutLen. A length of 0 gives an empty array, and content that is too short
    /// ends in the reader's end-of-data error.
    /// </summary>
    private static byte[] ReadCounted(ByteBuffer reader)
    {
        var n = reader.ReadLength();
        var bytes = new byte[n];
        for (var i = 0; i < n; i++)
        {
            bytes[i] = reader.ReadByte();
        }

        return bytes;
    }
}
