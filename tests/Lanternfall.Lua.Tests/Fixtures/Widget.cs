/*
 * Keeps what its members were given in public fields, so a test can check from C# what a Lua call
 * did.
 */
namespace Lanternfall.Lua.Tests.Fixtures;

/// <summary>A small class with every kind of member, standing in for the system's classes.</summary>
public class Widget
{
    public static Widget? lastClicked;

    public static int created;

    public string name = "widget";

    public int size = 1;

    public bool destroyed;

    public bool forced;

    public object?[] args = [];

    public double last;

    public Widget()
    {
        created++;
    }

    public int Add(int a, int b = 10) => a + b;

    public void Refresh(bool force = true) => forced = force;

    public void Fail() => throw new InvalidOperationException("widget failed on purpose");

    public override string ToString() => "Widget(" + name + ")";

    public override bool Equals(object? obj) => obj is Widget w && (ReferenceEquals(w, this) || (w.destroyed && destroyed));

    /// <summary>
    /// Constant because two destroyed widgets are equal whatever their other fields, and equal
    /// objects must share a hash, even after destroyed changes.
    /// </summary>
    public override int GetHashCode() => 1;
}
