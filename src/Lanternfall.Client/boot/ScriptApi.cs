using Lanternfall.Client.Bindings;
using Lanternfall.Client.Platform;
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

        // The binding layer's logging table (Debugger) and print.
        r.LoggingTable();

        // The system's own classes.
        COrangeSDKBinding.Register(r);
        CGameUtilBinding.Register(r);
        Ui.CUIBaseBinding.Register(r);
        Net.ByteBufferBinding.Register(r);
        Net.CNetworkManagerBinding.Register(r);
        Ui.DoTweenHelperBinding.Register(r);
        CQuickSDKBinding.Register(r);
        CReYunSDKBinding.Register(r);
        Ui.UIButtonBinding.Register(r);
        Ui.UIListBinding.Register(r);
        Ui.UITabBinding.Register(r);
        Ui.UITabsBinding.Register(r);
        Ui.UIRichTextBinding.Register(r);
        Ui.UIImageBinding.Register(r);
        Ui.UILoopEffectBinding.Register(r);
        Ui.BridgeToLuaBinding.Register(r);
        ClipboardBinding.Register(r);
        Ui.EventSenderBinding.Register(r);
        Ui.ProxyBinding.Register(r);

        // The tweening library's types and callbacks.
        TweenBindings.Register(r);

        // The engine's types.
        EngineBindings.Register(r);
        ControlBindings.Register(r);

        // Nested classes inside their outer tables.
        Ui.UIListItemBinding.Register(r);           // UIList.Item
        Ui.UILoopEffectConfigBinding.Register(r);   // UILoopEffect.Config

        // Bases are linked once every class is in (derived classes may come before their bases).
        r.Finish();
    }
}
