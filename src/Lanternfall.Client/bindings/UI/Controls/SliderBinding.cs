/*
 * Exposes a slider to Lua: its range, its value in two forms, its layout parts and its change
 * signal. Scripts choose between assigning the value, which can notify listeners, and
 * SetValueQuietly.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Slider</c>. Whatever may move the value fires <c>onChange</c>, so it stays classic.</summary>
internal static class SliderBinding
{
    /// <summary>
    /// The bounds and wholeSteps are marked MayCallLua along with value and fraction, since a new
    /// bound or rounding rule can move the value and so run Lua listeners. Keep the mark on a
    /// setter that can do this. fillArea and knobArea accept nil.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<Slider>("Slider")
        .Method("SetValueQuietly", static (Slider s, float v) => s.SetValueQuietly(v))
        .Field("minValue", static (Slider s) => s.MinValue, static (Slider s, float v) => s.MinValue = v).MayCallLua()
        .Field("maxValue", static (Slider s) => s.MaxValue, static (Slider s, float v) => s.MaxValue = v).MayCallLua()
        .Field("value", static (Slider s) => s.Value, static (Slider s, float v) => s.Value = v).MayCallLua()
        .Field("fraction", static (Slider s) => s.Fraction, static (Slider s, float v) => s.Fraction = v).MayCallLua()
        .Field("wholeSteps", static (Slider s) => s.WholeSteps, static (Slider s, bool v) => s.WholeSteps = v).MayCallLua()
        .Field("direction", static (Slider s) => s.Direction, static (Slider s, SliderDirection v) => s.Direction = v)
        .Field("fillArea", static (Slider s) => s.FillArea, static (Slider s, UIRect? v) => s.FillArea = v)
        .Field("knobArea", static (Slider s) => s.KnobArea, static (Slider s, UIRect? v) => s.KnobArea = v)
        .Field("onChange", static (Slider s) => s.OnChange)
        .Equality()
        .End();
}
