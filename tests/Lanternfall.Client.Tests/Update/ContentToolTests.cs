/*
 * Checks the content builder and the command line of the update service from end to end. Each test
 * writes a small source tree with Source, builds it or hands it to a command, and reads the result
 * back from disk or over HTTP on a loopback port. The service commands run in the background of
 * the test until its token is cancelled, and must then return 0. The build command is instead
 * started as a separate process, so its exit code and error text can be seen. Signatures and
 * digests are checked with the client's own code, which ties the tools to what the client accepts.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lanternfall.Tools.Content;
using Lanternfall.Tools.DevServer.Update;

namespace Lanternfall.Client.Tests.Update;

/// <summary>tools/content's builder and the update service's command line.</summary>
public sealed class ContentToolTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("lf-tools-").FullName;

    /// <summary>
    /// Names are ordered by ordinal value, so a/B.lua comes before a/z.lua. Entries starting with a
    /// dot are left out at any depth, and the source's own files.txt and version.txt are not listed
    /// as content.
    /// </summary>
    [Fact]
    public void TheManifestListsEveryContentFileSortedWithSlashes()
    {
        var source = Source(new()
        {
            ["b.lua"] = "b",
            ["a/z.lua"] = "zz",
            ["a/B.lua"] = "BBB",
            [".hidden"] = "no",
            ["sub/.git/config"] = "no",
            ["files.txt"] = "stale",
            ["version.txt"] = "1.2.3.4\n",
        });
        var output = Path.Combine(root, "out");
        var built = ContentBuilder.Build(source, output);

        // Each line is path, MD5 and length in bytes, so BBB gives a/B.lua, its digest and 3,
        // separated by bars.
        var expected = string.Concat(
            new[] { ("a/B.lua", "BBB"), ("a/z.lua", "zz"), ("b.lua", "b") }.Select(f => $"{f.Item1}|{CGameUtilDigest(f.Item2)}|{f.Item2.Length}\n"));
        Assert.Equal(expected, File.ReadAllText(Path.Combine(output, "files.txt")));
        // The source version ends in a newline, and the built one must not.
        Assert.Equal("1.2.3.4", File.ReadAllText(Path.Combine(output, "version.txt")));
        // Only the three listed files count as copied; the two description files do not.
        Assert.Equal(3, built.Copied);
        Assert.Equal("zz", File.ReadAllText(Path.Combine(output, "a", "z.lua")));
        Assert.Empty(ContentFixture.Mismatches(output));

        // A second build copies nothing and leaves the description files as they were.
        var stamp = File.GetLastWriteTimeUtc(Path.Combine(output, "files.txt"));
        Assert.Equal(0, ContentBuilder.Build(source, output).Copied);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Path.Combine(output, "files.txt")));
        Assert.Equal("1.0.0.7", ContentBuilder.Build(source, output, "1.0.0.7").Version);
        Assert.Equal("1.0.0.7", File.ReadAllText(Path.Combine(output, "version.txt")));
    }

    [Theory]
    [InlineData("1.0.0", typeof(FormatException))]
    [InlineData("1.0.0.x", typeof(FormatException))]
    [InlineData("1.0.0.-1", typeof(FormatException))]
    public void ABadVersionIsRefused(string version, Type error)
    {
        var source = Source(new() { ["a.lua"] = "a" });
        Assert.Throws(error, () => ContentBuilder.Build(source, Path.Combine(root, "out"), version));
    }

    [Fact]
    public void ANameTheManifestCannotHoldIsRefused()
    {
        // The bar separates the fields of a manifest line, so a name containing one could not be
        // read back.
        var source = Source(new() { ["a|b.lua"] = "a" });
        Assert.Throws<FormatException>(() => ContentBuilder.Build(source, Path.Combine(root, "out"), "1.0.0.0"));
    }

    [Fact]
    public async Task TheUpdateCommandServesWithItsSwitches()
    {
        var source = Source(new() { ["lua/a.lua"] = "return 'a'", ["lua/b.lua"] = "return 'b'", ["version.txt"] = "1.0.0.3" });
        var content = ContentBuilder.Build(source, Path.Combine(root, "content")).Folder;
        var port = FreePort();
        var command = new System.CommandLine.RootCommand { UpdateServiceCommand.Create() };
        // The token has two jobs: it stops the service at the end of the test, and its 60 seconds
        // keep a hung service from blocking the run.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // Not awaited here, because the command serves until the token is cancelled; its exit code
        // is collected at the end.
        var run = command.Parse(
        [
            "update", "--content", content, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--corrupt", "lua/a.lua", "--fail", "lua/b.lua:1", "--answer", "zy_bbh=9", "--answer", "extra=x",
        ]).InvokeAsync(cancellationToken: stop.Token);

        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
        // The service may not be listening yet, so the first request is repeated until a
        // connection succeeds.
        var answer = await Retry(() => http.GetStringAsync("/version?channel=500101&bundle=b"), stop.Token);
        Assert.Contains("\"qzgx_bbh\":\"1.0.0\"", answer, StringComparison.Ordinal);
        Assert.Contains("\"zy_bbh\":\"9\"", answer, StringComparison.Ordinal);
        Assert.Contains("\"extra\":\"x\"", answer, StringComparison.Ordinal);
        Assert.Contains($"\"resource_url\":\"http://127.0.0.1:{port}/res\"", answer, StringComparison.Ordinal);

        Assert.NotEqual("return 'a'", await http.GetStringAsync("/res/lua/a.lua", stop.Token));
        // The :1 in lua/b.lua:1 stands for one failure, so this request gets the 500 and the next
        // one, through /test-res, gets the real body.
        Assert.Equal(HttpStatusCode.InternalServerError, (await http.GetAsync("/res/lua/b.lua", stop.Token)).StatusCode);
        Assert.Equal("return 'b'", await http.GetStringAsync("/test-res/lua/b.lua", stop.Token));
        Assert.Equal(File.ReadAllText(Path.Combine(content, "files.txt")), await http.GetStringAsync("/res/files.txt", stop.Token));
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/res/lua/none.lua", stop.Token)).StatusCode);

        await stop.CancelAsync();
        Assert.Equal(0, await run);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TheUpdateCommandSignsWhatItBuildsAndCanServeABadSignature(bool bad)
    {
        var source = Source(new() { ["lua/a.lua"] = "return 'a'", ["version.txt"] = "1.0.0.3" });
        var keyFile = Path.Combine(root, "key");
        var (privateKey, publicKey) = ContentSigning.GenerateKey();
        File.WriteAllText(keyFile, privateKey);
        var port = FreePort();
        var command = new System.CommandLine.RootCommand { UpdateServiceCommand.Create() };
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // --source makes the command build the tree itself, so it signs a manifest it has just
        // made, for the game named by --game.
        string[] args = ["update", "--source", source, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--sign", keyFile, "--game", "lanternfall-test"];
        var run = command.Parse(bad ? [.. args, "--bad-signature"] : args).InvokeAsync(cancellationToken: stop.Token);

        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
        var manifest = await Retry(() => http.GetByteArrayAsync("/res/files.txt"), stop.Token);
        var signature = await http.GetByteArrayAsync("/res/files.txt.sig", stop.Token);
        var statement = await http.GetByteArrayAsync("/res/files.txt.signed", stop.Token);
        // The manifest must not list its own signature: the signature covers the manifest's bytes
        // and exists only after them.
        Assert.DoesNotContain("files.txt.sig", System.Text.Encoding.UTF8.GetString(manifest), StringComparison.Ordinal);
        var key = Lanternfall.Client.Update.ManifestSignature.ReadKey(publicKey)!;
        // Verification runs over the exact bytes served, hence the fetch as a byte array and not
        // as text.
        Assert.Equal(!bad, Lanternfall.Client.Update.ManifestSignature.Verify(key, manifest, signature));
        Assert.Equal(publicKey, ContentSigning.PublicKeyOf(privateKey));

        // The statement the client checks: this game, the built version, and the SHA-256 of every file.
        var signed = Lanternfall.Client.Update.SignedContent.Read(key, statement, out var fault);
        if (bad)
        {
            // With a bad signature the statement is not returned at all, so a caller cannot use
            // its contents by mistake.
            Assert.Null(signed);
        }
        else
        {
            Assert.True(signed is not null, fault);
            // Null means that the statement and the manifest agree.
            Assert.Null(signed.Mismatch(manifest));
            Assert.Equal(("lanternfall-test", "1.0.0.3"), (signed.Game, signed.Version));
            Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("return 'a'"u8)), signed.FileSha256["lua/a.lua"]);
        }

        await stop.CancelAsync();
        Assert.Equal(0, await run);
    }

    /// <summary>
    /// The refusals happen before anything is signed: once for a missing game id, once for an id
    /// containing a space. KEY stands in the data for the key file's path, which is known only at
    /// run time while attribute arguments must be constants.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--sign", "KEY" }, "--sign needs --game ID")]
    [InlineData(new[] { "--sign", "KEY", "--game", "no game" }, "the game id must be 1 to 128 letters")]
    public void TheBuildCommandSignsOnlyForANamedGame(string[] options, string message)
    {
        var source = Source(new() { ["lua/a.lua"] = "return 'a'", ["version.txt"] = "1.0.0.3" });
        var keyFile = Path.Combine(root, "key");
        File.WriteAllText(keyFile, ContentSigning.GenerateKey().PrivateKey);
        var tool = typeof(ContentSigning).Assembly.Location;
        // The dotnet command line sets DOTNET_HOST_PATH for its child processes, so the tool runs
        // on the same host as the tests; otherwise dotnet is looked up on the path.
        var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in (string[])[tool, "build", source, .. options.Select(o => o == "KEY" ? keyFile : o)])
        {
            start.ArgumentList.Add(a);
        }

        using var process = System.Diagnostics.Process.Start(start)!;
        // Reading the error stream to its end before waiting keeps the child from blocking on a
        // full error pipe.
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000));
        Assert.Equal(2, process.ExitCode);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(source, "files.txt.signed")));
    }

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure, so a folder that
        // cannot be deleted is left behind.
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Uses the client's digest, so a manifest that passes here is one the client would compute the
    /// same way.
    /// </summary>
    private static string CGameUtilDigest(string text) => Lanternfall.Client.Boot.CGameUtil.Md5(text);

    /// <summary>
    /// Binding to port 0 lets the system choose a free port. The listener is closed on return,
    /// which leaves the port for the command to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Only HttpRequestException is retried, up to 100 times with 50 ms between, about five seconds
    /// of waiting; the next failure reaches the test. The token ends the waiting between attempts
    /// and is not passed to the request itself.
    /// </summary>
    private static async Task<T> Retry<T>(Func<Task<T>> get, CancellationToken cancel)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return await get();
            }
            catch (HttpRequestException) when (attempt < 100)
            {
                await Task.Delay(50, cancel);
            }
        }
    }

    /// <summary>
    /// Every call makes a new folder under root, so several sources can exist in one test. Keys may
    /// contain slashes, and their folders are created as needed.
    /// </summary>
    private string Source(Dictionary<string, string> files)
    {
        var source = Path.Combine(root, "src-" + Guid.NewGuid().ToString("N"));
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(source, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Written without a byte order mark, so the length and digest on disk equal those of
            // the text: BBB is 3 bytes, not 6.
            File.WriteAllText(full, text, new UTF8Encoding(false));
        }

        return source;
    }
}
