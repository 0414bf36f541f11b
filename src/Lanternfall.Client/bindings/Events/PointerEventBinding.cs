using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>
/// The Lua class <c>PointerEvent</c>: one pointer's gesture as handlers see it. Positions are screen
/// pixels, origin bottom-left. Scripts may make their own (<c>PointerEvent.New()</c>) to call handlers.
/// </summary>
internal static class PointerEventBinding
{
    public static void Register(LuaRegistrar r) => r.Class<PointerEvent>("PointerEvent")
        .Constructor(New)
        .Field("pointerId", GetPointerId, SetPointerId)
        .Field("button", GetButton, SetButton)
        .Field("position", GetPosition, SetPosition)
        .Field("delta", GetDelta, SetDelta)
        .Field("pressPosition", GetPressPosition, SetPressPosition)
        .Field("scrollDelta", GetScrollDelta)
        .Field("pointerPress", GetPointerPress, SetPointerPress)
        .Field("rawPointerPress", GetRawPointerPress)
        .Field("pointerDrag", GetPointerDrag, SetPointerDrag)
        .Field("pointerEnter", GetPointerEnter)
        .Field("eligibleForClick", GetEligibleForClick, SetEligibleForClick)
        .Field("clickCount", GetClickCount)
        .Field("clickTime", GetClickTime)
        .Field("dragging", GetDragging)
        .Field("useDragThreshold", GetUseDragThreshold, SetUseDragThreshold)
        .Field("isPressed", GetIsPressed)
        .End();

    private static PointerEvent Self(LuaCall c) => c.Self<PointerEvent>();

    private static int New(LuaCall c) => c.PushObject(new PointerEvent(EventSystem.Current));

    private static int GetPointerId(LuaCall c) => c.Push(Self(c).PointerId);

    private static int SetPointerId(LuaCall c)
    {
        Self(c).PointerId = c.CheckInt(2);
        return 0;
    }

    private static int GetButton(LuaCall c) => c.PushEnum(Self(c).Button);

    private static int SetButton(LuaCall c)
    {
        Self(c).Button = c.CheckEnum<PointerButton>(2);
        return 0;
    }

    private static int GetPosition(LuaCall c) => c.Push(Self(c).Position);

    private static int SetPosition(LuaCall c)
    {
        Self(c).Position = c.CheckVector2(2);
        return 0;
    }

    private static int GetDelta(LuaCall c) => c.Push(Self(c).Delta);

    private static int SetDelta(LuaCall c)
    {
        Self(c).Delta = c.CheckVector2(2);
        return 0;
    }

    private static int GetPressPosition(LuaCall c) => c.Push(Self(c).PressPosition);

    private static int SetPressPosition(LuaCall c)
    {
        Self(c).PressPosition = c.CheckVector2(2);
        return 0;
    }

    private static int GetScrollDelta(LuaCall c) => c.Push(Self(c).ScrollDelta);

    private static int GetPointerPress(LuaCall c) => c.PushObject(Self(c).PointerPress);

    private static int SetPointerPress(LuaCall c)
    {
        Self(c).PointerPress = c.CheckObject<SceneObject>(2);
        return 0;
    }

    private static int GetRawPointerPress(LuaCall c) => c.PushObject(Self(c).RawPointerPress);

    private static int GetPointerDrag(LuaCall c) => c.PushObject(Self(c).PointerDrag);

    private static int SetPointerDrag(LuaCall c)
    {
        Self(c).PointerDrag = c.CheckObject<SceneObject>(2);
        return 0;
    }

    private static int GetPointerEnter(LuaCall c) => c.PushObject(Self(c).PointerEnter);

    private static int GetEligibleForClick(LuaCall c) => c.Push(Self(c).EligibleForClick);

    private static int SetEligibleForClick(LuaCall c)
    {
        Self(c).EligibleForClick = c.CheckBool(2);
        return 0;
    }

    private static int GetClickCount(LuaCall c) => c.Push(Self(c).ClickCount);

    private static int GetClickTime(LuaCall c) => c.Push(Self(c).ClickTime);

    private static int GetDragging(LuaCall c) => c.Push(Self(c).Dragging);

    private static int GetUseDragThreshold(LuaCall c) => c.Push(Self(c).UseDragThreshold);

    private static int SetUseDragThreshold(LuaCall c)
    {
        Self(c).UseDragThreshold = c.CheckBool(2);
        return 0;
    }

    private static int GetIsPressed(LuaCall c) => c.Push(Self(c).IsPressed);
}
