using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lanternfall.Engine;
using Lanternfall.Lua;

namespace Lanternfall.Client.Devtools;

/// <summary>
/// The Lua console: a TCP listener on a loopback address that takes Lua chunks line by line (a chunk that is
/// not complete yet waits for its next line, as the standalone interpreter does), runs each in the game's Lua
/// state on the main thread at the start of a frame, and answers with what it printed, then its results
/// (tab-separated) or "error: " and the message, then the prompt "> " ("... " while a chunk goes on). A line
/// that starts with ':' is a development command (<see cref="Commands"/>). Only
/// loopback addresses are accepted, for the listener and for each peer.
/// </summary>
public sealed class LuaConsole : IFrameHook, IDisposable
{
    /// <summary>The prompt that ends every answer.</summary>
    public const string Prompt = "> ";

    /// <summary>The prompt while a chunk goes on over more lines.</summary>
    public const string MorePrompt = "... ";

    /// <summary>The longest chunk taken, in characters; a longer one is refused and forgotten (and never held whole).</summary>
    public const int MaxChunkLength = 1 << 20;

    private const int MaxConnections = 4;

    private readonly ConcurrentQueue<Request> requests = new();
    private readonly LuaChunkRunner runner;
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stopping = new();
    private readonly Task accepting;
    private int connections;

    /// <param name="address">The address to listen on; anything but a loopback address is refused.</param>
    /// <param name="port">The port; 0 takes a free one (see <see cref="Port"/>).</param>
    /// <param name="stateOf">The game's Lua state at the moment (null before the host starts).</param>
    public LuaConsole(IPAddress address, int port, Func<LuaState?> stateOf)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(stateOf);
        if (!IPAddress.IsLoopback(address))
        {
            throw new ArgumentException($"The Lua console listens on loopback addresses only (127.0.0.1 or ::1), not {address}.", nameof(address));
        }

        runner = new LuaChunkRunner(stateOf);
        listener = new TcpListener(address, port);
        try
        {
            listener.Start();
        }
        catch (SocketException e)
        {
            listener.Dispose();
            throw new IOException($"The Lua console cannot listen on {address}:{port}: {e.Message}", e);
        }

        Endpoint = (IPEndPoint)listener.LocalEndpoint;
        accepting = AcceptAsync(stopping.Token);
    }

    public IPEndPoint Endpoint { get; }

    /// <summary>Answers the lines that start with ':' (the development commands); without it they are Lua.</summary>
    public Func<string, string>? Commands { get; init; }

    public int Port => Endpoint.Port;

    /// <summary>The address of the Lua console setting: a loopback address, else a clear error.</summary>
    public static IPAddress ParseAddress(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Equals("localhost", StringComparison.OrdinalIgnoreCase))
        {
            return IPAddress.Loopback;
        }

        if (!IPAddress.TryParse(text, out var address))
        {
            throw new FormatException($"Development:ConsoleAddress must be a loopback address such as 127.0.0.1, got '{text}'.");
        }

        return IPAddress.IsLoopback(address)
            ? address
            : throw new FormatException($"Development:ConsoleAddress must be a loopback address such as 127.0.0.1; the Lua console never listens on {address}.");
    }

    /// <summary>Runs the chunks that came in since the last frame, on the main thread.</summary>
    public void RunFrame()
    {
        while (requests.TryDequeue(out var request))
        {
            string? answer;
            try
            {
                answer = Commands is not null && request.Chunk.StartsWith(':') ? Commands(request.Chunk) : runner.Run(request.Chunk);
            }
            catch (Exception e)
            {
                answer = "error: " + e.Message;
            }

            request.Answer.TrySetResult(answer);
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        try
        {
            accepting.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // The accept loop ends with the listener; how it ended does not matter any more.
        }

        while (requests.TryDequeue(out var request))
        {
            request.Answer.TrySetCanceled();
        }

        runner.Dispose();
        stopping.Dispose();
    }

    private async Task AcceptAsync(CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            // The listener is on a loopback address; a peer from anywhere else is not answered all the same.
            if (client.Client.RemoteEndPoint is not IPEndPoint peer || !IPAddress.IsLoopback(peer.Address))
            {
                client.Dispose();
                continue;
            }

            if (Interlocked.Increment(ref connections) > MaxConnections)
            {
                Interlocked.Decrement(ref connections);
                client.Dispose();
                continue;
            }

            _ = ServeAsync(client, cancel);
        }
    }

    private async Task ServeAsync(TcpClient client, CancellationToken cancel)
    {
        try
        {
            using (client)
            {
                var stream = client.GetStream();
                using var reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: false);
                using var writer = new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\n", AutoFlush = true };
                await writer.WriteAsync(Prompt.AsMemory(), cancel).ConfigureAwait(false);
                var chunk = new StringBuilder();
                var lines = new LineReader(reader, MaxChunkLength);
                while (!cancel.IsCancellationRequested)
                {
                    var line = await lines.ReadAsync(cancel).ConfigureAwait(false);
                    if (line is null)
                    {
                        return;
                    }

                    if (lines.Overflowed || chunk.Length + line.Length > MaxChunkLength)
                    {
                        chunk.Clear();
                        await writer.WriteAsync(($"error: a chunk is limited to {MaxChunkLength} characters\n" + Prompt).AsMemory(), cancel).ConfigureAwait(false);
                        continue;
                    }

                    if (chunk.Length > 0)
                    {
                        chunk.Append('\n');
                    }

                    chunk.Append(line);
                    var request = new Request(chunk.ToString());
                    requests.Enqueue(request);
                    var answer = await request.Answer.Task.WaitAsync(cancel).ConfigureAwait(false);
                    if (answer is null)
                    {
                        await writer.WriteAsync(MorePrompt.AsMemory(), cancel).ConfigureAwait(false);
                        continue;
                    }

                    chunk.Clear();
                    await writer.WriteAsync((answer.Length == 0 ? Prompt : answer + "\n" + Prompt).AsMemory(), cancel).ConfigureAwait(false);
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The peer went away or the console stopped.
        }
        finally
        {
            Interlocked.Decrement(ref connections);
        }
    }

    /// <summary>Reads lines of at most a limit: the rest of a longer line is read and dropped, never held.</summary>
    private sealed class LineReader(StreamReader reader, int limit)
    {
        private readonly char[] buffer = new char[4096];
        private readonly StringBuilder line = new();
        private int start;
        private int end;

        /// <summary>Whether the line read last was longer than the limit (and came back cut).</summary>
        public bool Overflowed { get; private set; }

        public async Task<string?> ReadAsync(CancellationToken cancel)
        {
            line.Clear();
            Overflowed = false;
            while (true)
            {
                if (start == end)
                {
                    start = 0;
                    end = await reader.ReadAsync(buffer.AsMemory(), cancel).ConfigureAwait(false);
                    if (end == 0)
                    {
                        return line.Length > 0 ? line.ToString() : null;
                    }
                }

                var at = Array.IndexOf(buffer, '\n', start, end - start);
                var stop = at < 0 ? end : at;
                var take = Math.Min(stop - start, Math.Max(0, limit - line.Length));
                line.Append(buffer, start, take);
                Overflowed |= take < stop - start;
                start = at < 0 ? end : at + 1;
                if (at >= 0)
                {
                    return line.ToString().TrimEnd('\r');
                }
            }
        }
    }

    private sealed class Request(string chunk)
    {
        public string Chunk { get; } = chunk;

        public TaskCompletionSource<string?> Answer { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
