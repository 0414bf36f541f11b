/*
 * Gives scripts the current input router, its focused object and a test for a pointer over the UI.
 * There is no constructor, so scripts start from the static field current.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>InputRouter</c>: the current event system, the selected object and pointer queries.</summary>
internal static class InputRouterBinding
{
    /// <summary>
    /// SetFocus ends in the engine's SetSelected and accepts null. IsPointerOverUI asks about the
    /// left mouse button's pointer unless given another id.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<InputRouter>("InputRouter")
        .StaticField("current", static () => InputRouter.Current)
        .Method("SetFocus", static (InputRouter e, SceneObject? o) => e.SetSelected(o))
        .Method("IsPointerOverUI", static (InputRouter e, int pointerId = PointerId.MouseLeft) => e.IsPointerOverUI(pointerId))
        .Field("focused", static (InputRouter e) => e.Focused)
        .Field("changingFocus", static (InputRouter e) => e.ChangingFocus)
        .Field("dragStartDistance", static (InputRouter e) => e.DragStartDistance, static (InputRouter e, int v) => e.DragStartDistance = v)
        .End();
}
