/*
 * Runs a TCP echo in background tasks: the constructor starts listening and launches the accept
 * loop, which starts one independent echo loop per connection. The accepted sockets are kept in a
 * list, guarded by locking it, so that Dispose can close them. Cancelling the shared token ends
 * the pending waits.
 */
using System.Net;
using System.Net.Sockets;

namespace Lanternfall.Bench.Net;

/// <summary>
/// A byte echo on 127.0.0.1: whatever a client sends comes back unchanged, so frames come back as frames.
/// Both sides of a comparison talk to the same server, so its cost cancels out of the ratio.
/// </summary>
public sealed class LoopbackEchoServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which clients read from Port once the constructor
    /// has started the listener.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<Socket> sockets = [];

    public LoopbackEchoServer()
    {
        listener.Start();
        _ = AcceptAsync();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (sockets)
        {
            foreach (var socket in sockets)
            {
                socket.Dispose();
            }
        }
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var socket = await listener.AcceptSocketAsync(stop.Token).ConfigureAwait(false);
                // Turns off Nagle's algorithm, so small echoes aren't held back waiting for
                // acknowledgements.
                socket.NoDelay = true;
                lock (sockets)
                {
                    sockets.Add(socket);
                }

                _ = EchoAsync(socket);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task EchoAsync(Socket socket)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var n = await socket.ReceiveAsync(buffer, SocketFlags.None, stop.Token).ConfigureAwait(false);
                // Zero bytes received means the client has closed its sending side.
                if (n == 0)
                {
                    return;
                }

                var sent = 0;
                // A send may take only part of the data, so it repeats from the first unsent byte
                // until all n are out.
                while (sent < n)
                {
                    sent += await socket.SendAsync(buffer.AsMemory(sent, n - sent), SocketFlags.None, stop.Token).ConfigureAwait(false);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }
}
