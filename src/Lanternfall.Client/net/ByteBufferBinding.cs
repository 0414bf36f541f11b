using Lanternfall.Lua;

namespace Lanternfall.Client.Net;

/// <summary>
/// The Lua class <c>ByteBuffer</c>. Texts cross as Lua strings taken as bytes, in both directions: what a
/// script writes reaches the server byte for byte, and what the server sent reaches the script unchanged,
/// even where it is not valid UTF-8. Numbers for the byte, short and int writers are truncated toward zero
/// to a 32-bit integer (outside that range they are an argument error), then cut to their width.
/// </summary>
internal static class ByteBufferBinding
{
    public static void Register(LuaRegistrar r) => r.Class<ByteBuffer>("ByteBuffer")
        .Constructor(static (byte[]? data = null) => new ByteBuffer(data))
        .Method("GetStreamLen", static (ByteBuffer b) => b.GetStreamLen())
        .Method("Close", static (ByteBuffer b) => b.Close())
        .Method("WriteByte", static (ByteBuffer b, int v) => b.WriteByte(unchecked((byte)v)))
        .Method("WriteInt", static (ByteBuffer b, int v) => b.WriteInt(v))
        .Method("WriteBoolean", static (ByteBuffer b, bool v) => b.WriteBoolean(v))
        .Method("WriteShort", static (ByteBuffer b, int v) => b.WriteShort(unchecked((short)v)))
        .Method("WriteLong", static (ByteBuffer b, long v) => b.WriteLong(v))
        .Method("WriteFloat", static (ByteBuffer b, float v) => b.WriteFloat(v))
        .Method("WriteDouble", static (ByteBuffer b, double v) => b.WriteDouble(v))
        .Method("WriteString", static (ByteBuffer b, ReadOnlySpan<byte> v) => b.WriteRawString(v))
        .Method("WriteBytes", static (ByteBuffer b, byte[] v) => b.WriteBytes(v))
        .Method("WriteBytesWithoutLen", static (ByteBuffer b, byte[] v) => b.WriteBytesWithoutLen(v))
        .Method("WriteBuffer", static (ByteBuffer b, byte[] v) => b.WriteBuffer(v))
        .Method("ReadByte", static (ByteBuffer b) => b.ReadByte())
        .Method("ReadInt", static (ByteBuffer b) => b.ReadInt())
        .Method("ReadShort", static (ByteBuffer b) => b.ReadShort())
        .Method("ReadLong", static (ByteBuffer b) => b.ReadLong())
        .Method("ReadBoolean", static (ByteBuffer b) => b.ReadBoolean())
        .Method("ReadFloat", static (ByteBuffer b) => b.ReadFloat())
        .Method("ReadDouble", static (ByteBuffer b) => b.ReadDouble())
        .Method("ReadString", static (ByteBuffer b) => b.ReadStringBytes())
        .Method("ReadBytes", static (ByteBuffer b) => b.ReadBytes())
        .Method("ReadBuffer", static (ByteBuffer b) => b.ReadBytesSpan())
        .Method("ToBytes", static (ByteBuffer b) => b.ToBytes())
        .Method("Flush", static (ByteBuffer b) => b.Flush())
        .Method("StringBytesLen", static (ByteBuffer b, ReadOnlySpan<byte> s) => StringBytesLen(b, s))
        .Method("ReadLength", static (ByteBuffer b) => b.ReadLength())
        .Method("ReadUTF", static (ByteBuffer b) => b.ReadRawUTF(out var bytes) ? new LuaBytes(bytes) : LuaBytes.Nil)
        .Method("WriteUTF", static (ByteBuffer b, LuaBytes text) => WriteUTF(b, text))
        .Method("WriteLength", static (ByteBuffer b, int v) => b.WriteLength(v))
        .End();

    private static int StringBytesLen(ByteBuffer b, ReadOnlySpan<byte> s)
    {
        b.Flush();
        return s.Length;
    }

    // nil is the null text (a single length code 0); anything else is a byte string.
    private static void WriteUTF(ByteBuffer buffer, LuaBytes text)
    {
        if (text.IsNil)
        {
            buffer.WriteUTF(null);
        }
        else
        {
            buffer.WriteRawUTF(text.Span);
        }
    }
}
