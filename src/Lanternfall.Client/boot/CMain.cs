using System.Collections;
using System.Globalization;
using Lanternfall.Client.Update;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Boot;

/// <summary>
/// The boot object of the scene "Main": when created it starts the Lua host, and then every frame ticks Lua
/// (luaMain:update()) and after it the network event queue, in that order. It is not registered in Lua.
/// </summary>
public sealed class CMain : Component
{
    public static CMain? _instance;

    /// <summary>True once the Lua host started without an error; gates the frame step.</summary>
    public bool isInitFramework;

    /// <summary>The launch of content on trial, made good once the game has run long enough; null otherwise.</summary>
    private LaunchTrial? trial;

    private float SrcWidth;
    private float SrcHeight;
    private float width;
    private float height;

    /// <summary>The network drain run after the Lua tick of each frame (the network manager's Update).</summary>
    internal static Action? NetworkUpdate { get; set; } = static () => Net.CNetworkManager.Inst.Update();

    /// <summary>The live boot object; null before "Main" has loaded.</summary>
    public static CMain? Inst => _instance;

    /// <summary>The routine that loads a content bundle from a file and hands the request to a Lua callback.</summary>
    public IEnumerator LoadResByAsync(string path, LuaFunction luaFunc, LuaTable? lt)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(luaFunc);
        var request = ContentBundle.OpenAsync(path);
        yield return request;
        if (!luaFunc.IsAlive)
        {
            // The Lua host restarted while the bundle loaded: the callback's state is gone.
            yield break;
        }

        if (lt is { IsAlive: true })
        {
            luaFunc.Call(lt, request);
        }
        else
        {
            luaFunc.Call([request]);
        }
    }

    /// <summary>Starts the Lua host again (a fresh state); nothing in the system calls it.</summary>
    public void CheckExtractResource() => StartFramework();

    protected override void OnCreate()
    {
        _instance = this;
        Init();
    }

    protected override void OnFirstFrame() => Application.KeepRunningUnfocused = true;

    protected override void Update()
    {
        if (!isInitFramework)
        {
            return;
        }

        trial?.Tick();

        // A Lua error here ends the frame step before the network drain; the next frame runs both again.
        var profiler = EngineLoop.Profiler;
        ClientSlices.Enter(profiler, ClientSlices.LuaUpdate);
        try
        {
            CLuaManager.Inst.Update();
        }
        finally
        {
            profiler.Exit();
        }

        ClientSlices.Enter(profiler, ClientSlices.NetworkDelivery);
        try
        {
            NetworkUpdate?.Invoke();
        }
        finally
        {
            profiler.Exit();
        }
    }

    protected override void OnApplicationQuit() => CLuaManager.Inst.GameQuit();

    private void Init()
    {
        Log.Info(CGameUtil.DataPath);
        Log.Info(CGameUtil.AppContentPath());
        // Content from the data folder that has not started cleanly yet is on trial from here: a failure below
        // leaves this launch counted against it.
        trial = CLuaManager.ScriptFolder is null ? LaunchTrial.Begin(CGameUtil.DataPath) : null;

        // A failure of the Lua host propagates from here: the frame step stays off and the screen settings
        // below are not applied; the engine logs the error.
        try
        {
            StartFramework();
        }
        catch (Exception e) when (trial is not null)
        {
            trial.Failed(e.Message);
            throw;
        }

        trial?.Started();
        Screen.ScreenSleep = Screen.SleepNever;
        Application.FrameRate = AppConst.GameFrameRate;
    }

    private void StartFramework()
    {
        CLuaManager.Inst.InitStart();
        isInitFramework = true;
        StartRoutine(ResetScreenResolution());
    }

    private IEnumerator ResetScreenResolution()
    {
        yield return UntilFrameEnd.Instance;
        SrcWidth = Screen.Width;
        SrcHeight = Screen.Height;
        width = SrcWidth;
        height = SrcHeight;
        if (SrcWidth >= 720)
        {
            width = 720;
        }
        else if (SrcWidth >= 640)
        {
            width = 640;
        }

        var screenWidth = Screen.Width;
        if ((double)width * 1.5 < screenWidth)
        {
            width = (float)(screenWidth * 1.5);
        }

        height = width * 1280 / 720;
        Screen.SetSize((int)width, (int)height, true);
        yield return UntilFrameEnd.Instance;
        Log.Info(string.Format(
            CultureInfo.InvariantCulture,
            "实际分辨率={0},{1} 应用分辨率={2},{3} 生效分辨率={4},{5}",
            (int)SrcWidth,
            (int)SrcHeight,
            (int)width,
            (int)height,
            Screen.Width,
            Screen.Height));
    }
}
