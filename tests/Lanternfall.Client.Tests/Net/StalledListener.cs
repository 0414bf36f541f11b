using System.Net;
using System.Net.Sockets;

namespace Lanternfall.Client.Tests.Net;

/// <summary>
/// A listener on 127.0.0.1 whose accept queue is kept full, so that a further connect stays pending (its
/// handshake is not answered) until <see cref="Release"/> accepts the queued connections and the kernel
/// answers the retried handshake.
/// </summary>
internal sealed class StalledListener : IDisposable
{
    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
    private readonly List<Socket> sockets = [];
    private bool released;

    public StalledListener()
    {
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);

        // With a backlog of 0 one finished handshake fills the queue; a second one is kept half-open.
        for (var i = 0; i < 2; i++)
        {
            var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            sockets.Add(filler);
            _ = filler.ConnectAsync(new IPEndPoint(IPAddress.Loopback, Port));
        }

        Thread.Sleep(100);
    }

    public int Port => ((IPEndPoint)listener.LocalEndPoint!).Port;

    /// <summary>Accepts whatever is queued from now on, in the background.</summary>
    public void Release()
    {
        if (released)
        {
            return;
        }

        released = true;
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var accepted = await listener.AcceptAsync().ConfigureAwait(false);
                    lock (sockets)
                    {
                        sockets.Add(accepted);
                    }
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        });
    }

    public void Dispose()
    {
        listener.Dispose();
        lock (sockets)
        {
            foreach (var socket in sockets)
            {
                socket.Dispose();
            }
        }
    }
}
