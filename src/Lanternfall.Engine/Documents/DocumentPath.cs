using System.Text;

namespace Lanternfall.Engine;

/// <summary>
/// Where an object sits in a document, as the names from its root object. Spelled out only when a message
/// or an id needs it, so that walking a deep document does not build a longer string at every level.
/// </summary>
internal sealed class DocumentPath(DocumentPath? up, string ownName)
{
    private readonly DocumentPath? parent = up;
    private readonly string name = ownName;
    private string? text;

    public DocumentPath Child(string childName) => new(this, childName);

    public override string ToString()
    {
        if (text is not null)
        {
            return text;
        }

        var names = new List<string>();
        for (var p = this; p is not null; p = p.parent)
        {
            if (p.text is not null)
            {
                names.Add(p.text);
                break;
            }

            names.Add(p.name);
        }

        var sb = new StringBuilder();
        for (var i = names.Count - 1; i >= 0; i--)
        {
            sb.Append(names[i]);
            if (i > 0)
            {
                sb.Append('/');
            }
        }

        return text = sb.ToString();
    }
}
