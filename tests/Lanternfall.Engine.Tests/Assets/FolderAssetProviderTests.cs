/*
 * Builds a small asset folder with one more document just outside it, then looks up both through a
 * FolderAssetProvider for each spelling of the folder's path.
 */
namespace Lanternfall.Engine.Tests.Assets;

/// <summary>A folder of assets finds what lies inside it, however the folder was written, and nothing outside.</summary>
public sealed class FolderAssetProviderTests : EngineFixture
{
    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("/./")]
    public void NamesInsideTheFolderAreFoundAndNamesOutsideAreNot(string tail)
    {
        var folder = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(folder, "ui"));
        File.WriteAllBytes(Path.Combine(folder, "ui", "dot.png"), TexturePngTests.TinyPng);
        File.WriteAllText(Path.Combine(folder, "ui", "Panel.json"), """{ "objects": [ { "name": "Panel", "rect": {} } ] }""");
        // This file really exists, so the null results below come from the provider refusing the
        // name and not from a missing file.
        File.WriteAllText(Path.Combine(DataDir, "Outside.json"), """{ "objects": [ { "name": "Outside", "rect": {} } ] }""");

        var assets = new FolderAssetProvider(folder + tail);
        Assert.NotNull(assets.LoadSprite("ui/dot"));
        Assert.Equal("Panel", assets.LoadDocument("ui/Panel")?.Objects[0].Name);
        Assert.Null(assets.LoadDocument("../Outside"));
        Assert.Null(assets.LoadDocument(Path.Combine(DataDir, "Outside.json")));
        // From content this name climbs out, re-enters and climbs out again, ending at
        // Outside.json in DataDir.
        Assert.False(assets.Contains("../content/../Outside.json"));
    }
}
