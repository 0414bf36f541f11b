/*
 * Loads the XML documentation files of a folder into a table from documentation id to a one-line
 * summary. The constructor does all the reading: Flatten turns a summary element into plain text
 * with back-quoted names, then FirstSentence cuts it, relying on those quotes and on the single
 * spaces Flatten leaves. After that the table is only read, through Of and Count.
 */
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Lanternfall.Tools.LuaDoc;

/// <summary>The one-line summaries of the C# documentation comments, read from the documentation files built beside the assemblies.</summary>
public sealed partial class DocSummaries
{
    /// <summary>
    /// Compared ordinally because C# names, and so the ids, differ by case.
    /// </summary>
    private readonly Dictionary<string, string> summaries = new(StringComparer.Ordinal);

    public DocSummaries(string folder)
    {
        foreach (var file in Directory.GetFiles(folder, "Lanternfall.*.xml"))
        {
            foreach (var m in XDocument.Load(file).Descendants("member"))
            {
                // Entries without a name or a summary are skipped, so Of answers "" for them.
                if (m.Attribute("name")?.Value is { } id && m.Element("summary") is { } s)
                {
                    // An id found again replaces the earlier text instead of throwing.
                    summaries[id] = FirstSentence(Flatten(s));
                }
            }
        }
    }

    public int Count => summaries.Count;

    /// <summary>The summary of a documentation id ("M:...", "P:...", "T:..."), or "" when it has none.</summary>
    public string Of(string? id)
    {
        if (id is null)
        {
            return "";
        }

        if (summaries.TryGetValue(id, out var s))
        {
            return s;
        }

        // Methods without parameters are listed without parentheses.
        return id.EndsWith("()", StringComparison.Ordinal) && summaries.TryGetValue(id[..^2], out s) ? s : "";
    }

    private static string Flatten(XElement e)
    {
        var sb = new StringBuilder();
        foreach (var n in e.Nodes())
        {
            // The first matching case wins, so the catch-all for other elements, which recurses
            // into their content, must stay last.
            switch (n)
            {
                case XText t:
                    sb.Append(t.Value);
                    break;
                case XElement x when x.Name == "see" || x.Name == "seealso":
                    var cref = x.Attribute("cref")?.Value ?? x.Attribute("langword")?.Value ?? x.Attribute("href")?.Value ?? "";
                    // The element's own text wins over the name taken from its reference.
                    var shown = x.Value.Length > 0 ? x.Value : ShortName(cref);
                    sb.Append('`').Append(shown).Append('`');
                    break;
                case XElement x when x.Name == "paramref" || x.Name == "typeparamref":
                    sb.Append('`').Append(x.Attribute("name")?.Value).Append('`');
                    break;
                case XElement x when x.Name == "c":
                    sb.Append('`').Append(x.Value).Append('`');
                    break;
                // Code samples are dropped, as they would not fit a one-line summary.
                case XElement x when x.Name == "code":
                    break;
                case XElement x:
                    sb.Append(Flatten(x));
                    break;
            }
        }

        // Line breaks become single spaces, so a sentence that ends at a line's end still shows
        // the ". " that FirstSentence looks for.
        return Spaces().Replace(sb.ToString(), " ").Trim();
    }

    private static string ShortName(string cref)
    {
        var s = cref.Length > 2 && cref[1] == ':' ? cref[2..] : cref;
        // Parameters go before the last dot is sought, since their types have dots too:
        // "M:A.B.Run(System.Int32)" becomes "A.B.Run", then "Run".
        var paren = s.IndexOf('(', StringComparison.Ordinal);
        if (paren >= 0)
        {
            s = s[..paren];
        }

        var dot = s.LastIndexOf('.');
        return dot >= 0 ? s[(dot + 1)..] : s;
    }

    // The first sentence: up to the first ". " outside back-quotes (the rest of a summary is detail for C# readers).
    private static string FirstSentence(string s)
    {
        var quoted = false;
        // Stops one short because the next character is read too; a full stop at the very end
        // needs no cut. The second dot of "e.g. " is passed over because the three characters
        // before it are "e.g".
        for (var i = 0; i < s.Length - 1; i++)
        {
            if (s[i] == '`')
            {
                quoted = !quoted;
            }
            else if (!quoted && s[i] == '.' && s[i + 1] == ' ' && (i < 3 || s[(i - 3)..i] is not "e.g" and not "i.e"))
            {
                return s[..(i + 1)];
            }
        }

        return s;
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
