namespace Protocol;

/// <summary>The "int" field type.</summary>
public class Int : Var
{
    public Int()
    {
        innerType = "Int";
        value = "0";
    }
}
