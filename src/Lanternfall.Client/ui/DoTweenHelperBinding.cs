using Lanternfall.Client.Bindings;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Ui;

/// <summary>The Lua class <c>DoTweenHelper</c>: scripts make one with <c>New</c> and call its methods on it.</summary>
internal static class DoTweenHelperBinding
{
    // Counts include the object the method is called on.
    public static void Register(LuaRegistrar r) => r.Class<DoTweenHelper>("DoTweenHelper")
        .Constructor(static c => c.PushObject(new DoTweenHelper()))
        .Method("MoveXYZ", MoveXYZ, 6, 7)
        .Method("DelayMoveXYZ", DelayMoveXYZ, 7, 8)
        .Method("RotateLoop", RotateLoop, 7)
        .Method("Move", Move, 6, 7)
        .Method("Size", Size, 6, 7)
        .Method("ScaleXYZ", ScaleXYZ, 6)
        .Method("Scale", Scale, 6)
        .Method("DOSizeDelta", DOSizeDelta, 6)
        .Method("DoValue", DoValue, 5)
        .Method("Text", Text, 5, 6)
        .Method("ChineseText", ChineseText, 7)
        .Method("Number", Number, 5)
        .Method("Empty", Empty, 4)
        .Method("FadeOut", FadeOut, 3)
        .Method("FadeIn", FadeIn, 3)
        .Method("FadeGroup", FadeGroup, 4, 6)
        .Method("TweenColor", TweenColor, 5)
        .Method("TweenColorLoop", TweenColorLoop, 6)
        .Method("Fade", Fade, 5)
        .Method("Pause", Pause, 2)
        .Method("KillAll", KillAll, 1)
        .Method("Kill", Kill, 2)
        .End();

    private static DoTweenHelper Self(LuaCall c) => c.Self<DoTweenHelper>();

    private static SceneObject? Go(LuaCall c) => c.CheckObject<SceneObject>(2);

    private static bool Flag(LuaCall c, int i, bool fallback) => c.Count >= i && !c.IsNil(i) ? c.CheckBool(i) : fallback;

    private static Color Col(LuaCall c, int i)
    {
        var v = c.CheckColor(i);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    private static int MoveXYZ(LuaCall c) => TweenLua.Push(c, Self(c).MoveXYZ(
        Go(c)!, c.CheckVector3(3), c.CheckEnum<EaseCurve>(4), c.CheckFloat(5), c.CheckFunction(6), Flag(c, 7, false)));

    private static int DelayMoveXYZ(LuaCall c) => TweenLua.Push(c, Self(c).DelayMoveXYZ(
        Go(c)!, c.CheckVector3(3), c.CheckEnum<EaseCurve>(4), c.CheckFloat(5), c.CheckFloat(6), c.CheckFunction(7), Flag(c, 8, false)));

    private static int RotateLoop(LuaCall c) => TweenLua.Push(c, Self(c).RotateLoop(
        Go(c)!, c.CheckVector3(3), c.CheckEnum<EaseCurve>(4), c.CheckFloat(5), c.CheckInt(6), c.CheckFunction(7)));

    private static int Move(LuaCall c) => TweenLua.Push(c, Self(c).Move(
        Go(c)!, c.CheckVector2(3), c.CheckEnum<EaseCurve>(4), c.CheckFloat(5), c.CheckFunction(6), Flag(c, 7, false)));

    private static int Size(LuaCall c) => TweenLua.Push(c, Self(c).Size(
        Go(c)!, c.CheckVector2(3), c.CheckEnum<EaseCurve>(4), c.CheckFloat(5), c.CheckFunction(6), Flag(c, 7, false)));

    private static int ScaleXYZ(LuaCall c) => TweenLua.Push(c, Self(c).ScaleXYZ(
        Go(c)!, c.CheckVector3(3), c.CheckEnum<EaseCurve>(4), c.CheckFloat(5), c.CheckFunction(6)));

    private static int Scale(LuaCall c) => TweenLua.Push(c, Self(c).Scale(
        Go(c)!, c.CheckVector2(3), c.CheckEnum<EaseCurve>(4), c.CheckFloat(5), c.CheckFunction(6)));

    private static int DOSizeDelta(LuaCall c) => TweenLua.Push(c, Self(c).DOSizeDelta(
        Go(c)!, c.CheckVector2(3), c.CheckEnum<EaseCurve>(4), c.CheckFloat(5), c.CheckFunction(6)));

    private static int DoValue(LuaCall c) => TweenLua.Push(c, Self(c).DoValue(Go(c)!, c.CheckFloat(3), c.CheckFloat(4), c.CheckFunction(5)));

    private static int Text(LuaCall c) => TweenLua.Push(c, Self(c).Text(
        Go(c)!, c.CheckString(3), c.CheckFloat(4), c.CheckFunction(5), Flag(c, 6, true)));

    private static int ChineseText(LuaCall c) => TweenLua.Push(c, Self(c).ChineseText(
        Go(c)!, c.CheckString(3), c.CheckFloat(4), c.CheckFunction(5), c.CheckBool(6), c.CheckEnum<EaseCurve>(7)));

    private static int Number(LuaCall c) => TweenLua.Push(c, Self(c).Number(c.CheckFloat(2), c.CheckFloat(3), c.CheckFloat(4), c.CheckFunction(5)));

    private static int Empty(LuaCall c) => TweenLua.Push(c, Self(c).Empty(c.CheckInt(2), c.CheckFloat(3), c.CheckFunction(4)));

    private static int FadeOut(LuaCall c)
    {
        Self(c).FadeOut(Go(c)!, c.CheckFloat(3));
        return 0;
    }

    private static int FadeIn(LuaCall c)
    {
        Self(c).FadeIn(Go(c)!, c.CheckFloat(3));
        return 0;
    }

    private static int FadeGroup(LuaCall c) => TweenLua.Push(c, Self(c).FadeGroup(
        Go(c)!, c.CheckFloat(3), c.CheckFloat(4), c.Count >= 5 && !c.IsNil(5) ? c.CheckFloat(5) : 0f, c.Count >= 6 ? c.CheckFunction(6) : null));

    private static int TweenColor(LuaCall c) => TweenLua.Push(c, Self(c).TweenColor(Go(c)!, Col(c, 3), c.CheckFloat(4), c.CheckFunction(5)));

    private static int TweenColorLoop(LuaCall c) => TweenLua.Push(c, Self(c).TweenColorLoop(
        Go(c)!, Col(c, 3), c.CheckFloat(4), c.CheckInt(5), c.CheckFunction(6)));

    private static int Fade(LuaCall c) => TweenLua.Push(c, Self(c).Fade(Go(c)!, c.CheckFloat(3), c.CheckFloat(4), c.CheckFunction(5)));

    private static int Pause(LuaCall c)
    {
        Self(c).Pause(Go(c)!);
        return 0;
    }

    private static int KillAll(LuaCall c)
    {
        Self(c).KillAll();
        return 0;
    }

    private static int Kill(LuaCall c)
    {
        Self(c).Kill(c.CheckObject<Motion>(2));
        return 0;
    }
}
