namespace Protocol;

/// <summary>The "double" field type.</summary>
public class Double : Var
{
    public Double()
    {
        innerType = "Double";
        value = "0";
    }
}
