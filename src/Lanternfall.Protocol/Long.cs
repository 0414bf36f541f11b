namespace Protocol;

/// <summary>The "long" field type.</summary>
public class Long : Var
{
    public Long()
    {
        innerType = "Long";
        value = "0";
    }
}
