using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Platform;

/// <summary>
/// The clipboard for scripts, under the Lua class name <c>Clipboard</c>: <c>Clipboard.SetText(str)</c> and
/// <c>Clipboard.GetText()</c> on the window's clipboard (an in-memory one when there is no window).
/// </summary>
public static class ClipboardBinding
{
    public static void Register(LuaRegistrar r)
    {
        ArgumentNullException.ThrowIfNull(r);
        r.Class<Clipboard>("Clipboard")
            .Constructor(static () => new Clipboard())
            .Function("SetText", static (string text) => Clipboard.SetText(text))
            .Function("GetText", static () => Clipboard.GetText())
            .End();
    }
}
