namespace Protocol;

/// <summary>A declared struct: its fields in declaration order.</summary>
public class Struct
{
    /// <summary>Whether <c>toLua</c> emits it: true only for structs of the file being compiled.</summary>
    public bool exportable;
    public string name = string.Empty;
    public List<Var> vars = new();

    /// <summary>Where the declaration starts (the file's name and the "struct" word's line and column), for errors found after parsing.</summary>
    internal string file = string.Empty;
    internal int row;
    internal int col;
}
