using Lanternfall.Client.Bindings;
using Lanternfall.Client.Platform;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Boot;

/// <summary>
/// Registers every class scripts see, in this fixed order, when the Lua host starts. One line per class;
/// the issue that builds a class adds its line here, in its place in the list.
/// </summary>
public static class ScriptApi
{
    public static void Register(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var r = state.Registrar;

        // The component types scripts find and attach by name, in the engine run the host starts in (a host made
        // outside any run, as tools and tests make one, gets a run prepared for it).
        EngineLoop.Prepare();
        ClientScenes.RegisterComponents();

        // The binding layer's logging table (Log) and print.
        r.LoggingTable();

        // The system's own classes.
        COrangeSDKBinding.Register(r);
        CGameUtilBinding.Register(r);
        UI.CUIBaseBinding.Register(r);
        Net.ByteBufferBinding.Register(r);
        Net.CNetworkManagerBinding.Register(r);
        UI.DoTweenHelperBinding.Register(r);
        CQuickSDKBinding.Register(r);
        CReYunSDKBinding.Register(r);
        UI.UIButtonBinding.Register(r);
        UI.UIListBinding.Register(r);
        UI.UITabBinding.Register(r);
        UI.UITabsBinding.Register(r);
        UI.UIRichTextBinding.Register(r);
        UI.UIImageBinding.Register(r);
        UI.UILoopEffectBinding.Register(r);
        UI.BridgeToLuaBinding.Register(r);
        ClipboardBinding.Register(r);
        UI.EventSenderBinding.Register(r);
        UI.ProxyBinding.Register(r);

        // The tweening library's types and callbacks.
        TweenBindings.Register(r);

        // The engine's types.
        EngineBindings.Register(r);
        ControlBindings.Register(r);

        // Sound.
        SoundClipBinding.Register(r);
        MusicTrackBinding.Register(r);
        r.Enum<Lanternfall.Engine.MusicTrackState>("MusicTrackState");
        SoundOutputBinding.Register(r);

        // Nested classes inside their outer tables.
        UI.UIListItemBinding.Register(r);           // UIList.Item
        UI.UILoopEffectConfigBinding.Register(r);   // UILoopEffect.Config

        // Bases are linked once every class is in (derived classes may come before their bases).
        r.Finish();
    }
}
