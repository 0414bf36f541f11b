using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Lanternfall.Client.Net;
using Lanternfall.Engine;

namespace Lanternfall.Bench.Net;

/// <summary>
/// Loopback echo of 100-byte frames, 100 in flight per round: through the socket client (frames built with
/// the byte buffer as the network manager builds them, cut from the stream in its read completions and
/// queued as events) against a plain length-prefixed echo on a NetworkStream, written frame by frame and
/// batched. Goal: at least 0.8 times the batched echo's messages per second (a time ratio of at most 1.25
/// against it) and at most twice its allocation per message.
/// </summary>
[MemoryDiagnoser]
public class EchoBenchmark
{
    private const int Frames = 100;
    private const int BodyLength = 100;

    private readonly byte[] body = new byte[BodyLength];
    private LoopbackEchoServer server = null!;
    private CountingSink sink = null!;
    private SocketClient client = null!;
    private Socket rawSocket = null!;
    private NetworkStream rawStream = null!;
    private BufferedStream rawReader = null!;
    private byte[] rawFrame = null!;
    private byte[] rawRound = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The client lives in an engine run, as in the game: its completions log into the run that connected.
        EngineLoop.Prepare();
        Random.Shared.NextBytes(body);
        server = new LoopbackEchoServer();

        sink = new CountingSink();
        client = new SocketClient(sink);
        client.OnRegister();
        client.ConnectServer("127.0.0.1", server.Port);
        var waited = 0;
        while (!client.IsConnected() && waited++ < 500)
        {
            Thread.Sleep(10);
        }

        if (!client.IsConnected())
        {
            throw new InvalidOperationException("the socket client did not connect to the echo server");
        }

        rawSocket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
        rawSocket.Connect(new IPEndPoint(IPAddress.Loopback, server.Port));
        rawStream = new NetworkStream(rawSocket, ownsSocket: true);
        rawReader = new BufferedStream(rawStream, 8192);
        rawFrame = new byte[1 + BodyLength];
        rawFrame[0] = 0x80 + BodyLength;
        body.CopyTo(rawFrame, 1);
        rawRound = new byte[Frames * rawFrame.Length];
        for (var i = 0; i < Frames; i++)
        {
            rawFrame.CopyTo(rawRound, i * rawFrame.Length);
        }

        // One round each before measuring, so that a broken path fails here and not as a figure.
        SocketClientEcho();
        SocketClientEchoPolled();
        RawNetworkStreamEcho();
        RawNetworkStreamBatchedEcho();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client.Close();
        rawReader.Dispose();
        server.Dispose();
        if (sink.Failures > 0)
        {
            throw new InvalidOperationException($"{sink.Failures} failure events during the run");
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public int RawNetworkStreamEcho()
    {
        for (var i = 0; i < Frames; i++)
        {
            rawStream.Write(rawFrame);
        }

        return ReadRawEchoes();
    }

    /// <summary>
    /// The raw echo with the round's frames written in one call, as the socket client coalesces them: shows
    /// what the framing and the event hand-over cost beyond the bare socket.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public int RawNetworkStreamBatchedEcho()
    {
        rawStream.Write(rawRound);
        return ReadRawEchoes();
    }

    /// <summary>The client with the benchmark thread asleep on the queue until the round is back.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public int SocketClientEcho()
    {
        SendRound();
        sink.Wait();
        return Frames;
    }

    /// <summary>
    /// The client with the benchmark thread polling the queue, as the game's frame loop drains it every frame
    /// and never sleeps on it; the raw echoes' blocked reads are woken by the kernel, which this leaves to both.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public int SocketClientEchoPolled()
    {
        SendRound();
        sink.Poll();
        return Frames;
    }

    private void SendRound()
    {
        sink.Expect(Frames);
        for (var i = 0; i < Frames; i++)
        {
            // A frame as the network manager builds one: a write-mode buffer holding the length code and the
            // body, handed to the client, which copies it into its send block and closes it.
            var frame = new ByteBuffer();
            frame.WriteLength(BodyLength);
            frame.WriteBytesWithoutLen(body);
            client.SendMessage(frame);
        }
    }

    private int ReadRawEchoes()
    {
        var total = 0;
        for (var i = 0; i < Frames; i++)
        {
            var code = rawReader.ReadByte();
            if (code < 0x80)
            {
                throw new InvalidDataException("unexpected length code");
            }

            var received = new byte[code - 0x80];
            rawReader.ReadExactly(received);
            total += received.Length;
        }

        return total;
    }
}
