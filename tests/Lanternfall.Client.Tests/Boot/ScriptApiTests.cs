/*
 * Fixes the names of the Lua globals that the client registers, and their order. The test compares
 * the registrar's own list with a list kept by hand, then starts the state and looks up each name,
 * so a name that is listed but has no value behind it also fails. Adding, removing or moving a
 * binding means changing the list here in the same way.
 */
using Lanternfall.Client.Boot;
using Lanternfall.Lua;

namespace Lanternfall.Client.Tests.Boot;

/// <summary>The Lua globals the host registers, in the order scripts find them.</summary>
public sealed class ScriptApiTests
{
    // One line per global, in registration order; a new binding adds its line where ScriptApi lists it.
    private static readonly string[] Globals =
    [
        "Debugger",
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
        "Transform",
        "Rect",
        "UIRect",
        "Graphic",
        "Image",
        "Text",
        "Canvas",
        "CanvasFit",
        "CanvasGroup",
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
        "SleepTimeout",
        "Application",
        "RuntimePlatform",
        "NetworkReachability",
        "TextAnchor",
        "FontStyle",
        "HorizontalWrapMode",
        "VerticalWrapMode",
        "ImageType",
        "RectAxis",
        "KeyCode",
        "PointerButton",
        "SliderDirection",
        "ScrollMovementType",
        "InputFieldContentType",
        "Input",
        "EventData",
        "PointerEvent",
        "EventSystem",
        "Selectable",
        "Button",
        "Slider",
        "Toggle",
        "ToggleGroup",
        "InputField",
        "ScrollView",
        "HitPolygon",
        "UIList.Item",
        "UILoopEffect.Config",
    ];

    [Fact]
    public void TheHostRegistersEveryGlobalInItsOrder()
    {
        // The engine loop is not initialized here, so registering the bindings and starting the
        // state must work without a running engine.
        using var state = LuaState.Create(EngineLuaHooks.Options);
        ScriptApi.Register(state);
        // The comparison covers order and length: a missing, extra or swapped name fails. It can
        // run before Start because Register alone fills the list.
        Assert.Equal(Globals, state.Registrar.Registered);
        state.Start();
        foreach (var name in Globals)
        {
            // A dotted name is followed as a path, so "UIList.Item" is looked up as Item inside
            // the UIList table and needs both to exist.
            Assert.NotNull(state.GetGlobal(name));
        }
    }
}
