using System.Diagnostics;

namespace Lanternfall.Engine;

/// <summary>
/// The frame loop and the registry of live components. One call to <see cref="Tick"/> is one frame, always in
/// this order:
/// <list type="number">
/// <item>time advances; log messages from other threads are dispatched;</item>
/// <item><see cref="FramePhase.Input"/> hooks, platform messages to scene objects, then <see cref="FramePhase.Events"/> hooks (pointer events);</item>
/// <item>Start of components that have not started;</item>
/// <item>Update;</item>
/// <item>step routines waiting for the next frame, for seconds or for an operation;</item>
/// <item><see cref="FramePhase.Tweens"/> hooks, then the motions of <see cref="Tweening.Runner"/>, then the sound's fades;</item>
/// <item>AfterUpdate;</item>
/// <item><see cref="FramePhase.Layout"/> hooks (layout and mesh rebuilds);</item>
/// <item><see cref="FramePhase.Render"/> hooks (drawing);</item>
/// <item>step routines waiting for the end of the frame;</item>
/// <item>destruction of the objects destroyed during the frame;</item>
/// <item>scene loads asked for during the frame.</item>
/// </list>
/// Callbacks that throw are logged and do not stop the frame.
/// </summary>
public static class EngineLoop
{
    /// <summary>Measures real time since the engine was initialised.</summary>
    internal static Stopwatch Clock => EngineContext.Current.Clock;

    /// <summary>True while a frame runs.</summary>
    public static bool InFrame => S.InFrame;

    public static bool IsInitialized => EngineContext.Reachable is { Loop.IsInitialized: true };

    /// <summary>Number of step routines that are running.</summary>
    public static int RoutineCount => RoutineScheduler.Count;

    /// <summary>The run's frame profiler: off unless a development tool turns it on.</summary>
    public static FrameProfiler Profiler => EngineContext.Current.Profiler;

    private static FrameLoopState S => EngineContext.Current.Loop;

    /// <summary>
    /// Gives the calling flow a run to set up before its options are known (the host's log sinks and
    /// clipboard); <see cref="Initialize"/> takes them over. Does nothing where a run already flows.
    /// </summary>
    public static void Prepare()
    {
        if (EngineContext.Flowing is null)
        {
            EngineContext.Begin();
            Log.BindMainThread();
        }
    }

    /// <summary>
    /// Starts a fresh run: a new <see cref="EngineContext"/>, made current for the calling flow, holds every
    /// engine service as the options set it up. The calling thread becomes the main thread.
    /// </summary>
    public static void Initialize(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);

        // Only this flow's own run ends here: a run that another flow started (a test beside this one) is
        // left alone, though outside any flow it would be the current one.
        if (EngineContext.Flowing is { Loop.IsInitialized: true })
        {
            Shutdown();
        }

        var context = EngineContext.Begin();
        Log.BindMainThread();
        context.Screen.Width = options.ScreenWidth;
        context.Screen.Height = options.ScreenHeight;
        Application.Apply(context.Application, options);
        context.Application.DeviceModel = options.DeviceModel;
        context.Application.DeviceId = string.IsNullOrEmpty(options.DeviceId) ? null : options.DeviceId;
        Font.DefaultFontPath = options.FontPath;
        Font.FallbackFontPath = options.FallbackFontPath;
        ContentBundle.ExpandLimitBytes = options.BundleLimitBytes;
        Preferences.Load();
        context.Loop.IsInitialized = true;
    }

    /// <summary>Destroys every object and forgets every hook, for a clean next run.</summary>
    public static void Shutdown()
    {
        EngineContext.Current.Profiler.EndFrame();
        foreach (var scene in Scenes.LoadedScenesWithPersistent().ToArray())
        {
            for (var i = scene.RootObjects.Count - 1; i >= 0; i--)
            {
                scene.RootObjects[i].DestroyNow();
            }
        }

        RoutineScheduler.Clear();
        Tweening.Reset();
        SoundOutput.Shutdown();
        var s = S;
        foreach (var list in s.Hooks)
        {
            list.Clear();
        }

        s.Updaters.Clear();
        s.AfterUpdaters.Clear();
        s.PendingStart.Clear();
        s.Quitters.Clear();
        s.DestroyQueue.Clear();
        s.Deferred.Clear();
        s.ConstructionDepth = 0;
        s.IsInitialized = false;
    }

    public static void AddHook(FramePhase phase, IFrameHook hook) => S.Hooks[(int)phase].Add(hook);

    public static void RemoveHook(FramePhase phase, IFrameHook hook) => S.Hooks[(int)phase].Remove(hook);

    /// <summary>Opens a construction scope: callbacks of what is made inside wait until it closes.</summary>
    public static ConstructionScope BeginConstruction()
    {
        S.ConstructionDepth++;
        return default;
    }

    /// <summary>Runs one frame that lasted <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public static void Tick(float unscaledDelta)
    {
        var context = EngineContext.Current;
        var s = context.Loop;
        var p = context.Profiler;
        if (p.Enabled)
        {
            p.BeginFrame();
        }

        s.InFrame = true;
        try
        {
            Time.Advance(context.Time, unscaledDelta);
            Log.DispatchPending(context.Log);
            p.Enter(FrameSlices.Input);
            RunHooks(s, FramePhase.Input);
            SceneMessages.DispatchPending(context);
            RunHooks(s, FramePhase.Events);
            p.Exit();
            p.Enter(FrameSlices.Update);
            RunStarts(s);
            RunUpdates(s.Updaters, late: false);
            p.Exit();
            p.Enter(FrameSlices.Routines);
            RoutineScheduler.Run(context, endOfFrame: false);
            p.Exit();
            p.Enter(FrameSlices.Tweens);
            RunHooks(s, FramePhase.Tweens);
            Tweening.RunFrame();
            SoundOutput.RunFrame(context);
            p.Exit();
            p.Enter(FrameSlices.AfterUpdate);
            RunUpdates(s.AfterUpdaters, late: true);
            p.Exit();
            p.Enter(FrameSlices.Layout);
            RunHooks(s, FramePhase.Layout);
            p.Exit();
            p.Enter(FrameSlices.Drawing);
            RunHooks(s, FramePhase.Render);
            p.Exit();
            p.Enter(FrameSlices.EndOfFrame);
            RoutineScheduler.Run(context, endOfFrame: true);
            RunDestroys(s);
            s.Updaters.Compact();
            s.AfterUpdaters.Compact();
        }
        finally
        {
            s.InFrame = false;
        }

        Scenes.EndOfFrame(context.Scenes);
        p.Exit();
    }

    /// <summary>Runs the quit callbacks of every live component. The host calls it once, when the loop ends.</summary>
    public static void Quit()
    {
        Application.Quit();
        for (var i = 0; i < S.Quitters.Count; i++)
        {
            var c = S.Quitters[i];
            if (!c.IsDestroyed)
            {
                Invoke(c, static x => x.OnApplicationQuit());
            }
        }

        Preferences.Save();
        Log.DispatchPending();
    }

    internal static void ScheduleDestroy(EngineObject obj) => S.DestroyQueue.Add(obj);

    internal static void ObjectCreated(SceneObject go)
    {
        // A new object has only its placement; its components arrive through ComponentAdded.
    }

    internal static void ComponentAdded(Component c)
    {
        if (S.ConstructionDepth > 0)
        {
            S.Deferred.Add(c);
        }
        else if (c.SceneObject.IsShownInTree)
        {
            Wake(c);
        }
    }

    internal static void ObjectActivated(SceneObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (S.ConstructionDepth > 0)
            {
                S.Deferred.Add(c);
            }
            else if (!c.IsCreated)
            {
                Wake(c);
            }
            else if (c.Enabled)
            {
                Enable(c);
            }
        }
    }

    internal static void ObjectDeactivated(SceneObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            Disable(components[i]);
            RoutineScheduler.StopAll(components[i]);
        }
    }

    internal static void ComponentEnabled(Component c)
    {
        if (S.ConstructionDepth > 0)
        {
            S.Deferred.Add(c);
        }
        else if (!c.IsCreated)
        {
            Wake(c);
        }
        else
        {
            Enable(c);
        }
    }

    internal static void ComponentDisabled(Component c) => Disable(c);

    internal static void ComponentDestroyed(Component c)
    {
        Disable(c);
        RoutineScheduler.StopAll(c);
        if (c.IsCreated)
        {
            Invoke(c, static x => x.OnDestroyed());
        }

        S.Updaters.Remove(c);
        S.AfterUpdaters.Remove(c);
        S.Quitters.Remove(c);
        S.PendingStart.Remove(c);
    }

    internal static void EndConstruction()
    {
        if (--S.ConstructionDepth > 0)
        {
            return;
        }

        // Waking may create more objects; those wake at once, since the scope is closed.
        for (var i = 0; i < S.Deferred.Count; i++)
        {
            var c = S.Deferred[i];
            if (c.IsDestroyed || !c.SceneObject.IsShownInTree)
            {
                continue;
            }

            if (!c.IsCreated)
            {
                Wake(c);
            }
            else if (c.Enabled)
            {
                Enable(c);
            }
        }

        S.Deferred.Clear();
    }

    private static void Wake(Component c)
    {
        c.IsCreated = true;
        var info = ComponentTypeInfo.Get(c.GetType());
        if (info.HasUpdate)
        {
            S.Updaters.Add(c);
        }

        if (info.HasAfterUpdate)
        {
            S.AfterUpdaters.Add(c);
        }

        if (info.HasQuit)
        {
            S.Quitters.Add(c);
        }

        Invoke(c, static x => x.OnCreate());
        if (c.Enabled && !c.IsDestroyed && c.SceneObject.IsShownInTree)
        {
            Enable(c);
        }
    }

    private static void Enable(Component c)
    {
        if (c.IsEnabledCalled)
        {
            return;
        }

        c.IsEnabledCalled = true;
        Invoke(c, static x => x.OnActivate());
        if (!c.IsStarted)
        {
            S.PendingStart.Add(c);
        }
    }

    private static void Disable(Component c)
    {
        if (!c.IsEnabledCalled)
        {
            return;
        }

        c.IsEnabledCalled = false;
        Invoke(c, static x => x.OnDeactivate());
    }

    private static void RunStarts(FrameLoopState s)
    {
        // Components woken during a Start get theirs in the same pass.
        for (var i = 0; i < s.PendingStart.Count; i++)
        {
            var c = s.PendingStart[i];
            if (c.IsStarted || !c.IsLive)
            {
                continue;
            }

            c.IsStarted = true;
            Invoke(c, static x => x.OnFirstFrame());
        }

        s.PendingStart.RemoveAll(static c => c.IsStarted || c.IsDestroyed);
    }

    private static void RunUpdates(ComponentSlots list, bool late)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c.IsStarted || !c.IsLive)
            {
                continue;
            }

            if (late)
            {
                Invoke(c, static x => x.AfterUpdate());
            }
            else
            {
                Invoke(c, static x => x.Update());
            }
        }
    }

    private static void RunDestroys(FrameLoopState s)
    {
        for (var i = 0; i < s.DestroyQueue.Count; i++)
        {
            s.DestroyQueue[i].DestroyNow();
        }

        s.DestroyQueue.Clear();
    }

    private static void RunHooks(FrameLoopState s, FramePhase phase)
    {
        var list = s.Hooks[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].RunFrame();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private static void Invoke(Component c, Action<Component> callback)
    {
        try
        {
            callback(c);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
