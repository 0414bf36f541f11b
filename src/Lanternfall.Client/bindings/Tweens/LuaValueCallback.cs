using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>Calls a Lua function with a glide's current value (a timeline's clock for timelines) at each step.</summary>
public sealed class LuaValueCallback(LuaFunction function) : IGroupedMotionCallback
{
    public LuaFunction Function { get; } = function ?? throw new ArgumentNullException(nameof(function));

    // Step calls into one Lua state share its traceback handler while the runner makes them in a row.
    public object Group => Function.State;

    public void OpenGroup() => Function.State.BeginCallRun();

    public void CloseGroup() => Function.State.EndCallRun();

    public void Run(Motion motion)
    {
        // A restarted Lua host has disposed the state the function lived in: the motion has no one to tell.
        if (!Function.IsAlive)
        {
            motion.Kill();
            return;
        }

        Function.Call(motion is Glide g ? g.Value : motion.Clock);
    }

    public override string ToString() => "ValueCallback";
}
