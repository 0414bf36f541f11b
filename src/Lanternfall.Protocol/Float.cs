namespace Protocol;

/// <summary>The "float" field type.</summary>
public class Float : Var
{
    public Float()
    {
        innerType = "Float";
        value = "0";
    }
}
