using Lanternfall.Lua;
using EngineTime = Lanternfall.Engine.Time;

namespace Lanternfall.Client.Bindings;

/// <summary>
/// The Lua class <c>Time</c>. The frame pump of the binding layer writes <c>Time.deltaTime</c>,
/// <c>Time.unscaledDeltaTime</c>, <c>Time.time</c> and <c>Time.frameCount</c> into the same table every
/// frame, so those are not fields here (a read-only field would refuse the pump's writes).
/// </summary>
internal static class TimeBinding
{
    public static void Register(LuaRegistrar r) => r.Class(typeof(EngineTime), "Time")
        .StaticField("timeScale", static () => EngineTime.TimeScale, static (float v) => EngineTime.TimeScale = v)
        .StaticField("unscaledTime", static () => EngineTime.UnscaledElapsedTime)
        .StaticField("realtimeSinceStartup", static () => EngineTime.RealtimeSinceStartup)
        .End();
}
