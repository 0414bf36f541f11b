using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Preferences</c>: stored integer preferences.</summary>
internal static class PreferencesBinding
{
    public static void Register(LuaRegistrar r) => r.Class(typeof(Preferences), "Preferences")
        .Function("GetInt", GetInt, 1, 2)
        .Function("SetInt", SetInt, 2)
        .Function("HasKey", HasKey, 1)
        .Function("DeleteKey", DeleteKey, 1)
        .Function("DeleteAll", DeleteAll, 0)
        .Function("Save", Save, 0)
        .End();

    private static int GetInt(LuaCall c) => c.Push(Preferences.GetInt(c.CheckString(1), c.Count >= 2 ? c.CheckInt(2) : 0));

    private static int SetInt(LuaCall c)
    {
        Preferences.SetInt(c.CheckString(1), c.CheckInt(2));
        return 0;
    }

    private static int HasKey(LuaCall c) => c.Push(Preferences.HasKey(c.CheckString(1)));

    private static int DeleteKey(LuaCall c)
    {
        Preferences.DeleteKey(c.CheckString(1));
        return 0;
    }

    private static int DeleteAll(LuaCall c)
    {
        Preferences.DeleteAll();
        return 0;
    }

    private static int Save(LuaCall c)
    {
        Preferences.Save();
        return 0;
    }
}
