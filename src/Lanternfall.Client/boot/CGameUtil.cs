using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Boot;

/// <summary>
/// Static utilities of the boot and update code and of the Lua game: content folders, device and network
/// facts, MD5 digest text, file reading, images as sprites, and the packaged settings. The settings file
/// beside the application fills <see cref="Configure"/>; its values replace the built-in ones by key.
/// </summary>
public sealed class CGameUtil
{
    /// <summary>The update service's address when the settings name none: the development service.</summary>
    public const string DefaultUpdateServiceAddress = "http://127.0.0.1";

    /// <summary>The customer-support number when the settings name none.</summary>
    public const string DefaultSupportNumber = "400-820-1215";

    private static IReadOnlyDictionary<string, string> settings = new Dictionary<string, string>(StringComparer.Ordinal);

    /// <summary>
    /// Calls a text-returning method of the current Android activity by name (getGameId, getPackageName);
    /// null answers mean there is no activity. The platform bridge sets it; unset, there is no activity.
    /// </summary>
    public static Func<string, string?>? ActivityTextMethod { get; set; }

    /// <summary>The data folder: the writable copy of the content, ending with "/".</summary>
    public static string DataPath => Application.UserDataPath.TrimEnd('/', '\\') + "/" + AppConst.AppName.ToLowerInvariant() + "/";

    public static string AbOriginPath => DataPath;

    /// <summary>The Lua folder: the data folder followed by "lua", without a trailing separator.</summary>
    public static string LuaPath => LuaConst.luaResDir;

    public static bool IsWifi => Application.Network == NetworkKind.Wifi;

    public static bool NetAvailable => Application.Network != NetworkKind.Offline;

    /// <summary>Takes the packaged settings (key to value) that the settings file holds.</summary>
    public static void Configure(IReadOnlyDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        settings = new Dictionary<string, string>(values, StringComparer.Ordinal);
    }

    /// <summary>
    /// The read-only packaged content folder, ending with "/". Android: the assets of the package archive, as a
    /// jar:file:// location that only web requests can read. iOS: the application's Raw folder. Elsewhere:
    /// the engine's packaged content folder (the application data path followed by "/StreamingAssets").
    /// </summary>
    public static string AppContentPath() => Application.Platform switch
    {
        PlatformKind.Android => "jar:file://" + Application.DataPath + "!/assets/",
        PlatformKind.IOS => Application.DataPath + "/Raw/",
        _ => (string.IsNullOrEmpty(Application.PackagedContentPath) ? Application.DataPath + "/StreamingAssets" : Application.PackagedContentPath).TrimEnd('/', '\\') + "/",
    };

    public static int GetPlatform() => 3;

    public static string GetDeviceType() => "android";

    public static string DeviceID() => DeviceInfo.DeviceId;

    public static SceneObject? ObjToGameObject(EngineObject? obj) => obj as SceneObject;

    public static string GetFileText(string path) => File.ReadAllText(path);

    public static long LenOfFile(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return stream.Length;
    }

    public static string Md5file(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    public static string Md5Bytes(byte[] bytes)
    {
        if (bytes is null)
        {
            throw new ArgumentNullException(nameof(bytes), "Md5Bytes() fail, error:no bytes were given");
        }

        return Md5Bytes(bytes.AsSpan());
    }

    /// <summary>The digest text of a span, without copying it.</summary>
    public static string Md5Bytes(ReadOnlySpan<byte> bytes)
    {
        Span<byte> hash = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(bytes, hash);
        return Convert.ToHexStringLower(hash);
    }

    public static string Md5(string source) => Md5Bytes(Encoding.UTF8.GetBytes(source));

    public static string HashToMD5Hex(string sourceStr) => Md5(sourceStr);

    /// <summary>
    /// Calls the Lua global function module.func with the arguments as one array and returns its first
    /// result as an array; null when there is no such function. "(Clone)" is taken out of the name, since
    /// objects copied from a template carry it and scripts pass their names as module names.
    /// </summary>
    public static object?[]? CallMethod(string module, string func, params object?[] args)
    {
        var name = (module + "." + func).Replace("(Clone)", string.Empty, StringComparison.Ordinal);
        return CLuaManager.Inst.CallLuaFunction(name, args ?? []);
    }

    /// <summary>
    /// Loads a content bundle from a file in the background and then calls luaFunc(lt, request), or
    /// luaFunc(request) without a table. Runs on the boot object, so it works once "Main" has started.
    /// </summary>
    public static void StartLoadResByAsync(string path, LuaFunction luaFunc, LuaTable? lt = null)
    {
        var main = CMain.Inst ?? throw new InvalidOperationException("StartLoadResByAsync needs the boot object: the scene Main has not started.");
        main.StartRoutine(main.LoadResByAsync(path, luaFunc, lt));
    }

    /// <summary>A sprite of the whole texture, pivot at the bottom-left corner.</summary>
    public static Sprite TransToSprite(Texture t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Sprite.Cut(t, new Rect(0, 0, t.Width, t.Height), Vector2.Zero);
    }

    /// <summary>Loads the image file at the application data path followed by <paramref name="texName"/>.</summary>
    public static Sprite? LoadLocalTexture(string texName)
    {
        var path = Application.DataPath + texName;
        if (!File.Exists(path))
        {
            Log.Error("load native image error : " + texName);
            return null;
        }

        var texture = Texture.FromEncoded(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
        return TransToSprite(texture);
    }

    /// <summary>The built-in value of a packaged setting, or the settings file's value of the key.</summary>
    public static string getDefaultStringFromMetaData(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        switch (key)
        {
            case "bundleid":
                return Application.Identifier;
            case "version":
                return File.ReadAllText(DataPath + "version.txt");
            case "productName":
                return Application.ProductName;
        }

        if (settings.TryGetValue(key, out var configured))
        {
            return configured;
        }

        return key switch
        {
            "GMCDomainName" => DefaultUpdateServiceAddress,
            "GMCPort" => "9801",
            "subChannelID" => "500101",
            "channelID" => "orange",
            "rechargeChannelID" => "1",
            "gameid" => "1215",
            "wechat" => "灯影客栈",
            "qq" => DefaultSupportNumber,
            "dataEyeAppID" => "DATAEYE_APP_ID",
            "dataEyeAppKey" => "DATAEYE_APP_KEY",
            "reyunAppID" => "REYUN_APP_ID",
            "reyunAppKey" => "REYUN_APP_KEY",
            _ => string.Empty,
        };
    }

    /// <summary>
    /// A packaged setting as the platform reports it: on Android "gameid" and "bundleid" come from the current
    /// activity (an empty game id, or no activity, falls back to the built-in value); everything else is the
    /// built-in value.
    /// </summary>
    public static string getStringFromMetaData(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Application.Platform == PlatformKind.Android && key is "gameid" or "bundleid")
        {
            var answer = ActivityTextMethod?.Invoke(key == "gameid" ? "getGameId" : "getPackageName");
            if (!string.IsNullOrEmpty(answer))
            {
                return answer;
            }
        }

        return getDefaultStringFromMetaData(key);
    }

    public override string ToString() => "CGameUtil";
}
