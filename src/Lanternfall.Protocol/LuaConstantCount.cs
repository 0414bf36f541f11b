using System.Globalization;

namespace Protocol;

/// <summary>
/// Counts the constants of one function of the Lua text the way LuaJIT keeps them, so that a protocol file
/// whose Lua LuaJIT would refuse to load ("more than 65536 constants") fails when it is compiled, naming the
/// declaration, instead of when the game starts. Each function keeps its distinct strings together with the
/// functions defined in it (at most <see cref="Limit"/>), and its distinct numbers apart (at most as many);
/// whole numbers that fit in 16 bits are written into the code itself and are not counted.
/// </summary>
internal sealed class LuaConstantCount
{
    /// <summary>The most constants of either kind one function of LuaJIT may hold.</summary>
    public const int Limit = 65536;

    private readonly HashSet<string> strings;
    private readonly HashSet<string> numbers = new(StringComparer.Ordinal);
    private int functions;

    /// <param name="strings">The distinct strings expected, so that a large count is made once rather than grown.</param>
    public LuaConstantCount(int strings = 0)
    {
        this.strings = new HashSet<string>(strings, StringComparer.Ordinal);
    }

    /// <summary>The strings and functions together: the count that <see cref="Limit"/> bounds first.</summary>
    public int ObjectCount => strings.Count + functions;

    public int NumberCount => numbers.Count;

    public bool Exceeded => ObjectCount > Limit || NumberCount > Limit;

    public void String(string s) => strings.Add(s);

    /// <summary>Empties the count for the next function, keeping its sets' room (a file has thousands of functions).</summary>
    public void Clear()
    {
        strings.Clear();
        numbers.Clear();
        functions = 0;
    }

    public void Function() => functions++;

    /// <summary>A field name, as the key of an indexing: <c>t.name</c> and <c>t["name"]</c> both hold it as a string.</summary>
    public void Key(string name)
    {
        if (name.Length > 0)
        {
            strings.Add(name);
        }
    }

    /// <summary>A word written into the text as Lua source: a number, a global name, or true, false or nil.</summary>
    public void Source(string word)
    {
        if (word is "true" or "false" or "nil" || word.Length == 0)
        {
            return;
        }

        if (!LuaText.IsNumber(word))
        {
            // A name reads the global of that name; anything else (a table constructor) holds no constant.
            if (LuaText.IsName(word))
            {
                strings.Add(word);
            }

            return;
        }

        if (double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
        {
            if (d == Math.Floor(d) && d >= short.MinValue && d <= short.MaxValue)
            {
                return;
            }

            numbers.Add(d.ToString("R", CultureInfo.InvariantCulture));
            return;
        }

        numbers.Add(word);
    }
}
