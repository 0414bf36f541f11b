/*
 * Lets Lua read and move a slider, set its range and look, and listen for changes, with each
 * access forwarded to the engine's Slider.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Slider</c>. Whatever may move the value fires <c>onValueChanged</c>, so it stays classic.</summary>
internal static class SliderBinding
{
    /// <summary>
    /// The range ends and wholeNumbers are classic along with value because they can move it too:
    /// lowering maxValue from 10 to 5 while value is 8 may change the value. SetValueWithoutNotify
    /// is the route that does not notify, so it carries no Classic() mark. fillRect and handleRect
    /// accept null.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<Slider>("Slider")
        .Method("SetValueWithoutNotify", static (Slider s, float v) => s.SetValueWithoutNotify(v))
        .Field("minValue", static (Slider s) => s.MinValue, static (Slider s, float v) => s.MinValue = v).Classic()
        .Field("maxValue", static (Slider s) => s.MaxValue, static (Slider s, float v) => s.MaxValue = v).Classic()
        .Field("value", static (Slider s) => s.Value, static (Slider s, float v) => s.Value = v).Classic()
        .Field("normalizedValue", static (Slider s) => s.NormalizedValue, static (Slider s, float v) => s.NormalizedValue = v).Classic()
        .Field("wholeNumbers", static (Slider s) => s.WholeNumbers, static (Slider s, bool v) => s.WholeNumbers = v).Classic()
        .Field("direction", static (Slider s) => s.Direction, static (Slider s, SliderDirection v) => s.Direction = v)
        .Field("fillRect", static (Slider s) => s.FillRect, static (Slider s, UIRect? v) => s.FillRect = v)
        .Field("handleRect", static (Slider s) => s.HandleRect, static (Slider s, UIRect? v) => s.HandleRect = v)
        .Field("onValueChanged", static (Slider s) => s.OnValueChanged)
        .Equality()
        .End();
}
