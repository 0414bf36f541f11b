using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Boot;

/// <summary>
/// The component of the binding layer's frame pump: raises the Lua beats (UpdateBeat, CoUpdateBeat,
/// LateUpdateBeat) every frame, independent of luaMain:update(). It lives on a scene object of a fixed name
/// that survives scene loads and is reused by a restart of the Lua host.
/// </summary>
public sealed class LuaLooper : Component
{
    /// <summary>The fixed name of the pump's scene object.</summary>
    public const string ObjectName = "LuaLooper";

    private LuaFramePump? pump;

    /// <summary>The Lua state the pump drives; a new state replaces the old one.</summary>
    public LuaState? State
    {
        get => pump?.State;
        set => pump = value is null ? null : new LuaFramePump(value);
    }

    /// <summary>Finds the pump's scene object or creates it, and gives it the state.</summary>
    public static LuaLooper Ensure(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var go = GameObject.Find(ObjectName);
        var looper = go?.GetComponent<LuaLooper>();
        if (looper is null)
        {
            go ??= new GameObject(ObjectName);
            DontDestroyOnLoad(go);
            looper = go.AddComponent<LuaLooper>();
        }

        looper.State = state;
        return looper;
    }

    protected override void Update()
    {
        if (pump is { State.IsDisposed: false } p)
        {
            p.Tick(Time.DeltaTime, Time.UnscaledDeltaTime, Time.ElapsedTime, Time.FrameCount);
        }
    }

    protected override void LateUpdate()
    {
        if (pump is { State.IsDisposed: false } p)
        {
            p.LateTick();
        }
    }
}
