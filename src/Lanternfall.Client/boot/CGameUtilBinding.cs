/*
 * Publishes CGameUtil's static helpers to Lua, with lambdas that forward to the C# methods and
 * properties. The few lambdas that do more settle null arguments or defaults before the call.
 * Configure and ActivityTextMethod are not registered, so scripts can read settings but have no
 * entry here to replace them.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Boot;

/// <summary>The Lua class <c>CGameUtil</c>: everything static but <c>New</c>.</summary>
public static class CGameUtilBinding
{
    /// <summary>
    /// Static fields are getters run at each read, so IsWifi and NetAvailable follow the current
    /// network state.
    /// </summary>
    public static void Register(LuaRegistrar r)
    {
        ArgumentNullException.ThrowIfNull(r);
        // StartLoadResByAsync rejects a missing callback here, before a coroutine starts; the
        // check inside CMain.LoadResByAsync is in an iterator and runs only when the routine is
        // first advanced. Leaving out lt makes the callback receive only the request. CallMethod
        // gathers trailing arguments: ("shop(Clone)", "open", 1, 2) calls shop.open with one array
        // holding 1 and 2. TransToSprite forwards null, which CGameUtil answers with
        // ArgumentNullException.
        r.Class<CGameUtil>("CGameUtil")
            .Function("AppContentPath", static () => CGameUtil.AppContentPath())
            .Function("GetPlatform", static () => CGameUtil.GetPlatform())
            .Function("ObjToGameObject", static (EngineObject? o) => CGameUtil.ObjToGameObject(o))
            .Function("DeviceID", static () => CGameUtil.DeviceID())
            .Function("GetDeviceType", static () => CGameUtil.GetDeviceType())
            .Function("GetFileText", static (string path) => CGameUtil.GetFileText(path))
            .Function("Md5file", static (string path) => CGameUtil.Md5file(path))
            .Function("Md5Bytes", static (byte[] data) => CGameUtil.Md5Bytes(data))
            .Function("LenOfFile", static (string path) => CGameUtil.LenOfFile(path))
            .Function("Md5", static (string text) => CGameUtil.Md5(text))
            .Function("HashToMD5Hex", static (string text) => CGameUtil.HashToMD5Hex(text))
            .Function("CallMethod", static (string module, string func, params object?[] args) => CGameUtil.CallMethod(module, func, args))
            .Function("TransToSprite", static (Texture? t) => CGameUtil.TransToSprite(t!))
            .Function("LoadLocalTexture", static (string path) => CGameUtil.LoadLocalTexture(path))
            .Function("StartLoadResByAsync", static (string path, LuaFunction? luaFunc, LuaTable? lt = null) => CGameUtil.StartLoadResByAsync(
                path, luaFunc ?? throw new ArgumentNullException(nameof(luaFunc), "StartLoadResByAsync needs a Lua function to call back."), lt))
            .Function("getDefaultStringFromMetaData", static (string key) => CGameUtil.getDefaultStringFromMetaData(key))
            .Function("getStringFromMetaData", static (string key) => CGameUtil.getStringFromMetaData(key))
            .Constructor(static () => new CGameUtil())
            .StaticField("DataPath", static () => CGameUtil.DataPath)
            .StaticField("AbOriginPath", static () => CGameUtil.AbOriginPath)
            .StaticField("LuaPath", static () => CGameUtil.LuaPath)
            .StaticField("IsWifi", static () => CGameUtil.IsWifi)
            .StaticField("NetAvailable", static () => CGameUtil.NetAvailable)
            .End();
    }
}
