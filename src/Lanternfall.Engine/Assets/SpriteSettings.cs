using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanternfall.Engine;

/// <summary>
/// How an image file of a content bundle or folder becomes a sprite. Beside "ui/frame.png" an optional
/// "ui/frame.png.sprite.json" may give <c>{"border": [l, b, r, t], "pivot": [x, y], "pixelScale": 100,
/// "rect": [x, y, w, h]}</c> (texels, from the bottom-left corner; each optional); without it the sprite is the
/// whole image with its pivot at the centre and no border. The border is what lets a sliced image named in a
/// document keep its corners.
/// </summary>
public static class SpriteSettings
{
    /// <summary>The name of the settings entry of an image entry.</summary>
    public static string EntryFor(string imageName) => imageName + ".sprite.json";

    /// <summary>The sprite of <paramref name="texture"/> as its settings (or none) describe it.</summary>
    public static Sprite Create(Texture texture, string name, byte[]? settings)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (settings is null)
        {
            var whole = Sprite.Cut(texture);
            whole.Name = name;
            return whole;
        }

        JsonObject o;
        try
        {
            o = JsonNode.Parse(settings) as JsonObject ?? throw new InvalidDataException("it is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Sprite settings '{EntryFor(name)}' are not valid JSON: {e.Message}", e);
        }

        try
        {
            var rect = Numbers(o, "rect", 4) is { } r ? new Rect(r[0], r[1], r[2], r[3]) : new Rect(0, 0, texture.Width, texture.Height);
            var pivot = Numbers(o, "pivot", 2) is { } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);
            var border = Numbers(o, "border", 4) is { } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
            var ppu = o["pixelScale"] is { } n ? n.GetValue<float>() : 100f;
            return Sprite.Cut(texture, rect, pivot, ppu, border, name);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            throw new InvalidDataException($"Sprite settings '{EntryFor(name)}': {e.Message}", e);
        }
    }

    private static float[]? Numbers(JsonObject o, string field, int count)
    {
        if (o[field] is not { } node)
        {
            return null;
        }

        if (node is not JsonArray a || a.Count != count)
        {
            throw new FormatException($"'{field}' should be {count} numbers.");
        }

        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            values[i] = a[i]?.GetValue<float>() ?? throw new FormatException($"'{field}' should be {count} numbers.");
        }

        return values;
    }
}
