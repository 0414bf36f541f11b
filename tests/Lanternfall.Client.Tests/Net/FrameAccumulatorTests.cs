/*
 * Feeds FrameAccumulator hand-made chunks of bytes, as if each were one read from a socket, and
 * checks which message bodies reach the RecordingSink. Bytes of an unfinished frame stay in the
 * accumulator between calls to OnReceive, so one instance must see the whole stream in order. The
 * fixed cases cut frames at chosen places, and the two sampled ones try random cuts and random
 * bytes.
 */
using CsCheck;
using Lanternfall.Client.Net;
using Lanternfall.Tools.DevServer.Game;

namespace Lanternfall.Client.Tests.Net;

/// <summary>Frame cutting with exact control of where each read ends.</summary>
public class FrameAccumulatorTests
{
    /// <summary>
    /// 8A announces a body of 10 bytes. After two reads 7 of them are there, and RemainingBytes
    /// says 8 because the length code is kept and counted until the frame is complete.
    /// </summary>
    [Fact]
    public void FrameSplitInItsBodyIsDeliveredOnceWhenComplete()
    {
        var sink = new RecordingSink();
        var accumulator = new FrameAccumulator();
        accumulator.OnReceive(Convert.FromHexString("8A03E9"), sink);
        accumulator.OnReceive(Convert.FromHexString("0000000783"), sink);
        Assert.Equal(0, sink.Count);
        Assert.Equal(8, accumulator.RemainingBytes());

        accumulator.OnReceive(Convert.FromHexString("686901"), sink);
        Assert.Equal("03E900000007836869" + "01", Convert.ToHexString(sink.ExpectMessage()));
        Assert.Equal(0, sink.Count);
        Assert.Equal(0, accumulator.RemainingBytes());
    }

    /// <summary>
    /// The first read ends inside the length code: after one byte of two, or after two or three
    /// bytes of four. The accumulator must not take the part it has for a length.
    /// </summary>
    [Theory]
    [InlineData(200, "40")]
    [InlineData(20000, "2000")]
    [InlineData(20000, "20004E")]
    public void LengthCodeCutByTheEndOfAReadWaitsForTheRest(int bodyLength, string firstRead)
    {
        var frame = FrameCodec.Frame(Enumerable.Range(0, bodyLength).Select(i => (byte)i).ToArray());
        var cut = firstRead.Length / 2;
        Assert.Equal(firstRead, Convert.ToHexString(frame, 0, cut));

        var sink = new RecordingSink();
        var accumulator = new FrameAccumulator();
        accumulator.OnReceive(frame.AsSpan(0, cut), sink);
        Assert.Equal(0, sink.Count);
        accumulator.OnReceive(frame.AsSpan(cut), sink);
        Assert.Equal(frame.AsSpan(frame.Length - bodyLength).ToArray(), sink.ExpectMessage());
    }

    /// <summary>
    /// The read holds the bodies 01, an empty one and 0203, then 4080, the code for a 128-byte body
    /// that has not arrived. Those two bytes are what remains.
    /// </summary>
    [Fact]
    public void SeveralFramesInOneReadComeOutSeparatelyInOrderWithTheTailKept()
    {
        var sink = new RecordingSink();
        var accumulator = new FrameAccumulator();
        accumulator.OnReceive(Convert.FromHexString("8101" + "80" + "820203" + "4080"), sink);
        Assert.Equal("01", Convert.ToHexString(sink.ExpectMessage()));
        Assert.Empty(sink.ExpectMessage());
        Assert.Equal("0203", Convert.ToHexString(sink.ExpectMessage()));
        Assert.Equal(0, sink.Count);
        Assert.Equal(2, accumulator.RemainingBytes());
    }

    /// <summary>
    /// The frame before the bad byte is still delivered. 05 starts no valid length code, and the 9
    /// in the message counts that byte and the eight after it.
    /// </summary>
    [Fact]
    public void InvalidFirstByteReportsTheCountOfUnreadBytes()
    {
        var sink = new RecordingSink();
        var accumulator = new FrameAccumulator();
        var e = Assert.Throws<InvalidDataException>(() =>
            accumulator.OnReceive(Convert.FromHexString("8142" + "05" + "0102030405060708"), sink));
        Assert.Equal(" readLength, invalid number:9", e.Message);
        Assert.Equal("42", Convert.ToHexString(sink.ExpectMessage()));
        Assert.Equal(0, sink.Count);
    }

    [Fact]
    public void FramesCutAtAnyReadBoundariesArriveOnceEachInOrder()
    {
        // Bodies of up to 300 bytes bring in both one-byte and two-byte length codes.
        var bodies = Gen.Byte.Array[0, 300].Array[0, 12];
        Gen.Select(bodies, Gen.Int[1, 64].Array[1, 40]).Sample((frames, cuts) =>
        {
            var stream = frames.SelectMany(f => FrameCodec.Frame(f)).ToArray();
            var sink = new RecordingSink();
            var accumulator = new FrameAccumulator();
            var offset = 0;
            var cut = 0;
            while (offset < stream.Length)
            {
                // The cut sizes are used in turn and start over when they run out. Each is at
                // least 1, so the loop always moves forward, and the last piece is shortened to
                // what is left.
                var n = Math.Min(cuts[cut++ % cuts.Length], stream.Length - offset);
                accumulator.OnReceive(stream.AsSpan(offset, n), sink);
                offset += n;
            }

            foreach (var body in frames)
            {
                Assert.Equal(body, sink.ExpectMessage());
            }

            Assert.Equal(0, sink.Count);
            Assert.Equal(0, accumulator.RemainingBytes());
        }, iter: 300);
    }

    [Fact]
    public void RandomBytesGiveMessagesOrAFramingErrorAndNothingElse()
    {
        Gen.Byte.Array[1, 200].Sample(garbage =>
        {
            var sink = new RecordingSink();
            var accumulator = new FrameAccumulator();
            // Only the framing error is caught, so any other exception fails the sample. Messages
            // cut before the error remain in the sink and are taken out below.
            try
            {
                accumulator.OnReceive(garbage, sink);
            }
            catch (InvalidDataException e)
            {
                Assert.StartsWith(" readLength, invalid number:", e.Message);
            }

            while (sink.Count > 0)
            {
                sink.ExpectMessage();
            }
        }, iter: 1000);
    }
}
