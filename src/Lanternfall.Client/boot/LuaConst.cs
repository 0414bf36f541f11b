using Lanternfall.Engine;

namespace Lanternfall.Client.Boot;

/// <summary>
/// Constants of the Lua setup. The folders follow the engine's persistent data path, read when asked, so a
/// run that changes the path (a test, a --data folder) sees its own folders.
/// </summary>
public static class LuaConst
{
    /// <summary>The remote Lua debugger is off.</summary>
    public static readonly bool openLuaDebugger = false;

    /// <summary>The Lua socket library is not opened.</summary>
    public static readonly bool openLuaSocket = false;

    /// <summary>Platform folder name of the binding layer; the system's own code does not read it.</summary>
    public static readonly string osDir = "Android";

    /// <summary>The Lua folder: "{persistent data path}/lanternfall/lua" (the data folder and "lua").</summary>
    public static string luaResDir => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}/lua", Application.UserDataPath.TrimEnd('/'), AppConst.AppName.ToLowerInvariant());

    /// <summary>Folder of the remote Lua debugger; not read, the debugger being off.</summary>
    public static string zbsDir => luaResDir + "/mobdebug/";

    /// <summary>Development-time script folder of the game, relative to the application data path; not read when running.</summary>
    public static string luaDir => Application.DataPath + "/Lua";

    /// <summary>Development-time folder of the binding layer's scripts; not read when running (they are built in).</summary>
    public static string bindingLuaDir => Application.DataPath + "/Binding/Lua";
}
