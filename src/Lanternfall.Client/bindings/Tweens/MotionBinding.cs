using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Motion</c>: what glides and timelines share. The settings return the motion, so they chain.</summary>
internal static class MotionBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Motion>("Motion")
        .Method("WithEase", WithEase, 2)
        .Method("WithDelay", WithDelay, 2)
        .Method("WithLoops", WithLoops, 2, 3)
        .Method("WithAutoRelease", WithAutoRelease, 2)
        .Method("WithUnscaledTime", WithUnscaledTime, 1, 2)
        .Method("WhenDone", WhenDone, 2)
        .Method("WhenStepped", WhenStepped, 2)
        .Method("Kill", Kill, 1)
        .Method("Pause", Pause, 1)
        .Method("Resume", Resume, 1)
        .Field("isActive", static c => c.Push(Self(c).IsActive))
        .Field("isComplete", static c => c.Push(Self(c).IsComplete))
        .Field("isPaused", static c => c.Push(Self(c).IsPaused))
        .Field("duration", static c => c.Push(Self(c).Duration))
        .Field("delay", static c => c.Push(Self(c).Delay))
        .Field("loops", static c => c.Push(Self(c).Loops))
        .Field("loopsDone", static c => c.Push(Self(c).LoopsDone))
        .Field("clock", static c => c.Push(Self(c).Clock))
        .Field("ease", static c => c.PushEnum(Self(c).Ease))
        .End();

    private static Motion Self(LuaCall c) => c.Self<Motion>();

    private static int WithEase(LuaCall c) => c.PushObject(Self(c).WithEase(c.CheckEnum<EaseCurve>(2)));

    private static int WithDelay(LuaCall c) => c.PushObject(Self(c).WithDelay(c.CheckFloat(2)));

    private static int WithLoops(LuaCall c)
        => c.PushObject(Self(c).WithLoops(c.CheckInt(2), c.Count >= 3 ? c.CheckEnum<RepeatMode>(3) : RepeatMode.Restart));

    private static int WithAutoRelease(LuaCall c) => c.PushObject(Self(c).WithAutoRelease(c.CheckBool(2)));

    private static int WithUnscaledTime(LuaCall c) => c.PushObject(Self(c).WithUnscaledTime(c.Count < 2 || c.CheckBool(2)));

    private static int WhenDone(LuaCall c) => c.PushObject(Self(c).WhenDone(TweenLua.Callback(c, 2)));

    private static int WhenStepped(LuaCall c) => c.PushObject(Self(c).WhenStepped(TweenLua.ValueCallback(c, 2)));

    private static int Kill(LuaCall c)
    {
        Self(c).Kill();
        return 0;
    }

    private static int Pause(LuaCall c)
    {
        Self(c).IsPaused = true;
        return 0;
    }

    private static int Resume(LuaCall c)
    {
        Self(c).IsPaused = false;
        return 0;
    }
}
