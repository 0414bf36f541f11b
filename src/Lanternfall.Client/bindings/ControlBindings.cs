using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>
/// Registers the engine's input, pointer-routing and control types for scripts, each in its own binding. Runs after
/// <see cref="EngineBindings.Register"/>, whose <c>Component</c> class the controls derive from.
/// </summary>
public static class ControlBindings
{
    /// <summary>Registers every binding of this group, bases first.</summary>
    public static void Register(LuaRegistrar r)
    {
        ArgumentNullException.ThrowIfNull(r);
        r.Enum<Key>("Key");
        r.Enum<PointerButton>("PointerButton");
        r.Enum<SliderDirection>("SliderDirection");
        r.Enum<ScrollEdgeMode>("ScrollEdgeMode");
        r.Enum<TextEntryContentType>("TextEntryContentType");
        SignalBinding.Register(r);
        SignalFloatBinding.Register(r);
        SignalBoolBinding.Register(r);
        SignalStringBinding.Register(r);
        SignalVector2Binding.Register(r);
        InputBinding.Register(r);
        RoutedEventBinding.Register(r);
        PointerEventBinding.Register(r);
        InputRouterBinding.Register(r);
        ControlBinding.Register(r);
        ButtonBinding.Register(r);
        SliderBinding.Register(r);
        ToggleBinding.Register(r);
        ToggleSetBinding.Register(r);
        TextEntryBinding.Register(r);
        ScrollViewBinding.Register(r);
        HitPolygonBinding.Register(r);
    }

    /// <summary>A listener that calls a Lua function, skipped once its Lua state is gone.</summary>
    internal static Action Listener(LuaFunction? fn)
    {
        var f = fn ?? throw new ArgumentException("Listen needs a function.");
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
        var f = fn ?? throw new ArgumentException("Listen needs a function.");
        return value =>
        {
            if (f.IsAlive)
            {
                f.Call(value);
            }
        };
    }
}
