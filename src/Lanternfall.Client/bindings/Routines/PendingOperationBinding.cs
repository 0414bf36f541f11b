using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>PendingOperation</c>, base of scene loads and bundle requests.</summary>
internal static class PendingOperationBinding
{
    public static void Register(LuaRegistrar r) => r.Class<PendingOperation>("PendingOperation")
        .Field("isDone", static (PendingOperation p) => p.IsDone)
        .Field("progress", static (PendingOperation p) => p.Progress)
        .End();
}
