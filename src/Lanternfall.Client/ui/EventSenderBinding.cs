using Lanternfall.Client.Bindings;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Ui;

/// <summary>The Lua class <c>EventSender</c>: the six pointer handlers, which scripts may call with or without event data.</summary>
internal static class EventSenderBinding
{
    public static void Register(LuaRegistrar r)
    {
        EngineBindings.AddComponentType<EventSender>("EventSender");
        r.Class<EventSender>("EventSender")
            .Method("OnPointerDown", OnPointerDown, 2)
            .Method("OnPointerUp", OnPointerUp, 2)
            .Method("OnPointerClick", OnPointerClick, 2)
            .Method("OnBeginDrag", OnBeginDrag, 2)
            .Method("OnEndDrag", OnEndDrag, 2)
            .Method("OnDrag", OnDrag, 2)
            .Equality()
            .End();
    }

    private static int OnPointerDown(LuaCall c)
    {
        c.Self<EventSender>().OnPointerDown(c.CheckObject<PointerEvent>(2));
        return 0;
    }

    private static int OnPointerUp(LuaCall c)
    {
        c.Self<EventSender>().OnPointerUp(c.CheckObject<PointerEvent>(2));
        return 0;
    }

    private static int OnPointerClick(LuaCall c)
    {
        c.Self<EventSender>().OnPointerClick(c.CheckObject<PointerEvent>(2));
        return 0;
    }

    private static int OnBeginDrag(LuaCall c)
    {
        c.Self<EventSender>().OnBeginDrag(c.CheckObject<PointerEvent>(2));
        return 0;
    }

    private static int OnEndDrag(LuaCall c)
    {
        c.Self<EventSender>().OnEndDrag(c.CheckObject<PointerEvent>(2));
        return 0;
    }

    private static int OnDrag(LuaCall c)
    {
        c.Self<EventSender>().OnDrag(c.CheckObject<PointerEvent>(2));
        return 0;
    }
}
