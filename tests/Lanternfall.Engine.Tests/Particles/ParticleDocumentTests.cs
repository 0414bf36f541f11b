/*
 * Checks how particle components are read from a JSON document, written back, and refused when a
 * setting is wrong. The good path parses the Effect text, builds live objects from it, compares
 * their properties with the text, then saves, reloads and saves again. The bad path places one
 * faulty fragment in a minimal document and expects the load to throw a message that gives the
 * document, the object and the full path of the setting.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.Particles;

public sealed class ParticleDocumentTests : EngineFixture
{
    /// <summary>
    /// Mixes the accepted forms on purpose for the assertions below: lifetime is a pair but
    /// startSize a single number, and gravity has two parts rather than three.
    /// </summary>
    private const string Effect = """
    { "name": "Sparks", "objects": [ { "name": "Sparks", "rect": {}, "components": [
        { "type": "ParticleCloud", "settings": {
            "capacity": 200, "duration": 2, "looping": false, "seed": 9,
            "lifetime": [0.5, 1.5], "startSize": 12, "startSpeed": [40, 80], "startRotation": [0, 360], "spin": 45,
            "startColor": { "from": "#ffffff", "to": "#ff8000" }, "rate": 30,
            "bursts": [ { "time": 0, "count": 20, "cycles": 2, "interval": 0.25 } ],
            "gravity": [0, -98], "space": "World", "scaling": "Shape", "radius": 5, "direction": 45, "spread": 90,
            "colorOverLife": [ { "time": 0, "color": "#ffffffff" }, { "time": 1, "color": "#ffffff00" } ],
            "sizeOverLife": [ { "time": 0, "value": 1 }, { "time": 1, "value": 0.25 } ],
            "sheet": { "columns": 4, "rows": 2, "mode": "OneRow", "cycles": 2, "row": 1 } } },
        { "type": "ParticleDrawer", "settings": { "material": { "shader": "UI/Default" }, "mode": "Stretched", "lengthScale": 3 } } ] } ] }
    """;

    [Fact]
    public void ACloudAndItsDrawerLoadFromADocumentAndSaveBackUnchanged()
    {
        var go = Assert.Single(DocumentLoader.Copy(DocumentJson.Parse(Effect)));
        var c = go.FindComponent<ParticleCloud>()!;
        Assert.Equal(200, c.Capacity);
        Assert.False(c.Looping);
        Assert.Equal(9u, c.Seed);
        Assert.Equal(new ValueRange(0.5f, 1.5f), c.Lifetime);
        // A single number loads as the one-argument range.
        Assert.Equal(new ValueRange(12f), c.StartSize);
        // The hex pair 80 is 128, hence 128 / 255 for green.
        Assert.Equal(new Color(1f, 128f / 255f, 0f, 1f), c.StartColor.B);
        Assert.Equal(new ParticleBurst(0f, 20, 2, 0.25f), Assert.Single(c.Bursts));
        // The omitted third part of gravity becomes zero.
        Assert.Equal(new Vector3(0f, -98f, 0f), c.Gravity);
        Assert.Equal(ParticleSpace.World, c.Space);
        Assert.Equal(ParticleScaling.Shape, c.Scaling);
        // Halfway between 1 and 0.25.
        Assert.Equal(0.625f, c.SizeOverLife!.Evaluate(0.5f));
        // Alpha runs from ff to 00, so it is 0.5 at the middle; three decimals are compared.
        Assert.Equal(0.5f, c.ColorOverLife!.Evaluate(0.5f).A, 3);
        // The text has no key for this: giving a sheet at all turns it on.
        Assert.True(c.Sheet.Enabled);
        Assert.Equal((4, 2, ParticleSheetMode.OneRow, 2f, 1), (c.Sheet.Columns, c.Sheet.Rows, c.Sheet.Mode, c.Sheet.Cycles, c.Sheet.Row));
        var d = go.FindComponent<ParticleDrawer>()!;
        Assert.Equal(ParticleDrawMode.Stretched, d.Mode);
        Assert.Equal(3f, d.LengthScale);
        Assert.Equal(Shader.DefaultName, d.Material!.Shader.Name);

        // The first save is the reference rather than Effect itself, whose layout and key order
        // the writer need not reproduce.
        var json = DocumentJson.Serialize(DocumentWriter.Save("Sparks", go));
        EngineObject.DestroyAtOnce(go);
        var again = DocumentLoader.Copy(DocumentJson.Parse(json));
        // Equal text after a second load and save means that nothing the writer emits is lost or
        // changed by loading.
        Assert.Equal(json, DocumentJson.Serialize(DocumentWriter.Save("Sparks", [.. again])));
    }

    /// <summary>
    /// Each case pairs a settings fragment with the message it must cause. Nested settings are
    /// named by path, such as sheet.columns or bursts[0].count. The last case has a count of 1000
    /// that is fine alone, but times 1,000,000 cycles it exceeds the limit of 100000, so the
    /// product has to be checked.
    /// </summary>
    [Theory]
    [InlineData("\"lifetime\": [1, 2, 3]", "setting 'lifetime' of ParticleCloud on 'Sparks' should be a number or [min, max]")]
    [InlineData("\"sheet\": { \"columns\": 0 }", "setting 'sheet.columns' of ParticleCloud on 'Sparks' should be a whole number of 1 or more")]
    [InlineData("\"bursts\": [ { \"count\": \"many\" } ]", "setting 'bursts[0].count' of ParticleCloud on 'Sparks' should be a number")]
    [InlineData("\"duration\": 0", "setting 'duration' of ParticleCloud on 'Sparks' should be a positive number")]
    [InlineData("\"capacity\": 2000000000", "setting 'capacity' of ParticleCloud on 'Sparks' should be a count from 0 to 10000")]
    [InlineData("\"capacity\": 1000000, \"rate\": 10", "setting 'capacity' of ParticleCloud on 'Sparks' should be a count from 0 to 10000")]
    [InlineData("\"rate\": 10000000", "setting 'rate' of ParticleCloud on 'Sparks' should be a number from 0 to 100000")]
    [InlineData("\"bursts\": [ { \"count\": 2000000000 } ]", "setting 'bursts[0].count' of ParticleCloud on 'Sparks' should be a count that, times the burst's cycles, is at most 100000")]
    [InlineData("\"bursts\": [ { \"count\": 1000, \"cycles\": 1000000 } ]", "setting 'bursts[0].count' of ParticleCloud on 'Sparks' should be a count that, times the burst's cycles, is at most 100000")]
    public void A_bad_setting_fails_the_load_naming_it(string setting, string message)
    {
        var doc = "{ \"name\": \"Sparks\", \"objects\": [ { \"name\": \"Sparks\", \"components\": [ { \"type\": \"ParticleCloud\", \"settings\": { " + setting + " } } ] } ] }";
        // Parsing and loading both sit inside the lambda, so the exception may come from either.
        var e = Assert.Throws<InvalidDataException>(() => DocumentLoader.Copy(DocumentJson.Parse(doc)));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("Document 'Sparks': ", e.Message, StringComparison.Ordinal);
    }
}
