/*
 * Runs whole updates against the local update service, most of them with a public key configured,
 * and judges from the log, the requests and the data folder whether the served build was taken.
 * The signing tests build the served folder with start: false, sign or spoil it, fill in the
 * settings and only then launch, because Launch copies the settings and loads the update scene. A
 * refused manifest or setting still leads to the main scene, with no content file requested and
 * version.txt unchanged. A file with the wrong hash is found only after its download and stops the
 * update at a popup.
 */
using Lanternfall.Client.Update;
using Lanternfall.Engine;
using Lanternfall.Tools.Content;
using Lanternfall.Tools.DevServer.Update;

namespace Lanternfall.Client.Tests.Update;

/// <summary>
/// Signed content: with a public key in the settings, only a manifest its signed statement vouches for is used,
/// for this game and a newer version, whose version is the one kept, and whose files have the SHA-256 it gives.
/// </summary>
public sealed class SignatureTests
{
    /// <summary>
    /// The same id goes into the signed statement and into the game id setting; the two must agree
    /// for a manifest to be taken.
    /// </summary>
    private const string Game = "lanternfall-test";

    public enum Served
    {
        Signed,
        TamperedManifest,
        TamperedSignature,
        Unsigned,
        SignedByAnotherKey,
    }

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
        var folder = Path.Combine(h.Root, "served");
        // Unsigned has no case here: nothing is written beside the manifest, so the request for
        // the statement ends in the 404 its message expects.
        switch (served)
        {
            case Served.TamperedManifest:
                ContentSigning.Sign(folder, privateKey, Game);
                // The line is added after signing, so the statement still vouches for the manifest
                // without it.
                File.AppendAllText(Path.Combine(folder, "files.txt"), "lua/extra.lua|0123456789abcdef0123456789abcdef|1\n");
                break;
            case Served.TamperedSignature:
                ContentSigning.Sign(folder, privateKey, Game);
                h.Server.Faults.Corrupt(ContentSigning.StatementName);
                break;
            case Served.SignedByAnotherKey:
                // The private key comes from a second, throwaway pair, while the setting below
                // holds the public key of the first. The statement is well formed and fails only
                // on the key.
                ContentSigning.Sign(folder, ContentSigning.GenerateKey().PrivateKey, Game);
                break;
            case Served.Signed:
                ContentSigning.Sign(folder, privateKey, Game);
                break;
        }

        h.Settings[ManifestSignature.PublicKeySetting] = publicKey;
        h.Settings[ManifestSignature.GameIdSetting] = Game;
        h.Launch();
        // Both outcomes end in this state, so the wait shows only that the game started; the
        // assertions below tell an update from a refusal.
        h.RunUntil(() => h.MainLoads > 0 && h.Screen.curState == HotUpdateState.HUS_热更完毕);
        Assert.Contains("/res/files.txt.signed", h.Server.Requests);
        if (refusal is null)
        {
            // FileRequests leaves out files.txt and its signature files, so 3 counts the content
            // files alone.
            Assert.Equal(3, h.FileRequests.Count);
            Assert.Equal("1.0.0.1", h.DataText("version.txt"));
            Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
        }
        else
        {
            Assert.True(h.LoggedContaining(LogType.Error, refusal), string.Join(" | ", h.Log.Select(l => l.Message)));
            // The refusal must come before any download, not merely before the new version is
            // stored.
            Assert.Empty(h.FileRequests);
            Assert.Equal("1.0.0.0", h.DataText("version.txt"));
        }
    }

    [Fact]
    public async Task AKeySettingThatIsNoPointOfTheCurveStartsTheGameWithLocalContent()
    {
        // Found by fuzzing (fuzz/corpus/signature): 32 bytes of base64 that are no Ed25519 public key made the key
        // reader throw an ArgumentException out of the update.
        var key = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fuzz", "key-not-on-curve.txt"));
        var packaged = ContentFixture.Files(3);
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", ContentFixture.Files(3, "v2"), "1.0.0.1", start: false);
        h.Settings[ManifestSignature.PublicKeySetting] = key;
        h.Launch();
        // Reaching the main scene is the main point here: a key that cannot be read must end in a
        // logged error and a normal start.
        h.RunUntil(() => h.MainLoads > 0 && h.Screen.curState == HotUpdateState.HUS_热更完毕);
        Assert.True(h.LoggedContaining(LogType.Error, "the setting " + ManifestSignature.PublicKeySetting + " is not an Ed25519 public key"), string.Join(" | ", h.Log.Select(l => l.Message)));
        Assert.Empty(h.FileRequests);
        Assert.Equal("1.0.0.0", h.DataText("version.txt"));
    }

    [Fact]
    public async Task WithoutAKeyNoSignatureIsAskedFor()
    {
        var packaged = ContentFixture.Files(3);
        await using var h = await UpdateHarness.StartAsync(packaged, "1.0.0.0", ContentFixture.Files(3, "v2"), "1.0.0.1");
        h.RunUntil(() => h.MainLoads > 0 && h.Screen.curState == HotUpdateState.HUS_热更完毕);
        Assert.DoesNotContain(h.Server.Requests, r => r.EndsWith(".sig", StringComparison.Ordinal) || r.EndsWith(".signed", StringComparison.Ordinal));
        // The new version shows that the update ran to its end, so the absence of signature
        // requests is not due to an update that never started.
        Assert.Equal("1.0.0.1", h.DataText("version.txt"));
    }

    /// <summary>
    /// Each case is signed with the configured key, so the signature itself verifies; what differs
    /// is the version or the game the statement names.
    /// </summary>
    public enum Replay
    {
        OldBuildAsANewOne,
        InflatedAnswer,
        AnotherGame,
        AnotherPackage,
    }

    // Whoever answers the update requests can replay any build the key ever signed and say any version in the
    // answer (zy_bbh=99): what is taken, and the version kept, are the signed ones.
    [Theory]
    [InlineData(Replay.OldBuildAsANewOne, "the signed manifest is of version 1.0.0.1, which is not newer than the local version 1.0.0.2")]
    [InlineData(Replay.InflatedAnswer, null)]
    [InlineData(Replay.AnotherGame, "the signed manifest is for the game 'another-game', not 'lanternfall-test' (setting ContentGameId)")]
    [InlineData(Replay.AnotherPackage, "the signed manifest is of version 1.1.0.1, for another package than the local version 1.0.0.0")]
    public async Task OnlyANewerSignedVersionOfThisGameIsTakenAndItsVersionIsKept(Replay replay, string? refusal)
    {
        var (privateKey, publicKey) = ContentSigning.GenerateKey();
        var local = replay == Replay.OldBuildAsANewOne ? "1.0.0.2" : "1.0.0.0";
        var served = replay == Replay.AnotherPackage ? "1.1.0.1" : "1.0.0.1";
        await using var h = await UpdateHarness.StartAsync(
            ContentFixture.Files(3, "v3"),
            local,
            ContentFixture.Files(3, "v2"),
            served,
            serverOptions: folder => new UpdateServiceOptions { ContentFolder = folder, PackageVersion = "1.0.0", ResourceVersion = "99" },
            start: false);
        // Sign is given no version; the one in the statement is that of the build in the folder,
        // as the expected messages show.
        ContentSigning.Sign(Path.Combine(h.Root, "served"), privateKey, replay == Replay.AnotherGame ? "another-game" : Game);
        h.Settings[ManifestSignature.PublicKeySetting] = publicKey;
        h.Settings[ManifestSignature.GameIdSetting] = Game;
        h.Launch();
        h.RunUntil(() => h.MainLoads > 0 && h.Screen.curState == HotUpdateState.HUS_热更完毕);

        // This proves the inflated answer reached the client, so what follows is decided by the
        // statement and not by the answer.
        Assert.True(h.LoggedContaining(LogType.Info, "服务器版本： 1.0.0.99"), string.Join(" | ", h.Log.Select(l => l.Message)));
        if (refusal is null)
        {
            Assert.Equal(3, h.FileRequests.Count);
            Assert.Equal(served, h.DataText("version.txt"));
            Assert.Empty(ContentFixture.Mismatches(h.DataFolder));
            Assert.True(h.LoggedContaining(LogType.Warning, "the version answer says 1.0.0.99; the signed manifest is of version 1.0.0.1, which is the one kept"));
        }
        else
        {
            // Exactly one error with exactly this text is allowed, so a second fault cannot hide
            // behind the expected refusal.
            var error = Assert.Single(h.Log, l => l.Type == LogType.Error);
            Assert.Equal(refusal, error.Message);
            Assert.Empty(h.FileRequests);
            Assert.Equal(local, h.DataText("version.txt"));
        }
    }

    [Fact]
    public async Task AFileWhoseSha256IsNotTheSignedOneIsRefusedAlthoughItsMd5Matches()
    {
        var (privateKey, publicKey) = ContentSigning.GenerateKey();
        await using var h = await UpdateHarness.StartAsync(ContentFixture.Files(3), "1.0.0.0", ContentFixture.Files(3, "v2"), "1.0.0.1", start: false);

        // What an MD5 collision gives: files.txt (and its MD5) as signed, the bytes served not the ones signed.
        var folder = Path.Combine(h.Root, "served");
        // The mismatch is made from the statement's side: the served files and files.txt stay as
        // built, so the MD5 still matches, and one path is given the SHA-256 of different bytes.
        var files = File.ReadAllLines(Path.Combine(folder, "files.txt"))
            .Select(l => l.Split('|')[0])
            .Select(p => (p, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(p == "lua/file001.lua" ? "other bytes"u8.ToArray() : File.ReadAllBytes(Path.Combine(folder, p))))))
            .ToArray();
        // WriteStatement takes the hashes from the caller and signs them with the configured key,
        // so the manifest is accepted and only the check of the single file can fail.
        ContentSigning.WriteStatement(folder, privateKey, Game, "1.0.0.1", files);
        h.Settings[ManifestSignature.PublicKeySetting] = publicKey;
        h.Settings[ManifestSignature.GameIdSetting] = Game;
        h.Launch();
        // The wait is for the popup and not for the main scene, since a bad file halts the update
        // after downloading has begun.
        h.RunUntil(() => h.Screen.popupPanel.IsShown);

        Assert.Equal("检测到错误文件，请检测网络之后再继续更新！", h.Screen.popupContent.Value);
        Assert.True(h.LoggedContaining(LogType.Error, "lua/file001.lua does not have the SHA-256 the signed manifest gives it"), string.Join(" | ", h.Log.Select(l => l.Message)));
        Assert.Equal("1.0.0.0", h.DataText("version.txt"));
        // The refused bytes must not be in the data folder. Reading also throws if the file is
        // absent, so an earlier copy has to be there still.
        Assert.NotEqual(File.ReadAllBytes(Path.Combine(folder, "lua/file001.lua")), File.ReadAllBytes(Path.Combine(h.DataFolder, "lua/file001.lua")));
    }

    [Fact]
    public async Task AKeyWithoutAGameIdIsASettingFaultAndTheLocalContentIsUsed()
    {
        var (privateKey, publicKey) = ContentSigning.GenerateKey();
        await using var h = await UpdateHarness.StartAsync(ContentFixture.Files(3), "1.0.0.0", ContentFixture.Files(3, "v2"), "1.0.0.1", start: false);
        // The content is signed correctly for this game, which leaves the missing game id setting
        // as the only fault.
        ContentSigning.Sign(Path.Combine(h.Root, "served"), privateKey, Game);
        h.Settings[ManifestSignature.PublicKeySetting] = publicKey;
        h.Launch();
        h.RunUntil(() => h.MainLoads > 0 && h.Screen.curState == HotUpdateState.HUS_热更完毕);

        Assert.True(h.LoggedContaining(LogType.Error, "the setting ContentGameId must name the game whose signed content is taken, as ContentPublicKey is set"));
        Assert.Empty(h.FileRequests);
        Assert.Equal("1.0.0.0", h.DataText("version.txt"));
    }
}
