using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>
/// Registers the engine's input, event-system and control types for scripts, each in its own binding, and makes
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

    /// <summary>Registers every binding of this group, bases first.</summary>
    public static void Register(LuaRegistrar r)
    {
        ArgumentNullException.ThrowIfNull(r);
        r.Enum<KeyCode>("KeyCode");
        r.Enum<PointerButton>("PointerButton");
        r.Enum<SliderDirection>("SliderDirection");
        r.Enum<ScrollMovementType>("ScrollMovementType");
        r.Enum<InputFieldContentType>("InputFieldContentType");
        UIEventBinding.Register(r);
        UIEventFloatBinding.Register(r);
        UIEventBoolBinding.Register(r);
        UIEventStringBinding.Register(r);
        UIEventVector2Binding.Register(r);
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
    internal static Action Listener(LuaFunction? fn)
    {
        var f = fn ?? throw new ArgumentException("AddListener needs a function.");
        return () =>
        {
            if (f.IsAlive)
            {
                f.Call();
            }
        };
    }

    /// <summary>A listener that calls a Lua function with the event's value, skipped once its Lua state is gone.</summary>
    internal static Action<T> Listener<T>(LuaFunction? fn)
    {
        var f = fn ?? throw new ArgumentException("AddListener needs a function.");
        return value =>
        {
            if (f.IsAlive)
            {
                f.Call(value);
            }
        };
    }
}
