/*
 * Gives Lua scripts read and write access to the settings by which a canvas scales its content.
 * Registration ties each field name to a getter and setter pair, and both work directly on the
 * engine component, so no state is kept here. A setter reads the component from the first argument
 * slot and the new value from index 2, then returns 0 because an assignment yields no result.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Boot;

/// <summary>The Lua class <c>CanvasScaler</c>.</summary>
internal static class CanvasScalerWrap
{
    /// <summary>
    /// The Lua name matchWidthOrHeight maps to the shorter-named GetMatch and SetMatch; the string
    /// is what scripts depend on.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<CanvasScaler>("CanvasScaler")
        .Field("matchWidthOrHeight", GetMatch, SetMatch)
        .Field("referenceResolution", GetReferenceResolution, SetReferenceResolution)
        .Field("uiScaleMode", GetUiScaleMode, SetUiScaleMode)
        .Field("screenMatchMode", GetScreenMatchMode, SetScreenMatchMode)
        .Field("scaleFactor", GetScaleFactor, SetScaleFactor)
        .End();

    private static int GetMatch(LuaCall c) => c.Push(c.Self<CanvasScaler>().MatchWidthOrHeight);

    private static int SetMatch(LuaCall c)
    {
        c.Self<CanvasScaler>().MatchWidthOrHeight = c.CheckFloat(2);
        return 0;
    }

    private static int GetReferenceResolution(LuaCall c) => c.Push(c.Self<CanvasScaler>().ReferenceResolution);

    private static int SetReferenceResolution(LuaCall c)
    {
        c.Self<CanvasScaler>().ReferenceResolution = c.CheckVector2(2);
        return 0;
    }

    private static int GetUiScaleMode(LuaCall c) => c.PushEnum(c.Self<CanvasScaler>().UiScaleMode);

    private static int SetUiScaleMode(LuaCall c)
    {
        // The type argument must match the property's enum, as it decides which enum the script's
        // value is checked against.
        c.Self<CanvasScaler>().UiScaleMode = c.CheckEnum<UiScaleMode>(2);
        return 0;
    }

    private static int GetScreenMatchMode(LuaCall c) => c.PushEnum(c.Self<CanvasScaler>().ScreenMatchMode);

    private static int SetScreenMatchMode(LuaCall c)
    {
        c.Self<CanvasScaler>().ScreenMatchMode = c.CheckEnum<ScreenMatchMode>(2);
        return 0;
    }

    private static int GetScaleFactor(LuaCall c) => c.Push(c.Self<CanvasScaler>().ScaleFactor);

    private static int SetScaleFactor(LuaCall c)
    {
        c.Self<CanvasScaler>().ScaleFactor = c.CheckFloat(2);
        return 0;
    }
}
