/*
 * Checks the CGameUtil table from Lua, inside the host that a BootHarness starts with a small game
 * script. Each test builds its own harness, loads the main scene and only then runs a chunk in
 * h.Lua, comparing the results with the C# side or with known values. Covered are the names and
 * results of the members, calls from CGameUtil into Lua functions, and the way failures reach a
 * script.
 */
using Lanternfall.Client.Boot;
using Lanternfall.Client.Tests.Boot;

namespace Lanternfall.Client.Tests.Update;

/// <summary>CGameUtil as the Lua game sees it, in the Lua host the scene "Main" starts.</summary>
public sealed class CGameUtilLuaTests
{
    /// <summary>
    /// luaMain has empty start and update functions for the host to call. Hero.greet returns its
    /// first argument with "!" and the argument count, so the test can see how values were packed.
    /// </summary>
    private const string Game = """
        luaMain = { start = function() end, update = function() end }
        Hero = {}
        function Hero.greet(args) return { args[1] .. '!', #args } end
        """;

    [Fact]
    public void EveryMemberAnswersUnderItsLuaName()
    {
        using var h = new BootHarness(Game);
        h.LoadMain();
        var file = Path.Combine(h.DataDir, "note.txt");
        // Two characters of three UTF-8 bytes each and a line break make 7 bytes, the length
        // expected below; WriteAllText adds no byte order mark.
        File.WriteAllText(file, "灯影\n");
        h.Lua.SetGlobal("file", file);
        // Missing names are gathered into one string, so a failure lists them all and success
        // gives an empty string.
        var r = h.Lua.DoString("""
            local functions = { 'AppContentPath', 'GetPlatform', 'ObjToGameObject', 'DeviceID', 'GetDeviceType',
                'GetFileText', 'Md5file', 'Md5Bytes', 'LenOfFile', 'Md5', 'HashToMD5Hex', 'CallMethod', 'TransToSprite',
                'LoadLocalTexture', 'StartLoadResByAsync', 'getDefaultStringFromMetaData', 'getStringFromMetaData', 'New' }
            local missing = {}
            for _, name in ipairs(functions) do
                if CGameUtil[name] == nil then missing[#missing + 1] = name end
            end
            return table.concat(missing, ','), CGameUtil.DataPath, CGameUtil.AbOriginPath, CGameUtil.LuaPath,
                CGameUtil.IsWifi, CGameUtil.NetAvailable, CGameUtil.GetPlatform(), CGameUtil.GetDeviceType(),
                CGameUtil.Md5('abc'), CGameUtil.HashToMD5Hex('abc'), CGameUtil.Md5Bytes('abc'), CGameUtil.Md5file(file),
                CGameUtil.LenOfFile(file), CGameUtil.GetFileText(file), CGameUtil.getStringFromMetaData('gameid'),
                CGameUtil.getDefaultStringFromMetaData('no such key'), tostring(CGameUtil.New())
            """);
        // The three hashes of 'abc' must agree whether the input is taken as text or as bytes. The
        // platform is written 3.0 because Lua numbers arrive as doubles.
        Assert.Equal(
            [
                string.Empty, CGameUtil.DataPath, CGameUtil.DataPath, CGameUtil.DataPath + "lua", true, true, 3.0, "android",
                "900150983cd24fb0d6963f7d28e17f72", "900150983cd24fb0d6963f7d28e17f72", "900150983cd24fb0d6963f7d28e17f72",
                CGameUtil.Md5("灯影\n"), 7.0, "灯影\n", "1215", string.Empty, "CGameUtil",
            ],
            r);
    }

    [Fact]
    public void CallMethodDropsTheCloneSuffixAndGathersTheTrailingValues()
    {
        using var h = new BootHarness(Game);
        h.LoadMain();
        var r = h.Lua.DoString("""
            local greeted = CGameUtil.CallMethod('Hero(Clone)', 'greet', 'hi', 2)
            return greeted[1], greeted[2], CGameUtil.CallMethod('Nobody', 'greet') == nil
            """);
        // 'Hero(Clone)' resolves to the global Hero, and 'hi' and 2 arrive in a single table, so
        // #args is 2. An unknown table gives nil and a logged error, not a Lua error.
        Assert.Equal(["hi!", 2.0, true], r);
        Assert.Contains("Lua function Nobody.greet does not exist", h.Errors);
    }

    [Fact]
    public void FailuresBecomeLuaErrorsWithTheirMessages()
    {
        using var h = new BootHarness(Game);
        h.LoadMain();
        // The assignment is wrapped in a function because pcall needs something to call; the two
        // methods are passed directly with their arguments.
        var r = h.Lua.DoString("""
            local _, md5 = pcall(CGameUtil.Md5file, '/no/such/file')
            local _, count = pcall(CGameUtil.StartLoadResByAsync, 'a.bundle')
            local written = pcall(function() CGameUtil.DataPath = '/elsewhere/' end)
            return tostring(md5), tostring(count), written, CGameUtil.DataPath
            """);
        Assert.Contains("md5file() fail, error:", (string)r[0]!, StringComparison.Ordinal);
        // One argument matches no accepted form of the method, so the binding rejects the call by
        // name.
        Assert.Contains("invalid arguments to method: CGameUtil.StartLoadResByAsync", (string)r[1]!, StringComparison.Ordinal);
        Assert.Equal(false, r[2]);
        // The failed write left the path unchanged.
        Assert.Equal(CGameUtil.DataPath, r[3]);
    }
}
