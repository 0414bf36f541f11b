namespace Protocol;

/// <summary>The "short" field type.</summary>
public class Short : Var
{
    public Short()
    {
        innerType = "Short";
        value = "0";
    }
}
