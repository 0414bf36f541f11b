using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>
/// Registers the engine's input, event-system and control types for scripts, each in its own wrap, and makes
/// the controls known to <c>GetComponent("Name")</c> and <c>AddComponent("Name")</c>. Runs after
/// <see cref="EngineBindings.Register"/>, whose <c>Component</c> class the controls derive from.
/// </summary>
public static class ControlBindings
{
    static ControlBindings()
    {
        EngineBindings.AddComponentType<Button>("Button");
        EngineBindings.AddComponentType<Slider>("Slider");
        EngineBindings.AddComponentType<Toggle>("Toggle");
        EngineBindings.AddComponentType<ToggleGroup>("ToggleGroup");
        EngineBindings.AddComponentType<InputField>("InputField");
        EngineBindings.AddComponentType<ScrollView>("ScrollView");
        EngineBindings.AddLookupType<Selectable>("Selectable");
        EngineBindings.AddComponentType<EventSystem>("EventSystem", add: false);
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
        UIEventBinding.Register(r);
        ValueEventBinding<float>.Register(r, "UIEventFloat", static (c, i) => c.CheckFloat(i));
        ValueEventBinding<bool>.Register(r, "UIEventBool", static (c, i) => c.CheckBool(i));
        ValueEventBinding<string>.Register(r, "UIEventString", static (c, i) => c.CheckString(i));
        ValueEventBinding<System.Numerics.Vector2>.Register(r, "UIEventVector2", static (c, i) => c.CheckVector2(i));
        InputBinding.Register(r);
        EventDataBinding.Register(r);
        PointerEventBinding.Register(r);
        EventSystemBinding.Register(r);
        SelectableBinding.Register(r);
        ButtonBinding.Register(r);
        SliderBinding.Register(r);
        ToggleBinding.Register(r);
        ToggleGroupBinding.Register(r);
        InputFieldBinding.Register(r);
        ScrollViewBinding.Register(r);
        HitPolygonBinding.Register(r);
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
