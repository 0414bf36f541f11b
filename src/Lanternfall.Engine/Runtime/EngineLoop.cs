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
/// <item><see cref="FramePhase.Tweens"/> hooks;</item>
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
    private static readonly List<IFrameHook>[] Hooks = CreateHookLists();
    private static readonly SlotList Updaters = new(late: false);
    private static readonly SlotList AfterUpdaters = new(late: true);
    private static readonly List<Component> PendingStart = new(64);
    private static readonly List<Component> Quitters = new(16);
    private static readonly List<EngineObject> DestroyQueue = new(64);
    private static readonly List<Component> Deferred = new(64);
    private static int constructionDepth;

    /// <summary>Measures real time since the engine was initialised.</summary>
    internal static Stopwatch Clock { get; private set; } = Stopwatch.StartNew();

    /// <summary>True while a frame runs.</summary>
    public static bool InFrame { get; private set; }

    public static bool IsInitialized { get; private set; }

    /// <summary>Number of step routines that are running.</summary>
    public static int RoutineCount => RoutineScheduler.Count;

    /// <summary>Resets every engine service for a fresh run. The calling thread becomes the main thread.</summary>
    public static void Initialize(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (IsInitialized)
        {
            Shutdown();
        }

        Log.BindMainThread();
        Time.Reset();
        Screen.Reset(options.ScreenWidth, options.ScreenHeight);
        Application.Reset(options);
        SystemInfo.DeviceModel = options.DeviceModel;
        SystemInfo.DeviceUniqueIdentifier = options.DeviceUniqueIdentifier;
        Font.DefaultFontPath = options.FontPath;
        Font.FallbackFontPath = options.FallbackFontPath;
        Scenes.Reset();
        HostActivity.Reset();
        SceneMessages.Reset();
        Preferences.Load();
        Clock = Stopwatch.StartNew();
        IsInitialized = true;
    }

    /// <summary>Destroys every object and forgets every hook, for a clean next run.</summary>
    public static void Shutdown()
    {
        foreach (var scene in Scenes.LoadedScenesWithPersistent().ToArray())
        {
            for (var i = scene.RootObjects.Count - 1; i >= 0; i--)
            {
                scene.RootObjects[i].DestroyNow();
            }
        }

        RoutineScheduler.Clear();
        foreach (var list in Hooks)
        {
            list.Clear();
        }

        Updaters.Clear();
        AfterUpdaters.Clear();
        PendingStart.Clear();
        Quitters.Clear();
        DestroyQueue.Clear();
        Deferred.Clear();
        constructionDepth = 0;
        IsInitialized = false;
    }

    public static void AddHook(FramePhase phase, IFrameHook hook) => Hooks[(int)phase].Add(hook);

    public static void RemoveHook(FramePhase phase, IFrameHook hook) => Hooks[(int)phase].Remove(hook);

    /// <summary>Opens a construction scope: callbacks of what is made inside wait until it closes.</summary>
    public static ConstructionScope BeginConstruction()
    {
        constructionDepth++;
        return default;
    }

    /// <summary>Runs one frame that lasted <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public static void Tick(float unscaledDelta)
    {
        InFrame = true;
        try
        {
            Time.Advance(unscaledDelta);
            Log.DispatchPending();
            RunHooks(FramePhase.Input);
            SceneMessages.DispatchPending();
            RunHooks(FramePhase.Events);
            RunStarts();
            RunUpdates(Updaters, late: false);
            RoutineScheduler.RunMain();
            RunHooks(FramePhase.Tweens);
            RunUpdates(AfterUpdaters, late: true);
            RunHooks(FramePhase.Layout);
            RunHooks(FramePhase.Render);
            RoutineScheduler.RunEndOfFrame();
            RunDestroys();
            Updaters.Compact();
            AfterUpdaters.Compact();
        }
        finally
        {
            InFrame = false;
        }

        Scenes.EndOfFrame();
    }

    /// <summary>Runs the quit callbacks of every live component. The host calls it once, when the loop ends.</summary>
    public static void Quit()
    {
        Application.Quit();
        for (var i = 0; i < Quitters.Count; i++)
        {
            var c = Quitters[i];
            if (!c.IsDestroyed)
            {
                Invoke(c, static x => x.OnApplicationQuit());
            }
        }

        Preferences.Save();
        Log.DispatchPending();
    }

    internal static void ScheduleDestroy(EngineObject obj) => DestroyQueue.Add(obj);

    internal static void ObjectCreated(SceneObject go)
    {
        // A new object has only its transform; its components arrive through ComponentAdded.
    }

    internal static void ComponentAdded(Component c)
    {
        if (constructionDepth > 0)
        {
            Deferred.Add(c);
        }
        else if (c.SceneObject.ActiveInHierarchy)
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
            if (constructionDepth > 0)
            {
                Deferred.Add(c);
            }
            else if (!c.IsAwake)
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
        if (constructionDepth > 0)
        {
            Deferred.Add(c);
        }
        else if (!c.IsAwake)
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
        if (c.IsAwake)
        {
            Invoke(c, static x => x.OnDestroyed());
        }

        Updaters.Remove(c);
        AfterUpdaters.Remove(c);
        Quitters.Remove(c);
        PendingStart.Remove(c);
    }

    internal static void EndConstruction()
    {
        if (--constructionDepth > 0)
        {
            return;
        }

        // Waking may create more objects; those wake at once, since the scope is closed.
        for (var i = 0; i < Deferred.Count; i++)
        {
            var c = Deferred[i];
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            if (!c.IsAwake)
            {
                Wake(c);
            }
            else if (c.Enabled)
            {
                Enable(c);
            }
        }

        Deferred.Clear();
    }

    private static void Wake(Component c)
    {
        c.IsAwake = true;
        var info = ComponentTypeInfo.Get(c.GetType());
        if (info.HasUpdate)
        {
            Updaters.Add(c);
        }

        if (info.HasAfterUpdate)
        {
            AfterUpdaters.Add(c);
        }

        if (info.HasQuit)
        {
            Quitters.Add(c);
        }

        Invoke(c, static x => x.OnCreate());
        if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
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
            PendingStart.Add(c);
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

    private static void RunStarts()
    {
        // Components woken during a Start get theirs in the same pass.
        for (var i = 0; i < PendingStart.Count; i++)
        {
            var c = PendingStart[i];
            if (c.IsStarted || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.IsStarted = true;
            Invoke(c, static x => x.OnFirstFrame());
        }

        PendingStart.RemoveAll(static c => c.IsStarted || c.IsDestroyed);
    }

    private static void RunUpdates(SlotList list, bool late)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c.IsStarted || !c.IsActiveAndEnabled)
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

    private static void RunDestroys()
    {
        for (var i = 0; i < DestroyQueue.Count; i++)
        {
            DestroyQueue[i].DestroyNow();
        }

        DestroyQueue.Clear();
    }

    private static void RunHooks(FramePhase phase)
    {
        var list = Hooks[(int)phase];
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

    private static List<IFrameHook>[] CreateHookLists()
    {
        var lists = new List<IFrameHook>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < lists.Length; i++)
        {
            lists[i] = [];
        }

        return lists;
    }

    /// <summary>
    /// Components in a frame list. Removal leaves a hole so that a pass in progress keeps its indices; holes
    /// are squeezed out at the end of the frame.
    /// </summary>
    private sealed class SlotList(bool late)
    {
        private readonly List<Component?> items = new(256);
        private int holes;

        public int Count => items.Count;

        public Component? this[int index] => items[index];

        public void Add(Component c)
        {
            SetSlot(c, items.Count);
            items.Add(c);
        }

        public void Remove(Component c)
        {
            var slot = late ? c.AfterUpdateSlot : c.UpdateSlot;
            if (slot < 0 || slot >= items.Count || !ReferenceEquals(items[slot], c))
            {
                return;
            }

            items[slot] = null;
            holes++;
            SetSlot(c, -1);
        }

        public void Compact()
        {
            if (holes == 0)
            {
                return;
            }

            var write = 0;
            for (var read = 0; read < items.Count; read++)
            {
                var c = items[read];
                if (c is null)
                {
                    continue;
                }

                items[write] = c;
                SetSlot(c, write);
                write++;
            }

            items.RemoveRange(write, items.Count - write);
            holes = 0;
        }

        public void Clear()
        {
            items.Clear();
            holes = 0;
        }

        private void SetSlot(Component c, int slot)
        {
            if (late)
            {
                c.AfterUpdateSlot = slot;
            }
            else
            {
                c.UpdateSlot = slot;
            }
        }
    }
}
