using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Application</c>, and the enumerations scripts compare its values and the UI's with.</summary>
internal static class ApplicationBinding
{
    public static void Register(LuaRegistrar r)
    {
        r.Class(typeof(Application), "Application")
            .Function("Quit", Quit, 0)
            .Function("OpenURL", OpenUrl, 1)
            .StaticField("PersistentDataPath", static c => c.Push(Application.PersistentDataPath))
            .StaticField("DataPath", static c => c.Push(Application.DataPath))
            .StaticField("PackagedContentPath", static c => c.Push(Application.StreamingAssetsPath))
            .StaticField("platform", static c => c.PushEnum(Application.Platform))
            .StaticField("identifier", static c => c.Push(Application.Identifier))
            .StaticField("productName", static c => c.Push(Application.ProductName))
            .StaticField("version", static c => c.Push(Application.Version))
            .StaticField("isPlaying", static c => c.Push(true))
            .StaticField("internetReachability", static c => c.PushEnum(Application.InternetReachability))
            .StaticField("runInBackground", static c => c.Push(Application.RunInBackground), SetRunInBackground)
            .StaticField("targetFrameRate", static c => c.Push(Application.TargetFrameRate), SetTargetFrameRate)
            .End();
        r.Enum<RuntimePlatform>("RuntimePlatform");
        r.Enum<NetworkReachability>("NetworkReachability");
        r.Enum<TextAnchor>("TextAnchor");
        r.Enum<FontStyle>("FontStyle");
        r.Enum<HorizontalWrapMode>("HorizontalWrapMode");
        r.Enum<VerticalWrapMode>("VerticalWrapMode");
        r.Enum<ImageType>("ImageType");
        r.Enum<RectAxis>("RectAxis");
    }

    private static int Quit(LuaCall c)
    {
        Application.Quit();
        return 0;
    }

    private static int OpenUrl(LuaCall c)
    {
        Application.OpenURL(c.CheckString(1));
        return 0;
    }

    private static int SetRunInBackground(LuaCall c)
    {
        Application.RunInBackground = c.CheckBool(1);
        return 0;
    }

    private static int SetTargetFrameRate(LuaCall c)
    {
        Application.TargetFrameRate = c.CheckInt(1);
        return 0;
    }
}
