/*
 * Reads the live scene into rows and text, and applies text edits to one object. Collect is the
 * base walk, parents before children, and Find runs the same walk and compares paths. Describe
 * turns an object and its components into lines; Set takes a name and a text that TrySplitEdit can
 * cut from one typed line, and returns null on success or a message to show. Nothing is kept
 * between calls, so a result is only as fresh as the call that made it. Numbers are written and
 * parsed with the invariant culture, so a position, size or color printed here can be typed back.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Lanternfall.Client.UI;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Devtools;

/// <summary>
/// What the scene inspector reads and writes: the scene tree (the active scene's objects, then those kept
/// across scenes), an object's path ("Canvas/Login/Title"), its components and their main values as text,
/// and edits of those values by name. An edit is text in, a clear error out.
/// </summary>
public static class SceneInspection
{
    /// <summary>The values <see cref="Set"/> takes, as the console's help lists them.</summary>
    public const string Properties =
        "active true|false, position X,Y, size W,H, scale S or X,Y, color #RRGGBB[AA], text TEXT, alpha A (its group), lua.KEY VALUE (its CUIBase table)";

    /// <summary>
    /// Counts the fields written, functions not included; a table with more of them ends in a "..."
    /// line.
    /// </summary>
    private const int MaxLuaFields = 24;

    /// <summary>Fills <paramref name="rows"/> with every object in tree order, leaving out those <paramref name="skip"/> names (and what is under them).</summary>
    public static void Collect(List<SceneTreeRow> rows, Func<SceneObject, bool>? skip = null)
    {
        ArgumentNullException.ThrowIfNull(rows);
        // Cleared first, so a caller can hand in the same list at each refresh.
        rows.Clear();
        foreach (var scene in new[] { Scenes.CurrentScene, Scenes.PersistentScene })
        {
            foreach (var root in scene.RootObjects)
            {
                Add(rows, root.Placement, 0, skip);
            }
        }
    }

    /// <summary>The names from the root down to the object, joined by '/'.</summary>
    public static string PathOf(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var names = new List<string>();
        // Climbs from the object to its root, which gathers the names leaf first: Title, Login,
        // Canvas. The reverse below turns them into Canvas/Login/Title. Siblings of the same name
        // share one path, so a path need not point to a single object.
        for (var t = obj.Placement; t is not null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>The first object at the path in tree order; null when there is none.</summary>
    public static SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var rows = new List<SceneTreeRow>();
        // Collected without a skip, so the inspector's own objects can be found too. The
        // comparison below is exact, case included, and builds the path anew for each row, which
        // makes this a lookup for commands rather than for every frame.
        Collect(rows);
        foreach (var row in rows)
        {
            if (!row.Object.IsDestroyed && PathOf(row.Object) == path)
            {
                return row.Object;
            }
        }

        return null;
    }

    /// <summary>Writes the object's state, one value a line: path, active, rectangle, then each component with its main values.</summary>
    public static void Describe(SceneObject obj, StringBuilder into)
    {
        // Appends without clearing: a caller that reuses the builder must empty it first.
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(into);
        var c = CultureInfo.InvariantCulture;
        into.Append(PathOf(obj)).Append('\n');
        // The object's own flag comes first, then whether a parent hides it: a shown object under
        // a hidden parent reads "active true (a parent is not)".
        into.Append(c, $"active {Word(obj.IsShown)}{(obj.IsShown && !obj.IsShownInTree ? " (a parent is not)" : string.Empty)}\n");
        if (obj.Placement is UIRect rect)
        {
            var r = rect.Rect;
            into.Append(c, $"position {Pair(rect.AnchorOffset)}  size {Pair(rect.Extent)}  scale {Pair(new Vector2(rect.Scale.X, rect.Scale.Y))}\n");
            into.Append(c, $"rect {r.Width:0.#} x {r.Height:0.#}  anchors {Pair(rect.AnchorLow)} - {Pair(rect.AnchorHigh)}  pivot {Pair(rect.Pivot)}\n");
        }
        else
        {
            var p = obj.Placement.PositionInParent;
            into.Append(c, $"position {p.X:0.##},{p.Y:0.##},{p.Z:0.##}\n");
        }

        foreach (var component in obj.Components)
        {
            // The placement is a component as well, but its values are already written above.
            if (component is Placement)
            {
                continue;
            }

            into.Append(component.GetType().Name);
            // The first matching case wins, so a Text gets its line with font size and words and
            // does not reach the Visual case. A component that matches no case still gets its type
            // name.
            switch (component)
            {
                case Text text:
                    into.Append(c, $"  color {Hex(text.Color)}  size {text.FontSize}\n  text \"{Shorten(text.Value, 120)}\"");
                    break;
                case Visual visual:
                    into.Append(c, $"  color {Hex(visual.Color)}");
                    if (visual is Image { Sprite: { } sprite })
                    {
                        into.Append(c, $"  sprite {sprite.Name}");
                    }

                    break;
                case UIGroup group:
                    into.Append(c, $"  alpha {group.Alpha:0.###}");
                    break;
                case Canvas canvas:
                    into.Append(c, $"  order {canvas.DrawOrder}");
                    break;
                case CUIBase ui:
                    DescribeTable(ui.luaTab, into);
                    break;
            }

            if (!component.Enabled)
            {
                into.Append("  (off)");
            }

            into.Append('\n');
        }
    }

    /// <summary>Sets a value of the object by name (see <see cref="Properties"/>); null when done, else what is wrong.</summary>
    public static string? Set(SceneObject obj, string property, string value)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(value);
        // Trimmed for every property, so a text set this way cannot begin or end with spaces.
        value = value.Trim();
        var rect = obj.Placement as UIRect;
        // Names are matched with case. Position and size need a UIRect; on another placement their
        // guards fail and the name ends in the default case, which answers with the list of
        // values.
        switch (property.Trim())
        {
            case "active":
                if (!bool.TryParse(value, out var on))
                {
                    return $"active takes true or false, not '{value}'";
                }

                obj.SetShown(on);
                return null;
            case "position" when rect is not null:
                return TryPair(value, out var position) ? Done(() => rect.AnchorOffset = position) : $"position takes X,Y, not '{value}'";
            case "size" when rect is not null:
                return TryPair(value, out var size) ? Done(() => rect.Extent = size) : $"size takes W,H, not '{value}'";
            case "scale":
                // A single number is tried first: "2" gives 2,2. The number style takes no
                // thousands separator, so "2,1" fails here instead of reading as 21 and goes on to
                // the pair below. Z is set to 1 either way.
                if (TryNumber(value, out var uniform))
                {
                    obj.Placement.Scale = new Vector3(uniform, uniform, 1f);
                    return null;
                }

                return TryPair(value, out var scale) ? Done(() => obj.Placement.Scale = new Vector3(scale.X, scale.Y, 1f)) : $"scale takes S or X,Y, not '{value}'";
            case "color":
                if (!TryColor(value, out var color))
                {
                    return $"color takes #RRGGBB or #RRGGBBAA, not '{value}'";
                }

                // Colors every Visual on this object but none on its children, so coloring a
                // button's object leaves a label on a child as it was.
                var painted = false;
                foreach (var component in obj.Components)
                {
                    if (component is Visual g)
                    {
                        g.Color = color;
                        painted = true;
                    }
                }

                return painted ? null : $"{obj.Name} has nothing with a color";
            case "text":
                // An empty value is accepted and empties the label.
                return obj.FindComponent<Text>() is { } label ? Done(() => label.Value = value) : $"{obj.Name} has no text";
            case "alpha":
                if (obj.FindComponent<UIGroup>() is not { } group)
                {
                    return $"{obj.Name} has no group alpha";
                }

                // A number out of range is clamped rather than refused: 1.5 sets 1.
                return TryNumber(value, out var alpha) ? Done(() => group.Alpha = Math.Clamp(alpha, 0f, 1f)) : $"alpha takes a number from 0 to 1, not '{value}'";
            // The length check sends a bare "lua." without a key to the default case.
            case var lua when lua.StartsWith("lua.", StringComparison.Ordinal) && lua.Length > 4:
                if (obj.FindComponent<CUIBase>() is not { luaTab: { IsAlive: true } table })
                {
                    return $"{obj.Name} has no Lua table";
                }

                // The key is what follows "lua.", as a string: "lua.gems" writes the key gems.
                table[lua[4..]] = ParseLuaValue(value);
                return null;
            default:
                return $"no value '{property}' on {obj.Name}; the values are: {Properties}";
        }
    }

    /// <summary>"key value" or "key=value": the edit line's text split into its name and value; false when it has no name.</summary>
    public static bool TrySplitEdit(string line, out string property, out string value)
    {
        ArgumentNullException.ThrowIfNull(line);
        line = line.Trim();
        // Cuts at the first '=' or space, whichever comes first. "color = #ff0000" is cut at the
        // space, and trimming the rest of '=' and spaces leaves "#ff0000"; for the same reason a
        // value cannot start with '='. A line with no separator is all name with an empty value,
        // and "=5" has an empty name, so it gives false.
        var cut = line.IndexOfAny(['=', ' ']);
        property = cut < 0 ? line : line[..cut].Trim();
        value = cut < 0 ? string.Empty : line[(cut + 1)..].TrimStart('=', ' ');
        return property.Length > 0;
    }

    private static void Add(List<SceneTreeRow> rows, Placement t, int depth, Func<SceneObject, bool>? skip)
    {
        // Returning before the row is added drops the whole branch, since the children are reached
        // only from here.
        if (t.SceneObject.IsDestroyed || (skip?.Invoke(t.SceneObject) ?? false))
        {
            return;
        }

        rows.Add(new SceneTreeRow(depth, t.SceneObject));
        for (var i = 0; i < t.ChildTotal; i++)
        {
            Add(rows, t.ChildAt(i), depth + 1, skip);
        }
    }

    private static void DescribeTable(LuaTable? table, StringBuilder into)
    {
        if (table is not { IsAlive: true })
        {
            into.Append("  (no Lua table)");
            return;
        }

        var pairs = table.Pairs();
        var shown = 0;
        // Sorted by key text, so that a field keeps its place from one refresh to the next
        // whatever order the table gives its pairs in.
        foreach (var (key, v) in pairs.OrderBy(p => p.Key.ToString(), StringComparer.Ordinal))
        {
            if (v is LuaFunction || shown == MaxLuaFields)
            {
                continue;
            }

            // Nested tables are shown as "{...}" and not opened, which also keeps a table that
            // refers to itself from looping.
            into.Append("\n  lua.").Append(key).Append(" = ").Append(v switch
            {
                null => "nil",
                string s => "\"" + Shorten(s, 60) + "\"",
                bool b => Word(b),
                double d => d.ToString("0.####", CultureInfo.InvariantCulture),
                LuaTable => "{...}",
                var other => Shorten(other.ToString() ?? string.Empty, 60),
            });
            shown++;
        }

        // With 30 fields that are not functions, 24 are shown and the dots follow; with exactly 24
        // there are no dots.
        if (pairs.Count(p => p.Value is not LuaFunction) > shown)
        {
            into.Append("\n  ...");
        }
    }

    /// <summary>
    /// Tries true or false, then a number, then falls back to a string without its outer quotes.
    /// Quotes therefore force a string: 99 is stored as a number, "99" in quotes as text. The word
    /// nil has no special meaning and is stored as a string.
    /// </summary>
    private static object ParseLuaValue(string value)
    {
        if (bool.TryParse(value, out var b))
        {
            return b;
        }

        return double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : value.Trim('"');
    }

    /// <summary>
    /// Runs the edit and returns the null that means success, so that a case of Set can be one
    /// conditional expression with its error text.
    /// </summary>
    private static string? Done(Action edit)
    {
        edit();
        return null;
    }

    private static bool TryNumber(string text, out float value)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Takes exactly two numbers, with spaces allowed around them: "10, 20" gives 10,20, while "10"
    /// and "1,2,3" fail and leave the value at its default.
    /// </summary>
    private static bool TryPair(string text, out Vector2 value)
    {
        value = default;
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 2 || !TryNumber(parts[0], out var x) || !TryNumber(parts[1], out var y))
        {
            return false;
        }

        value = new Vector2(x, y);
        return true;
    }

    private static bool TryColor(string text, out Color color)
    {
        color = default;
        var hex = text.TrimStart('#');
        // The '#' is optional, but the digits must number six or eight; the short three-digit form
        // is refused.
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (hex.Length == 6)
        {
            // Six digits carry no alpha: shifting them up a byte and filling in FF makes FF0000
            // into FF0000FF, opaque red. Both forms then have red in the top byte and alpha in the
            // lowest.
            v = (v << 8) | 0xFF;
        }

        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Writes all eight digits, alpha included, a form that TryColor reads back.
    /// </summary>
    private static string Hex(Color c)
    {
        Color8 b = c;
        return string.Create(CultureInfo.InvariantCulture, $"#{b.R:X2}{b.G:X2}{b.B:X2}{b.A:X2}");
    }

    private static string Pair(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.##},{v.Y:0.##}");

    private static string Word(bool b) => b ? "true" : "false";

    /// <summary>
    /// Line breaks become spaces so that a value stays on one line. The limit does not count the
    /// dots: with 120, a longer text comes out 123 characters long.
    /// </summary>
    private static string Shorten(string text, int max)
    {
        var line = text.Replace('\n', ' ');
        return line.Length > max ? line[..max] + "..." : line;
    }
}
