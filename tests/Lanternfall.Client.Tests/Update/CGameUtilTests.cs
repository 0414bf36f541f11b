/*
 * Checks the static helpers of CGameUtil: folder paths, MD5 digests, settings lookup, device facts
 * and local images. Start initializes the engine with known paths and identity under a temporary
 * root, and tests call it again to switch platform. CGameUtil keeps its settings and its activity
 * hook in static state, so Dispose resets both before the next test.
 */
using System.Text;
using Lanternfall.Client.Boot;
using Lanternfall.Engine;

namespace Lanternfall.Client.Tests.Update;

/// <summary>
/// The class is its own log sink: the constructor adds it, and logged collects what the engine and
/// the helpers write.
/// </summary>
public sealed class CGameUtilTests : IDisposable, ILogSink
{
    private readonly string root = Directory.CreateTempSubdirectory("lf-util-").FullName;
    private readonly List<(LogType Type, string Message)> logged = [];

    public CGameUtilTests()
    {
        EngineLoop.Prepare();
        // Added before Start, so messages written during initialization are captured too.
        Log.AddSink(this);
        Start(PlatformKind.Linux);
    }

    [Fact]
    public void FoldersFollowTheDataFolderLayout()
    {
        // The data path ends in a slash, and other paths are made by plain concatenation, as in
        // DataPath + "lua".
        Assert.Equal(Path.Combine(root, "p") + "/lanternfall/", CGameUtil.DataPath);
        Assert.Equal(CGameUtil.DataPath, CGameUtil.AbOriginPath);
        Assert.Equal(CGameUtil.DataPath + "lua", CGameUtil.LuaPath);
        Assert.Equal(Path.Combine(root, "content") + "/", CGameUtil.AppContentPath());
        // The content folder depends on the platform: Linux uses the packaged content path, while
        // Android and iOS derive it from the application's data path.
        Start(PlatformKind.Android);
        Assert.Equal("jar:file://" + Path.Combine(root, "app") + "!/assets/", CGameUtil.AppContentPath());
        Start(PlatformKind.IOS);
        Assert.Equal(Path.Combine(root, "app") + "/Raw/", CGameUtil.AppContentPath());
    }

    [Fact]
    public void DigestsAgreeAcrossTheirForms()
    {
        // Chinese characters make the encoding matter: the text is 10 characters but 14 bytes in
        // UTF-8, so another encoding would give a different digest and length.
        const string text = "灯影 lantern";
        var bytes = Encoding.UTF8.GetBytes(text);
        var file = Path.Combine(root, "f.bin");
        File.WriteAllBytes(file, bytes);
        Assert.Equal(CGameUtil.Md5(text), CGameUtil.HashToMD5Hex(text));
        Assert.Equal(CGameUtil.Md5(text), CGameUtil.Md5Bytes(bytes));
        Assert.Equal(CGameUtil.Md5(text), CGameUtil.Md5file(file));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", CGameUtil.Md5(string.Empty));
        Assert.Equal(bytes.Length, CGameUtil.LenOfFile(file));
        Assert.Equal(text, CGameUtil.GetFileText(file));
        // Throws demands the exact type, so a missing file must surface as a plain IOException
        // carrying the helper's prefix, not as FileNotFoundException.
        var missing = Assert.Throws<IOException>(() => CGameUtil.Md5file(Path.Combine(root, "none")));
        Assert.StartsWith("md5file() fail, error:", missing.Message);
        // The cast picks the array overload, since a bare null could not tell it from the span
        // one.
        Assert.StartsWith("Md5Bytes() fail, error:", Assert.Throws<ArgumentNullException>(() => CGameUtil.Md5Bytes((byte[])null!)).Message);
    }

    /// <summary>The test suite of RFC 1321, through every form of the digest.</summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void DigestsMatchTheKnownAnswers(string message, string digest)
    {
        // The messages are pure ASCII, so these bytes equal the UTF-8 form that the string
        // overloads hash.
        var bytes = Encoding.ASCII.GetBytes(message);
        var file = Path.Combine(root, "vector.bin");
        File.WriteAllBytes(file, bytes);
        Assert.Equal(digest, CGameUtil.Md5(message));
        Assert.Equal(digest, CGameUtil.HashToMD5Hex(message));
        Assert.Equal(digest, CGameUtil.Md5Bytes(bytes));
        Assert.Equal(digest, CGameUtil.Md5Bytes(bytes.AsSpan()));
        Assert.Equal(digest, CGameUtil.Md5file(file));
    }

    [Theory]
    [InlineData("GMCPort", "9801")]
    [InlineData("subChannelID", "500101")]
    [InlineData("channelID", "orange")]
    [InlineData("rechargeChannelID", "1")]
    [InlineData("gameid", "1215")]
    [InlineData("wechat", "灯影客栈")]
    [InlineData("qq", CGameUtil.DefaultSupportNumber)]
    [InlineData("GMCDomainName", CGameUtil.DefaultUpdateServiceAddress)]
    [InlineData("dataEyeAppID", "DATAEYE_APP_ID")]
    [InlineData("reyunAppKey", "REYUN_APP_KEY")]
    [InlineData("bundleid", "com.lanternfall.test")]
    [InlineData("productName", "Lanternfall")]
    [InlineData("nosuchkey", "")]
    [InlineData("GMCPORT", "")]
    public void BuiltInSettingsAnswerByExactKey(string key, string value)
    {
        // With no settings file and no Android activity, both lookups agree. An unknown key gives
        // an empty string, and so does GMCPORT, which differs from GMCPort in case alone.
        Assert.Equal(value, CGameUtil.getDefaultStringFromMetaData(key));
        Assert.Equal(value, CGameUtil.getStringFromMetaData(key));
    }

    [Fact]
    public void TheSettingsFileReplacesBuiltInValuesButNotTheComputedOnes()
    {
        CGameUtil.Configure(new Dictionary<string, string> { ["GMCDomainName"] = "https://update.example", ["qq"] = "123", ["bundleid"] = "x", ["GameServerHost"] = "127.0.0.1" });
        Assert.Equal("https://update.example", CGameUtil.getStringFromMetaData("GMCDomainName"));
        Assert.Equal("123", CGameUtil.getStringFromMetaData("qq"));
        Assert.Equal("127.0.0.1", CGameUtil.getStringFromMetaData("GameServerHost"));
        // The configured "x" is ignored, because bundleid comes from the identifier given to the
        // engine.
        Assert.Equal("com.lanternfall.test", CGameUtil.getStringFromMetaData("bundleid"));
    }

    [Fact]
    public void TheVersionIsTheDataFoldersFileExactly()
    {
        // ThrowsAny accepts derived types, so either a missing folder or a missing file satisfies
        // it.
        Assert.ThrowsAny<IOException>(() => CGameUtil.getStringFromMetaData("version"));
        Directory.CreateDirectory(CGameUtil.DataPath);
        File.WriteAllText(CGameUtil.DataPath + "version.txt", "1.0.0.3\n");
        // The trailing line break is kept, so callers that compare versions get the file's text
        // untrimmed.
        Assert.Equal("1.0.0.3\n", CGameUtil.getStringFromMetaData("version"));
    }

    [Theory]
    [InlineData("", "1215")]
    [InlineData(null, "1215")]
    [InlineData("7777", "7777")]
    public void OnAndroidTheActivityAnswersTheGameIdAndPackage(string? activityAnswer, string gameId)
    {
        Start(PlatformKind.Android);
        var asked = new List<string>();
        // Stands in for the Android activity and notes each method asked for, so the test can
        // check which lookups reach it.
        CGameUtil.ActivityTextMethod = method =>
        {
            asked.Add(method);
            return method == "getPackageName" ? "com.lanternfall.android" : activityAnswer;
        };
        // A null or empty answer falls back to the built-in 1215, while "7777" is used as it is.
        Assert.Equal(gameId, CGameUtil.getStringFromMetaData("gameid"));
        Assert.Equal("com.lanternfall.android", CGameUtil.getStringFromMetaData("bundleid"));
        Assert.Equal("1215", CGameUtil.getDefaultStringFromMetaData("gameid"));
        // Two entries prove that getDefaultStringFromMetaData answered without asking the
        // activity.
        Assert.Equal(["getGameId", "getPackageName"], asked);
    }

    [Fact]
    public void DeviceAndNetworkFacts()
    {
        // The engine was started as Linux here, so the platform number and the device type do not
        // follow the engine's platform.
        Assert.Equal(3, CGameUtil.GetPlatform());
        Assert.Equal("android", CGameUtil.GetDeviceType());
        Assert.Equal("device-1", CGameUtil.DeviceID());
        Assert.True(CGameUtil.IsWifi);
        Assert.True(CGameUtil.NetAvailable);
        // Mobile data counts as available but not as Wi-Fi; offline is neither.
        Application.Network = NetworkKind.Mobile;
        Assert.False(CGameUtil.IsWifi);
        Assert.True(CGameUtil.NetAvailable);
        Application.Network = NetworkKind.Offline;
        Assert.False(CGameUtil.NetAvailable);
        var go = new SceneObject("x");
        Assert.Same(go, CGameUtil.ObjToGameObject(go));
        // A Placement is not converted to the object that owns it; the result is null.
        Assert.Null(CGameUtil.ObjToGameObject(go.Placement));
    }

    [Fact]
    public void LocalImagesBecomeSpritesWithTheirPivotAtTheCorner()
    {
        // A missing file is reported through the log and a null result, not an exception.
        Assert.Null(CGameUtil.LoadLocalTexture("/missing.png"));
        Assert.Contains((LogType.Error, "load native image error : /missing.png"), logged);

        var texture = new Texture(6, 4);
        var sprite = CGameUtil.TransToSprite(texture);
        // The sprite covers the whole texture, 6 by 4, with its pivot at (0, 0) and not in the
        // middle.
        Assert.Equal(new Rect(0, 0, 6, 4), sprite.Rect);
        Assert.Equal(System.Numerics.Vector2.Zero, sprite.Pivot);
    }

    void ILogSink.Write(LogType type, string message) => logged.Add((type, message));

    public void Dispose()
    {
        // The sink and the static hooks outlive this instance, so they are cleared first. The
        // folder goes last, after the engine that was using it has shut down.
        Log.RemoveSink(this);
        CGameUtil.ActivityTextMethod = null;
        CGameUtil.Configure(new Dictionary<string, string>());
        EngineLoop.Shutdown();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Each path gets its own subfolder of root, so a test can tell from the result which option a
    /// helper used.
    /// </summary>
    private void Start(PlatformKind platform)
    {
        EngineLoop.Initialize(new EngineOptions
        {
            UserDataPath = Path.Combine(root, "p"),
            DataPath = Path.Combine(root, "app"),
            PackagedContentPath = Path.Combine(root, "content"),
            Platform = platform,
            Identifier = "com.lanternfall.test",
            ProductName = "Lanternfall",
            DeviceId = "device-1",
        });
    }
}
