/*
 * Checks that values keep their content and type when they pass between C# and Lua. Most tests
 * call a function of the Values binding from a script and look at the result, and some also read
 * the static fields in which the binding keeps the last value it received. The last test goes the
 * other way and passes C# values through Lua functions. The numeric cases turn on 2^53, up to
 * which a double holds every integer exactly.
 */
using Lanternfall.Lua.Tests.Fixtures;

namespace Lanternfall.Lua.Tests;

/// <summary>Values across the boundary: 64-bit integers, byte strings, arrays, vectors, colours.</summary>
public sealed class ConversionTests
{
    /// <summary>
    /// Adds the Values binding to a fresh fixture. The caller owns the result and has to dispose
    /// it.
    /// </summary>
    private static LuaFixture Fixture()
    {
        var f = new LuaFixture();
        ValuesBinding.Register(f.State.Registrar);
        return f;
    }

    /// <summary>
    /// Integers up to 2^53 come back as plain numbers and larger ones as boxed 64-bit cdata, since
    /// a double would turn 2^53 + 1 into 2^53. Fractions are cut toward zero, so -7.9 becomes -7
    /// and not -8.
    /// </summary>
    [Theory]
    [InlineData("return Values.Long(42)", 42L, "number")]
    [InlineData("return Values.Long(-7.9)", -7L, "number")]
    [InlineData("return Values.Long(9007199254740992)", 9007199254740992L, "number")] // 2^53, exact
    [InlineData("return Values.Long(9007199254740993LL)", 9007199254740993L, "cdata")] // 2^53 + 1: boxed
    [InlineData("return Values.Long(-9223372036854775807LL - 1)", long.MinValue, "cdata")]
    [InlineData("return Values.Long(9223372036854775807LL)", long.MaxValue, "cdata")]
    public void SixtyFourBitIntegersRoundTrip(string code, long expected, string luaType)
    {
        using var f = Fixture();
        var back = f.Eval(code);
        // The value that reached C# is checked apart from the one that came back, so two errors
        // that cancel out would still be noticed.
        Assert.Equal(expected, ValuesBinding.lastLong);
        // The script is rewritten to return the Lua type instead, for example "return
        // type(Values.Long(42))". This calls the binding a second time.
        Assert.Equal(luaType, f.Eval(code.Replace("return ", "return type(") + ")"));
        if (luaType == "number")
        {
            Assert.Equal((double)expected, back);
        }
        else
        {
            Assert.Equal(expected, back);
        }
    }

    [Fact]
    public void BoxedIntegersCompareAndPrintAsLuaJitDoes()
    {
        using var f = Fixture();
        Assert.Equal("9007199254740993LL", f.Eval("return tostring(Values.Long(9007199254740993LL))"));
        // As doubles, 9007199254740993 and 9007199254740992 would be the same, so these
        // comparisons hold only if the value stays boxed.
        Assert.Equal(true, f.Eval("return Values.Long(9007199254740993LL) == 9007199254740993LL"));
        Assert.Equal(true, f.Eval("return Values.Long(9007199254740993LL) + 1 == 9007199254740994LL"));
        Assert.Equal("18446744073709551615ULL", f.Eval("return tostring(Values.ULong(18446744073709551615ULL))"));
        // Not every cdata counts as an integer: an int array is refused. The number 1e300 has the
        // right type but does not fit in 64 bits, and the string '12' is not converted.
        Assert.EndsWith("bad argument #1 to 'Values.Long' (number expected, got cdata)", f.LuaError("Values.Long(require('ffi').new('int[1]'))"));
        Assert.EndsWith("bad argument #1 to 'Values.Long' (64-bit integer expected, got number)", f.LuaError("Values.Long(1e300)"));
        Assert.EndsWith("bad argument #1 to 'Values.Long' (number expected, got string)", f.LuaError("Values.Long('12')"));
    }

    [Fact]
    public void ByteStringsKeepEveryByte()
    {
        using var f = Fixture();
        // The zero byte would end a C string early, and the bytes 255 and 128 are not valid UTF-8
        // here, so any text conversion on the way would show.
        var back = f.Eval("return Values.Bytes('a\\0b\\255\\128')");
        Assert.Equal(new byte[] { 0x61, 0, 0x62, 0xFF, 0x80 }, ValuesBinding.lastBytes);
        Assert.Equal(5.0, f.Eval("return #Values.Bytes('a\\0b\\255\\128')"));
        Assert.IsType<string>(back);
    }

    [Fact]
    public void ByteArrayResultsAreArrayObjects()
    {
        using var f = Fixture();
        // An array object counts from 0 and has a Length, like an array in C#. Its ToTable copy
        // counts from 1, so the 255 at index 1 is found at t[2].
        Assert.Equal(
            "3 1 0 255 true",
            f.Eval("local a = Values.ByteArray('\\1\\0\\255') return a.Length .. ' ' .. a[0] .. ' ' .. a[1] .. ' ' .. a[2] .. ' ' .. tostring(#a == 3)"));
        Assert.Equal("\u0001\u0000", f.Eval("local a = Values.ByteArray('\\1\\0') return a:ToBytes()"));
        Assert.Equal(255.0, f.Eval("local t = Values.ByteArray('\\1\\255'):ToTable() return t[2]"));
        // An array object is accepted where a byte string is expected.
        Assert.Equal("xyz", f.Eval("return Values.Bytes(Values.ByteArray('xyz'))"));
        Assert.Equal(7.0, f.Eval("local a = Values.ByteArray('\\1') a[0] = 7 return a[0]"));
        // The array has one element, so index 1 is already past its end.
        Assert.Contains("outside the byte array", f.LuaError("return Values.ByteArray('\\1')[1]"));
        Assert.Equal("ByteArray(2)", f.Eval("return tostring(Values.ByteArray('ab'))"));
    }

    [Fact]
    public void VectorsAndColoursAreValueTables()
    {
        using var f = Fixture();
        // The vector comes back doubled, which shows that it really went through C# and was not
        // just handed back.
        Assert.Equal("2 4 6", f.Eval("local v = Values.V3(Vector3.New(1, 2, 3)) return v.x .. ' ' .. v.y .. ' ' .. v.z"));
        // A plain table will do as a vector. The missing z counts as 0, and the comparison is by
        // value, as the two sides are different tables.
        Assert.Equal(true, f.Eval("return Values.V3({x = 1, y = 1}) == Vector3.New(2, 2, 0)"));
        Assert.Equal("(2.00, 3.00)", f.Eval("return tostring(Values.V2(Vector2.New(1, 2)))"));
        Assert.Equal(5.0, f.Eval("return Vector3.New(3, 4, 0):Magnitude()"));
        Assert.Equal("0.5 1 0.25", f.Eval("local c = Values.Color(Color.New(0.5, 1, 0.25)) return c.r .. ' ' .. c.g .. ' ' .. c.b"));
        Assert.Equal(0.5, f.Eval("return Values.Color({r = 1, g = 1, b = 1}).a"));
        Assert.EndsWith("bad argument #1 to 'Values.V3' (Vector3 expected, got number)", f.LuaError("Values.V3(3)"));
    }

    [Fact]
    public void ArraysOfObjectsAreLuaTables()
    {
        using var f = Fixture();
        Assert.Equal(2.0, f.Eval("return #Values.Objects({Widget.New(), Widget.New()})"));
        // The returned table counts from 1, and its element is still the same object.
        Assert.Equal(true, f.Eval("local w = Widget.New() return Values.Objects({w})[1] == w"));
        // The argument is a table, but its element is not a Widget. The message describes the
        // argument as a whole, hence "got table".
        Assert.EndsWith("(table of Widget expected, got table)", f.LuaError("Values.Objects({1})"));
    }

    [Fact]
    public void EnumerationsTravelAsNumbers()
    {
        using var f = Fixture();
        Assert.Equal(1.0, f.Eval("return Values.Enum(Gadget.Direction.Diagonal)"));
        Assert.Equal(true, f.Eval("return Values.Enum(0) == Gadget.Direction.Diagonal"));
    }

    [Fact]
    public void GenericValuesConvertBothWays()
    {
        using var f = Fixture();
        // The echo function returns its arguments unchanged, so any difference comes from the
        // conversions. The count function also counts nil values.
        f.Eval("function echo(...) return ... end function count(...) return select('#', ...) end");
        var echo = f.State.GetFunction("echo")!;
        Assert.Equal("text", echo.Invoke("text"));
        Assert.Equal(3.0, echo.Invoke(3));
        Assert.Equal(true, echo.Invoke(true));
        // A double could hold 2^60 exactly, yet it comes back as a long, so size decides and not
        // exactness. The smaller 2^40 comes back as a double.
        Assert.Equal(1L << 60, echo.Invoke(1L << 60));
        Assert.Equal((double)(1L << 40), echo.Invoke(1L << 40));
        Assert.Equal(1.0, echo.Invoke(Direction.Horizontal));
        var w = new Widget();
        Assert.Same(w, echo.Invoke(w));
        // The outer array is the argument list and the inner one a single argument, which arrives
        // in Lua as one table.
        var table = Assert.IsType<LuaTable>(echo.Invoke(new object?[] { new object?[] { 1, "a" } }));
        Assert.Equal(new object?[] { 1.0, "a" }, table.ToArray());
        // The null in the middle must still be passed as an argument, otherwise the count would be
        // 2.
        Assert.Equal(3.0, f.State.GetFunction("count")!.Invoke(1, null, 3));
    }
}
