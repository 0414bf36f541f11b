/*
 * Lets Lua scripts load scenes by name and read the active one; the functions are static, so
 * arguments start at index 1 and no instance is involved.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Boot;

/// <summary>The Lua class <c>SceneManager</c>: scenes by name.</summary>
internal static class SceneManagerWrap
{
    public static void Register(LuaRegistrar r) => r.Class(typeof(SceneManager), "SceneManager")
        .Function("LoadScene", LoadScene, 1)
        .Function("LoadSceneAsync", LoadSceneAsync, 1)
        .Function("GetActiveScene", GetActiveScene, 0)
        .End();

    private static int LoadScene(LuaCall c)
    {
        SceneManager.LoadScene(c.CheckString(1));
        return 0;
    }

    /// <summary>
    /// Hands the operation back to the script, which can follow its isDone and progress.
    /// </summary>
    private static int LoadSceneAsync(LuaCall c) => c.PushObject(SceneManager.LoadSceneAsync(c.CheckString(1)));

    private static int GetActiveScene(LuaCall c) => c.PushObject(SceneManager.ActiveScene);
}
