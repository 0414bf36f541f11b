using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>
/// Registers the engine types scripts use (scene objects, placements, UI rectangles, text, image, UI group,
/// sprites, textures, bundles, panel documents, scene loading, stored preferences, time, screen, application),
/// each in its own binding. <c>FindComponent("Name")</c> and <c>AttachComponent("Name")</c> take the names the
/// engine run's <see cref="ComponentRegistry"/> holds, the same names documents use.
/// </summary>
public static class EngineBindings
{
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

    internal static Component? FindComponent(SceneObject o, string typeName) => Lookup(typeName, ScriptAccess.Find).Find(o);

    internal static Component? FindComponentBelow(SceneObject o, string typeName) => Lookup(typeName, ScriptAccess.Find).FindBelow(o);

    internal static Component AttachComponent(SceneObject o, string typeName)
    {
        var registration = Lookup(typeName, ScriptAccess.Attach);
        var component = registration.Create!();
        o.AttachComponent(component);
        return component;
    }

    private static ComponentRegistration Lookup(string typeName, ScriptAccess wanted)
    {
        var registration = ComponentRegistry.Find(typeName);
        if (registration is null || registration.Scripts == ScriptAccess.None)
        {
            throw new ArgumentException($"Unknown component type '{typeName}'.");
        }

        if (wanted == ScriptAccess.Attach && (registration.Scripts != ScriptAccess.Attach || registration.Create is null))
        {
            throw new ArgumentException($"Component type '{typeName}' cannot be attached by scripts.");
        }

        return registration;
    }
}
