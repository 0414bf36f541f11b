namespace Lanternfall.Lua.Binding;

/// <summary>
/// The binding layer's byte array object, for byte[] results: Length, [i] from 0 like the C# array,
/// #arr, ToBytes() (a Lua byte string) and ToTable() (numbers from index 1). Accepted back wherever a byte
/// string is expected.
/// </summary>
internal static class ByteArrayBinding
{
    public static void Register(LuaRegistrar r) => r.Class<byte[]>("ByteArray", global: false)
        .Field("Length", static (byte[] b) => b.Length)
        .Method("ToBytes", static (byte[] b) => (ReadOnlySpan<byte>)b)
        .Method("ToTable", static (byte[] b) => ToTable(b))
        .Indexer(Get, Set)
        .Length(Length)
        .ToStringWith(Describe)
        .Define();

    private static int Length(LuaCall c) => c.Push(c.Self<byte[]>().Length);

    private static double[] ToTable(byte[] bytes)
    {
        var values = new double[bytes.Length];
        for (var k = 0; k < bytes.Length; k++)
        {
            values[k] = bytes[k];
        }

        return values;
    }

    // The indexer and the length operator have no typed form: they are metamethods, not named members.
    private static int Get(LuaCall c)
    {
        var bytes = c.Self<byte[]>();
        var i = c.CheckInt(2);
        return (uint)i < (uint)bytes.Length ? c.Push(bytes[i]) : throw new IndexOutOfRangeException($"index {i} is outside the byte array (length {bytes.Length})");
    }

    private static int Set(LuaCall c)
    {
        var bytes = c.Self<byte[]>();
        var i = c.CheckInt(2);
        if ((uint)i >= (uint)bytes.Length)
        {
            throw new IndexOutOfRangeException($"index {i} is outside the byte array (length {bytes.Length})");
        }

        bytes[i] = c.CheckByte(3);
        return 0;
    }

    private static int Describe(LuaCall c) => c.Push($"ByteArray({c.Self<byte[]>().Length})");
}
