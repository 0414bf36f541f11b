using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>
/// Registers the engine types scripts use (scene objects, transforms, UI rectangles, text, image, canvas
/// group, sprites, textures, bundles, panel documents, scene loading, stored preferences, time, screen, application), each
/// in its own binding, and keeps the component names that <c>FindComponent("Name")</c> and
/// <c>AttachComponent("Name")</c> understand.
/// </summary>
public static class EngineBindings
{
    private static readonly Dictionary<string, ComponentAccess> Components = new(StringComparer.Ordinal);

    static EngineBindings()
    {
        AddComponentType<Placement>("Placement", add: false);
        AddComponentType<UIRect>("UIRect", add: false);
        AddComponentType<Canvas>("Canvas");
        AddComponentType<CanvasFit>("CanvasFit");
        AddComponentType<UIGroup>("UIGroup");
        AddComponentType<RectMask>("RectMask");
        AddLookupType<Visual>("Visual");
        AddComponentType<Image>("Image");
        AddComponentType<Text>("Text");
        AddComponentType<HitPolygon>("HitPolygon");
    }

    /// <summary>Registers every engine binding, in base-first order.</summary>
    public static void Register(LuaRegistrar r)
    {
        ArgumentNullException.ThrowIfNull(r);
        SceneObjectBinding.Register(r);
        ComponentBinding.Register(r);
        PlacementBinding.Register(r);
        RectBinding.Register(r);
        UIRectBinding.Register(r);
        VisualBinding.Register(r);
        ImageBinding.Register(r);
        TextBinding.Register(r);
        CanvasBinding.Register(r);
        CanvasFitBinding.Register(r);
        UIGroupBinding.Register(r);
        SpriteBinding.Register(r);
        TextureBinding.Register(r);
        MaterialBinding.Register(r);
        PendingOperationBinding.Register(r);
        ContentBundleLoadBinding.Register(r);
        ContentBundleBinding.Register(r);
        DocumentLoaderBinding.Register(r);
        SceneBinding.Register(r);
        ScenesBinding.Register(r);
        PreferencesBinding.Register(r);
        TimeBinding.Register(r);
        ScreenBinding.Register(r);
        ScreenSleepBinding.Register(r);
        ApplicationBinding.Register(r);

        // The enumerations scripts compare the application's values and the UI's with.
        r.Enum<PlatformKind>("PlatformKind");
        r.Enum<NetworkKind>("NetworkKind");
        r.Enum<TextAlign>("TextAlign");
        r.Enum<TypeStyle>("TypeStyle");
        r.Enum<WidthOverflowMode>("WidthOverflowMode");
        r.Enum<HeightOverflowMode>("HeightOverflowMode");
        r.Enum<ImageType>("ImageType");
        r.Enum<RectAxis>("RectAxis");
    }

    /// <summary>
    /// Lets scripts name a component type in <c>FindComponent</c> (and, with <paramref name="add"/>,
    /// <c>AttachComponent</c>). Other layers add their own (controls, widgets).
    /// </summary>
    public static void AddComponentType<T>(string luaName, bool add = true)
        where T : Component, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(luaName);
        Components[luaName] = new ComponentAccess(
            static go => go.FindComponent<T>(),
            static go => go.FindComponentBelow<T>(),
            add ? static go => go.AttachComponent<T>() : null);
    }

    /// <summary>The same for a type that has no public parameterless constructor (found, never added).</summary>
    public static void AddLookupType<T>(string luaName)
        where T : Component
    {
        ArgumentException.ThrowIfNullOrEmpty(luaName);
        Components[luaName] = new ComponentAccess(static go => go.FindComponent<T>(), static go => go.FindComponentBelow<T>(), null);
    }

    internal static Component? FindComponent(SceneObject go, string typeName) => Access(typeName).Get(go);

    internal static Component? FindComponentBelow(SceneObject go, string typeName) => Access(typeName).GetInChildren(go);

    internal static Component AttachComponent(SceneObject go, string typeName)
    {
        var add = Access(typeName).Add ?? throw new ArgumentException($"Component type '{typeName}' cannot be added by scripts.");
        return add(go);
    }

    private static ComponentAccess Access(string typeName)
        => Components.TryGetValue(typeName, out var a) ? a : throw new ArgumentException($"Unknown component type '{typeName}'.");

    private sealed record ComponentAccess(Func<SceneObject, Component?> Get, Func<SceneObject, Component?> GetInChildren, Func<SceneObject, Component>? Add);
}
