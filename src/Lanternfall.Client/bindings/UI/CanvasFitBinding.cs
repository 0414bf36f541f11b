using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>CanvasFit</c>.</summary>
internal static class CanvasFitBinding
{
    public static void Register(LuaRegistrar r) => r.Class<CanvasFit>("CanvasFit")
        .Field("matchWidthOrHeight", GetMatch, SetMatch)
        .Field("referenceResolution", GetReferenceResolution, SetReferenceResolution)
        .Field("uiScaleMode", GetFitScaleMode, SetFitScaleMode)
        .Field("screenMatchMode", GetFitMatchMode, SetFitMatchMode)
        .Field("scaleFactor", GetScaleFactor, SetScaleFactor)
        .End();

    private static int GetMatch(LuaCall c) => c.Push(c.Self<CanvasFit>().MatchWidthOrHeight);

    private static int SetMatch(LuaCall c)
    {
        c.Self<CanvasFit>().MatchWidthOrHeight = c.CheckFloat(2);
        return 0;
    }

    private static int GetReferenceResolution(LuaCall c) => c.Push(c.Self<CanvasFit>().ReferenceResolution);

    private static int SetReferenceResolution(LuaCall c)
    {
        c.Self<CanvasFit>().ReferenceResolution = c.CheckVector2(2);
        return 0;
    }

    private static int GetFitScaleMode(LuaCall c) => c.PushEnum(c.Self<CanvasFit>().FitScaleMode);

    private static int SetFitScaleMode(LuaCall c)
    {
        c.Self<CanvasFit>().FitScaleMode = c.CheckEnum<FitScaleMode>(2);
        return 0;
    }

    private static int GetFitMatchMode(LuaCall c) => c.PushEnum(c.Self<CanvasFit>().FitMatchMode);

    private static int SetFitMatchMode(LuaCall c)
    {
        c.Self<CanvasFit>().FitMatchMode = c.CheckEnum<FitMatchMode>(2);
        return 0;
    }

    private static int GetScaleFactor(LuaCall c) => c.Push(c.Self<CanvasFit>().ScaleFactor);

    private static int SetScaleFactor(LuaCall c)
    {
        c.Self<CanvasFit>().ScaleFactor = c.CheckFloat(2);
        return 0;
    }
}
