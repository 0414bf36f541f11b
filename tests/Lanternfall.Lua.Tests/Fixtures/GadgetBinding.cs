namespace Lanternfall.Lua.Tests.Fixtures;

/// <summary>Gadget lists no equality of its own: it takes Widget's, its base's.</summary>
public static class GadgetBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Gadget>("Gadget")
        .Field("power", static (Gadget g) => g.power, static (Gadget g, int v) => g.power = v)
        .End();

    public static void RegisterPart(LuaRegistrar r) => r.Class<Gadget.Part>("Gadget.Part")
        .Constructor(static () => new Gadget.Part())
        .Field("id", static (Gadget.Part p) => p.id, static (Gadget.Part p, int v) => p.id = v)
        .End();
}
