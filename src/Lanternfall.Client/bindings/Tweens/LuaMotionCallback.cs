using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>
/// Calls a Lua function when a motion steps or completes: with no argument, or with one value fixed when the
/// callback is made (the scene object a helper animates). The argument array is kept, so a call allocates nothing.
/// </summary>
public sealed class LuaMotionCallback : IMotionCallback
{
    private readonly object?[]? args;

    public LuaMotionCallback(LuaFunction function, object? argument = null)
    {
        Function = function ?? throw new ArgumentNullException(nameof(function));
        args = argument is null ? null : [argument];
    }

    public LuaFunction Function { get; }

    public void Run(Motion motion)
    {
        // A restarted Lua host has disposed the state the function lived in: the motion has no one to tell.
        if (!Function.IsAlive)
        {
            motion.Kill();
            return;
        }

        if (args is null)
        {
            Function.Call();
        }
        else
        {
            Function.Call(args);
        }
    }

    public override string ToString() => "MotionCallback";
}
