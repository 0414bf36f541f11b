using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>PendingOperation</c>, base of scene loads and bundle requests.</summary>
internal static class PendingOperationBinding
{
    public static void Register(LuaRegistrar r)
    {
        r.Class<PendingOperation>("PendingOperation")
            .Field("isDone", GetIsDone)
            .Field("progress", GetProgress)
            .End();
        r.Class<ContentBundleLoad>("ContentBundleLoad")
            .Field("contentBundle", GetContentBundle)
            .Field("error", GetError)
            .End();
    }

    private static int GetIsDone(LuaCall c) => c.Push(c.Self<PendingOperation>().IsDone);

    private static int GetProgress(LuaCall c) => c.Push(c.Self<PendingOperation>().Progress);

    private static int GetContentBundle(LuaCall c) => c.PushObject(c.Self<ContentBundleLoad>().ContentBundle);

    private static int GetError(LuaCall c) => c.Push(c.Self<ContentBundleLoad>().Error);
}
