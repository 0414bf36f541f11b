using Lanternfall.Client.Bindings;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>Lets Lua build timelines step by step with Lua callbacks.</summary>
public sealed class BridgeToLua
{
    /// <summary>
    /// Appends a number glide from <paramref name="start"/> to <paramref name="end"/> over <paramref name="time"/>
    /// seconds that calls <paramref name="setter"/> with each value, then, when given, a call of <paramref name="callback"/>.
    /// </summary>
    public static void TweenTo(Timeline seq, float start, float end, float time, LuaFunction setter, LuaFunction? callback = null)
    {
        ArgumentNullException.ThrowIfNull(seq);
        ArgumentNullException.ThrowIfNull(setter);
        var g = Tweening.Runner.AnimateValue(start, end, time);
        g.WhenStepped(new LuaValueCallback(setter));
        seq.Append(g);
        if (callback is not null)
        {
            TweenCallback(seq, callback);
        }
    }

    /// <summary>Appends a call of <paramref name="callback"/>() made when the timeline reaches it.</summary>
    public static void TweenCallback(Timeline seq, LuaFunction callback)
    {
        ArgumentNullException.ThrowIfNull(seq);
        ArgumentNullException.ThrowIfNull(callback);
        seq.AppendCall(new LuaMotionCallback(callback));
    }

    /// <summary>Appends a pause of <paramref name="val"/> seconds.</summary>
    public static void TweenInterval(Timeline seq, float val)
    {
        ArgumentNullException.ThrowIfNull(seq);
        seq.AppendWait(val);
    }

    public override string ToString() => "BridgeToLua";
}
