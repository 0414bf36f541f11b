namespace Lanternfall.Engine;

/// <summary>
/// Component types that documents can name, each with a factory, a settings-apply callback and a save
/// callback: no reflection. The engine's own types are registered from the start ("Canvas",
/// "CanvasFit", "UIGroup", "RectMask", "Image", "Text", "HitPolygon", and the controls "Button", "Slider",
/// "Toggle", "ToggleSet", "TextEntry", "ScrollView"); other assemblies register theirs
/// (a screen component of the system, say) before loading documents that use them.
/// </summary>
public static class ComponentRegistry
{
    private static readonly Dictionary<string, ComponentRegistration> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, ComponentRegistration> ByType = [];
    private static readonly Lock Gate = new();
    private static bool builtInsDone;

    /// <summary>Registers (or replaces) a type under <paramref name="typeName"/>.</summary>
    public static void Register<T>(string typeName, Func<T> create, Action<T, DocumentSettings>? apply = null, Action<T, DocumentSettingsWriter>? save = null)
        where T : Component
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        ArgumentNullException.ThrowIfNull(create);
        var registration = new ComponentRegistration(
            typeName,
            typeof(T),
            create,
            apply is null ? null : (c, s) => apply((T)c, s),
            save is null ? null : (c, w) => save((T)c, w));
        lock (Gate)
        {
            EnsureBuiltIns();
            ByName[typeName] = registration;
            ByType[typeof(T)] = registration;
        }
    }

    public static bool IsRegistered(string typeName)
    {
        lock (Gate)
        {
            EnsureBuiltIns();
            return ByName.ContainsKey(typeName);
        }
    }

    public static ComponentRegistration? Find(string typeName)
    {
        lock (Gate)
        {
            EnsureBuiltIns();
            return ByName.GetValueOrDefault(typeName);
        }
    }

    /// <summary>The registration of exactly this component's type, or null.</summary>
    public static ComponentRegistration? FindFor(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        lock (Gate)
        {
            EnsureBuiltIns();
            return ByType.GetValueOrDefault(component.GetType());
        }
    }

    private static void EnsureBuiltIns()
    {
        if (builtInsDone)
        {
            return;
        }

        builtInsDone = true;
        EngineComponentSettings.RegisterBuiltIns();
        ControlComponentSettings.RegisterBuiltIns();
        ParticleSettings.RegisterBuiltIns();
    }
}
