namespace Lanternfall.Engine;

/// <summary>
/// The component types of the current engine run by name: each one registration for documents (a factory, a
/// settings-apply and a save callback: no reflection) and for scripts (finding and attaching by name). A run
/// starts with the engine's own types ("Canvas", "CanvasFit", "UIGroup", "RectMask", "Image", "Text",
/// "HitPolygon", the controls "Button", "Slider", "Toggle", "ToggleSet", "TextEntry", "ScrollView", the
/// particle effects' "ParticleCloud" and "ParticleDrawer", and the look-up types "Placement", "UIRect",
/// "Visual", "Control" and "InputRouter"); the layers above register theirs when they set the run up.
/// </summary>
public static class ComponentRegistry
{
    private static ComponentRegistryState S => EngineContext.Current.Components;

    /// <summary>Registers (or replaces) a type that documents and, as <paramref name="scripts"/> says, scripts make by name.</summary>
    public static void Register<T>(
        string typeName,
        Func<T> create,
        Action<T, DocumentSettings>? apply = null,
        Action<T, DocumentSettingsWriter>? save = null,
        ScriptAccess scripts = ScriptAccess.Attach)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(create);
        S.Add(Make(
            typeName,
            create,
            apply is null ? null : (c, s) => apply((T)c, s),
            save is null ? null : (c, w) => save((T)c, w),
            scripts));
    }

    /// <summary>Registers a type that scripts only look up by name (a base type, or one the engine makes itself).</summary>
    public static void RegisterLookup<T>(string typeName)
        where T : Component => S.Add(Make<T>(typeName, null, null, null, ScriptAccess.Find));

    public static bool IsRegistered(string typeName) => S.Find(typeName) is not null;

    public static ComponentRegistration? Find(string typeName) => S.Find(typeName);

    /// <summary>The registration of exactly this component's type, or null.</summary>
    public static ComponentRegistration? FindFor(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return S.FindFor(component.GetType());
    }

    private static ComponentRegistration Make<T>(
        string typeName,
        Func<T>? create,
        Action<Component, DocumentSettings>? apply,
        Action<Component, DocumentSettingsWriter>? save,
        ScriptAccess scripts)
        where T : Component
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        return new ComponentRegistration(
            typeName,
            typeof(T),
            create,
            apply,
            save,
            scripts,
            static o => o.FindComponent<T>(),
            static o => o.FindComponentBelow<T>());
    }
}
