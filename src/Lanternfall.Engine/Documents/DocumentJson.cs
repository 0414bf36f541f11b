/*
 * Turns JSON text into a SceneDocument and back through the source-generated DocumentJsonContext.
 * Load reads a file and passes its text to Parse, which deserializes, checks the format, fills in
 * a missing name and then walks the settings for repeated names. Content that Parse refuses
 * surfaces as InvalidDataException naming the document; file errors from Load pass through as they
 * are.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanternfall.Engine;

/// <summary>Reads and writes documents as JSON.</summary>
public static class DocumentJson
{
    public static SceneDocument Parse(string json, string sourceName = "document")
    {
        ArgumentNullException.ThrowIfNull(json);
        SceneDocument? doc;
        try
        {
            doc = JsonSerializer.Deserialize(json, DocumentJsonContext.Default.SceneDocument);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Document '{sourceName}' is not valid JSON: {e.Message}", e);
        }

        // Reached when the text is the JSON literal null; a blank text is not valid JSON and has
        // already failed above.
        if (doc is null)
        {
            throw new InvalidDataException($"Document '{sourceName}' is empty.");
        }

        // Only newer formats are refused; an equal or lower number passes without conversion.
        if (doc.Format > SceneDocument.CurrentFormat)
        {
            throw new InvalidDataException($"Document '{sourceName}' has format {doc.Format}; this engine reads up to {SceneDocument.CurrentFormat}.");
        }

        // Comes before the settings check, whose error message quotes the name.
        doc.Name ??= sourceName;
        RefuseRepeatedSettings(doc);
        return doc;
    }

    /// <summary>
    /// Refuses settings objects that give one name twice. The reader keeps both and fails only when a component
    /// first looks a setting up, with an error that names neither the document nor the setting.
    /// </summary>
    private static void RefuseRepeatedSettings(SceneDocument doc)
    {
        var objects = new Stack<ObjectDocument>(doc.Objects);
        // Shared by all components: the inner loop drains it before the next settings object is
        // pushed.
        var nodes = new Stack<JsonNode>();
        while (objects.TryPop(out var o))
        {
            foreach (var child in o.Children ?? [])
            {
                objects.Push(child);
            }

            foreach (var component in o.Components ?? [])
            {
                if (component.Settings is null)
                {
                    continue;
                }

                nodes.Push(component.Settings);
                // The member query is lazy, so a repeated name throws inside the foreach, not
                // where the query is made. With {"a":{"b":1,"b":2}} the outer object passes, its
                // member a is pushed, and walking a throws.
                try
                {
                    while (nodes.TryPop(out var node))
                    {
                        // Walking an object's members is what reads its names (and finds one given twice).
                        var members = node is JsonObject obj ? obj.Select(p => p.Value) : node is JsonArray array ? array : [];
                        foreach (var member in members)
                        {
                            // A JSON null is a null reference in the node tree and has nothing to
                            // walk.
                            if (member is not null)
                            {
                                nodes.Push(member);
                            }
                        }
                    }
                }
                catch (ArgumentException e)
                {
                    throw new InvalidDataException($"Document '{doc.Name}': the settings of {component.Type} on '{o.Name}' give a name twice ({e.Message}).", e);
                }
            }
        }
    }

    public static SceneDocument Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // The file name without folder or extension becomes the fallback name, so
        // "menus/title.json" gives "title".
        return Parse(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>
    /// Runs none of Parse's checks on the document it writes.
    /// </summary>
    public static string Serialize(SceneDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        return JsonSerializer.Serialize(document, DocumentJsonContext.Default.SceneDocument);
    }
}
