/*
 * Checks that cutting a byte stream into frames does not depend on how the stream arrives. The
 * input is split into read sizes and a stream, and the stream is cut twice, once in a single read
 * and once in pieces. Both passes must agree on the frame count, each frame's bytes and whether
 * the cutter refused the stream.
 */
using Lanternfall.Client.Net;

namespace Lanternfall.Fuzz.Targets;

/// <summary>
/// The frame cutter on a received stream, delivered in reads whose sizes the first bytes choose: the frames cut
/// must be the same however the stream is split into reads, and end where a bad length code starts.
/// </summary>
internal sealed class FrameCutterTarget : FuzzTarget
{
    public override string Name => "frames";

    public override void Run(byte[] input)
    {
        if (input.Length < 2)
        {
            return;
        }

        var cuts = input[0] % 8;
        // With a first byte of 10, cuts is 2: bytes 1 and 2 are sizes and the stream starts at
        // byte 3. Short input is clamped, which may leave the stream empty.
        var stream = input.AsSpan(1 + Math.Min(cuts, input.Length - 1)).ToArray();
        var sizes = input.AsSpan(1, Math.Min(cuts, input.Length - 1)).ToArray();

        var whole = Cut(stream, []);
        var split = Cut(stream, sizes);
        Expect(whole.Frames.Count == split.Frames.Count, $"{whole.Frames.Count} frames in one read, {split.Frames.Count} when split");
        for (var i = 0; i < whole.Frames.Count; i++)
        {
            Expect(whole.Frames[i].AsSpan().SequenceEqual(split.Frames[i]), $"frame {i} differs when the stream is split");
        }

        Expect(whole.Refused == split.Refused, "a bad length code is found in one read and not when split");
    }

    private static (List<byte[]> Frames, bool Refused) Cut(byte[] stream, byte[] sizes)
    {
        var sink = new Collect();
        var cutter = new FrameAccumulator();
        var at = 0;
        var k = 0;
        try
        {
            while (at < stream.Length)
            {
                // A size of 0 or 64 becomes 1, so each read moves forward; 130 gives 2. When the
                // sizes run out, the rest goes in one read.
                var n = k < sizes.Length ? Math.Max(1, sizes[k] % 64) : stream.Length - at;
                n = Math.Min(n, stream.Length - at);
                k++;
                cutter.OnReceive(stream.AsSpan(at, n), sink);
                at += n;
            }
        }
        catch (InvalidDataException e)
        {
            Expect(e.Message.StartsWith(" readLength, invalid number:", StringComparison.Ordinal), "an unexpected refusal: " + e.Message);
            // Frames cut before the refusal are returned too, so they are compared as well.
            return (sink.Frames, true);
        }

        return (sink.Frames, false);
    }

    private sealed class Collect : INetworkEventSink
    {
        public List<byte[]> Frames { get; } = [];

        public void AddEvent(int eventId, ByteBuffer? byteBuffer)
        {
            Frames.Add(byteBuffer!.ToBytes());
        }
    }
}
