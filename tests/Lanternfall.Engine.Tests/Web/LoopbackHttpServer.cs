/*
 * Runs a small HTTP server for one test at a time. The constructor starts a background accept
 * loop, and each accepted connection gets its own task, which reads one request after another and
 * writes whatever answer the handler returns for the path. Handler calls can therefore overlap
 * when several clients are connected. One cancellation token runs through the accept, read, write
 * and delay calls, so Dispose ends them all.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lanternfall.Engine.Tests.Web;

/// <summary>
/// A raw HTTP/1.1 server on 127.0.0.1 with an ephemeral port, so tests can also send the broken answers a
/// real server sometimes gives (a stall, a body cut short, no length).
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, Answer> handler;
    private readonly CancellationTokenSource stop = new();

    public LoopbackHttpServer(Func<string, Answer> handler)
    {
        this.handler = handler;
        // Port 0 lets the system choose a free port. BaseUrl can only report the chosen one once
        // the listener has started.
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }

            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                using var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
                while (true)
                {
                    var requestLine = await reader.ReadLineAsync(stop.Token);
                    // Null means that the client closed the connection, which is the normal end of
                    // a kept-alive one.
                    if (string.IsNullOrEmpty(requestLine))
                    {
                        return;
                    }

                    string? header;
                    // Headers are read and dropped up to the blank line, so that the next pass
                    // starts at a new request line.
                    while (!string.IsNullOrEmpty(header = await reader.ReadLineAsync(stop.Token)))
                    {
                    }

                    var path = requestLine.Split(' ')[1];
                    var answer = handler(path);
                    var head = new StringBuilder($"HTTP/1.1 {answer.Status} {answer.Reason}\r\n");
                    var sent = answer.SendBytes ?? answer.Body.Length;
                    // The announced length is that of the full body even when SendBytes is
                    // smaller. This mismatch is what lets a client notice a body that was cut
                    // short.
                    head.Append(answer.Chunked ? "Transfer-Encoding: chunked\r\n" : $"Content-Length: {answer.Body.Length}\r\n");
                    head.Append("\r\n");
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stop.Token);
                    if (answer.Chunked)
                    {
                        // Each chunk is its size in hex, the bytes and a line break. A body of
                        // 1,000,003 bytes gives 244 chunks of size 1000 (4096) and a last one of
                        // 243 (579).
                        for (var at = 0; at < answer.Body.Length; at += 4096)
                        {
                            var n = Math.Min(4096, answer.Body.Length - at);
                            await stream.WriteAsync(Encoding.ASCII.GetBytes($"{n:x}\r\n"), stop.Token);
                            await stream.WriteAsync(answer.Body.AsMemory(at, n), stop.Token);
                            await stream.WriteAsync("\r\n"u8.ToArray(), stop.Token);
                        }

                        await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), stop.Token);
                    }
                    else
                    {
                        await stream.WriteAsync(answer.Body.AsMemory(0, sent), stop.Token);
                    }

                    await stream.FlushAsync(stop.Token);
                    if (answer.StallMs > 0)
                    {
                        await Task.Delay(answer.StallMs, stop.Token);
                    }

                    // After a short body the connection must close, as the client would otherwise
                    // read the next answer as the rest of this one. A full body keeps the
                    // connection open.
                    if (sent < answer.Body.Length)
                    {
                        return;
                    }
                }
            }
            catch (Exception)
            {
                // The client went away or the server stops.
            }
        }
    }

    public sealed record Answer(int Status, string Reason, byte[] Body)
    {
        public bool Chunked { get; init; }

        /// <summary>Send only this many body bytes (then stall or close).</summary>
        public int? SendBytes { get; init; }

        public int StallMs { get; init; }

        public static Answer Ok(byte[] body) => new(200, "OK", body);
    }
}
