using static Lanternfall.Lua.Native.LuaApi;

namespace Lanternfall.Lua;

/// <summary>
/// The binding layer's per-frame pump: the host calls <see cref="Tick"/> once per frame (and
/// <see cref="LateTick"/> after the frame's updates). It sets Lua's Time table, raises FrameBeat,
/// RoutineBeat (which resumes Routine.Wait / Routine.Frames) and AfterFrameBeat, and releases references
/// finalised off the main thread. It is independent of luaMain:update().
/// </summary>
public sealed class LuaFramePump
{
    private readonly LuaState state;
    private readonly LuaFunction update;
    private readonly LuaFunction afterUpdate;

    public LuaFramePump(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!state.IsStarted)
        {
            throw new InvalidOperationException("Start the Lua state before creating its frame pump.");
        }

        this.state = state;
        update = state.CoreFunction("pump", "update") ?? Missing();
        afterUpdate = state.CoreFunction("pump", "afterupdate") ?? Missing();
    }

    public LuaState State => state;

    /// <summary>Raises the update beats with this frame's times.</summary>
    public void Tick(float frameDelta, float rawFrameDelta, float time, int frameNumber)
    {
        state.ReleasePendingReferences();
        state.CallPump(update, frameDelta, rawFrameDelta, time, frameNumber);
    }

    public void LateTick() => afterUpdate.Call();

    private static LuaFunction Missing() => throw new InvalidOperationException("The binding layer's event support script is not loaded.");
}
