/*
 * Runs the App headless against a real nginx and proves from both sides that the content update
 * happened. The test merges and builds the next content version into a site folder, writes a
 * version answer and an nginx configuration beside it, starts nginx and waits until its port
 * accepts connections. Only then is the App started with its port setting aimed at nginx. The
 * App's own log line shows which version it runs, and nginx's access log, read after the server
 * has ended, shows which files it fetched. Everything written at run time lies in one temp folder,
 * which is deleted when the test class is disposed.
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
    /// xUnit makes a new instance for each test, so each run has its own folder and finds no App
    /// data from an earlier one.
    /// </summary>
    private readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("lf-nginx-");

    [Fact]
    public async Task TheGameUpdatesFromContentServedByNginx()
    {
        Assert.True(File.Exists(Nginx), $"{Nginx} is missing: the Debian package nginx-light (scripts/setup.sh --tests installs it).");
        var repo = RepositoryRoot();
        var port = FreePort();

        // The site: the version answer at /version, the built content below /res.
        var site = Directory.CreateDirectory(Path.Combine(temp.FullName, "site")).FullName;
        // The merged sources stay outside the site folder, so nginx serves only what the builder
        // puts under res.
        var next = ContentOverlay.Merge(Path.Combine(repo, "content", "game"), [Path.Combine(repo, "content", "update")], Path.Combine(temp.FullName, "next"));
        var built = ContentBuilder.Build(next, Path.Combine(site, "res"));
        var url = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        await File.WriteAllTextAsync(Path.Combine(site, "version"), $$"""
            {"code":"0","qzgx_bbh":"1.0.0","zy_bbh":"{{built.Version.Split('.')[3]}}","zygx_az":"{{url}}/res/files.txt","qzgx_az":"{{url}}/package/android","zygx_ios":"{{url}}/res/files.txt","qzgx_ios":"{{url}}/package/ios","resource_url":"{{url}}/res","test_resource_url":"{{url}}/res"}
            """);

        var conf = Path.Combine(temp.FullName, "nginx.conf");
        // With daemon and master process off, nginx stays the very process started here, so the
        // exit checks and the kill below reach it. The pid, log and temp paths point into the
        // test's folder, so the system's nginx folders need not be writable. The version file has
        // no extension to take a type from, hence its own location.
        await File.WriteAllTextAsync(conf, $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{temp.FullName}}/nginx.pid;
            error_log {{temp.FullName}}/error.log;
            events { worker_connections 64; }
            http {
                access_log {{temp.FullName}}/access.log;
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
                }
            }
            """);

        using var nginx = Process.Start(new ProcessStartInfo(Nginx, ["-p", temp.FullName, "-c", conf, "-e", Path.Combine(temp.FullName, "error.log")])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        try
        {
            await WaitForListener(port, nginx);
            using var app = AppProcess.Start(
            [
                "--headless", "--data", Path.Combine(temp.FullName, "data"), "--frames", "3000",
                "--set", "GMCPort=" + port.ToString(CultureInfo.InvariantCulture),
                "--set", "Device:Activity=none",
            ]);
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

            // Waiting for the end lets go of the log files before the access log is read and the
            // folder deleted.
            await nginx.WaitForExitAsync();
        }

        var log = await File.ReadAllTextAsync(Path.Combine(temp.FullName, "access.log"));
        Assert.Contains("GET /version?", log, StringComparison.Ordinal);
        Assert.Contains("GET /res/files.txt", log, StringComparison.Ordinal);
        Assert.Contains("GET /res/lua/game/config.lua", log, StringComparison.Ordinal);
        // A file that is the same in both versions must not be requested: the update fetches
        // differences, not the whole content.
        Assert.DoesNotContain("GET /res/lua/game/ui/ui.lua", log, StringComparison.Ordinal);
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
        // A refused connection means nginx is not listening yet; 100 tries with 100 ms pauses make
        // up the 10 s named in the failure message.
        for (var i = 0; i < 100; i++)
        {
            Assert.False(nginx.HasExited, "nginx ended at start: " + await nginx.StandardError.ReadToEndAsync());
            try
            {
                using var probe = new TcpClient();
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
        // Port 0 lets the system choose an unused port; disposing the listener on return frees it
        // for nginx to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// The compiler fills in this source file's path when the argument is left out, and the root is
    /// two folders above the file's own.
    /// </summary>
    private static string RepositoryRoot([CallerFilePath] string thisFile = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", ".."));
}
