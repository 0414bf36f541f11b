/*
 * Exposes the event system to Lua, with the current one as a static field and selection and
 * pointer queries on the instance.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>EventSystem</c>: the current event system, the selected object and pointer queries.</summary>
internal static class EventSystemBinding
{
    /// <summary>
    /// The current field calls its getter on reading, so it is not fixed at registration.
    /// IsPointerOverSceneObject asks about the left mouse button when no pointer id is given.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<EventSystem>("EventSystem")
        .StaticField("current", static () => EventSystem.Current)
        .Method("SetSelectedSceneObject", static (EventSystem e, SceneObject? o) => e.SetSelected(o))
        .Method("IsPointerOverSceneObject", static (EventSystem e, int pointerId = PointerId.MouseLeft) => e.IsPointerOverSceneObject(pointerId))
        .Field("currentSelectedSceneObject", static (EventSystem e) => e.CurrentSelected)
        .Field("alreadySelecting", static (EventSystem e) => e.AlreadySelecting)
        .Field("pixelDragThreshold", static (EventSystem e) => e.DragThreshold, static (EventSystem e, int v) => e.DragThreshold = v)
        .End();
}
