namespace Lanternfall.Lua.Tests.Fixtures;

public static class GadgetBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Gadget>("Gadget")
        .Field("power", static (Gadget g) => g.power, static (Gadget g, int v) => g.power = v)
        .Equality()
        .End();

    public static void RegisterPart(LuaRegistrar r) => r.Class<Gadget.Part>("Gadget.Part")
        .Constructor(static () => new Gadget.Part())
        .Field("id", static (Gadget.Part p) => p.id, static (Gadget.Part p, int v) => p.id = v)
        .End();
}
