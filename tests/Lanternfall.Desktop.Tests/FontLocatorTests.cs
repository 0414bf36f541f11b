using Lanternfall.Engine;

namespace Lanternfall.Desktop.Tests;

/// <summary>Where the default font comes from: fontconfig once, then the cache file in the data folder while it holds.</summary>
public sealed class FontLocatorTests : DesktopFixture
{
    [Fact]
    public void FontconfigFindsTheDefaultFamilyAndRefusesAFamilyItDoesNotHave()
    {
        var path = FontLocator.FindFamily(FontLocator.DefaultFamily);
        Assert.NotNull(path);
        Assert.EndsWith(".ttc", path);

        // fontconfig answers any name with its best font; that is not the family asked for.
        Assert.Null(FontLocator.FindFamily("Lanternfall No Such Family"));
        Assert.Null(FontLocator.FindFamily("Lanternfall No Such Family", DataDir));
        Assert.False(File.Exists(Path.Combine(DataDir, FontLocator.CacheFileName)));
    }

    [Fact]
    public void TheCachedAnswerIsUsedWhileItsFontFileIsUnchanged()
    {
        var cache = Path.Combine(DataDir, FontLocator.CacheFileName);
        var found = FontLocator.FindFamily(FontLocator.DefaultFamily, DataDir);
        Assert.Equal(FontLocator.FindFamily(FontLocator.DefaultFamily), found);
        var lines = File.ReadAllLines(cache);
        Assert.Equal(found, lines[1]);

        // A cache naming another file (as fontconfig might after a change) is believed while that file is as it was...
        var copy = Path.Combine(DataDir, "copy.ttc");
        File.Copy(found!, copy);
        File.WriteAllLines(cache, [lines[0], copy, FontLocator.Stamp(copy)!]);
        Assert.Equal(copy, FontLocator.FindFamily(FontLocator.DefaultFamily, DataDir));

        // ...and not once it changed or went away: fontconfig is asked again and the cache rewritten.
        File.SetLastWriteTimeUtc(copy, DateTime.UtcNow.AddMinutes(-5));
        Assert.Equal(found, FontLocator.FindFamily(FontLocator.DefaultFamily, DataDir));
        Assert.Equal(found, File.ReadAllLines(cache)[1]);
        File.WriteAllLines(cache, [lines[0], copy, FontLocator.Stamp(copy)!]);
        File.Delete(copy);
        Assert.Equal(found, FontLocator.FindFamily(FontLocator.DefaultFamily, DataDir));

        // A cache made under another configuration or for another family is not used either.
        File.Copy(found!, copy);
        File.WriteAllLines(cache, [lines[0] + "x", copy, FontLocator.Stamp(copy)!]);
        Assert.Equal(found, FontLocator.FindFamily(FontLocator.DefaultFamily, DataDir));

        // A damaged cache file is only a miss.
        File.WriteAllText(cache, "\0\0garbage");
        Assert.Equal(found, FontLocator.FindFamily(FontLocator.DefaultFamily, DataDir));
        Assert.Equal(found, FontLocator.FindDefault(DataDir));
    }
}
