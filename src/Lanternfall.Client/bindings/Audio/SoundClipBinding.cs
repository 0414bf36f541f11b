/*
 * Lets scripts load short sounds from a path or from bytes, play them and set how many voices they
 * have. The sounding field reads the engine's current count and can't be assigned.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>SoundClip</c>: a short sound played whole, several at once up to its voices.</summary>
internal static class SoundClipBinding
{
    /// <summary>
    /// Play without arguments uses full level 1 and leaves cutOldest off. Unload goes through
    /// DestroyAtOnce, so a script must drop the clip after calling it.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<SoundClip>("SoundClip")
        .Function("FromFile", static (string path) => SoundClip.FromFile(path))
        .Function("FromBytes", static (byte[] data, string name = "sound") => SoundClip.FromBytes(data, name))
        .Method("Play", static (SoundClip c, float level = 1f, bool cutOldest = false) => c.Play(level, cutOldest))
        .Method("StopAll", static (SoundClip c) => c.StopAll())
        .Method("Unload", static (SoundClip c) => EngineObject.DestroyAtOnce(c))
        .Field("name", static (SoundClip c) => c.Name)
        .Field("duration", static (SoundClip c) => c.Duration)
        .Field("voices", static (SoundClip c) => c.Voices, static (SoundClip c, int v) => c.Voices = v)
        .Field("sounding", static (SoundClip c) => c.SoundingCount)
        .Equality()
        .End();
}
