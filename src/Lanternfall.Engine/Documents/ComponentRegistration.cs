namespace Lanternfall.Engine;

/// <summary>
/// One component type under its name: how documents make, set up and save it, and what scripts may do with it
/// by that name. A type is registered once, for documents and scripts alike.
/// </summary>
public sealed class ComponentRegistration
{
    internal ComponentRegistration(
        string typeName,
        Type type,
        Func<Component>? create,
        Action<Component, DocumentSettings>? apply,
        Action<Component, DocumentSettingsWriter>? save,
        ScriptAccess scripts,
        Func<SceneObject, Component?> find,
        Func<SceneObject, Component?> findBelow)
    {
        TypeName = typeName;
        Type = type;
        Create = create;
        Apply = apply;
        Save = save;
        Scripts = scripts;
        Find = find;
        FindBelow = findBelow;
    }

    public string TypeName { get; }

    public Type Type { get; }

    /// <summary>Makes a new component; null for a type that only scripts look up (a base type, say).</summary>
    public Func<Component>? Create { get; }

    /// <summary>
    /// Null when none was registered; otherwise the registry's wrapper casts the component to Type,
    /// so pass only that type.
    /// </summary>
    public Action<Component, DocumentSettings>? Apply { get; }

    public Action<Component, DocumentSettingsWriter>? Save { get; }

    public ScriptAccess Scripts { get; }

    /// <summary>The first component of this type (or derived from it) on an object.</summary>
    public Func<SceneObject, Component?> Find { get; }

    /// <summary>The same on the object and then its children, depth first.</summary>
    public Func<SceneObject, Component?> FindBelow { get; }
}
