using System.Collections;
using System.Numerics;
using Lanternfall.Lua.Binding;
using static Lanternfall.Lua.Native.LuaApi;

namespace Lanternfall.Lua;

// Conversions between C# values and Lua values.
public sealed unsafe partial class LuaState
{
    private const long MaxExactInDouble = 1L << 53;

    /// <summary>
    /// Converts the Lua value at idx: nil → null, boolean → bool, number → double, string → string, table →
    /// <see cref="LuaTable"/>, function → <see cref="LuaFunction"/>, object → the C# object, boxed int64_t /
    /// uint64_t → long / ulong, light userdata → IntPtr; anything else → null.
    /// </summary>
    internal object? ToValue(IntPtr l, int idx)
    {
        switch (lua_type(l, idx))
        {
            case LUA_TBOOLEAN:
                return lua_toboolean(l, idx) != 0;
            case LUA_TNUMBER:
                return lua_tonumber(l, idx);
            case LUA_TSTRING:
                return Native.LuaApi.ToString(l, idx);
            case LUA_TTABLE:
                return new LuaTable(this, RefValue(l, idx));
            case LUA_TFUNCTION:
                return new LuaFunction(this, RefValue(l, idx));
            case LUA_TUSERDATA:
                return ObjectAt(l, idx);
            case LUA_TLIGHTUSERDATA:
                return (IntPtr)lua_touserdata(l, idx);
            case LUA_TCDATA:
                if (TryReadInt64(l, idx, out var v, out var unsigned))
                {
                    return unsigned ? (ulong)v : v;
                }

                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// Pushes a C# value: null → nil, strings, booleans, all numeric types (64-bit integers as numbers when
    /// exact, else boxed int64_t), enumerations → numbers, <see cref="LuaRef"/> → the referenced value, byte[]
    /// → the byte array object, Vector2/3/4 → value tables, other arrays and lists → Lua tables (1-based),
    /// types with a converter from <see cref="RegisterValueType{T}"/> → their converter, anything else → an
    /// object of its registered class (nil when destroyed).
    /// </summary>
    internal void PushValue(IntPtr l, object? value)
    {
        switch (value)
        {
            case null:
                lua_pushnil(l);
                return;
            case string s:
                PushString(l, s);
                return;
            case bool b:
                lua_pushboolean(l, b ? 1 : 0);
                return;
            case double d:
                lua_pushnumber(l, d);
                return;
            case float f:
                lua_pushnumber(l, f);
                return;
            case int i:
                lua_pushnumber(l, i);
                return;
            case long n:
                PushInt64(l, n);
                return;
            case ulong u:
                PushUInt64(l, u);
                return;
            case uint ui:
                lua_pushnumber(l, ui);
                return;
            case short sh:
                lua_pushnumber(l, sh);
                return;
            case ushort us:
                lua_pushnumber(l, us);
                return;
            case byte by:
                lua_pushnumber(l, by);
                return;
            case sbyte sb:
                lua_pushnumber(l, sb);
                return;
            case char c:
                PushString(l, c.ToString());
                return;
            case decimal m:
                lua_pushnumber(l, (double)m);
                return;
            case Enum e:
                lua_pushnumber(l, Convert.ToDouble(e, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case LuaRef r:
                PushRef(l, r);
                return;
            case byte[] bytes:
                PushObject(l, bytes);
                return;
            case Vector2 v2:
                PushValueTable(l, ValueKind.Vector2, v2.X, v2.Y, 0, 0);
                return;
            case Vector3 v3:
                PushValueTable(l, ValueKind.Vector3, v3.X, v3.Y, v3.Z, 0);
                return;
            case Vector4 v4:
                PushValueTable(l, ValueKind.Vector4, v4.X, v4.Y, v4.Z, v4.W);
                return;
        }

        if (valueConverters.TryGetValue(value.GetType(), out var converter))
        {
            converter(new LuaCall(l, this, 0, null), value);
            return;
        }

        if (value is IList list and not IReadOnlyList<byte>)
        {
            lua_createtable(l, list.Count, 0);
            for (var k = 0; k < list.Count; k++)
            {
                PushValue(l, list[k]);
                lua_rawseti(l, -2, k + 1);
            }

            return;
        }

        PushObject(l, value);
    }

    internal void PushList<T>(IntPtr l, IReadOnlyList<T>? values)
    {
        if (values is null)
        {
            lua_pushnil(l);
            return;
        }

        lua_createtable(l, values.Count, 0);
        for (var k = 0; k < values.Count; k++)
        {
            PushValue(l, values[k]);
            lua_rawseti(l, -2, k + 1);
        }
    }

    /// <summary>Pushes an object as the userdata of its registered class; one userdata per object while Lua holds it.</summary>
    internal void PushObject(IntPtr l, object? obj)
    {
        if (obj is null || IsDestroyed(obj))
        {
            lua_pushnil(l);
            return;
        }

        lua_rawgeti(l, LUA_REGISTRYINDEX, CacheKey);
        if (Objects.TryGetId(obj, out var id))
        {
            lua_rawgeti(l, -1, id);
            if (lua_type(l, -1) == LUA_TUSERDATA)
            {
                lua_remove(l, -2);
                return;
            }

            lua_pop(l, 1);
        }

        // Registered before the userdata exists: a GC step inside lua_newuserdata may run the __gc of this
        // object's previous userdata, which must not take the new id away.
        id = Objects.Add(obj);
        var p = (int*)lua_newuserdata(l, 8);
        p[0] = id;
        p[1] = Magic;
        lua_rawgeti(l, LUA_REGISTRYINDEX, ClassFor(obj.GetType()).MetaRef);
        lua_setmetatable(l, -2);
        lua_pushvalue(l, -1);
        lua_rawseti(l, -3, id);
        lua_remove(l, -2);
    }

    /// <summary>The C# object of one of this state's userdata at idx; null for anything else.</summary>
    internal object? ObjectAt(IntPtr l, int idx)
    {
        if (lua_type(l, idx) != LUA_TUSERDATA)
        {
            return null;
        }

        var p = (int*)lua_touserdata(l, idx);
        return p[1] == Magic ? Objects.Get(p[0]) : null;
    }

    internal void PushRef(IntPtr l, LuaRef? r)
    {
        if (r is null)
        {
            lua_pushnil(l);
            return;
        }

        if (!ReferenceEquals(r.State, this))
        {
            throw new InvalidOperationException("A Lua reference can only be used with the state that created it.");
        }

        lua_rawgeti(l, LUA_REGISTRYINDEX, r.CheckedReference);
    }

    internal int RefValue(IntPtr l, int idx)
    {
        lua_pushvalue(l, idx);
        return luaL_ref(l, LUA_REGISTRYINDEX);
    }

    internal void PushInt64(IntPtr l, long v)
    {
        if (v >= -MaxExactInDouble && v <= MaxExactInDouble)
        {
            lua_pushnumber(l, v);
            return;
        }

        *scratch = v;
        lua_rawgeti(l, LUA_REGISTRYINDEX, Int64Key);
        lua_pushlightuserdata(l, scratch);
        if (lua_pcall(l, 1, 1, 0) != LUA_OK)
        {
            lua_pop(l, 1);
            lua_pushnumber(l, v);
        }
    }

    internal void PushUInt64(IntPtr l, ulong v)
    {
        if (v <= MaxExactInDouble)
        {
            lua_pushnumber(l, v);
            return;
        }

        *scratch = (long)v;
        lua_rawgeti(l, LUA_REGISTRYINDEX, UInt64Key);
        lua_pushlightuserdata(l, scratch);
        if (lua_pcall(l, 1, 1, 0) != LUA_OK)
        {
            lua_pop(l, 1);
            lua_pushnumber(l, v);
        }
    }

    /// <summary>Reads a boxed int64_t or uint64_t; false for other cdata.</summary>
    internal bool TryReadInt64(IntPtr l, int idx, out long value, out bool unsigned)
    {
        value = 0;
        unsigned = false;
        if (idx < 0 && idx > LUA_REGISTRYINDEX)
        {
            idx = lua_gettop(l) + idx + 1;
        }

        lua_rawgeti(l, LUA_REGISTRYINDEX, Int64OfKey);
        lua_pushvalue(l, idx);
        lua_pushlightuserdata(l, scratch);
        if (lua_pcall(l, 2, 1, 0) != LUA_OK)
        {
            lua_pop(l, 1);
            return false;
        }

        var kind = (int)lua_tonumber(l, -1);
        lua_pop(l, 1);
        if (kind == 0)
        {
            return false;
        }

        value = *scratch;
        unsigned = kind == 2;
        return true;
    }

    internal float RawNumberField(IntPtr l, int idx, ReadOnlySpan<byte> key, float missing = 0f)
    {
        fixed (byte* k = key)
        {
            lua_pushlstring(l, k, (nuint)key.Length);
        }

        lua_rawget(l, idx);
        var v = lua_type(l, -1) == LUA_TNUMBER ? (float)lua_tonumber(l, -1) : missing;
        lua_pop(l, 1);
        return v;
    }

    internal void PushValueTable(IntPtr l, ValueKind kind, float a, float b, float c, float d)
    {
        var count = kind switch
        {
            ValueKind.Vector2 => 2,
            ValueKind.Vector3 => 3,
            _ => 4,
        };
        lua_createtable(l, 0, count);
        var names = kind == ValueKind.Color ? "r\0g\0b\0a\0"u8 : "x\0y\0z\0w\0"u8;
        fixed (byte* n = names)
        {
            lua_pushnumber(l, a);
            lua_setfield(l, -2, n);
            lua_pushnumber(l, b);
            lua_setfield(l, -2, n + 2);
            if (count > 2)
            {
                lua_pushnumber(l, c);
                lua_setfield(l, -2, n + 4);
            }

            if (count > 3)
            {
                lua_pushnumber(l, d);
                lua_setfield(l, -2, n + 6);
            }
        }

        lua_rawgeti(l, LUA_REGISTRYINDEX, ValueMetaKey - (int)kind);
        lua_setmetatable(l, -2);
    }

    internal object?[] TableToArray(IntPtr l, int idx)
    {
        var n = (int)lua_objlen(l, idx);
        var result = new object?[n];
        for (var k = 0; k < n; k++)
        {
            lua_rawgeti(l, idx, k + 1);
            result[k] = ToValue(l, -1);
            lua_pop(l, 1);
        }

        return result;
    }

    private readonly Dictionary<Type, Action<LuaCall, object>> valueConverters = [];

    /// <summary>
    /// Pushes values of <typeparamref name="T"/> (a host value type such as a colour or rectangle) with
    /// <paramref name="push"/> wherever a value is converted generically (arrays of values, callbacks).
    /// </summary>
    public void RegisterValueType<T>(Action<LuaCall, T> push)
    {
        ArgumentNullException.ThrowIfNull(push);
        valueConverters[typeof(T)] = (call, value) => push(call, (T)value);
    }

    /// <summary>Pushes any C# value onto the main stack; for the host's own low-level use in tests and benchmarks.</summary>
    internal void PushValue(object? value) => PushValue(MainThread, value);
}
