namespace Lanternfall.Lua.Tests.Fixtures;

/// <summary>Derived from <see cref="Widget"/>: answers to its members in Lua.</summary>
public sealed class Gadget : Widget
{
    public int power = 3;

    public sealed class Part
    {
        public int id;
    }
}
