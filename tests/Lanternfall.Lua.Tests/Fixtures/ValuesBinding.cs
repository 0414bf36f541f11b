using System.Numerics;

namespace Lanternfall.Lua.Tests.Fixtures;

/// <summary>Static functions that pass values through the conversions, as a binding does.</summary>
public static class ValuesBinding
{
    public static long lastLong;

    public static byte[] lastBytes = [];

    public static void Register(LuaRegistrar r) => r.Library("Values")
        .Function("Long", static (long v) => lastLong = v)
        .Function("ULong", static (ulong v) => v)
        .Function("Bytes", Bytes, 1)
        .Function("ByteArray", static (byte[] v) => v)
        .Function("V3", static (Vector3 v) => v * 2)
        .Function("V2", static (Vector2 v) => v + Vector2.One)
        .Function("Color", ColorOf, 1)
        .Function("Objects", static (Widget?[]? v) => v)
        .Function("Enum", static (Direction d) => d == Direction.Diagonal ? Direction.Horizontal : Direction.Diagonal)
        .End();

    // A byte string in and out (a Lua string, not the array object).
    private static int Bytes(LuaCall c) => c.PushBytes(lastBytes = c.CheckBytes(1));

    private static int ColorOf(LuaCall c)
    {
        var v = c.CheckColor(1);
        return c.PushColor(v.X, v.Y, v.Z, v.W * 0.5f);
    }
}
