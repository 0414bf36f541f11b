/*
 * Registers the script API on a new Lua state and compares the registrar's list of names with the
 * one written here, then starts the state and looks each name up from Lua's side. The first check
 * catches a binding that was added, dropped or moved; the second catches a name that was
 * registered but leads to nothing.
 */
using Lanternfall.Client.Boot;
using Lanternfall.Lua;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Boot;

/// <summary>The Lua globals the host registers, in the order scripts find them.</summary>
public sealed class ScriptApiTests
{
    // One line per global, in registration order; a new binding adds its line where ScriptApi lists it.
    private static readonly string[] Globals =
    [
        "Log",
        "COrangeSDK",
        "CGameUtil",
        "CUIBase",
        "ByteBuffer",
        "CNetworkManager",
        "DoTweenHelper",
        "CQuickSDK",
        "CReYunSDK",
        "UIButton",
        "UIList",
        "UITab",
        "UITabs",
        "UIRichText",
        "UIRichText.CharInfo",
        "UIImage",
        "UILoopEffect",
        "BridgeToLua",
        "Clipboard",
        "EventSender",
        "Proxy",
        "Motion",
        "Glide",
        "Timeline",
        "Tweening",
        "EaseCurve",
        "RepeatMode",
        "TurnMode",
        "GlideKind",
        "MotionCallback",
        "ValueCallback",
        "SceneObject",
        "Component",
        "Placement",
        "Rect",
        "UIRect",
        "Visual",
        "Image",
        "Text",
        "Canvas",
        "CanvasFit",
        "UIGroup",
        "Sprite",
        "Texture",
        "Material",
        "PendingOperation",
        "ContentBundleLoad",
        "ContentBundle",
        "DocumentLoader",
        "Scene",
        "Scenes",
        "Preferences",
        "Time",
        "Screen",
        "ScreenSleep",
        "Application",
        "PlatformKind",
        "NetworkKind",
        "TextAlign",
        "TypeStyle",
        "WidthOverflowMode",
        "HeightOverflowMode",
        "ImageType",
        "RectAxis",
        "Key",
        "PointerButton",
        "SliderDirection",
        "ScrollEdgeMode",
        "TextEntryContentType",
        "Input",
        "RoutedEvent",
        "PointerEvent",
        "InputRouter",
        "Control",
        "Button",
        "Slider",
        "Toggle",
        "ToggleSet",
        "TextEntry",
        "ScrollView",
        "HitPolygon",
        "SoundClip",
        "MusicTrack",
        "MusicTrackState",
        "SoundOutput",
        "UIList.Item",
        "UILoopEffect.Config",
    ];

    [Fact]
    public void TheHostRegistersEveryGlobalInItsOrder()
    {
        // No boot scene or harness is used: the engine is only prepared, and the state is built
        // directly from the engine's hook options.
        EngineLoop.Prepare();
        using var state = LuaState.Create(EngineLuaHooks.Options);
        ScriptApi.Register(state);
        // The comparison covers order and length, so a new global fails here until its name is
        // added at the matching place. Nested types are listed where they are registered:
        // "UIRichText.CharInfo" directly follows its parent, while "UIList.Item" comes near the
        // end.
        Assert.Equal(Globals, state.Registrar.Registered);
        state.Start();
        foreach (var name in Globals)
        {
            // A dotted name is followed as a path, so "UIList.Item" passes only if the UIList
            // global exists and has a non-nil Item. The lookup comes after Start, when the state
            // is ready for scripts.
            Assert.NotNull(state.GetGlobal(name));
        }
    }
}
