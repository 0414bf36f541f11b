using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>What every tween wrap shares: handing motions to scripts and reading callbacks from them.</summary>
public static class TweenLua
{
    /// <summary>
    /// Pushes a motion for a script. Scripts cannot tell one use of a pooled object from the next, so a motion
    /// they hold is never reused: a handle kept after completion stays dead instead of reaching a new motion.
    /// </summary>
    public static int Push(LuaCall c, Motion? motion)
    {
        motion?.KeepFromPool();
        return c.PushObject(motion);
    }

    /// <summary>A callback from argument <paramref name="i"/>: a Lua function, a callback object, or nil.</summary>
    public static IMotionCallback? Callback(LuaCall c, int i, object? argument = null)
    {
        if (c.IsNil(i))
        {
            return null;
        }

        return c.IsFunction(i) ? new LuaMotionCallback(c.CheckFunction(i)!, argument) : c.CheckObject<IMotionCallback>(i);
    }

    /// <summary>A callback that gets the current value: a Lua function, a callback object, or nil.</summary>
    public static IMotionCallback? ValueCallback(LuaCall c, int i)
    {
        if (c.IsNil(i))
        {
            return null;
        }

        return c.IsFunction(i) ? new LuaValueCallback(c.CheckFunction(i)!) : c.CheckObject<IMotionCallback>(i);
    }
}
