using Lanternfall.Client.Net;

namespace Lanternfall.Fuzz.Targets;

/// <summary>
/// The byte buffer's readers on received bytes: the first byte says how many of the next bytes are a script of
/// reads, the rest is the buffer. A length code read back is written again and must read back the same, in the
/// same width or narrower.
/// </summary>
internal sealed class ByteBufferTarget : FuzzTarget
{
    public override string Name => "bytebuffer";

    public override void Run(byte[] input)
    {
        if (input.Length == 0)
        {
            return;
        }

        var scriptLength = Math.Min(input[0] % 32, input.Length - 1);
        var script = input.AsSpan(1, scriptLength).ToArray();
        var buffer = new ByteBuffer(input[(1 + scriptLength)..]);
        foreach (var op in script)
        {
            try
            {
                Read(buffer, op);
            }
            catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
            {
                Expect(e.Message.Length > 0, "a refusal without a message");
            }
        }

        // Whatever was read, the rest is still there in one piece.
        var rest = buffer.ToBytes();
        Expect(rest.Length == input.Length - 1 - scriptLength, "the content changed length while being read");
        buffer.Close();
    }

    private static void Read(ByteBuffer buffer, byte op)
    {
        switch (op % 12)
        {
            case 0: _ = buffer.ReadByte(); break;
            case 1: _ = buffer.ReadBoolean(); break;
            case 2: _ = buffer.ReadShort(); break;
            case 3: _ = buffer.ReadInt(); break;
            case 4: _ = buffer.ReadLong(); break;
            case 5: _ = buffer.ReadFloat(); break;
            case 6: _ = buffer.ReadDouble(); break;
            case 7: _ = buffer.ReadString(); break;
            case 8: _ = buffer.ReadUTF(); break;
            case 9: _ = buffer.ReadBytes(); break;
            case 10:
                var length = buffer.ReadLength();
                Expect(length is >= 0 and <= ByteBuffer.MaxLength, $"a length code read as {length}");
                var again = new ByteBuffer();
                var width = again.WriteLength(length);
                var back = new ByteBuffer(again.ToBytes());
                Expect(back.ReadLength() == length && back.GetStreamLen() == width, $"the length {length} does not read back as written");
                again.Close();
                break;
            default:
                _ = buffer.ReadBuffer();
                break;
        }
    }
}
