using Lanternfall.Lua;
using EngineTime = Lanternfall.Engine.Time;

namespace Lanternfall.Client.Bindings;

/// <summary>
/// The Lua class <c>Time</c>. The frame pump of the binding layer writes <c>Time.frameDelta</c>,
/// <c>Time.rawFrameDelta</c>, <c>Time.time</c> and <c>Time.frameNumber</c> into the same table every
/// frame, so those are not fields here (a read-only field would refuse the pump's writes).
/// </summary>
internal static class TimeBinding
{
    public static void Register(LuaRegistrar r) => r.Class(typeof(EngineTime), "Time")
        .StaticField("clockRate", static () => EngineTime.ClockRate, static (float v) => EngineTime.ClockRate = v)
        .StaticField("rawTime", static () => EngineTime.UnscaledElapsedTime)
        .StaticField("sinceStart", static () => EngineTime.SinceStart)
        .End();
}
