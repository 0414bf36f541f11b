/*
 * Turns JSON text into a SceneDocument and back, using the source-generated metadata of
 * DocumentJsonContext. Load reads a file and passes its text to Parse, which reports malformed,
 * null or too new content as InvalidDataException naming the source.
 */
using System.Text.Json;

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

        // The JSON literal null deserializes to null without an exception, so it needs a check of
        // its own.
        if (doc is null)
        {
            throw new InvalidDataException($"Document '{sourceName}' is empty.");
        }

        if (doc.Format > SceneDocument.CurrentFormat)
        {
            throw new InvalidDataException($"Document '{sourceName}' has format {doc.Format}; this engine reads up to {SceneDocument.CurrentFormat}.");
        }

        // Only a missing name is filled in; through Load, "menus/main.json" without a name becomes
        // "main".
        doc.Name ??= sourceName;
        return doc;
    }

    public static SceneDocument Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Parse(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path));
    }

    public static string Serialize(SceneDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        return JsonSerializer.Serialize(document, DocumentJsonContext.Default.SceneDocument);
    }
}
