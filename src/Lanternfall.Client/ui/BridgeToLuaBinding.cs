/*
 * Gives Lua scripts the timeline builders, each lambda passing its arguments unchanged to the
 * static BridgeToLua method of the same name.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>The Lua class <c>BridgeToLua</c>: three class functions that build timelines.</summary>
internal static class BridgeToLuaBinding
{
    /// <summary>
    /// The lambda passes callback explicitly, so its own null default is the one that counts here;
    /// with null, TweenTo appends only the glide.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<BridgeToLua>("BridgeToLua")
        .Constructor(static () => new BridgeToLua())
        .Function("TweenTo", static (Timeline seq, float start, float end, float time, LuaFunction setter, LuaFunction? callback = null) =>
            BridgeToLua.TweenTo(seq, start, end, time, setter, callback))
        .Function("TweenCallback", static (Timeline seq, LuaFunction callback) => BridgeToLua.TweenCallback(seq, callback))
        .Function("TweenInterval", static (Timeline seq, float val) => BridgeToLua.TweenInterval(seq, val))
        .End();
}
