/*
 * Starts devserver.dll as a child process and talks to it over a plain socket, so the command
 * line, the console output and the wire format are tested together. ServerProcess launches the
 * server on a free port and learns the number from the first line it prints; the tests then send a
 * framed login and read the answer with ReadFrame. The second test starts the process itself,
 * because there the server is expected to exit and not to listen.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Lanternfall.Client.Net;
using Lanternfall.Tools.DevServer.Game;

namespace Lanternfall.Client.Tests.Net;

/// <summary>The development game server run as its own process, the way the run script starts it.</summary>
public sealed partial class DevServerProcessTests
{
    /// <summary>
    /// Both modes get the same login. Echo must return the body byte for byte, while demo answers
    /// with its own message, whose fields are read in order: message id, result, a positive number
    /// and the name that was sent.
    /// </summary>
    [Theory]
    [InlineData("echo")]
    [InlineData("demo")]
    public void GameServerProcessListensOnThePortGivenAndSpeaksFrames(string mode)
    {
        using var server = new ServerProcess(mode);
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        // Without a limit, a server that accepts the connection but never answers would block the
        // test forever.
        socket.ReceiveTimeout = (int)RecordingSink.Timeout.TotalMilliseconds;
        socket.Connect("127.0.0.1", server.Port);

        var login = new ByteBuffer();
        login.WriteShort(DemoMessages.LoginRequest);
        login.WriteString("lantern");
        var body = login.ToBytes();
        socket.Send(FrameCodec.Frame(body));

        var answer = new ByteBuffer(ReadFrame(socket));
        if (mode == "echo")
        {
            Assert.Equal(body, answer.ToBytes());
        }
        else
        {
            Assert.Equal(DemoMessages.LoginResponse, answer.ReadShort());
            Assert.Equal(DemoMessages.LoginAccepted, answer.ReadInt());
            Assert.True(answer.ReadLong() > 0);
            Assert.Equal("lantern", answer.ReadString());
        }
    }

    [Fact]
    public async Task GameServerProcessOnAPortInUseSaysSoAndExits()
    {
        // Binding to port 0 lets the system choose a free port, and the listener holds it until
        // the test ends, so the server is sure to find it taken.
        using var holder = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        holder.Start();
        var port = ((System.Net.IPEndPoint)holder.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

        using var process = Process.Start(DevServer("game", "--port", port, "--mode", "echo"))!;
        // Reading starts before the wait for the exit; a child that fills the pipe of a redirected
        // stream blocks until somebody reads it, and would then never exit.
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(RecordingSink.Timeout);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the development server kept running on a port in use");
        }

        Assert.Equal(1, process.ExitCode);
        Assert.Contains($"game server cannot listen on 127.0.0.1:{port}", await stderr, StringComparison.Ordinal);
    }

    private static ProcessStartInfo DevServer(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "devserver.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return start;
    }

    /// <summary>
    /// Reads exactly one frame and leaves later bytes in the socket. The first byte gives the width
    /// of the length code: 8A is complete and means 10 bytes, while 40 needs one more, so 40 C8
    /// means 200.
    /// </summary>
    private static byte[] ReadFrame(Socket socket)
    {
        var first = ScriptedPeer.Receive(socket, 1)[0];
        var width = first >= 0x80 ? 1 : first >= 0x40 ? 2 : 4;
        byte[] code = width == 1 ? [first] : [first, .. ScriptedPeer.Receive(socket, width - 1)];
        Assert.True(FrameCodec.TryReadLengthCode(code, out var length, out _));
        return ScriptedPeer.Receive(socket, length);
    }

    [GeneratedRegex(@"^game server \((?<mode>\w+)\) listening on 127\.0\.0\.1:(?<port>\d+)$")]
    private static partial Regex ListeningLine();

    /// <summary><c>devserver game --port 0 --mode MODE</c>, ended when disposed.</summary>
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process process;

        public ServerProcess(string mode)
        {
            process = Process.Start(DevServer("game", "--port", "0", "--mode", mode))
                ?? throw new InvalidOperationException("could not start the development server");
            // If the constructor throws, the caller's using statement never gets an object to
            // dispose, so the process has to be ended here or it would outlive the test.
            try
            {
                // The first line names the address; port 0 asked the system for a free port.
                var line = process.StandardOutput.ReadLineAsync();
                Assert.True(line.Wait(RecordingSink.Timeout), "the development server printed nothing in time");
                // The line is null when the process ended without printing; the empty text then
                // fails the match and gives a readable message.
                var match = ListeningLine().Match(line.Result ?? string.Empty);
                Assert.True(match.Success, "unexpected first line: " + line.Result);
                Assert.Equal(mode, match.Groups["mode"].Value);
                Port = int.Parse(match.Groups["port"].Value, System.Globalization.CultureInfo.InvariantCulture);
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        public int Port { get; }

        public void Dispose()
        {
            // Kill is only for a process still running. The short wait lets it go away before the
            // handle is released.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }

            process.Dispose();
        }
    }
}
