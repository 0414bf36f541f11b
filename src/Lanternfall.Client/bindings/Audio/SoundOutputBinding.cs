/*
 * Gives scripts the global sound levels, the silence switch and a call that stops everything. The
 * engine's type is registered through typeof with static members only, so scripts use the class
 * itself and never make an instance.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>SoundOutput</c>: the levels of everything, of music and of effects, and silencing.</summary>
internal static class SoundOutputBinding
{
    /// <summary>
    /// The played count is cast to double, the number type of Lua, which holds whole numbers
    /// exactly up to 2^53. That count, heard and held have no setter.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class(typeof(SoundOutput), "SoundOutput")
        .Function("StopAll", static () => SoundOutput.StopAll())
        .StaticField("masterLevel", static () => SoundOutput.MasterLevel, static (float v) => SoundOutput.MasterLevel = v)
        .StaticField("musicLevel", static () => SoundOutput.MusicLevel, static (float v) => SoundOutput.MusicLevel = v)
        .StaticField("effectLevel", static () => SoundOutput.EffectLevel, static (float v) => SoundOutput.EffectLevel = v)
        .StaticField("silenced", static () => SoundOutput.Silenced, static (bool v) => SoundOutput.Silenced = v)
        .StaticField("heard", static () => SoundOutput.IsHeard)
        .StaticField("held", static () => SoundOutput.IsHeld)
        .StaticField("playedCount", static () => (double)SoundOutput.PlayedCount)
        .End();
}
