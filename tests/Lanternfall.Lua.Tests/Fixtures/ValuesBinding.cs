using System.Numerics;

namespace Lanternfall.Lua.Tests.Fixtures;

/// <summary>Static functions that pass values through the conversions, as a wrap does.</summary>
public static class ValuesBinding
{
    public static long lastLong;

    public static byte[] lastBytes = [];

    public static void Register(LuaRegistrar r) => r.Library("Values")
        .Function("Long", Long, 1)
        .Function("ULong", ULong, 1)
        .Function("Bytes", Bytes, 1)
        .Function("ByteArray", ByteArray, 1)
        .Function("V3", V3, 1)
        .Function("V2", V2, 1)
        .Function("Color", ColorOf, 1)
        .Function("Objects", Objects, 1)
        .Function("Enum", EnumOf, 1)
        .End();

    private static int Long(LuaCall c) => c.Push(lastLong = c.CheckLong(1));

    private static int ULong(LuaCall c) => c.Push(c.CheckULong(1));

    private static int Bytes(LuaCall c) => c.PushBytes(lastBytes = c.CheckBytes(1));

    private static int ByteArray(LuaCall c) => c.PushByteArray(c.CheckBytes(1));

    private static int V3(LuaCall c) => c.Push(c.CheckVector3(1) * 2);

    private static int V2(LuaCall c) => c.Push(c.CheckVector2(1) + Vector2.One);

    private static int ColorOf(LuaCall c)
    {
        var v = c.CheckColor(1);
        return c.PushColor(v.X, v.Y, v.Z, v.W * 0.5f);
    }

    private static int Objects(LuaCall c) => c.PushArray(c.CheckObjectArray<Widget>(1));

    private static int EnumOf(LuaCall c) => c.PushEnum(c.CheckEnum<Direction>(1) == Direction.Diagonal ? Direction.Horizontal : Direction.Diagonal);
}
