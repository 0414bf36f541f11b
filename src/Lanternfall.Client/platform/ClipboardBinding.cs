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
            .Constructor(New)
            .Function("SetText", SetText, 1)
            .Function("GetText", GetText, 0)
            .End();
    }

    private static int New(LuaCall c) => c.PushObject(new Clipboard());

    private static int SetText(LuaCall c)
    {
        Clipboard.SetText(c.CheckString(1));
        return 0;
    }

    private static int GetText(LuaCall c) => c.Push(Clipboard.GetText());
}
