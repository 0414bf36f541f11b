using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Lanternfall.Tools.DevServer.Game;

/// <summary>
/// The development game server: accepts TCP clients and speaks the frame format with each, in echo or demo
/// mode. Usable in-process (tests, the combined development server) or from the command line.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly TcpListener listener;
    private readonly IFrameHandler handler;
    private readonly TextWriter log;
    private readonly CancellationTokenSource stopping = new();
    private readonly ConcurrentDictionary<int, (GameSession Session, Task Run)> sessions = new();
    private Task? acceptLoop;
    private int nextSessionId;

    public GameServer(GameServerMode mode, IPEndPoint endPoint, TextWriter? log = null)
    {
        ArgumentNullException.ThrowIfNull(endPoint);
        this.log = log is null ? TextWriter.Null : TextWriter.Synchronized(log);
        Mode = mode;
        handler = mode switch
        {
            GameServerMode.Echo => new EchoHandler(),
            GameServerMode.Demo => new DemoHandler(this.log),
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown game server mode"),
        };
        listener = new TcpListener(endPoint);
    }

    public GameServerMode Mode { get; }

    /// <summary>The address the server listens on; its port is the real one when port 0 was asked for.</summary>
    public IPEndPoint LocalEndPoint => (IPEndPoint)listener.LocalEndpoint;

    public int SessionCount => sessions.Count;

    /// <summary>A server on 127.0.0.1 with a port the system picks, already accepting.</summary>
    public static GameServer StartOnLoopback(GameServerMode mode, TextWriter? log = null)
    {
        var server = new GameServer(mode, new IPEndPoint(IPAddress.Loopback, 0), log);
        server.Start();
        return server;
    }

    /// <summary>Binds and starts accepting clients.</summary>
    public IPEndPoint Start()
    {
        if (acceptLoop is not null)
        {
            throw new InvalidOperationException("The game server is already started.");
        }

        listener.Start();
        acceptLoop = AcceptLoopAsync(stopping.Token);
        return LocalEndPoint;
    }

    /// <summary>Closes the server side of every session, as a server that went away would.</summary>
    public void CloseAllSessions()
    {
        foreach (var (session, _) in sessions.Values)
        {
            session.Close();
        }
    }

    public async Task StopAsync()
    {
        if (stopping.IsCancellationRequested)
        {
            return;
        }

        stopping.Cancel();
        listener.Stop();
        CloseAllSessions();
        if (acceptLoop is not null)
        {
            await acceptLoop.ConfigureAwait(false);
        }

        await Task.WhenAll(sessions.Values.Select(s => s.Run)).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        stopping.Dispose();
    }

    private async Task AcceptLoopAsync(CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync(cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            socket.NoDelay = true;
            var id = Interlocked.Increment(ref nextSessionId);
            var session = new GameSession(id, socket, handler, log);
            log.WriteLine($"session {id}: opened from {session.RemoteEndPoint}");
            // Registered before it runs, so a session that ends at once is still removed.
            var start = new Task<Task>(() => RunSessionAsync(session, cancel));
            sessions[id] = (session, start.Unwrap());
            start.Start(TaskScheduler.Default);
        }
    }

    private async Task RunSessionAsync(GameSession session, CancellationToken cancel)
    {
        try
        {
            await session.RunAsync(cancel).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            log.WriteLine($"session {session.Id}: failed: {e.Message}");
        }
        finally
        {
            sessions.TryRemove(session.Id, out _);
            log.WriteLine($"session {session.Id}: closed");
        }
    }
}
