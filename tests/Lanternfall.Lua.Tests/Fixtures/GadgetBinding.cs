namespace Lanternfall.Lua.Tests.Fixtures;

public static class GadgetBinding
{
    public static void Register(LuaRegistrar r) => r.Class<Gadget>("Gadget")
        .Field("power", GetPower, SetPower)
        .Equality()
        .End();

    public static void RegisterPart(LuaRegistrar r) => r.Class<Gadget.Part>("Gadget.Part")
        .Constructor(NewPart)
        .Field("id", GetId, SetId)
        .End();

    private static int GetPower(LuaCall c) => c.Push(c.Self<Gadget>().power);

    private static int SetPower(LuaCall c)
    {
        c.Self<Gadget>().power = c.CheckInt(2);
        return 0;
    }

    private static int NewPart(LuaCall c) => c.PushObject(new Gadget.Part());

    private static int GetId(LuaCall c) => c.Push(c.Self<Gadget.Part>().id);

    private static int SetId(LuaCall c)
    {
        c.Self<Gadget.Part>().id = c.CheckInt(2);
        return 0;
    }
}
