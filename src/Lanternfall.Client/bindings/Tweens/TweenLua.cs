using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>What every tween binding shares: handing motions to scripts and reading callbacks from them.</summary>
public static class TweenLua
{
    /// <summary>
    /// Marks a motion as held by a script. Scripts cannot tell one use of a pooled object from the next, so a
    /// motion they hold is never reused: a handle kept after completion stays dead instead of reaching a new motion.
    /// </summary>
    public static T? Keep<T>(T? motion)
        where T : Motion
    {
        motion?.KeepFromPool();
        return motion;
    }

    /// <summary>A callback from a script's value: a Lua function (called with <paramref name="argument"/>, if any), a callback object, or nil.</summary>
    public static IMotionCallback? Callback(object? value, object? argument = null) => value switch
    {
        null => null,
        LuaFunction f => new LuaMotionCallback(f, argument),
        IMotionCallback c => c,
        _ => throw new ArgumentException($"A function or a callback object was expected, not {value.GetType().Name}."),
    };

    /// <summary>A callback that gets the current value: a Lua function, a callback object, or nil.</summary>
    public static IMotionCallback? ValueCallback(object? value) => value switch
    {
        null => null,
        LuaFunction f => new LuaValueCallback(f),
        IMotionCallback c => c,
        _ => throw new ArgumentException($"A function or a callback object was expected, not {value.GetType().Name}."),
    };
}
