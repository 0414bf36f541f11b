using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Boot;

/// <summary>
/// Owns the application's Lua state and is the only path by which the system calls into the Lua game: it
/// starts the game (<see cref="InitStart"/>) and forwards the frame tick, the network events and the quit to
/// the functions of the global table <c>luaMain</c>, and the click sound to the audio manager's
/// <c>playSound</c>. Every forwarder looks its function up at each call, so Lua may add, replace or remove
/// them at any time; a missing one does nothing. Lua errors propagate as <see cref="LuaException"/>.
/// </summary>
public sealed class CLuaManager
{
    private static readonly LuaKey GetAudioManagerKey = new("getAudioManager");
    private static CLuaManager? _instance;

    private LuaForwarder? update;
    private LuaForwarder? onConnectServer;
    private LuaForwarder? onDisconnectServer;
    private LuaForwarder? onUserDisconnectServer;
    private LuaForwarder? onReconnectServer;
    private LuaForwarder? onConnectException;
    private LuaForwarder? onApplicationQuit;
    private LuaForwarder? playSound;

    private CLuaManager()
    {
    }

    public static CLuaManager Inst => _instance ??= new CLuaManager();

    /// <summary>
    /// The folder the host runs the scripts from instead of the data folder's Lua folder (a working copy, in
    /// development); null for <see cref="CGameUtil.LuaPath"/>.
    /// </summary>
    public static string? ScriptFolder { get; set; }

    /// <summary>The folder on the script search path: <see cref="ScriptFolder"/> or the Lua folder.</summary>
    public static string SearchFolder => ScriptFolder ?? CGameUtil.LuaPath;

    /// <summary>The application's Lua state; null until <see cref="InitStart"/>.</summary>
    public static LuaState? lua { get; private set; }

    public LuaState? GetLuaState => lua;

    /// <summary>The global table luaMain, fetched after the entry script ran; null when it left none.</summary>
    public LuaTable? luaMainTable { get; private set; }

    /// <summary>The table returned by luaMain.getAudioManager().</summary>
    public LuaTable? luaAudioMgr { get; private set; }

    /// <summary>Creates a fresh Lua state and starts the Lua game, in the fixed order of the boot.</summary>
    public void InitStart()
    {
        // 1. A restart disposes the old state, and with it every reference it owned.
        if (lua is not null)
        {
            lua.Dispose();
            lua = null;
        }

        luaMainTable = null;
        luaAudioMgr = null;
        ClearForwarders();

        // 2. A new state with its libraries open.
        lua = LuaState.Create(EngineLuaHooks.Options);

        // 3. The native cjson module into package.loaded["cjson"], no global.
        lua.OpenCjson();

        // 4. The Lua folder on the search path.
        InitLuaPath();

        // 5. The system's classes.
        ScriptApi.Register(lua);

        // 6. Conversions of Lua functions into callbacks.
        LuaDelegates.Init();

        // 7. The binding layer's support scripts.
        lua.Start();

        // 8. The frame pump.
        LuaFrameDriver.Ensure(lua);

        // 9. The entry script.
        lua.DoFile("framework/luaMain.lua");

        // 10. The luaMain table.
        luaMainTable = lua.GetGlobal("luaMain") as LuaTable;
        if (luaMainTable is null)
        {
            Log.Error("luaMainTable is nil");
            return;
        }

        update = luaMainTable.CreateForwarder("update");
        onConnectServer = luaMainTable.CreateForwarder("onConnectServer");
        onDisconnectServer = luaMainTable.CreateForwarder("onDisconnectServer");
        onUserDisconnectServer = luaMainTable.CreateForwarder("onUserDisconnectServer");
        onReconnectServer = luaMainTable.CreateForwarder("OnReconnectServer");
        onConnectException = luaMainTable.CreateForwarder("OnConnectException");
        onApplicationQuit = luaMainTable.CreateForwarder("onApplicationQuit");

        // 11. luaMain:start().
        using (var start = luaMainTable.CreateForwarder("start"))
        {
            start.Call();
        }

        // 12. luaMain.getAudioManager(), no self.
        if (luaMainTable.TryCallFunction(GetAudioManagerKey, out var audio) && audio is LuaTable table)
        {
            luaAudioMgr = table;
            playSound = table.CreateForwarder("playSound");
        }
    }

    /// <summary>luaMain:update().</summary>
    public void Update() => update?.Call();

    public void OnConnectServer(int netState) => onConnectServer?.Call(netState);

    public void OnDisconnectServer(int netState) => onDisconnectServer?.Call(netState);

    public void OnUserDisconnectServer(int netState) => onUserDisconnectServer?.Call(netState);

    public void OnReconnectServer(int netState) => onReconnectServer?.Call(netState);

    public void OnConnectException(string reason) => onConnectException?.Call(reason);

    /// <summary>luaAudioMgr:playSound(name, force).</summary>
    public void PlaySound(string name, bool force) => playSound?.Call(name, force);

    /// <summary>luaMain:onApplicationQuit(); the state stays.</summary>
    public void GameQuit() => onApplicationQuit?.Call();

    /// <summary>
    /// Calls the global function at the dotted path (a global table's name, a point, the function's name) with
    /// the argument array as its single argument and returns its first result as an array of values (a table's
    /// elements; a single other value as a one-element array); null when there is no such function or it
    /// returned nothing.
    /// </summary>
    public object?[]? CallLuaFunction(string name, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (lua is null)
        {
            return null;
        }

        if (lua.GetGlobal(name) is not LuaFunction function)
        {
            Log.Error("Lua function " + name + " does not exist");
            return null;
        }

        using (function)
        {
            var result = function.Invoke(new object?[] { args ?? [] });
            switch (result)
            {
                case null:
                    return null;
                case LuaTable t:
                    using (t)
                    {
                        return t.ToArray();
                    }

                default:
                    return [result];
            }
        }
    }

    /// <summary>Adds the Lua folder (CGameUtil.LuaPath, or the folder given instead) to the script search path.</summary>
    private void InitLuaPath() => lua!.AddSearchPath(SearchFolder);

    private void ClearForwarders()
    {
        update = onConnectServer = onDisconnectServer = onUserDisconnectServer = null;
        onReconnectServer = onConnectException = onApplicationQuit = playSound = null;
    }
}
