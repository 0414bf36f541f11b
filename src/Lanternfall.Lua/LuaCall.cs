using System.Numerics;
using System.Runtime.CompilerServices;
using Lanternfall.Lua.Binding;
using static Lanternfall.Lua.Native.LuaApi;

namespace Lanternfall.Lua;

/// <summary>
/// The arguments of one Lua call into a wrap, and the way back for its result. Arguments are numbered from 1;
/// for a method, 1 is the object. Check* methods throw a <see cref="LuaArgumentException"/> for a wrong type;
/// nil is accepted where the result is nullable (objects, functions, tables, arrays). Push* methods return 1,
/// so a wrap can end with <c>return call.Push(value);</c>.
/// </summary>
public readonly unsafe struct LuaCall
{
    /// <summary>The most arguments (besides the object) of a member on the fast call path.</summary>
    public const int MaxFastArgs = 4;

    private readonly IntPtr L;
    private readonly BoundFunction? function;

    // Fast calls (through the FFI) have no Lua stack: the object's userdata payload and the arguments,
    // copied by the entry point, with argument 1 being the object for methods.
    private readonly void* fastSelf;
    private readonly double* fastArgs;
    private readonly void** fastPointers;
    private readonly int fastFirst;

    internal LuaCall(IntPtr luaState, LuaState state, int count, BoundFunction? function)
    {
        L = luaState;
        State = state;
        Count = count;
        this.function = function;
    }

    internal LuaCall(LuaState state, BoundFunction function, void* self, double* args, void** pointers, int count, bool method)
    {
        fastPointers = pointers;
        L = IntPtr.Zero;
        State = state;
        Count = count;
        this.function = function;
        fastSelf = self;
        fastArgs = args;
        fastFirst = method ? 2 : 1;
    }

    /// <summary>True inside a member called through the fast (FFI) path.</summary>
    public bool IsFast => L == IntPtr.Zero;

    /// <summary>The state the call runs in.</summary>
    public LuaState State { get; }

    /// <summary>The number of arguments, the object of a method included.</summary>
    public int Count { get; }

    /// <summary>The member's Lua name, "Class.member".</summary>
    public string MemberName => function?.FullName ?? "?";

    // ---- checks ----

    /// <summary>The object of a method (argument 1); nil or destroyed raises "attempt to index NAME on a nil value".</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Self<T>()
        where T : class
    {
        if (L == IntPtr.Zero)
        {
            return FastSelf<T>();
        }

        if (lua_type(L, 1) == LUA_TUSERDATA)
        {
            var p = (int*)lua_touserdata(L, 1);
            if (p[1] == State.Magic && State.Objects.Get(p[0]) is T t)
            {
                if (State.TracksDestroyed && State.IsDestroyed(t))
                {
                    throw new LuaNullSelfException();
                }

                return t;
            }
        }

        return SelfFailure<T>();
    }

    /// <summary>The object of a method when it is a value registered as a class (Lua holds a boxed copy).</summary>
    public T SelfValue<T>()
        where T : struct => Self<object>() is T t ? t : throw ArgError(1, State.LuaNameOf(typeof(T)));

    public bool IsNil(int i) => L == IntPtr.Zero ? i > Count : lua_type(L, i) <= LUA_TNIL;

    /// <summary>The Lua type code of argument i (the LUA_T* values; 10 for LuaJIT cdata).</summary>
    public int TypeOf(int i)
    {
        RequireStack();
        return lua_type(L, i);
    }

    public bool IsNumber(int i)
    {
        RequireStack();
        return lua_type(L, i) == LUA_TNUMBER;
    }

    public bool IsString(int i)
    {
        RequireStack();
        return lua_type(L, i) == LUA_TSTRING;
    }

    public bool IsTable(int i)
    {
        RequireStack();
        return lua_type(L, i) == LUA_TTABLE;
    }

    public bool IsFunction(int i)
    {
        RequireStack();
        return lua_type(L, i) == LUA_TFUNCTION;
    }

    /// <summary>True when argument i is an object of class T (or derived), live or destroyed.</summary>
    public bool IsObject<T>(int i)
        where T : class
    {
        RequireStack();
        return State.ObjectAt(L, i) is T;
    }

    public double CheckNumber(int i)
    {
        if (L == IntPtr.Zero)
        {
            return FastArg(i);
        }

        if (lua_type(L, i) != LUA_TNUMBER)
        {
            throw ArgError(i, "number");
        }

        return lua_tonumber(L, i);
    }

    public float CheckFloat(int i) => (float)CheckNumber(i);

    public int CheckInt(int i)
    {
        double d;
        if (L == IntPtr.Zero)
        {
            d = Math.Truncate(FastArg(i));
        }
        else if (lua_type(L, i) != LUA_TNUMBER)
        {
            throw ArgError(i, "number");
        }
        else
        {
            d = Math.Truncate(lua_tonumber(L, i));
        }

        if (!(d >= int.MinValue && d <= int.MaxValue))
        {
            throw ArgError(i, "32-bit integer");
        }

        return (int)d;
    }

    public short CheckShort(int i)
    {
        var v = CheckInt(i);
        return v is >= short.MinValue and <= short.MaxValue ? (short)v : throw ArgError(i, "16-bit integer");
    }

    public byte CheckByte(int i)
    {
        var v = CheckInt(i);
        return v is >= 0 and <= 255 ? (byte)v : throw ArgError(i, "byte (0 to 255)");
    }

    /// <summary>A 64-bit integer: a Lua number, or a boxed LuaJIT int64_t / uint64_t (e.g. 9007199254740993LL).</summary>
    public long CheckLong(int i)
    {
        if (L == IntPtr.Zero)
        {
            var f = Math.Truncate(FastArg(i));
            return f >= -9.2233720368547758E18 && f < 9.2233720368547758E18 ? (long)f : throw ArgError(i, "64-bit integer");
        }

        var type = lua_type(L, i);
        if (type == LUA_TNUMBER)
        {
            var d = Math.Truncate(lua_tonumber(L, i));
            if (!(d >= -9.2233720368547758E18 && d < 9.2233720368547758E18))
            {
                throw ArgError(i, "64-bit integer");
            }

            return (long)d;
        }

        if (type == LUA_TCDATA && State.TryReadInt64(L, i, out var v, out _))
        {
            return v;
        }

        throw ArgError(i, "number");
    }

    public ulong CheckULong(int i)
    {
        if (L == IntPtr.Zero)
        {
            var f = Math.Truncate(FastArg(i));
            return f >= 0 && f < 1.8446744073709552E19 ? (ulong)f : throw ArgError(i, "unsigned 64-bit integer");
        }

        var type = lua_type(L, i);
        if (type == LUA_TNUMBER)
        {
            var d = Math.Truncate(lua_tonumber(L, i));
            if (!(d >= 0 && d < 1.8446744073709552E19))
            {
                throw ArgError(i, "unsigned 64-bit integer");
            }

            return (ulong)d;
        }

        if (type == LUA_TCDATA && State.TryReadInt64(L, i, out var v, out _))
        {
            return (ulong)v;
        }

        throw ArgError(i, "number");
    }

    public bool CheckBool(int i)
    {
        if (L == IntPtr.Zero)
        {
            return FastArg(i) != 0;
        }

        if (lua_type(L, i) != LUA_TBOOLEAN)
        {
            throw ArgError(i, "boolean");
        }

        return lua_toboolean(L, i) != 0;
    }

    /// <summary>A string argument. Numbers are not accepted, as the argument must have the expected Lua type.</summary>
    public string CheckString(int i)
    {
        if (L == IntPtr.Zero)
        {
            // The fast path passes a string as its data and its length.
            var length = (int)FastArg(i);
            return State.StringOf((byte*)fastPointers[i - fastFirst], length);
        }

        if (lua_type(L, i) != LUA_TSTRING)
        {
            throw ArgError(i, "string");
        }

        return State.StringAt(L, i);
    }

    /// <summary>A string argument, or null for nil.</summary>
    public string? OptString(int i) => IsNil(i) ? null : CheckString(i);

    /// <summary>A byte string: a Lua string of raw bytes, or a byte array object of the binding layer.</summary>
    public byte[] CheckBytes(int i)
    {
        RequireStack();
        var type = lua_type(L, i);
        if (type == LUA_TSTRING)
        {
            return ToBytes(L, i).ToArray();
        }

        if (type == LUA_TUSERDATA && State.ObjectAt(L, i) is byte[] bytes)
        {
            return bytes;
        }

        throw ArgError(i, "string");
    }

    /// <summary>A byte string without a copy: the bytes of a Lua string (valid during the call), or of a byte array object.</summary>
    public ReadOnlySpan<byte> CheckByteSpan(int i)
    {
        RequireStack();
        var type = lua_type(L, i);
        if (type == LUA_TSTRING)
        {
            return ToBytes(L, i);
        }

        if (type == LUA_TUSERDATA && State.ObjectAt(L, i) is byte[] bytes)
        {
            return bytes;
        }

        throw ArgError(i, "string");
    }

    /// <summary>An object of a registered class; nil is an argument error. A destroyed object is returned as is.</summary>
    public T CheckRequiredObject<T>(int i)
        where T : class => CheckObject<T>(i)
            ?? throw (IsFast ? new LuaArgumentException(i, State.LuaNameOf(typeof(T)), "nil") : ArgError(i, State.LuaNameOf(typeof(T))));

    /// <summary>An object of a registered class, or null for nil. A destroyed object is returned as is.</summary>
    public T? CheckObject<T>(int i)
        where T : class
    {
        if (L == IntPtr.Zero)
        {
            return FastObject<T>(i);
        }

        var type = lua_type(L, i);
        if (type <= LUA_TNIL)
        {
            return null;
        }

        if (type == LUA_TUSERDATA && State.ObjectAt(L, i) is T t)
        {
            return t;
        }

        throw ArgError(i, State.LuaNameOf(typeof(T)));
    }

    /// <summary>A Lua function kept as a reference owned by the state; null for nil.</summary>
    public LuaFunction? CheckFunction(int i)
    {
        RequireStack();
        var type = lua_type(L, i);
        if (type <= LUA_TNIL)
        {
            return null;
        }

        if (type != LUA_TFUNCTION)
        {
            throw ArgError(i, "function");
        }

        return new LuaFunction(State, State.RefValue(L, i));
    }

    /// <summary>A Lua table kept as a reference owned by the state; null for nil.</summary>
    public LuaTable? CheckTable(int i)
    {
        RequireStack();
        var type = lua_type(L, i);
        if (type <= LUA_TNIL)
        {
            return null;
        }

        if (type != LUA_TTABLE)
        {
            throw ArgError(i, "table");
        }

        return new LuaTable(State, State.RefValue(L, i));
    }

    /// <summary>An enumeration value: a Lua number (the values of enumeration tables are numbers).</summary>
    public TEnum CheckEnum<TEnum>(int i)
        where TEnum : struct, Enum
    {
        var v = CheckLong(i);
        return Unsafe.SizeOf<TEnum>() switch
        {
            1 => Unsafe.BitCast<byte, TEnum>((byte)v),
            2 => Unsafe.BitCast<short, TEnum>((short)v),
            4 => Unsafe.BitCast<int, TEnum>((int)v),
            _ => Unsafe.BitCast<long, TEnum>(v),
        };
    }

    /// <summary>A vector value table {x, y}; missing fields read as 0.</summary>
    public Vector2 CheckVector2(int i)
    {
        RequireTable(i, "Vector2");
        return new Vector2(State.RawNumberField(L, i, "x"u8), State.RawNumberField(L, i, "y"u8));
    }

    /// <summary>A vector value table {x, y, z}; missing fields read as 0 (so a Vector2 table is accepted).</summary>
    public Vector3 CheckVector3(int i)
    {
        RequireTable(i, "Vector3");
        return new Vector3(State.RawNumberField(L, i, "x"u8), State.RawNumberField(L, i, "y"u8), State.RawNumberField(L, i, "z"u8));
    }

    /// <summary>A vector value table {x, y, z, w}; missing fields read as 0.</summary>
    public Vector4 CheckVector4(int i)
    {
        RequireTable(i, "Vector4");
        return new Vector4(
            State.RawNumberField(L, i, "x"u8), State.RawNumberField(L, i, "y"u8),
            State.RawNumberField(L, i, "z"u8), State.RawNumberField(L, i, "w"u8));
    }

    /// <summary>A colour value table {r, g, b, a} as (X=r, Y=g, Z=b, W=a); a missing a reads as 1.</summary>
    public Vector4 CheckColor(int i)
    {
        RequireTable(i, "Color");
        return new Vector4(
            State.RawNumberField(L, i, "r"u8), State.RawNumberField(L, i, "g"u8),
            State.RawNumberField(L, i, "b"u8), State.RawNumberField(L, i, "a"u8, 1f));
    }

    /// <summary>Any value converted to C# (see <see cref="LuaState.ToValue"/>).</summary>
    public object? Value(int i)
    {
        RequireStack();
        return State.ToValue(L, i);
    }

    /// <summary>The arguments from <paramref name="from"/> to the last, gathered into one array (empty when none).</summary>
    public object?[] Rest(int from)
    {
        RequireStack();
        var n = Count - from + 1;
        if (n <= 0)
        {
            return [];
        }

        var result = new object?[n];
        for (var k = 0; k < n; k++)
        {
            result[k] = State.ToValue(L, from + k);
        }

        return result;
    }

    /// <summary>The string arguments from <paramref name="from"/> on, gathered into one array.</summary>
    public string[] RestStrings(int from)
    {
        RequireStack();
        var n = Count - from + 1;
        if (n <= 0)
        {
            return [];
        }

        var result = new string[n];
        for (var k = 0; k < n; k++)
        {
            result[k] = CheckString(from + k);
        }

        return result;
    }

    /// <summary>A Lua table read as an array of values (1 to #t); null for nil.</summary>
    public object?[]? CheckArray(int i)
    {
        RequireStack();
        if (IsNil(i))
        {
            return null;
        }

        RequireTable(i, "table");
        return State.TableToArray(L, i);
    }

    /// <summary>A Lua table of objects of class T read as an array; null for nil; nil holes stay null.</summary>
    public T?[]? CheckObjectArray<T>(int i)
        where T : class
    {
        RequireStack();
        if (IsNil(i))
        {
            return null;
        }

        RequireTable(i, "table");
        var values = State.TableToArray(L, i);
        var result = new T?[values.Length];
        for (var k = 0; k < values.Length; k++)
        {
            result[k] = values[k] switch
            {
                null => null,
                T t => t,
                _ => throw ArgError(i, "table of " + State.LuaNameOf(typeof(T))),
            };
        }

        return result;
    }

    /// <summary>A <see cref="LuaArgumentException"/> for argument i, naming its actual Lua type.</summary>
    public LuaArgumentException ArgError(int i, string expected)
    {
        if (L == IntPtr.Zero)
        {
            // Only the object can be anything but a number here: the fast path lets only its own userdata through.
            var self = i == 1 && fastFirst == 2 && fastSelf != null && ((int*)fastSelf)[1] == State.Magic ? State.Objects.Get(((int*)fastSelf)[0]) : null;
            return new LuaArgumentException(i, expected, self is null ? "number" : State.LuaNameOf(self.GetType()));
        }

        var type = lua_type(L, i);
        var got = type == LUA_TUSERDATA && State.ObjectAt(L, i) is { } o ? State.LuaNameOf(o.GetType()) : TypeName(type);
        return new LuaArgumentException(i, expected, got);
    }

    // ---- results ----

    public int PushNil()
    {
        if (L == IntPtr.Zero)
        {
            return 0;
        }

        lua_pushnil(L);
        return 1;
    }

    public int Push(bool value)
    {
        if (L == IntPtr.Zero)
        {
            return FastResult(value ? 1 : 0);
        }

        lua_pushboolean(L, value ? 1 : 0);
        return 1;
    }

    public int Push(int value)
    {
        if (L == IntPtr.Zero)
        {
            return FastResult(value);
        }

        lua_pushnumber(L, value);
        return 1;
    }

    public int Push(double value)
    {
        if (L == IntPtr.Zero)
        {
            return FastResult(value);
        }

        lua_pushnumber(L, value);
        return 1;
    }

    /// <summary>A 64-bit integer: a number when exact in a double (|v| ≤ 2^53), else a boxed int64_t.</summary>
    public int Push(long value)
    {
        if (L == IntPtr.Zero)
        {
            return value is >= -(1L << 53) and <= 1L << 53
                ? FastResult(value)
                : throw new InvalidOperationException($"{MemberName}: a 64-bit value beyond 2^53 cannot be returned on the fast path; register it with Method.");
        }

        State.PushInt64(L, value);
        return 1;
    }

    public int Push(ulong value)
    {
        RequireStack();
        State.PushUInt64(L, value);
        return 1;
    }

    public int Push(string? value)
    {
        RequireStack();
        PushString(L, value);
        return 1;
    }

    /// <summary>A byte string (a Lua string holding the raw bytes).</summary>
    public int PushBytes(ReadOnlySpan<byte> value)
    {
        RequireStack();
        LuaApi_PushBytes(value);
        return 1;
    }

    /// <summary>A byte array result: the binding layer's array object (Length, [i] from 0, ToBytes(), ToTable()).</summary>
    public int PushByteArray(byte[]? value)
    {
        RequireStack();
        State.PushObject(L, value);
        return 1;
    }

    /// <summary>An object of its registered class (nil for null or destroyed).</summary>
    public int PushObject(object? value)
    {
        RequireStack();
        State.PushObject(L, value);
        return 1;
    }

    /// <summary>Any value, converted as <see cref="LuaState.PushValue(nint, object?)"/> does.</summary>
    public int PushValue(object? value)
    {
        RequireStack();
        State.PushValue(L, value);
        return 1;
    }

    public int Push(LuaRef? value)
    {
        RequireStack();
        State.PushRef(L, value);
        return 1;
    }

    public int PushEnum<TEnum>(TEnum value)
        where TEnum : struct, Enum => Push(Unsafe.SizeOf<TEnum>() switch
        {
            1 => Unsafe.BitCast<TEnum, byte>(value),
            2 => Unsafe.BitCast<TEnum, short>(value),
            4 => Unsafe.BitCast<TEnum, int>(value),
            _ => (double)Unsafe.BitCast<TEnum, long>(value),
        });

    /// <summary>An array of values as a Lua table (1-based); nil for null.</summary>
    public int PushArray<T>(IReadOnlyList<T>? values)
    {
        RequireStack();
        State.PushList(L, values);
        return 1;
    }

    public int Push(Vector2 v)
    {
        RequireStack();
        State.PushValueTable(L, LuaState.ValueKind.Vector2, v.X, v.Y, 0, 0);
        return 1;
    }

    public int Push(Vector3 v)
    {
        RequireStack();
        State.PushValueTable(L, LuaState.ValueKind.Vector3, v.X, v.Y, v.Z, 0);
        return 1;
    }

    public int Push(Vector4 v)
    {
        RequireStack();
        State.PushValueTable(L, LuaState.ValueKind.Vector4, v.X, v.Y, v.Z, v.W);
        return 1;
    }

    /// <summary>A colour value table {r, g, b, a}.</summary>
    public int PushColor(float r, float g, float b, float a)
    {
        RequireStack();
        State.PushValueTable(L, LuaState.ValueKind.Color, r, g, b, a);
        return 1;
    }

    private void LuaApi_PushBytes(ReadOnlySpan<byte> value) => Native.LuaApi.PushBytes(L, value);

    private void RequireTable(int i, string expected)
    {
        RequireStack();
        if (lua_type(L, i) != LUA_TTABLE)
        {
            throw ArgError(i, expected);
        }
    }

    private T SelfFailure<T>()
        where T : class
    {
        var type = lua_type(L, 1);
        if (type <= LUA_TNIL)
        {
            throw new LuaNullSelfException();
        }

        // Only this state's own userdata can stand for a destroyed object; anything else (a number, a table,
        // another library's userdata, an object of another class) is the wrong kind of object.
        if (type == LUA_TUSERDATA)
        {
            var p = (int*)lua_touserdata(L, 1);
            if (p != null && p[1] == State.Magic && State.Objects.Get(p[0]) is null or T)
            {
                throw new LuaNullSelfException();
            }
        }

        throw ArgError(1, State.LuaNameOf(typeof(T)));
    }

    private double FastArg(int i)
    {
        var k = i - fastFirst;
        if ((uint)k >= (uint)(Count - fastFirst + 1))
        {
            throw new LuaArgumentException(i, "value", "no value");
        }

        return fastArgs[k];
    }

    // The fast path passes an object as its userdata's payload (null for nil); its Lua function let only nil
    // and this binding layer's own userdata through.
    private T? FastObject<T>(int i)
        where T : class
    {
        _ = FastArg(i);
        var p = (int*)fastPointers[i - fastFirst];
        if (p == null)
        {
            return null;
        }

        var obj = p[1] == State.Magic ? State.Objects.Get(p[0]) : null;
        return obj switch
        {
            null => null,
            T t => t,
            _ => throw new LuaArgumentException(i, State.LuaNameOf(typeof(T)), State.LuaNameOf(obj.GetType())),
        };
    }

    private int FastResult(double value)
    {
        *State.FastBuffer = value;
        return 1;
    }

    private T FastSelf<T>()
        where T : class
    {
        if (fastSelf == null || fastFirst != 2)
        {
            throw new LuaNullSelfException();
        }

        var p = (int*)fastSelf;
        if (p[1] == State.Magic && State.Objects.Get(p[0]) is T t)
        {
            if (State.TracksDestroyed && State.IsDestroyed(t))
            {
                throw new LuaNullSelfException();
            }

            return t;
        }

        if (p[1] == State.Magic && State.Objects.Get(p[0]) is { } other)
        {
            throw new LuaArgumentException(1, State.LuaNameOf(typeof(T)), State.LuaNameOf(other.GetType()));
        }

        throw new LuaNullSelfException();
    }

    private void RequireStack()
    {
        if (L == IntPtr.Zero)
        {
            throw new InvalidOperationException(
                $"{MemberName} is registered for the fast call path, which passes numbers and booleans only; register it with Method or Function to use this.");
        }
    }
}
