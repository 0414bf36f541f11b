using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>EventSystem</c>: the current event system, the selected object and pointer queries.</summary>
internal static class EventSystemBinding
{
    public static void Register(LuaRegistrar r) => r.Class<EventSystem>("EventSystem")
        .StaticField("current", GetCurrent)
        .Method("SetSelectedSceneObject", SetSelectedSceneObject, 2)
        .Method("IsPointerOverSceneObject", IsPointerOverSceneObject, 1, 2)
        .Field("currentSelectedSceneObject", GetCurrentSelected)
        .Field("alreadySelecting", GetAlreadySelecting)
        .Field("pixelDragThreshold", GetDragThreshold, SetDragThreshold)
        .End();

    private static int GetCurrent(LuaCall c) => c.PushObject(EventSystem.Current);

    private static int SetSelectedSceneObject(LuaCall c)
    {
        c.Self<EventSystem>().SetSelected(c.CheckObject<SceneObject>(2));
        return 0;
    }

    private static int IsPointerOverSceneObject(LuaCall c)
        => c.Push(c.Self<EventSystem>().IsPointerOverSceneObject(c.Count >= 2 ? c.CheckInt(2) : PointerId.MouseLeft));

    private static int GetCurrentSelected(LuaCall c) => c.PushObject(c.Self<EventSystem>().CurrentSelected);

    private static int GetAlreadySelecting(LuaCall c) => c.Push(c.Self<EventSystem>().AlreadySelecting);

    private static int GetDragThreshold(LuaCall c) => c.Push(c.Self<EventSystem>().DragThreshold);

    private static int SetDragThreshold(LuaCall c)
    {
        c.Self<EventSystem>().DragThreshold = c.CheckInt(2);
        return 0;
    }
}
