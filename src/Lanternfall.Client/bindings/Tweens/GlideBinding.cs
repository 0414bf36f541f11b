using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Bindings;

/// <summary>The Lua class <c>Glide</c> (a <c>Motion</c>): one value from a start to an end.</summary>
internal static class GlideBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Glide>("Glide")
        .Method("Invert", static (Glide g) => g.Invert())
        .Field("value", static (Glide g) => g.Value)
        .Field("kind", static (Glide g) => g.Kind)
        .Field("target", static (Glide g) => g.Target)
        .End();
}
