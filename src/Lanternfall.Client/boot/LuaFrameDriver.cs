using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Boot;

/// <summary>
/// The component of the binding layer's frame pump: raises the Lua beats (FrameBeat, RoutineBeat,
/// AfterFrameBeat) every frame, independent of luaMain:update(). It lives on a scene object of a fixed name
/// that survives scene loads and is reused by a restart of the Lua host.
/// </summary>
public sealed class LuaFrameDriver : Component
{
    /// <summary>The fixed name of the pump's scene object.</summary>
    public const string ObjectName = "LuaFrameDriver";

    private LuaFramePump? pump;

    /// <summary>The Lua state the pump drives; a new state replaces the old one.</summary>
    public LuaState? State
    {
        get => pump?.State;
        set => pump = value is null ? null : new LuaFramePump(value);
    }

    /// <summary>Finds the pump's scene object or creates it, and gives it the state.</summary>
    public static LuaFrameDriver Ensure(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var go = SceneObject.Find(ObjectName);
        var looper = go?.FindComponent<LuaFrameDriver>();
        if (looper is null)
        {
            go ??= new SceneObject(ObjectName);
            KeepAcrossScenes(go);
            looper = go.AttachComponent<LuaFrameDriver>();
        }

        looper.State = state;
        return looper;
    }

    protected override void Update()
    {
        if (pump is { State.IsDisposed: false } p)
        {
            var profiler = EngineLoop.Profiler;
            ClientSlices.Enter(profiler, ClientSlices.LuaUpdate);
            try
            {
                p.Tick(Time.FrameDelta, Time.RawFrameDelta, Time.ElapsedTime, Time.FrameCount);
            }
            finally
            {
                profiler.Exit();
            }
        }
    }

    protected override void AfterUpdate()
    {
        if (pump is { State.IsDisposed: false } p)
        {
            var profiler = EngineLoop.Profiler;
            ClientSlices.Enter(profiler, ClientSlices.LuaUpdate);
            try
            {
                p.LateTick();
            }
            finally
            {
                profiler.Exit();
            }
        }
    }
}
