/*
 * Publishes DoTweenHelper to Lua through one chained registration whose lambdas forward to the
 * helper method of the same name. The helper starts a glide on the shared runner, and the lambda
 * passes the returned handle through TweenLua.Keep before the script gets it. That matters because
 * a script may call Kill on a handle long after its glide completed, when a pooled object could
 * already be serving another motion. FadeOut, FadeIn, Pause, KillAll and Kill return nothing and
 * skip that step. The helper holds no instance state, so KillAll on one instance also stops
 * motions started through another.
 */
using System.Numerics;
using Lanternfall.Client.Bindings;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.UI;

/// <summary>
/// The Lua class <c>DoTweenHelper</c>: scripts make one with <c>New</c> and call its methods on it. Every
/// tween handed back is kept from the pool, since the script holds it.
/// </summary>
internal static class DoTweenHelperBinding
{
    /// <summary>
    /// Each lambda passes every argument on, so the defaults written here, not those in
    /// DoTweenHelper, decide what an omitted argument means; keep the two in step. Argument order
    /// varies: the ease comes third in most methods but last in ChineseText, where rich has no
    /// default although Text defaults it to true. ChineseText may return null when the object has
    /// no text, so Keep has to accept null there. Number and Empty take no scene object: Empty(5,
    /// 2, f) glides from 5 to 5 over 2 seconds only to call f, without an object, at the end.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<DoTweenHelper>("DoTweenHelper")
        .Constructor(static () => new DoTweenHelper())
        .Method("MoveXYZ", static (DoTweenHelper h, SceneObject go, Vector3 endvalue, EaseCurve etype, float duration, LuaFunction? luafunc, bool isFrom = false) =>
            TweenLua.Keep(h.MoveXYZ(go, endvalue, etype, duration, luafunc, isFrom)))
        .Method("DelayMoveXYZ", static (DoTweenHelper h, SceneObject go, Vector3 endvalue, EaseCurve etype, float duration, float delay, LuaFunction? luafunc, bool isFrom = false) =>
            TweenLua.Keep(h.DelayMoveXYZ(go, endvalue, etype, duration, delay, luafunc, isFrom)))
        .Method("RotateLoop", static (DoTweenHelper h, SceneObject go, Vector3 endValue, EaseCurve eType, float duration, int loopNum, LuaFunction? luaFunc) =>
            TweenLua.Keep(h.RotateLoop(go, endValue, eType, duration, loopNum, luaFunc)))
        .Method("Move", static (DoTweenHelper h, SceneObject go, Vector2 endvalue, EaseCurve etype, float duration, LuaFunction? luafunc, bool isFrom = false) =>
            TweenLua.Keep(h.Move(go, endvalue, etype, duration, luafunc, isFrom)))
        .Method("Size", static (DoTweenHelper h, SceneObject go, Vector2 endvalue, EaseCurve etype, float duration, LuaFunction? luafunc, bool isFrom = false) =>
            TweenLua.Keep(h.Size(go, endvalue, etype, duration, luafunc, isFrom)))
        .Method("ScaleXYZ", static (DoTweenHelper h, SceneObject go, Vector3 endvalue, EaseCurve etype, float duration, LuaFunction? luafunc) =>
            TweenLua.Keep(h.ScaleXYZ(go, endvalue, etype, duration, luafunc)))
        .Method("Scale", static (DoTweenHelper h, SceneObject go, Vector2 endvalue, EaseCurve etype, float duration, LuaFunction? luafunc) =>
            TweenLua.Keep(h.Scale(go, endvalue, etype, duration, luafunc)))
        .Method("DOSizeDelta", static (DoTweenHelper h, SceneObject go, Vector2 endValue, EaseCurve etype, float duration, LuaFunction? luafunc) =>
            TweenLua.Keep(h.DOSizeDelta(go, endValue, etype, duration, luafunc)))
        .Method("DoValue", static (DoTweenHelper h, SceneObject go, float endValue, float duration, LuaFunction? luafunc) =>
            TweenLua.Keep(h.DoValue(go, endValue, duration, luafunc)))
        .Method("Text", static (DoTweenHelper h, SceneObject go, string to, float duration, LuaFunction? luafunc, bool rich = true) =>
            TweenLua.Keep(h.Text(go, to, duration, luafunc, rich)))
        .Method("ChineseText", static (DoTweenHelper h, SceneObject go, string to, float duration, LuaFunction? luafunc, bool rich, EaseCurve ease) =>
            TweenLua.Keep(h.ChineseText(go, to, duration, luafunc, rich, ease)))
        .Method("Number", static (DoTweenHelper h, float start, float final, float duration, LuaFunction? updatefunc) =>
            TweenLua.Keep(h.Number(start, final, duration, updatefunc)))
        .Method("Empty", static (DoTweenHelper h, int args, float duration, LuaFunction? luafunc) =>
            TweenLua.Keep(h.Empty(args, duration, luafunc)))
        .Method("FadeOut", static (DoTweenHelper h, SceneObject go, float duration) => h.FadeOut(go, duration))
        .Method("FadeIn", static (DoTweenHelper h, SceneObject go, float duration) => h.FadeIn(go, duration))
        .Method("FadeGroup", static (DoTweenHelper h, SceneObject go, float to, float duration, float delay = 0f, LuaFunction? luafunc = null) =>
            TweenLua.Keep(h.FadeGroup(go, to, duration, delay, luafunc)))
        .Method("TweenColor", static (DoTweenHelper h, SceneObject go, Color col, float duration, LuaFunction? luafunc) =>
            TweenLua.Keep(h.TweenColor(go, col, duration, luafunc)))
        .Method("TweenColorLoop", static (DoTweenHelper h, SceneObject go, Color col, float duration, int loopNum, LuaFunction? luafunc) =>
            TweenLua.Keep(h.TweenColorLoop(go, col, duration, loopNum, luafunc)))
        .Method("Fade", static (DoTweenHelper h, SceneObject go, float to, float duration, LuaFunction? luafunc) =>
            TweenLua.Keep(h.Fade(go, to, duration, luafunc)))
        .Method("Pause", static (DoTweenHelper h, SceneObject go) => h.Pause(go))
        .Method("KillAll", static (DoTweenHelper h) => h.KillAll())
        .Method("Kill", static (DoTweenHelper h, Motion? tw) => h.Kill(tw))
        .End();
}
