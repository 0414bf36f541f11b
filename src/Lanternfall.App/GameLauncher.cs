using Lanternfall.Client.Boot;
using Lanternfall.Client.Devtools;
using Lanternfall.Client.Update;
using Lanternfall.Desktop;
using Lanternfall.Desktop.Audio;
using Lanternfall.Engine;

namespace Lanternfall.App;

/// <summary>Sets up the log, the engine and the scenes from the options, then runs the chosen backend.</summary>
internal static class GameLauncher
{
    public const string ProductName = "Lanternfall";

    /// <summary>The language of the shell's own texts (the update screen): the NAME of shell-texts.NAME.json.</summary>
    public const string ShellLanguageSetting = "Shell:Language";

    private const string ShellTextsFile = "shell-texts";

    public static int Run(AppOptions options)
    {
        // The log is the run's: the sinks go on a run prepared now, which the engine takes over once its options are read.
        EngineLoop.Prepare();
        using var stdout = new TextLogSink(Console.Out);
        Log.AddSink(stdout);
        TextLogSink? file = null;
        try
        {
            if (options.LogFile is not null)
            {
                var full = Path.GetFullPath(options.LogFile);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                file = new TextLogSink(new StreamWriter(full, append: false), ownsWriter: true);
                Log.AddSink(file);
            }

            return RunGame(options);
        }
        catch (Exception e) when (IsSettingsFailure(e))
        {
            // A settings file that is not JSON says where in its inner message.
            Log.Error(e is InvalidDataException { InnerException: { } inner } ? e.Message + " " + inner.Message : e.Message);
            return 1;
        }
        finally
        {
            Log.RemoveSink(stdout);
            if (file is not null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
        }
    }

    /// <summary>A failure of the settings or the folders they name, which ends the run with its message and exit code 1.</summary>
    internal static bool IsSettingsFailure(Exception e) =>
        e is FormatException or InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException;

    private static int RunGame(AppOptions options)
    {
        var baseDir = AppContext.BaseDirectory;
        var settings = AppSettings.Load(baseDir, options.Sets);
        var dataPath = baseDir.TrimEnd('/', '\\');
        if (settings.Platform == PlatformKind.Android)
        {
            // An Android player reads its packaged content out of the package archive.
            dataPath = Path.GetFullPath(settings.Get("Device:PackageArchive")
                ?? throw new FormatException("Device:Platform=Android needs Device:PackageArchive, the zipped package to read content from."));
        }

        ShellTexts.Current = LoadShellTexts(baseDir, settings.Get(ShellLanguageSetting));
        var userDataPath = Path.GetFullPath(options.DataDir ?? DefaultUserDataPath());

        // Before anything reads or writes the folder: a second game on it is refused, not let in to race the first.
        using var dataLock = DataFolderLock.Acquire(userDataPath);
        var engineOptions = new EngineOptions
        {
            UserDataPath = userDataPath,
            DataPath = dataPath,
            PackagedContentPath = Path.GetFullPath(options.ContentDir ?? Path.Combine(dataPath, "StreamingAssets")),
            Platform = settings.Platform,
            ProductName = ProductName,
            Identifier = settings.Get("Device:Identifier") ?? "com.lanternfall.game",
            ScreenWidth = settings.GetInt("Device:ScreenWidth", 720),
            ScreenHeight = settings.GetInt("Device:ScreenHeight", 1280),
            DeviceModel = settings.Get("Device:DeviceModel") ?? "Desktop",
            FontPath = settings.Get("Device:FontPath") is { Length: > 0 } font ? Path.GetFullPath(font) : null,

            // Found once through fontconfig and then read from a cache in the data folder; it also stands in for
            // a font setting that cannot be read.
            FallbackFontPath = FontLocator.FindDefault(userDataPath) ?? Font.DebianFontPath,
            BundleLimitBytes = settings.GetLong("Game:BundleLimitBytes", EngineOptions.DefaultBundleLimitBytes),
        };
        Directory.CreateDirectory(engineOptions.UserDataPath);
        EngineLoop.Initialize(engineOptions);
        using var devices = DeviceServices.Install(settings);
        var openUrls = !options.Headless && settings.GetBool("Window:OpenUrls", true);
        Application.UrlOpened += url => UrlLauncher.Open(url, allowed: openUrls);

        var firstScene = options.Scene ?? SceneComposition.FirstScene;
        SceneComposition.Register(settings);
        if (!Scenes.IsRegistered(firstScene))
        {
            Log.Error($"Unknown scene '{firstScene}'. Scenes: {string.Join(", ", SceneComposition.Names)}.");
            return 2;
        }

        CLuaManager.ScriptFolder = options.LuaDir is null ? null : LuaFolder(options.LuaDir);
        using var development = DevelopmentTools.Install(new DevelopmentOptions
        {
            ErrorScreen = settings.GetBool("Development:ErrorScreen", false),
            LiveReload = settings.GetBool("Development:LiveReload", false),
            LuaFolder = CLuaManager.SearchFolder,
            ReloadDebounce = TimeSpan.FromMilliseconds(settings.GetInt("Development:ReloadDebounceMilliseconds", 200)),
            Profiler = settings.GetBool("Development:Profiler", false),
            LuaProfiler = settings.GetBool("Development:LuaProfiler", false),
            LuaSampleMilliseconds = settings.GetInt("Development:LuaSampleMilliseconds", 1),
            TracePath = options.ProfilePath,
            ConsolePort = settings.GetInt("Development:ConsolePort", 0),
            ConsoleAddress = settings.Get("Development:ConsoleAddress") is { Length: > 0 } address ? address : "127.0.0.1",
            Inspector = settings.GetBool("Development:Inspector", false),
            ConsoleLine = settings.GetBool("Development:ConsoleLine", false),
        });

        if (!options.Headless && settings.GetBool("Sound:Enabled", true))
        {
            // Chosen before the first scene, whose scripts may load sounds at once; the device opens at the first one.
            SoundOutput.SetBackend(new RaylibSoundBackend());
        }

        Scenes.Load(firstScene);
        if (options.Headless)
        {
            if (options.Screenshot is not null)
            {
                Log.Warning("--screenshot needs a window; ignored with --headless.");
            }

            new HeadlessRunner(paced: !options.Unpaced, maxFrames: options.Frames).Run();
        }
        else
        {
            WindowRunner.Run(settings, options);
        }

        EngineLoop.Shutdown();
        return 0;
    }

    /// <summary>
    /// The shell's text table beside the app: shell-texts.json (the default language), or shell-texts.NAME.json
    /// for the setting's NAME. Without the default file the built-in texts are shown.
    /// </summary>
    private static ShellTexts LoadShellTexts(string directory, string? language)
    {
        if (string.IsNullOrEmpty(language))
        {
            var fallback = Path.Combine(directory, ShellTextsFile + ".json");
            return File.Exists(fallback) ? ReadShellTexts(fallback) : ShellTexts.Default;
        }

        // Only a plain name: the setting must not reach outside the app's folder.
        if (!language.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
        {
            throw new FormatException($"Setting {ShellLanguageSetting} must be a plain name such as en, got '{language}'.");
        }

        var file = Path.Combine(directory, $"{ShellTextsFile}.{language}.json");
        return File.Exists(file)
            ? ReadShellTexts(file)
            : throw new FormatException($"Setting {ShellLanguageSetting}={language}: there is no {Path.GetFileName(file)} beside the app.");
    }

    private static ShellTexts ReadShellTexts(string file)
    {
        var texts = ShellTexts.Parse(File.ReadAllText(file), file);
        if (texts.Missing.Count > 0)
        {
            Log.Warning($"{file} has no text for {string.Join(", ", texts.Missing)}; the default texts stand in.");
        }

        return texts;
    }

    /// <summary>
    /// Returns an absolute path without a trailing slash: "lua/" given in /work becomes
    /// "/work/lua". Only the folder's existence is checked, not that framework/luaMain.lua is in
    /// it.
    /// </summary>
    private static string LuaFolder(string dir)
    {
        var full = Path.GetFullPath(dir);
        return Directory.Exists(full)
            ? full.TrimEnd('/')
            : throw new ArgumentException($"--lua {dir}: there is no such folder (give the folder that holds framework/luaMain.lua).");
    }

    /// <summary>The per-user data folder: $XDG_DATA_HOME (or ~/.local/share) followed by the product name.</summary>
    private static string DefaultUserDataPath()
        => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), ProductName);
}
