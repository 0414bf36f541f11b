using Lanternfall.Lua;

namespace Lanternfall.Client.Boot;

/// <summary>
/// Registers every class scripts see, in this fixed order, when the Lua host starts. One line per class;
/// the issue that builds a class adds its line here, in its place in the list.
/// </summary>
public static class LuaBinder
{
    public static void Bind(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var r = state.Registrar;

        // The binding layer's logging table (Debugger) and print.
        r.LoggingTable();

        // The system's own classes.
        // COrangeSDKWrap.Register(r);
        CGameUtilWrap.Register(r);
        // CUIBaseWrap.Register(r);
        Net.ByteBufferWrap.Register(r);
        Net.CNetworkManagerWrap.Register(r);
        // DoTweenHelperWrap.Register(r);
        // CQuickSDKWrap.Register(r);
        // CReYunSDKWrap.Register(r);
        // UIButtonWrap.Register(r);
        // UIListWrap.Register(r);
        // UITabWrap.Register(r);
        // UITabsWrap.Register(r);
        // UIRichTextWrap.Register(r);
        // UIImageWrap.Register(r);
        // UILoopEffectWrap.Register(r);
        // BridgeToLuaWrap.Register(r);
        ClipboardWrap.Register(r);
        // EventSenderWrap.Register(r);
        // ProxyWrap.Register(r);

        // The tweening library's types and callbacks.
        // TweenWraps.Register(r);

        // The engine's types.
        EngineWraps.Register(r);
        ControlWraps.Register(r);

        // Nested classes inside their outer tables.
        // UIListItemWrap.Register(r);           // UIList.Item
        // UILoopEffectConfigWrap.Register(r);   // UILoopEffect.Config

        // Bases are linked once every class is in (derived classes may come before their bases).
        r.Finish();
    }
}
