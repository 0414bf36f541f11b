using System.Net;
using System.Net.Sockets;

namespace Lanternfall.Client.Tests.Net;

/// <summary>
/// A server on 127.0.0.1 whose every byte the test chooses: it accepts connections and hands the accepted
/// sockets to the test, which writes exactly the bytes (and pauses) it needs.
/// </summary>
internal sealed class ScriptedPeer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<Socket> accepted = [];

    public ScriptedPeer()
    {
        listener.Start();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Waits for the next client connection.</summary>
    public Socket Accept()
    {
        var task = listener.AcceptSocketAsync();
        Assert.True(task.Wait(RecordingSink.Timeout), "the client did not connect in time");
        var socket = task.Result;
        socket.NoDelay = true;
        accepted.Add(socket);
        return socket;
    }

    /// <summary>Sends the pieces one by one, pausing between them so that each lands in its own read.</summary>
    public static void SendInPieces(Socket socket, params byte[][] pieces)
    {
        for (var i = 0; i < pieces.Length; i++)
        {
            if (i > 0)
            {
                Thread.Sleep(80);
            }

            socket.Send(pieces[i]);
        }
    }

    /// <summary>Reads exactly <paramref name="count"/> bytes the client sent.</summary>
    public static byte[] Receive(Socket socket, int count)
    {
        var data = new byte[count];
        socket.ReceiveTimeout = (int)RecordingSink.Timeout.TotalMilliseconds;
        var got = 0;
        while (got < count)
        {
            var n = socket.Receive(data, got, count - got, SocketFlags.None);
            Assert.True(n > 0, $"the client closed after {got} of {count} bytes");
            got += n;
        }

        return data;
    }

    /// <summary>True when the client has closed its side: a read returns no bytes.</summary>
    public static bool SeesClose(Socket socket)
    {
        socket.ReceiveTimeout = (int)RecordingSink.Timeout.TotalMilliseconds;
        try
        {
            return socket.Receive(new byte[1]) == 0;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return true;
        }
    }

    public void Dispose()
    {
        foreach (var socket in accepted)
        {
            socket.Dispose();
        }

        listener.Stop();
        listener.Dispose();
    }
}
