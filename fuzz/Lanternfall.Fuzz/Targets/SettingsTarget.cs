using Lanternfall.App;
using Lanternfall.Client.Boot;
using Lanternfall.Client.Net;
using Lanternfall.Client.Platform;
using Lanternfall.Client.Update;
using Lanternfall.Engine;

namespace Lanternfall.Fuzz.Targets;

/// <summary>
/// The App's settings file (appsettings.json) and every setting the App and the client read from it at start
/// and when they connect. A bad file or value must be one of the failures the App reports as an error and exits
/// 1 on; any other exception would end the App with a stack trace.
/// </summary>
internal sealed class SettingsTarget : FuzzTarget
{
    private readonly string folder = Directory.CreateTempSubdirectory("lf-fuzz-settings-").FullName;

    public override string Name => "settings";

    public override void Start() => EngineLoop.Initialize(new EngineOptions { UserDataPath = folder });

    public override void Run(byte[] input)
    {
        File.WriteAllBytes(Path.Combine(folder, "appsettings.json"), input);
        try
        {
            Read(AppSettings.Load(folder, []));
        }
        catch (Exception e) when (GameLauncher.IsSettingsFailure(e))
        {
            Expect(e.Message.Length > 0, "a refusal without a message");
        }
    }

    private static void Read(AppSettings settings)
    {
        _ = settings.Platform;
        _ = settings.Get("Device:PackageArchive") is { } archive ? Path.GetFullPath(archive) : null;
        _ = settings.GetInt("Device:ScreenWidth", 720) + settings.GetInt("Device:ScreenHeight", 1280);
        _ = settings.Get("Device:FontPath") is { Length: > 0 } font ? Path.GetFullPath(font) : null;
        _ = settings.GetBool("Window:OpenUrls", true) && settings.GetBool("Window:ShowFrameTime", true);
        _ = settings.GetInt("Window:Width", 450) + settings.GetInt("Window:Height", 800) + settings.GetInt("Window:FrameStatsSeconds", 0);
        _ = settings.GetBool("Development:ErrorScreen", false) && settings.GetBool("Development:LiveReload", false);
        _ = TimeSpan.FromMilliseconds(settings.GetInt("Development:ReloadDebounceMilliseconds", 200));
        _ = DesktopActivitySettings.From(settings.Get("Device:Activity"), settings.Section("Device:Activity"), settings.Section("Device:Activity:Values"));
        _ = settings.Get("Device:Tracking:Endpoint") is { Length: > 0 } endpoint ? new Uri(endpoint, UriKind.Absolute) : null;

        // The game settings, as the update and the connection read them.
        CGameUtil.Configure(settings.Game);
        _ = UpdateLimits.FromSettings();
        var network = new CNetworkManager();
        network.Init();
        network.CloseConnect();
    }
}
