/*
 * Keeps one run's registrations in two maps, by ordinal name and by exact type, behind the static
 * ComponentRegistry. Add, Find and FindFor each run EnsureBuiltIns first. A caller's registration
 * under a built-in's name therefore lands after it and replaces it.
 */
namespace Lanternfall.Engine;

/// <summary>The component types one engine run knows by name; the engine's own are added on first use.</summary>
internal sealed class ComponentRegistryState
{
    private readonly Dictionary<string, ComponentRegistration> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ComponentRegistration> byType = [];
    private bool builtInsDone;

    public void Add(ComponentRegistration registration)
    {
        EnsureBuiltIns();
        byName[registration.TypeName] = registration;
        // A type registered under two names is found here by the later one, while both names stay
        // in the other map.
        byType[registration.Type] = registration;
    }

    public ComponentRegistration? Find(string typeName)
    {
        EnsureBuiltIns();
        return byName.GetValueOrDefault(typeName);
    }

    public ComponentRegistration? FindFor(Type type)
    {
        EnsureBuiltIns();
        return byType.GetValueOrDefault(type);
    }

    private void EnsureBuiltIns()
    {
        if (builtInsDone)
        {
            return;
        }

        // Set before registering: the calls below come back through Add on the current run's
        // state, and with the flag still false they would recurse without end.
        builtInsDone = true;
        ComponentRegistry.RegisterLookup<Placement>("Placement");
        ComponentRegistry.RegisterLookup<UIRect>("UIRect");
        ComponentRegistry.RegisterLookup<Visual>("Visual");
        ComponentRegistry.RegisterLookup<Control>("Control");
        ComponentRegistry.RegisterLookup<InputRouter>("InputRouter");
        EngineComponentSettings.RegisterBuiltIns();
        ControlComponentSettings.RegisterBuiltIns();
        ParticleSettings.RegisterBuiltIns();
    }
}
