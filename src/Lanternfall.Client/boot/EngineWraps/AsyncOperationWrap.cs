/*
 * Lets scripts poll engine operations that finish over several frames, through getters that read
 * the live object on each access. The bundle request class adds its own two fields to those of its
 * base.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Boot;

/// <summary>The Lua class <c>AsyncOperation</c>, base of scene loads and bundle requests.</summary>
internal static class AsyncOperationWrap
{
    public static void Register(LuaRegistrar r)
    {
        // Fields here are registered without setters, so scripts can watch an operation but not
        // alter it.
        r.Class<AsyncOperation>("AsyncOperation")
            .Field("isDone", GetIsDone)
            .Field("progress", GetProgress)
            .End();
        r.Class<AssetBundleCreateRequest>("AssetBundleCreateRequest")
            .Field("assetBundle", GetAssetBundle)
            .Field("error", GetError)
            .End();
    }

    private static int GetIsDone(LuaCall c) => c.Push(c.Self<AsyncOperation>().IsDone);

    private static int GetProgress(LuaCall c) => c.Push(c.Self<AsyncOperation>().Progress);

    private static int GetAssetBundle(LuaCall c) => c.PushObject(c.Self<AssetBundleCreateRequest>().AssetBundle);

    private static int GetError(LuaCall c) => c.Push(c.Self<AssetBundleCreateRequest>().Error);
}
