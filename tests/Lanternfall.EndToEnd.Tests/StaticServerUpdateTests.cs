/*
 * Drives a real nginx process and a real App process against each other on loopback, and judges
 * the update by the App's output, the files it leaves and nginx's access log. A test picks a free
 * port, lays out a site folder with the version answer at /version and built content below /res,
 * starts nginx on it, then starts the App with GMCPort set to that port. The site, nginx's own
 * files and the App's data share one temp folder, so nginx has to be ended before Dispose deletes
 * it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Lanternfall.Tools.Content;
using Lanternfall.Tools.DevServer.Update;

namespace Lanternfall.EndToEnd.Tests;

/// <summary>
/// A team's own update service is any static web server: a real nginx on loopback serves a version answer
/// file and what the content tool builds, and a fresh install of the App updates from it to the next version.
/// </summary>
public sealed class StaticServerUpdateTests : IDisposable
{
    private const string Nginx = "/usr/sbin/nginx";
    /// <summary>
    /// xunit makes a new instance for each test, so fixed names below this folder, such as site,
    /// data and access.log, cannot clash between the two tests.
    /// </summary>
    private readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("lf-nginx-");

    [Fact]
    public async Task TheGameUpdatesFromContentServedByNginx()
    {
        // A machine without nginx fails the test with the remedy in the message, rather than
        // passing it unseen.
        Assert.True(File.Exists(Nginx), $"{Nginx} is missing: the Debian package nginx-light (scripts/setup.sh --tests installs it).");
        var repo = RepositoryRoot();
        // The port is chosen before nginx starts because the version answer, the nginx
        // configuration and the App's arguments have to agree on it.
        var port = FreePort();

        // The site: the version answer at /version, the built content below /res.
        var site = Directory.CreateDirectory(Path.Combine(temp.FullName, "site")).FullName;
        var next = ContentOverlay.Merge(Path.Combine(repo, "content", "game"), [Path.Combine(repo, "content", "update")], Path.Combine(temp.FullName, "next"));
        var built = ContentBuilder.Build(next, Path.Combine(site, "res"));
        var url = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        await File.WriteAllTextAsync(Path.Combine(site, "version"), $$"""
            {"code":"0","qzgx_bbh":"1.0.0","zy_bbh":"{{built.Version.Split('.')[3]}}","zygx_az":"{{url}}/res/files.txt","qzgx_az":"{{url}}/package/android","zygx_ios":"{{url}}/res/files.txt","qzgx_ios":"{{url}}/package/ios","resource_url":"{{url}}/res","test_resource_url":"{{url}}/res"}
            """);

        // Disposing a Process lets go of the handle but does not end the program, which is why the
        // finally block below kills nginx itself.
        using var nginx = await StartNginx(site, port, string.Empty);
        try
        {
            using var app = AppProcess.Start(
            [
                "--headless", "--data", Path.Combine(temp.FullName, "data"), "--frames", "3000",
                "--set", "GMCPort=" + port.ToString(CultureInfo.InvariantCulture),
                "--set", "Device:Activity=none",
            ]);
            // This line carries the new version, so it can appear only after the App has taken the
            // update; the last 30 lines of output explain a failure.
            Assert.True(
                app.WaitFor(l => l.Contains("luaMain start: Lanternfall 1.0.0.1", StringComparison.Ordinal), TimeSpan.FromSeconds(60)),
                "the game did not start with the version nginx serves:\n" + app.Tail(30));
            app.Kill();
        }
        finally
        {
            if (!nginx.HasExited)
            {
                nginx.Kill();
            }

            // Kill does not wait for the end. Waiting here means that nginx has written its last
            // line and let go of its files before the log is read and the folder deleted.
            await nginx.WaitForExitAsync();
        }

        var log = await File.ReadAllTextAsync(Path.Combine(temp.FullName, "access.log"));
        // The question mark is part of the check: the version request carries a query.
        Assert.Contains("GET /version?", log, StringComparison.Ordinal);
        Assert.Contains("GET /res/files.txt", log, StringComparison.Ordinal);
        Assert.Contains("GET /res/lua/game/config.lua", log, StringComparison.Ordinal);
        // The counterpart of the line above: config.lua was fetched but ui.lua was not asked for,
        // so the App took single files and not the whole content again.
        Assert.DoesNotContain("GET /res/lua/game/ui/ui.lua", log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ADownloadKilledMidFileGoesOnFromItsBytesWithARangeFromNginx()
    {
        Assert.True(File.Exists(Nginx), $"{Nginx} is missing: the Debian package nginx-light (scripts/setup.sh --tests installs it).");
        var port = FreePort();
        var url = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        var site = Directory.CreateDirectory(Path.Combine(temp.FullName, "site")).FullName;
        var package = ContentFixture.Build(temp.FullName, "package", ContentFixture.Files(4), "1.0.0.0");
        var served = ContentFixture.Files(4, "v2");
        const int bigSize = 6 * 1024 * 1024;
        var big = new byte[bigSize];
        // A fixed seed gives the same bytes on each run, and bytes that vary along the file let a
        // resume at the wrong offset show up as a mismatch, which a file of zeros would hide.
        new Random(5).NextBytes(big);
        served["res/big.bin"] = big;
        for (var i = 0; i < 8; i++)
        {
            // Lengths run from 100,000 to 100,007 bytes, so the eight files differ although they
            // hold nothing but zeros.
            served[$"res/small{i}.bin"] = new byte[100_000 + i];
        }

        var built = ContentFixture.Build(temp.FullName, "served", served, "1.0.0.1");
        // The built folder already has a res folder of its own, so the big file ends up at
        // /res/res/big.bin, the address used in the nginx rule and the log filter.
        CopyFolder(built.Folder, Path.Combine(site, "res"));
        await File.WriteAllTextAsync(Path.Combine(site, "version"), VersionAnswer(url, "1"));

        // The big file trickles, so that the first start is killed in the middle of it.
        using var nginx = await StartNginx(site, port, "location = /res/res/big.bin { limit_rate 1m; }");
        var data = Path.Combine(temp.FullName, "data");
        var downloads = Path.Combine(data, "lanternfall", ".download");
        // Both starts take the same arguments; the second can resume only because it is given the
        // same data folder.
        string[] Arguments() =>
        [
            "--headless", "--data", data, "--content", package.Folder,
            "--set", "GMCPort=" + port.ToString(CultureInfo.InvariantCulture),
            "--set", "UpdateParallelRequests=4",
        ];

        try
        {
            using (var first = AppProcess.Start(Arguments()))
            {
                Assert.True(first.WaitFor(l => l == "[info] res/big.bin", TimeSpan.FromSeconds(60)), first.Tail());
                var deadline = DateTime.UtcNow.AddSeconds(30);
                // The kill waits for 1 MiB of the 6 MiB, which leaves about five seconds of
                // download, far more than the 50 ms between two looks.
                while (PartialBytes(downloads) < 1024 * 1024)
                {
                    Assert.True(DateTime.UtcNow < deadline, "the big file did not start arriving");
                    await Task.Delay(50);
                }

                first.Kill();
            }

            // Measured after the kill and before the second start, when no App is writing, so it
            // is a firm lower bound for where the range may begin.
            var onDisk = PartialBytes(downloads);
            using var second = AppProcess.Start(Arguments());
            Assert.True(second.WaitFor(l => l.StartsWith("[info] " + Path.Combine(data, "lanternfall"), StringComparison.Ordinal), TimeSpan.FromSeconds(60)), second.Tail());
            second.Kill();
            Assert.Equal("1.0.0.1", await File.ReadAllTextAsync(Path.Combine(data, "lanternfall", "version.txt")));
            Assert.Empty(ContentFixture.Mismatches(Path.Combine(data, "lanternfall")));

            // Access lines: request, status, range asked for, body bytes sent.
            var lines = (await File.ReadAllLinesAsync(Path.Combine(temp.FullName, "access.log")))
                .Where(l => l.StartsWith("GET /res/res/big.bin ", StringComparison.Ordinal))
                .Select(l => l.Split(' '))
                .ToArray();
            // One line for the request the kill cut off and one for the resumed request. The
            // request itself splits into three words, so the status is at index 3, the range at 4
            // and the body bytes at 5.
            Assert.Equal(2, lines.Length);
            // Takes the number out of an open-ended range: "bytes=1500000-" loses its prefix and
            // its final dash and gives 1500000.
            var from = long.Parse(lines[1][4]["bytes=".Length..^1], CultureInfo.InvariantCulture);
            Assert.Equal(("206", $"bytes={from}-"), (lines[1][3], lines[1][4]));
            // Starting below onDisk would fetch kept bytes again; starting at bigSize would ask
            // for a range with nothing in it.
            Assert.InRange(from, onDisk, bigSize - 1);
            Assert.Equal(bigSize - from, long.Parse(lines[1][5], CultureInfo.InvariantCulture));

            // Fetched again: only what nginx had sent past the bytes the killed start had put on disk.
            var sent = lines.Sum(l => long.Parse(l[5], CultureInfo.InvariantCulture));
            // The second answer is bigSize - from bytes, so this difference equals what the first
            // answer sent minus from. With 1,300,000 sent and a range from 1,200,000 it is
            // 100,000, within the 512 KiB allowed.
            Assert.True(sent - bigSize < 512 * 1024, $"{sent - bigSize} bytes of the big file fetched again (the range started at {from})");
        }
        finally
        {
            await StopAsync(nginx);
        }
    }

    /// <summary>
    /// The first test writes the same JSON inline, so a change of keys has to be made in both
    /// places.
    /// </summary>
    private static string VersionAnswer(string url, string resourceVersion) => $$"""
        {"code":"0","qzgx_bbh":"1.0.0","zy_bbh":"{{resourceVersion}}","zygx_az":"{{url}}/res/files.txt","qzgx_az":"{{url}}/package/android","zygx_ios":"{{url}}/res/files.txt","qzgx_ios":"{{url}}/package/ios","resource_url":"{{url}}/res","test_resource_url":"{{url}}/res"}
        """;

    /// <summary>The bytes of the largest file in the download folder: the partial file of the big download.</summary>
    private static long PartialBytes(string downloads)
    {
        // Stays 0 while the folder does not exist yet, since DirectoryNotFoundException is an
        // IOException; the caller simply polls again.
        long largest = 0;
        try
        {
            foreach (var file in new DirectoryInfo(downloads).EnumerateFiles())
            {
                largest = Math.Max(largest, file.Exists ? file.Length : 0);
            }
        }
        catch (IOException)
        {
            // The folder or a file went while being read (a file moved into place): read again.
        }

        return largest;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // Keeps the path below the source folder: from/res/a.bin becomes to/res/a.bin.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copy without overwrite throws if the target exists, so the target folder has to
            // start without these files.
            File.Copy(file, target);
        }
    }

    /// <summary>nginx on 127.0.0.1:<paramref name="port"/> serving <paramref name="site"/>, listening once this returns.</summary>
    private async Task<Process> StartNginx(string site, int port, string extraLocations)
    {
        var conf = Path.Combine(temp.FullName, "nginx.conf");
        // With daemon and master process off, the process started here is the one that serves, so
        // killing it stops the server. The paths nginx writes to are set below the temp folder, so
        // it needs no rights elsewhere. The order and single spaces of log_format are relied on by
        // the second test, which reads the fields by index.
        await File.WriteAllTextAsync(conf, $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{temp.FullName}}/nginx.pid;
            error_log {{temp.FullName}}/error.log;
            events { worker_connections 64; }
            http {
                log_format update '$request $status $http_range $body_bytes_sent';
                access_log {{temp.FullName}}/access.log update;
                client_body_temp_path {{temp.FullName}}/body;
                proxy_temp_path {{temp.FullName}}/proxy;
                fastcgi_temp_path {{temp.FullName}}/fastcgi;
                uwsgi_temp_path {{temp.FullName}}/uwsgi;
                scgi_temp_path {{temp.FullName}}/scgi;
                types { text/plain txt lua; image/png png; }
                default_type application/octet-stream;
                server {
                    listen 127.0.0.1:{{port}};
                    root {{site}};
                    location = /version { default_type application/json; }
                    {{extraLocations}}
                }
            }
            """);

        // The error log is also given as an argument because nginx opens one before it has read
        // the configuration.
        var nginx = Process.Start(new ProcessStartInfo(Nginx, ["-p", temp.FullName, "-c", conf, "-e", Path.Combine(temp.FullName, "error.log")])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        await WaitForListener(port, nginx);
        return nginx;
    }

    private static async Task StopAsync(Process nginx)
    {
        if (!nginx.HasExited)
        {
            nginx.Kill();
        }

        await nginx.WaitForExitAsync();
    }

    public void Dispose()
    {
        try
        {
            temp.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A file still held by an ending process; the temp folder is cleaned by the system.
        }
    }

    private static async Task WaitForListener(int port, Process nginx)
    {
        // 100 tries with 100 ms after each refused connection make the 10 seconds named in the
        // failure message.
        for (var i = 0; i < 100; i++)
        {
            Assert.False(nginx.HasExited, "nginx ended at start: " + await nginx.StandardError.ReadToEndAsync());
            try
            {
                using var probe = new TcpClient();
                // A connection that opens is proof enough; it is dropped without sending a
                // request.
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(100);
            }
        }

        Assert.Fail($"nginx did not listen on 127.0.0.1:{port} within 10 s");
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is closed on return because
        // nginx has to bind the same number itself.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// The compiler fills in the path of this source file when the argument is left out. From
    /// tests/Lanternfall.EndToEnd.Tests two folders up is the repository root, so the sources must
    /// still lie where they were compiled.
    /// </summary>
    private static string RepositoryRoot([CallerFilePath] string thisFile = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", ".."));
}
