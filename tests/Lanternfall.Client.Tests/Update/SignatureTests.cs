/*
 * Checks that a configured public key makes the update demand a valid signature for the served
 * manifest. Each case signs, alters or leaves alone the served folder after the service has
 * started, and then sets the key and launches. An accepted manifest leads to a full update, and a
 * refused one to an error in the log and a start on the packaged version. Without a key the
 * signature is not requested at all.
 */
using Lanternfall.Client.Update;
using Lanternfall.Engine;
using Lanternfall.Tools.Content;

namespace Lanternfall.Client.Tests.Update;

/// <summary>Signed content: with a public key in the settings, only a manifest its signature vouches for is used.</summary>
public sealed class SignatureTests
{
    public enum Served
    {
        Signed,
        TamperedManifest,
        TamperedSignature,
        Unsigned,
        SignedByAnotherKey,
    }

    /// <summary>
    /// A null refusal means that the manifest must be accepted. Otherwise the text is the start of
    /// the error expected in the log.
    /// </summary>
    [Theory]
    [InlineData(Served.Signed, null)]
    [InlineData(Served.TamperedManifest, "the manifest's signature does not verify with the configured key: ")]
    [InlineData(Served.TamperedSignature, "the manifest's signature does not verify with the configured key: ")]
    [InlineData(Served.Unsigned, "the manifest's signature could not be fetched: HTTP/1.1 404 Not Found")]
    [InlineData(Served.SignedByAnotherKey, "the manifest's signature does not verify with the configured key: ")]
    public async Task AManifestIsUsedOnlyWhenItsSignatureVerifies(Served served, string? refusal)
    {
        var (privateKey, publicKey) = ContentSigning.GenerateKey();
        var packaged = ContentFixture.Files(3);
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", ContentFixture.Files(3, "v2"), "1.0.0.1", start: false);
        // The service reads its content from this folder, so changes made here before Launch are
        // what the client receives.
        var folder = Path.Combine(h.Root, "served");
        // Unsigned has no case: without a call to Sign there is no signature file, and the service
        // answers 404.
        switch (served)
        {
            case Served.TamperedManifest:
                ContentSigning.Sign(folder, privateKey);
                // Has to come after Sign, so that the signature covers the manifest without this
                // line.
                File.AppendAllText(Path.Combine(folder, "files.txt"), "lua/extra.lua|0123456789abcdef0123456789abcdef|1\n");
                break;
            case Served.TamperedSignature:
                ContentSigning.Sign(folder, privateKey);
                h.Server.Faults.Corrupt(ContentSigning.SignatureName);
                break;
            case Served.SignedByAnotherKey:
                // The signature is valid in itself, but its private key does not belong to the
                // public key configured below.
                ContentSigning.Sign(folder, ContentSigning.GenerateKey().PrivateKey);
                break;
            case Served.Signed:
                ContentSigning.Sign(folder, privateKey);
                break;
        }

        // Set before Launch, which passes the settings on to the game.
        h.Settings[ManifestSignature.PublicKeySetting] = publicKey;
        h.Launch();
        h.RunUntil(() => h.MainLoads > 0 && h.Screen.curState == HotUpdateState.HUS_热更完毕);
        Assert.Contains("/res/files.txt.sig", h.Server.Requests);
        if (refusal is null)
        {
            // All three files differ between the packaged and the served content, so an accepted
            // manifest fetches each of them.
            Assert.Equal(3, h.FileRequests.Count);
            Assert.Equal("1.0.0.1", h.DataText("version.txt"));
            Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
        }
        else
        {
            Assert.True(h.LoggedContaining(LogType.Error, refusal), string.Join(" | ", h.Log.Select(l => l.Message)));
            Assert.Empty(h.FileRequests);
            Assert.Equal("1.0.0.0", h.DataText("version.txt"));
        }
    }

    [Fact]
    public async Task WithoutAKeyNoSignatureIsAskedFor()
    {
        var packaged = ContentFixture.Files(3);
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", ContentFixture.Files(3, "v2"), "1.0.0.1");
        h.RunUntil(() => h.MainLoads > 0 && h.Screen.curState == HotUpdateState.HUS_热更完毕);
        Assert.DoesNotContain(h.Server.Requests, r => r.EndsWith(".sig", StringComparison.Ordinal));
        Assert.Equal("1.0.0.1", h.DataText("version.txt"));
    }
}
