/*
 * Lets scripts load music from a path or from bytes and control its playback, fades and looping.
 * The lambdas hold no state of their own: position, state and fade are read from the engine's
 * track when asked for, and only repeats and level can be assigned.
 */
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>MusicTrack</c>: streamed music with fades and crossfades.</summary>
internal static class MusicTrackBinding
{
    /// <summary>
    /// Play and Stop take a fade of 0 seconds when none is given, but FadeTo and CrossfadeTo need
    /// their seconds. Unload destroys the track at once instead of queuing it, so a script must not
    /// use the track afterwards.
    /// </summary>
    public static void Register(LuaRegistrar r) => r.Class<MusicTrack>("MusicTrack")
        .Function("FromFile", static (string path) => MusicTrack.FromFile(path))
        .Function("FromBytes", static (byte[] data, string name = "music") => MusicTrack.FromBytes(data, name))
        .Method("Play", static (MusicTrack t, float fadeSeconds = 0f) => t.Play(fadeSeconds))
        .Method("Stop", static (MusicTrack t, float fadeSeconds = 0f) => t.Stop(fadeSeconds))
        .Method("Pause", static (MusicTrack t) => t.Pause())
        .Method("Resume", static (MusicTrack t) => t.Resume())
        .Method("FadeTo", static (MusicTrack t, float fade, float seconds) => t.FadeTo(fade, seconds))
        .Method("CrossfadeTo", static (MusicTrack t, MusicTrack next, float seconds) => t.CrossfadeTo(next, seconds))
        .Method("Unload", static (MusicTrack t) => EngineObject.DestroyAtOnce(t))
        .Field("name", static (MusicTrack t) => t.Name)
        .Field("duration", static (MusicTrack t) => t.Duration)
        .Field("position", static (MusicTrack t) => t.Position)
        .Field("state", static (MusicTrack t) => t.State)
        .Field("fade", static (MusicTrack t) => t.Fade)
        .Field("repeats", static (MusicTrack t) => t.Repeats, static (MusicTrack t, bool v) => t.Repeats = v)
        .Field("level", static (MusicTrack t) => t.Level, static (MusicTrack t, float v) => t.Level = v)
        .Equality()
        .End();
}
