using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Boot;

/// <summary>
/// Registers the engine types scripts use (scene objects, transforms, UI rectangles, text, image, canvas
/// group, sprites, textures, bundles, scene loading, stored preferences, time, screen, application), each
/// in its own wrap, and keeps the component names that <c>GetComponent("Name")</c> and
/// <c>AddComponent("Name")</c> understand.
/// </summary>
public static class EngineWraps
{
    private static readonly Dictionary<string, ComponentAccess> Components = new(StringComparer.Ordinal);

    static EngineWraps()
    {
        AddComponentType<Transform>("Transform", add: false);
        AddComponentType<RectTransform>("RectTransform", add: false);
        AddComponentType<Canvas>("Canvas");
        AddComponentType<CanvasScaler>("CanvasScaler");
        AddComponentType<CanvasGroup>("CanvasGroup");
        AddComponentType<RectMask2D>("RectMask2D");
        AddLookupType<Graphic>("Graphic");
        AddComponentType<Image>("Image");
        AddComponentType<Text>("Text");
        AddComponentType<PolygonCollider2D>("PolygonCollider2D");
    }

    /// <summary>Registers every engine wrap, in base-first order.</summary>
    public static void Register(LuaRegistrar r)
    {
        ArgumentNullException.ThrowIfNull(r);
        GameObjectWrap.Register(r);
        ComponentWrap.Register(r);
        TransformWrap.Register(r);
        RectTransformWrap.Register(r);
        GraphicWrap.Register(r);
        ImageWrap.Register(r);
        TextWrap.Register(r);
        CanvasWrap.Register(r);
        CanvasScalerWrap.Register(r);
        CanvasGroupWrap.Register(r);
        SpriteWrap.Register(r);
        Texture2DWrap.Register(r);
        AsyncOperationWrap.Register(r);
        AssetBundleWrap.Register(r);
        SceneWrap.Register(r);
        SceneManagerWrap.Register(r);
        PlayerPrefsWrap.Register(r);
        TimeWrap.Register(r);
        ScreenWrap.Register(r);
        ApplicationWrap.Register(r);
    }

    /// <summary>
    /// Lets scripts name a component type in <c>GetComponent</c> (and, with <paramref name="add"/>,
    /// <c>AddComponent</c>). Other layers add their own (controls, widgets).
    /// </summary>
    public static void AddComponentType<T>(string luaName, bool add = true)
        where T : Component, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(luaName);
        Components[luaName] = new ComponentAccess(
            static go => go.GetComponent<T>(),
            static go => go.GetComponentInChildren<T>(),
            add ? static go => go.AddComponent<T>() : null);
    }

    /// <summary>The same for a type that has no public parameterless constructor (found, never added).</summary>
    public static void AddLookupType<T>(string luaName)
        where T : Component
    {
        ArgumentException.ThrowIfNullOrEmpty(luaName);
        Components[luaName] = new ComponentAccess(static go => go.GetComponent<T>(), static go => go.GetComponentInChildren<T>(), null);
    }

    internal static Component? GetComponent(GameObject go, string typeName) => Access(typeName).Get(go);

    internal static Component? GetComponentInChildren(GameObject go, string typeName) => Access(typeName).GetInChildren(go);

    internal static Component AddComponent(GameObject go, string typeName)
    {
        var add = Access(typeName).Add ?? throw new ArgumentException($"Component type '{typeName}' cannot be added by scripts.");
        return add(go);
    }

    private static ComponentAccess Access(string typeName)
        => Components.TryGetValue(typeName, out var a) ? a : throw new ArgumentException($"Unknown component type '{typeName}'.");

    private sealed record ComponentAccess(Func<GameObject, Component?> Get, Func<GameObject, Component?> GetInChildren, Func<GameObject, Component>? Add);
}
