namespace Protocol;

/// <summary>The "byte" field type.</summary>
public class Byte : Var
{
    public Byte()
    {
        innerType = "Byte";
        value = "0";
    }
}
