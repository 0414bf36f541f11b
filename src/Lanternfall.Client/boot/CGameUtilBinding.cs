using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Boot;

/// <summary>The Lua class <c>CGameUtil</c>: everything static but <c>New</c>.</summary>
public static class CGameUtilBinding
{
    public static void Register(LuaRegistrar r)
    {
        ArgumentNullException.ThrowIfNull(r);
        r.Class<CGameUtil>("CGameUtil")
            .Function("AppContentPath", AppContentPath, 0)
            .Function("GetPlatform", GetPlatform, 0)
            .Function("ObjToGameObject", ObjToGameObject, 1)
            .Function("DeviceID", DeviceID, 0)
            .Function("GetDeviceType", GetDeviceType, 0)
            .Function("GetFileText", GetFileText, 1)
            .Function("Md5file", Md5file, 1)
            .Function("Md5Bytes", Md5Bytes, 1)
            .Function("LenOfFile", LenOfFile, 1)
            .Function("Md5", Md5, 1)
            .Function("HashToMD5Hex", HashToMD5Hex, 1)
            .FunctionVarArgs("CallMethod", CallMethod, 2)
            .Function("TransToSprite", TransToSprite, 1)
            .Function("LoadLocalTexture", LoadLocalTexture, 1)
            .Function("StartLoadResByAsync", StartLoadResByAsync, 2, 3)
            .Function("getDefaultStringFromMetaData", GetDefaultStringFromMetaData, 1)
            .Function("getStringFromMetaData", GetStringFromMetaData, 1)
            .Constructor(New)
            .StaticField("DataPath", DataPath)
            .StaticField("AbOriginPath", AbOriginPath)
            .StaticField("LuaPath", LuaPath)
            .StaticField("IsWifi", IsWifi)
            .StaticField("NetAvailable", NetAvailable)
            .End();
    }

    private static int New(LuaCall c) => c.PushObject(new CGameUtil());

    private static int AppContentPath(LuaCall c) => c.Push(CGameUtil.AppContentPath());

    private static int GetPlatform(LuaCall c) => c.Push(CGameUtil.GetPlatform());

    private static int ObjToGameObject(LuaCall c) => c.PushObject(CGameUtil.ObjToGameObject(c.CheckObject<EngineObject>(1)));

    private static int DeviceID(LuaCall c) => c.Push(CGameUtil.DeviceID());

    private static int GetDeviceType(LuaCall c) => c.Push(CGameUtil.GetDeviceType());

    private static int GetFileText(LuaCall c) => c.Push(CGameUtil.GetFileText(c.CheckString(1)));

    private static int Md5file(LuaCall c) => c.Push(CGameUtil.Md5file(c.CheckString(1)));

    private static int Md5Bytes(LuaCall c) => c.Push(CGameUtil.Md5Bytes(c.CheckBytes(1)));

    private static int LenOfFile(LuaCall c) => c.Push(CGameUtil.LenOfFile(c.CheckString(1)));

    private static int Md5(LuaCall c) => c.Push(CGameUtil.Md5(c.CheckString(1)));

    private static int HashToMD5Hex(LuaCall c) => c.Push(CGameUtil.HashToMD5Hex(c.CheckString(1)));

    private static int CallMethod(LuaCall c) => c.PushArray(CGameUtil.CallMethod(c.CheckString(1), c.CheckString(2), c.Rest(3)));

    private static int TransToSprite(LuaCall c) => c.PushObject(CGameUtil.TransToSprite(c.CheckObject<Texture>(1)!));

    private static int LoadLocalTexture(LuaCall c) => c.PushObject(CGameUtil.LoadLocalTexture(c.CheckString(1)));

    private static int StartLoadResByAsync(LuaCall c)
    {
        var function = c.CheckFunction(2) ?? throw new ArgumentNullException("luaFunc", "StartLoadResByAsync needs a Lua function to call back.");
        CGameUtil.StartLoadResByAsync(c.CheckString(1), function, c.Count >= 3 ? c.CheckTable(3) : null);
        return 0;
    }

    private static int GetDefaultStringFromMetaData(LuaCall c) => c.Push(CGameUtil.getDefaultStringFromMetaData(c.CheckString(1)));

    private static int GetStringFromMetaData(LuaCall c) => c.Push(CGameUtil.getStringFromMetaData(c.CheckString(1)));

    private static int DataPath(LuaCall c) => c.Push(CGameUtil.DataPath);

    private static int AbOriginPath(LuaCall c) => c.Push(CGameUtil.AbOriginPath);

    private static int LuaPath(LuaCall c) => c.Push(CGameUtil.LuaPath);

    private static int IsWifi(LuaCall c) => c.Push(CGameUtil.IsWifi);

    private static int NetAvailable(LuaCall c) => c.Push(CGameUtil.NetAvailable);
}
