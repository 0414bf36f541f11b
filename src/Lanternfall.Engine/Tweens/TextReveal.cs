using System.Text;

namespace Lanternfall.Engine;

/// <summary>
/// The strings of a text revealed from the left: the first characters of the target, the rest drawn from a
/// scramble set. With tags kept whole, markup tags (&lt;...&gt;) are copied as they are and never counted, so
/// the text stays well formed at every step.
/// </summary>
internal sealed class TextReveal
{
    private readonly StringBuilder builder = new(64);
    private string target = string.Empty;
    private string scramble = string.Empty;
    private bool keepTags;
    private int visible;
    private int shown = -1;

    public int VisibleLength => visible;

    public void Set(string to, bool tags, string scrambleSet)
    {
        target = to ?? string.Empty;
        keepTags = tags;
        scramble = scrambleSet ?? string.Empty;
        visible = 0;
        shown = -1;
        for (var i = 0; i < target.Length; i++)
        {
            var tag = keepTags ? TagLength(target, i) : 0;
            if (tag > 0)
            {
                i += tag - 1;
            }
            else
            {
                visible++;
            }
        }
    }

    public void Clear()
    {
        target = string.Empty;
        scramble = string.Empty;
        shown = -1;
    }

    /// <summary>
    /// The string with <paramref name="revealed"/> characters revealed, or null when it would be the same as
    /// the last one (a fixed scramble set and the same count), so an unchanged text is not rebuilt.
    /// </summary>
    public string? Build(int revealed, Random random)
    {
        revealed = Math.Clamp(revealed, 0, visible);
        if (revealed == shown && (scramble.Length <= 1 || revealed == visible))
        {
            return null;
        }

        shown = revealed;
        if (revealed == visible)
        {
            return target;
        }

        builder.Clear();
        var count = 0;
        for (var i = 0; i < target.Length; i++)
        {
            var tag = keepTags ? TagLength(target, i) : 0;
            if (tag > 0)
            {
                builder.Append(target, i, tag);
                i += tag - 1;
                continue;
            }

            if (count < revealed)
            {
                builder.Append(target[i]);
            }
            else if (scramble.Length > 0)
            {
                builder.Append(scramble[scramble.Length == 1 ? 0 : random.Next(scramble.Length)]);
            }

            count++;
        }

        return builder.ToString();
    }

    /// <summary>Length of the tag that starts at <paramref name="i"/>, or 0 when no tag starts there.</summary>
    private static int TagLength(string s, int i)
    {
        if (s[i] != '<')
        {
            return 0;
        }

        for (var j = i + 1; j < s.Length; j++)
        {
            if (s[j] == '>')
            {
                return j - i + 1;
            }

            if (s[j] == '<')
            {
                return 0;
            }
        }

        return 0;
    }
}
