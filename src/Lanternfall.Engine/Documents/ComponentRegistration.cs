/*
 * Carries one component type's callbacks out of ComponentRegistry.Register, which files the same
 * read-only instance by name and by type.
 */
namespace Lanternfall.Engine;

/// <summary>How documents make, set up and save one component type, registered by name.</summary>
public sealed class ComponentRegistration
{
    internal ComponentRegistration(string typeName, Type type, Func<Component> create, Action<Component, DocumentSettings>? apply, Action<Component, DocumentSettingsWriter>? save)
    {
        TypeName = typeName;
        Type = type;
        Create = create;
        Apply = apply;
        Save = save;
    }

    public string TypeName { get; }

    public Type Type { get; }

    public Func<Component> Create { get; }

    /// <summary>
    /// Null when none was registered; otherwise the registry's wrapper casts the component to Type,
    /// so pass only that type.
    /// </summary>
    public Action<Component, DocumentSettings>? Apply { get; }

    public Action<Component, DocumentSettingsWriter>? Save { get; }
}
