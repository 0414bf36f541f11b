using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Glide</c> (a <c>Motion</c>): one value from a start to an end.</summary>
internal static class GlideBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Glide>("Glide")
        .Method("Invert", Invert, 1)
        .Field("value", static c => c.Push(c.Self<Glide>().Value))
        .Field("kind", static c => c.PushEnum(c.Self<Glide>().Kind))
        .Field("target", static c => c.PushObject(c.Self<Glide>().Target))
        .End();

    private static int Invert(LuaCall c) => c.PushObject(c.Self<Glide>().Invert());
}
