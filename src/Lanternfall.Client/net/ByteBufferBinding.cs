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
        .Constructor(New, 0, 1)
        .Method("GetStreamLen", GetStreamLen, 1)
        .Method("Close", Close, 1)
        .Method("WriteByte", WriteByte, 2)
        .Method("WriteInt", WriteInt, 2)
        .Method("WriteBoolean", WriteBoolean, 2)
        .Method("WriteShort", WriteShort, 2)
        .Method("WriteLong", WriteLong, 2)
        .Method("WriteFloat", WriteFloat, 2)
        .Method("WriteDouble", WriteDouble, 2)
        .Method("WriteString", WriteString, 2)
        .Method("WriteBytes", WriteBytes, 2)
        .Method("WriteBytesWithoutLen", WriteBytesWithoutLen, 2)
        .Method("WriteBuffer", WriteBuffer, 2)
        .Method("ReadByte", ReadByte, 1)
        .Method("ReadInt", ReadInt, 1)
        .Method("ReadShort", ReadShort, 1)
        .Method("ReadLong", ReadLong, 1)
        .Method("ReadBoolean", ReadBoolean, 1)
        .Method("ReadFloat", ReadFloat, 1)
        .Method("ReadDouble", ReadDouble, 1)
        .Method("ReadString", ReadString, 1)
        .Method("ReadBytes", ReadBytes, 1)
        .Method("ReadBuffer", ReadBuffer, 1)
        .Method("ToBytes", ToBytes, 1)
        .Method("Flush", Flush, 1)
        .Method("StringBytesLen", StringBytesLen, 2)
        .Method("ReadLength", ReadLength, 1)
        .Method("ReadUTF", ReadUTF, 1)
        .Method("WriteUTF", WriteUTF, 2)
        .Method("WriteLength", WriteLength, 2)
        .End();

    private static int New(LuaCall c) =>
        c.PushObject(c.Count == 0 || c.IsNil(1) ? new ByteBuffer() : new ByteBuffer(c.CheckBytes(1)));

    private static int GetStreamLen(LuaCall c) => c.Push(c.Self<ByteBuffer>().GetStreamLen());

    private static int Close(LuaCall c)
    {
        c.Self<ByteBuffer>().Close();
        return 0;
    }

    private static int WriteByte(LuaCall c)
    {
        c.Self<ByteBuffer>().WriteByte(unchecked((byte)c.CheckInt(2)));
        return 0;
    }

    private static int WriteInt(LuaCall c)
    {
        c.Self<ByteBuffer>().WriteInt(c.CheckInt(2));
        return 0;
    }

    private static int WriteBoolean(LuaCall c)
    {
        c.Self<ByteBuffer>().WriteBoolean(c.CheckBool(2));
        return 0;
    }

    private static int WriteShort(LuaCall c)
    {
        c.Self<ByteBuffer>().WriteShort(unchecked((short)c.CheckInt(2)));
        return 0;
    }

    private static int WriteLong(LuaCall c)
    {
        c.Self<ByteBuffer>().WriteLong(c.CheckLong(2));
        return 0;
    }

    private static int WriteFloat(LuaCall c)
    {
        c.Self<ByteBuffer>().WriteFloat(c.CheckFloat(2));
        return 0;
    }

    private static int WriteDouble(LuaCall c)
    {
        c.Self<ByteBuffer>().WriteDouble(c.CheckNumber(2));
        return 0;
    }

    private static int WriteString(LuaCall c)
    {
        c.Self<ByteBuffer>().WriteRawString(c.CheckBytes(2));
        return 0;
    }

    private static int WriteBytes(LuaCall c)
    {
        c.Self<ByteBuffer>().WriteBytes(c.CheckBytes(2));
        return 0;
    }

    private static int WriteBytesWithoutLen(LuaCall c)
    {
        c.Self<ByteBuffer>().WriteBytesWithoutLen(c.CheckBytes(2));
        return 0;
    }

    private static int WriteBuffer(LuaCall c)
    {
        c.Self<ByteBuffer>().WriteBuffer(c.CheckBytes(2));
        return 0;
    }

    private static int ReadByte(LuaCall c) => c.Push(c.Self<ByteBuffer>().ReadByte());

    private static int ReadInt(LuaCall c) => c.Push(c.Self<ByteBuffer>().ReadInt());

    private static int ReadShort(LuaCall c) => c.Push(c.Self<ByteBuffer>().ReadShort());

    private static int ReadLong(LuaCall c) => c.Push(c.Self<ByteBuffer>().ReadLong());

    private static int ReadBoolean(LuaCall c) => c.Push(c.Self<ByteBuffer>().ReadBoolean());

    private static int ReadFloat(LuaCall c) => c.Push((double)c.Self<ByteBuffer>().ReadFloat());

    private static int ReadDouble(LuaCall c) => c.Push(c.Self<ByteBuffer>().ReadDouble());

    private static int ReadString(LuaCall c) => c.PushBytes(c.Self<ByteBuffer>().ReadStringBytes());

    private static int ReadBytes(LuaCall c) => c.PushByteArray(c.Self<ByteBuffer>().ReadBytes());

    private static int ReadBuffer(LuaCall c) => c.PushBytes(c.Self<ByteBuffer>().ReadBytesSpan());

    private static int ToBytes(LuaCall c) => c.PushByteArray(c.Self<ByteBuffer>().ToBytes());

    private static int Flush(LuaCall c)
    {
        c.Self<ByteBuffer>().Flush();
        return 0;
    }

    private static int StringBytesLen(LuaCall c)
    {
        var buffer = c.Self<ByteBuffer>();
        var bytes = c.CheckBytes(2);
        buffer.Flush();
        return c.Push(bytes.Length);
    }

    private static int ReadLength(LuaCall c) => c.Push(c.Self<ByteBuffer>().ReadLength());

    private static int ReadUTF(LuaCall c)
    {
        var buffer = c.Self<ByteBuffer>();
        return buffer.ReadRawUTF(out var bytes) ? c.PushBytes(bytes) : c.PushNil();
    }

    private static int WriteUTF(LuaCall c)
    {
        var buffer = c.Self<ByteBuffer>();
        if (c.IsNil(2))
        {
            buffer.WriteUTF(null);
        }
        else
        {
            buffer.WriteRawUTF(c.CheckBytes(2));
        }

        return 0;
    }

    private static int WriteLength(LuaCall c) => c.Push(c.Self<ByteBuffer>().WriteLength(c.CheckInt(2)));
}
