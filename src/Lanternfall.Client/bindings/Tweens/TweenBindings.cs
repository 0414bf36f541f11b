using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>
/// The tweening library as scripts see it: <c>Motion</c>, <c>Glide</c>, <c>Timeline</c>, the tables
/// <c>Tweening</c>, <c>EaseCurve</c>, <c>RepeatMode</c>, <c>TurnMode</c>, <c>GlideKind</c>, and the callback
/// constructors <c>MotionCallback</c> and <c>ValueCallback</c>.
/// </summary>
public static class TweenBindings
{
    public static void Register(LuaRegistrar r)
    {
        ArgumentNullException.ThrowIfNull(r);
        MotionBinding.Register(r);
        GlideBinding.Register(r);
        TimelineBinding.Register(r);
        TweeningBinding.Register(r);
        r.Enum<EaseCurve>("EaseCurve");
        r.Enum<RepeatMode>("RepeatMode");
        r.Enum<TurnMode>("TurnMode");
        r.Enum<GlideKind>("GlideKind");
        MotionCallbackBinding.Register(r);
        ValueCallbackBinding.Register(r);
    }
}
