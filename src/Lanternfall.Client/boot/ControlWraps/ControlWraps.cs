using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Boot;

/// <summary>
/// Registers the engine's input, event-system and control types for scripts, each in its own wrap, and makes
/// the controls known to <c>GetComponent("Name")</c> and <c>AddComponent("Name")</c>. Runs after
/// <see cref="EngineWraps.Register"/>, whose <c>Component</c> class the controls derive from.
/// </summary>
public static class ControlWraps
{
    static ControlWraps()
    {
        EngineWraps.AddComponentType<Button>("Button");
        EngineWraps.AddComponentType<Slider>("Slider");
        EngineWraps.AddComponentType<Toggle>("Toggle");
        EngineWraps.AddComponentType<ToggleGroup>("ToggleGroup");
        EngineWraps.AddComponentType<InputField>("InputField");
        EngineWraps.AddComponentType<ScrollView>("ScrollView");
        EngineWraps.AddLookupType<Selectable>("Selectable");
        EngineWraps.AddComponentType<EventSystem>("EventSystem", add: false);
    }

    /// <summary>Registers every wrap of this group, bases first.</summary>
    public static void Register(LuaRegistrar r)
    {
        ArgumentNullException.ThrowIfNull(r);
        r.Enum<KeyCode>("KeyCode");
        r.Enum<PointerButton>("PointerButton");
        r.Enum<SliderDirection>("SliderDirection");
        r.Enum<ScrollMovementType>("ScrollMovementType");
        r.Enum<InputFieldContentType>("InputFieldContentType");
        UIEventWrap.Register(r);
        ValueEventWrap<float>.Register(r, "UIEventFloat", static (c, i) => c.CheckFloat(i));
        ValueEventWrap<bool>.Register(r, "UIEventBool", static (c, i) => c.CheckBool(i));
        ValueEventWrap<string>.Register(r, "UIEventString", static (c, i) => c.CheckString(i));
        ValueEventWrap<System.Numerics.Vector2>.Register(r, "UIEventVector2", static (c, i) => c.CheckVector2(i));
        InputWrap.Register(r);
        BaseEventDataWrap.Register(r);
        PointerEventDataWrap.Register(r);
        EventSystemWrap.Register(r);
        SelectableWrap.Register(r);
        ButtonWrap.Register(r);
        SliderWrap.Register(r);
        ToggleWrap.Register(r);
        ToggleGroupWrap.Register(r);
        InputFieldWrap.Register(r);
        ScrollViewWrap.Register(r);
        PolygonCollider2DWrap.Register(r);
    }

    /// <summary>A listener that calls a Lua function, skipped once its Lua state is gone.</summary>
    internal static Action Listener(LuaFunction fn) => () =>
    {
        if (fn.IsAlive)
        {
            fn.Call();
        }
    };
}
