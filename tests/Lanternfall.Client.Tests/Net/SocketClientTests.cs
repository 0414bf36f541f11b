/*
 * Checks SocketClient by what its sink receives and what the other end of a loopback connection
 * sees. Connect builds a client with a RecordingSink and starts connecting, and the test then
 * takes events off the sink in order: 101 for a connect, 104 for a reconnect, 0 for a message, 103
 * for a failed connect, 102 for a failed reconnect, a refused write or a lost connection. Scripted
 * peers send exact bytes to test framing and closing, while GameServer echoes frames or plays the
 * demo protocol. ExpectNothing at the end catches duplicate or late events.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lanternfall.Client.Net;
using Lanternfall.Engine;
using Lanternfall.Tools.DevServer.Game;

namespace Lanternfall.Client.Tests.Net;

/// <summary>The socket client over real loopback TCP, against a scripted peer or the development game server.</summary>
public class SocketClientTests
{
    // The client logs into the run that makes it.
    public SocketClientTests() => EngineLoop.Prepare();

    /// <summary>
    /// The window in which an unwanted event must not turn up. A longer one catches later strays
    /// but slows each test that waits it out.
    /// </summary>
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(300);

    /// <summary>
    /// The reader has to keep both a half-read length code and a half-read body between reads, and
    /// start clean after a delivery.
    /// </summary>
    [Fact]
    public void FrameSplitAcrossReadsInItsBodyAndInItsLengthCodeIsDeliveredOnce()
    {
        using var peer = new ScriptedPeer();
        var (client, sink) = Connect(peer.Port);
        var server = peer.Accept();
        sink.Expect(101);

        var body = Enumerable.Range(0, 200).Select(i => (byte)i).ToArray();
        var frame = FrameCodec.Frame(body);
        // A body of 5 bytes has the one-byte code 85, but 200 bytes need two, 40 C8. Without a
        // two-byte code, the first cut below would not fall inside the length.
        Assert.Equal("40C8", Convert.ToHexString(frame, 0, 2));
        // The pieces are 1, 49 and 152 bytes: half the length code, then its other half with 48
        // body bytes, then the remaining 152 body bytes.
        ScriptedPeer.SendInPieces(server, frame[..1], frame[1..50], frame[50..]);
        Assert.Equal(body, sink.ExpectMessage());

        // 85 announces five bytes and only three come with it. This second frame also shows that
        // nothing of the first one was left in the accumulator.
        ScriptedPeer.SendInPieces(server, Convert.FromHexString("85010203"), Convert.FromHexString("0405"));
        Assert.Equal("0102030405", Convert.ToHexString(sink.ExpectMessage()));
        sink.ExpectNothing(Quiet);
        Assert.True(client.IsConnected());
        client.Close();
    }

    /// <summary>
    /// One read can hold several frames, so the client must go on cutting until the bytes run out,
    /// and a zero length must not be taken for missing data.
    /// </summary>
    [Fact]
    public void SeveralFramesInOneReadAndAnEmptyBodyArriveAsSeparateEvents()
    {
        using var peer = new ScriptedPeer();
        var (client, sink) = Connect(peer.Port);
        var server = peer.Accept();
        var connected = sink.Expect(101);
        // The buffer that comes with event 101 is empty and open for writing, unlike the buffer of
        // a message, so an int written to it makes its length 4.
        Assert.False(connected.IsReadMode);
        Assert.Equal(0, connected.GetStreamLen());
        connected.WriteInt(1);
        Assert.Equal(4, connected.GetStreamLen());

        // Three frames in one send: 81 41, then 80 with no body, then 82 42 43.
        server.Send(Convert.FromHexString("8141" + "80" + "824243"));
        Assert.Equal("41", Convert.ToHexString(sink.ExpectMessage()));
        // The empty body still raises event 0, with a buffer in read mode that has nothing to
        // read.
        var empty = sink.Expect(0);
        Assert.True(empty.IsReadMode);
        Assert.Equal(0, empty.GetStreamLen());
        Assert.Equal("4243", Convert.ToHexString(sink.ExpectMessage()));
        client.Close();
    }

    /// <summary>
    /// A first byte that is no length code leaves no way to find the next frame, so the client
    /// gives up the connection itself.
    /// </summary>
    [Fact]
    public void InvalidFirstByteEndsTheConnectionWithTheUnreadCount()
    {
        using var log = new LogCapture();
        using var peer = new ScriptedPeer();
        var (client, sink) = Connect(peer.Port);
        var server = peer.Accept();
        sink.Expect(101);

        // 05 is not a valid first byte. The count in the failure text is 9: the bad byte, which is
        // not consumed, plus the eight after it. One send keeps them together, since the count
        // depends on what has been read.
        server.Send(Convert.FromHexString("05" + "0102030405060708"));
        Assert.Equal(" readLength, invalid number:9", sink.ExpectFailure(102));
        Assert.True(log.Contains(LogType.Info, " readLength, invalid number:9"));
        Assert.False(client.IsConnected());
        // The client closes its own end after the framing error; the peer has done nothing to end
        // the connection.
        Assert.True(ScriptedPeer.SeesClose(server));
        sink.ExpectNothing(Quiet);
    }

    /// <summary>
    /// An orderly close by the peer carries no socket error, so the event text is the fixed number
    /// 10101 and not a platform message.
    /// </summary>
    [Fact]
    public void ServerClosingTheConnectionIsEvent102With10101()
    {
        using var peer = new ScriptedPeer();
        var (client, sink) = Connect(peer.Port);
        var server = peer.Accept();
        sink.Expect(101);

        // Shutting down first ends the stream in order, in contrast to the reset test below.
        server.Shutdown(SocketShutdown.Both);
        server.Close();
        Assert.Equal("10101", sink.ExpectFailure(102));
        Assert.False(client.IsConnected());
        sink.ExpectNothing(Quiet);
    }

    [Fact]
    public void AResetConnectionIsEvent102WithThePlatformTextLoggedAsInformation()
    {
        using var log = new LogCapture();
        using var peer = new ScriptedPeer();
        var (client, sink) = Connect(peer.Port);
        var server = peer.Accept();
        sink.Expect(101);

        // Closing with a zero linger time sends a reset instead of an orderly close.
        server.LingerState = new LingerOption(true, 0);
        server.Close();
        // The expected text is made from the same error code at run time, because its wording
        // depends on the platform and language.
        var text = new SocketException((int)SocketError.ConnectionReset).Message;
        Assert.Equal(text, sink.ExpectFailure(102));
        Assert.True(log.Contains(LogType.Info, text));
        Assert.False(client.IsConnected());
        sink.ExpectNothing(Quiet);
    }

    /// <summary>
    /// The failure text is the Windows Sockets number for a refused connection on each platform,
    /// where a reset gives the platform's own text.
    /// </summary>
    [Fact]
    public void RefusedConnectionIsEvent103WithTheWindowsSocketsNumber()
    {
        var port = FreePort();
        var (client, sink) = Connect(port);
        Assert.Equal("10061", sink.ExpectFailure(103));
        Assert.False(client.IsConnected());

        // The same refusal is reported under another code: 103 belongs to ConnectServer, 102 to
        // ReConnectServer.
        client.ReConnectServer();
        Assert.Equal("10061", sink.ExpectFailure(102));
    }

    [Fact]
    public void HostThatDoesNotResolveIsEvent103WithThePlatformText()
    {
        var sink = new RecordingSink();
        // The resolver passed in throws the lookup error directly, so the test depends on no name
        // server.
        var client = new SocketClient(sink, _ => throw new SocketException((int)SocketError.HostNotFound));
        client.OnRegister();
        client.ConnectServer("no-such-host.invalid", 9802);
        Assert.Equal(new SocketException((int)SocketError.HostNotFound).Message, sink.ExpectFailure(103));

        // A reconnect reports the same kind of failure as event 102.
        client.ReConnectServer();
        Assert.Equal(new SocketException((int)SocketError.HostNotFound).Message, sink.ExpectFailure(102));
        sink.ExpectNothing(Quiet);
    }

    /// <summary>
    /// The two values lie just outside 0 to 65535. The set-up fails before a connection is tried,
    /// and that must reach the sink as an event and not the caller as an exception.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(65536)]
    public void APortOutsideTheTCPRangeFailsTheSetUpWithEvent103(int port)
    {
        var (client, sink) = Connect(port);
        // Only the word "port" is checked, since the rest of the text comes from the runtime.
        var text = sink.ExpectFailure(103);
        Assert.Contains("port", text, StringComparison.OrdinalIgnoreCase);
        Assert.False(client.IsConnected());

        client.ReConnectServer();
        // An identical text shows that the reconnect used the same bad port, so a failed set-up
        // still counts as the last host and port.
        Assert.Equal(text, sink.ExpectFailure(102));
        sink.ExpectNothing(Quiet);
    }

    [Fact]
    public void HostThatResolvesToNoAddressOnlyLogs()
    {
        using var log = new LogCapture();
        var sink = new RecordingSink();
        var asked = new List<string>();
        // The resolver notes each host it is asked for and gives an address to all but "empty", so
        // the list shows where the reconnect really went.
        var client = new SocketClient(sink, host =>
        {
            asked.Add(host);
            return host == "empty" ? [] : [IPAddress.Loopback];
        });
        client.OnRegister();
        client.ConnectServer("empty", 1);
        Assert.True(log.Contains(LogType.Error, "host invalid"));
        // An empty address list raises neither 103 nor 102; the error line in the log is its only
        // trace.
        sink.ExpectNothing(Quiet);

        // The failed connect did not become the last host: a reconnect still goes to "" and port 0.
        client.ReConnectServer();
        // The reconnect resolves to loopback, and a connect to port 0 there is refused.
        Assert.Equal("10061", sink.ExpectFailure(102));
        Assert.Equal(["empty", ""], asked);
    }

    [Fact]
    public void WritingBeforeAnyConnectIsEvent102AndSendsNothing()
    {
        using var log = new LogCapture();
        var sink = new RecordingSink();
        var client = NewClient(sink);
        Assert.False(client.IsConnected());
        // 81 01 is a complete, valid frame, so the missing connection is the only reason for the
        // failure.
        client.WriteMessage([0x81, 0x01]);
        Assert.True(log.Contains(LogType.Error, "client.connected----->>false"));
        Assert.Equal("client.Connected is false", sink.ExpectFailure(102));
    }

    /// <summary>
    /// A close asked for by the client itself is silent, where a close by the peer gives 102. Code
    /// that waits for 102 hears nothing after Close.
    /// </summary>
    [Fact]
    public void CloseWhileConnectedEndsTheReadLoopWithoutAnEvent()
    {
        using var peer = new ScriptedPeer();
        var (client, sink) = Connect(peer.Port);
        var server = peer.Accept();
        sink.Expect(101);
        Assert.True(client.IsConnected());

        client.Close();
        Assert.False(client.IsConnected());
        Assert.True(ScriptedPeer.SeesClose(server));
        sink.ExpectNothing(Quiet);

        // Closing again raises no event: the next one on the sink is the failure of the write that
        // follows.
        client.Close();
        client.WriteMessage([0x80]);
        Assert.Equal("client.Connected is false", sink.ExpectFailure(102));
    }

    /// <summary>
    /// SendMessage may return before the bytes are out, so Close has to let the queued frames leave
    /// before it ends the connection.
    /// </summary>
    [Fact]
    public void FramesSentRightBeforeACloseStillLeave()
    {
        using var peer = new ScriptedPeer();
        var (client, sink) = Connect(peer.Port);
        var server = peer.Accept();
        sink.Expect(101);

        for (var i = 0; i < 50; i++)
        {
            var frame = FrameOf([(byte)i]);
            client.SendMessage(frame);
            // SendMessage closes the buffer it is given, so a caller must build a new one for each
            // message.
            Assert.True(frame.IsClosed);
        }

        client.Close();
        // Each frame is the code 81 and one body byte, so 50 frames make 100 bytes, in the order
        // of the calls.
        var expected = Enumerable.Range(0, 50).SelectMany(i => new byte[] { 0x81, (byte)i }).ToArray();
        Assert.Equal(expected, ScriptedPeer.Receive(server, expected.Length));
        Assert.True(ScriptedPeer.SeesClose(server));
        sink.ExpectNothing(Quiet);
    }

    [Fact]
    public void ReconnectGoesToTheLastHostAndPortWithAnEmptyAccumulator()
    {
        using var peer = new ScriptedPeer();
        var (client, sink) = Connect(peer.Port);
        var first = peer.Accept();
        sink.Expect(101);

        // Half a frame on the old connection must not be glued to the first bytes of the new one.
        first.Send(Convert.FromHexString("8501"));
        // Gives the client time to read the half frame into its accumulator. Without the pause the
        // reconnect could come first and the test would prove nothing.
        Thread.Sleep(100);
        client.ReConnectServer();
        var second = peer.Accept();
        // A successful reconnect is 104, not 101. It is also the next event after the first 101,
        // so dropping the old connection raised no 102.
        sink.Expect(104);
        Assert.True(ScriptedPeer.SeesClose(first));

        // With the old 85 01 still in front, these two bytes would only add to an unfinished
        // five-byte body and no message would come.
        second.Send(Convert.FromHexString("8199"));
        Assert.Equal("99", Convert.ToHexString(sink.ExpectMessage()));

        client.SendMessage(Frame("after reconnect"));
        // 16 bytes are one length byte and the 15 characters of the text.
        Assert.Equal(FrameCodec.Frame("after reconnect"u8), ScriptedPeer.Receive(second, 16));
        sink.ExpectNothing(Quiet);
        client.Close();
    }

    /// <summary>
    /// ConnectServer on a connected client switches connections: the old one is closed without a
    /// 102 and the new one reports 101 as a first connect does.
    /// </summary>
    [Fact]
    public void AReplacedConnectionDeliversNothingMore()
    {
        using var peerA = new ScriptedPeer();
        using var peerB = new ScriptedPeer();
        var (client, sink) = Connect(peerA.Port);
        var a = peerA.Accept();
        sink.Expect(101);

        client.ConnectServer("127.0.0.1", peerB.Port);
        var b = peerB.Accept();
        sink.Expect(101);
        Assert.True(ScriptedPeer.SeesClose(a));

        b.Send(Convert.FromHexString("8142"));
        Assert.Equal("42", Convert.ToHexString(sink.ExpectMessage()));
        sink.ExpectNothing(Quiet);
        client.Close();
    }

    [Fact]
    public void AConnectAttemptReplacedBeforeItCompletesReportsNothing()
    {
        using var stalled = new StalledListener();
        using var peer = new ScriptedPeer();
        var (client, sink) = Connect(stalled.Port);
        // The silence shows that the first attempt is still pending, which the rest of the test
        // relies on.
        sink.ExpectNothing(Quiet);

        // The pending attempt is dropped; its completion (aborted) must neither report 103 nor touch the new one.
        client.ConnectServer("127.0.0.1", peer.Port);
        var server = peer.Accept();
        sink.Expect(101);
        server.Send(Convert.FromHexString("8142"));
        Assert.Equal("42", Convert.ToHexString(sink.ExpectMessage()));
        // Letting the stalled listener accept only now gives the dropped attempt a last chance to
        // report or to disturb the live connection.
        stalled.Release();
        sink.ExpectNothing(Quiet);
        Assert.True(client.IsConnected());
        client.Close();
    }

    [Fact]
    public void AHostThatNeverAnswersFailsAfterTheConnectTimeOutLikeARefusedOne()
    {
        using var log = new LogCapture();
        using var stalled = new StalledListener();
        var sink = new RecordingSink();
        // The Connect helper is not used here because it starts connecting at once, and the
        // time-out has to be set before that.
        var client = NewClient(sink);
        client.ConnectTimeout = TimeSpan.FromMilliseconds(400);
        client.ConnectServer("127.0.0.1", stalled.Port);
        // 10060 is the Windows Sockets number for a time-out. It arrives as 103 like a refusal, so
        // callers need no separate case.
        Assert.Equal("10060", sink.ExpectFailure(103));
        Assert.False(client.IsConnected());
        Assert.True(log.Contains(LogType.Info, "connect timed out after 0.4 s"));

        // The reconnect runs under the same time-out and ends the same way, only with code 102.
        client.ReConnectServer();
        Assert.Equal("10060", sink.ExpectFailure(102));
        sink.ExpectNothing(Quiet);
    }

    [Fact]
    public void AReconnectDuringAPendingConnectReportsOnlyItsOwnOutcome()
    {
        using var stalled = new StalledListener();
        var (client, sink) = Connect(stalled.Port);
        sink.ExpectNothing(Quiet);

        // The last host and port are known although the first attempt has not finished, so the
        // reconnect goes to the stalled listener too.
        client.ReConnectServer();
        // Released only after the reconnect, so the first attempt cannot succeed before it is
        // replaced. A 101 or 103 from it would show up in place of the 104.
        stalled.Release();
        sink.Expect(104);
        sink.ExpectNothing(Quiet);
        Assert.True(client.IsConnected());
        client.Close();
    }

    /// <summary>
    /// The echo server returns what it reads, so two frames mixed on the way out would come back
    /// with a wrong length, index or last byte.
    /// </summary>
    [Fact]
    public async Task FramesLeaveWholeAndInCallOrderWhenWritesOverlap()
    {
        await using var server = GameServer.StartOnLoopback(GameServerMode.Echo);
        var (client, sink) = Connect(server.LocalEndPoint.Port);
        sink.Expect(101);

        // Large frames written back to back, so that most writes start before the previous one finished.
        const int Count = 300;
        // One array serves all rounds. The index goes into its first four bytes and, cut to a
        // byte, into its last one: round 299 ends in 43. The frame must hold its own copy, or
        // later rounds would change frames still waiting to leave.
        var payload = new byte[20000];
        for (var i = 0; i < Count; i++)
        {
            BitConverter.TryWriteBytes(payload, i);
            payload[^1] = (byte)i;
            client.SendMessage(FrameOf(payload));
        }

        // Reading starts only after all 300 frames, about 6 MB, have been handed over, so the
        // client must go on receiving while it sends.
        for (var i = 0; i < Count; i++)
        {
            var body = sink.ExpectMessage();
            Assert.Equal(payload.Length, body.Length);
            Assert.Equal(i, BitConverter.ToInt32(body));
            Assert.Equal((byte)i, body[^1]);
        }

        client.Close();
    }

    [Fact]
    public async Task LargeAndSmallFramesMixedLeaveWholeAndInCallOrder()
    {
        await using var server = GameServer.StartOnLoopback(GameServerMode.Echo);
        var (client, sink) = Connect(server.LocalEndPoint.Port);
        sink.Expect(101);

        // Sizes on both sides of what is copied together into one send, a lone frame far beyond it included.
        int[] sizes = [1, 40000, 3, 33000, 32767, 32768, 200000, 5, 0, 65536, 70000, 7, 9, 11];
        // Each body is filled with its index, so a byte that strayed from a neighbouring frame is
        // noticed.
        for (var i = 0; i < sizes.Length; i++)
        {
            var body = new byte[sizes[i]];
            Array.Fill(body, (byte)i);
            client.SendMessage(FrameOf(body));
        }

        for (var i = 0; i < sizes.Length; i++)
        {
            var body = sink.ExpectMessage();
            // For the body of size 0 the length is the whole check, as the loop over its bytes has
            // nothing to test.
            Assert.Equal(sizes[i], body.Length);
            Assert.All(body, b => Assert.Equal((byte)i, b));
        }

        sink.ExpectNothing(Quiet);
        client.Close();
    }

    /// <summary>
    /// Overlapping calls from different threads have no order among themselves, so the test asks
    /// only for whole frames and for call order within each thread.
    /// </summary>
    [Fact]
    public async Task FramesFromSeveralThreadsEachArriveWhole()
    {
        await using var server = GameServer.StartOnLoopback(GameServerMode.Echo);
        var (client, sink) = Connect(server.LocalEndPoint.Port);
        sink.Expect(101);

        const int Threads = 4;
        const int PerThread = 100;
        // Parallel.For returns when all the senders are done, so the reading below starts with
        // everything handed over.
        Parallel.For(0, Threads, t =>
        {
            for (var i = 0; i < PerThread; i++)
            {
                // The body carries its sender in the filler, its index in the first four bytes and
                // the index again in its length. Index 7 from sender 2 is 307 bytes long and ends
                // in 2.
                var body = new byte[300 + i];
                Array.Fill(body, (byte)t);
                BitConverter.TryWriteBytes(body, i);
                client.WriteMessage(FrameCodec.Frame(body));
            }
        });

        // The index expected next from each sender.
        var next = new int[Threads];
        for (var n = 0; n < Threads * PerThread; n++)
        {
            var body = sink.ExpectMessage();
            var t = body[^1];
            var i = BitConverter.ToInt32(body);
            // Compares and then advances the sender's counter, so a lost, repeated or overtaken
            // frame fails here.
            Assert.Equal(next[t]++, i);
            Assert.Equal(300 + i, body.Length);
            // The first four bytes hold the index, which was written over the filler, so they are
            // left out.
            Assert.All(body.Skip(4), b => Assert.Equal(t, b));
        }

        client.Close();
    }

    /// <summary>
    /// All samples share one connection, so a sample must take its own frames off the sink before
    /// the next begins, and the samples have to run on one thread.
    /// </summary>
    [Fact]
    public void RandomFrameStreamsInRandomPiecesArriveOnceEachInOrder()
    {
        using var peer = new ScriptedPeer();
        var (client, sink) = Connect(peer.Port);
        var server = peer.Accept();
        sink.Expect(101);

        var bodies = CsCheck.Gen.Byte.Array[0, 500].Array[1, 20];
        var pieces = CsCheck.Gen.Int[1, 700].Array[1, 30];
        CsCheck.Check.Sample(CsCheck.Gen.Select(bodies, pieces), (frames, cuts) =>
        {
            var stream = frames.SelectMany(f => FrameCodec.Frame(f)).ToArray();
            var offset = 0;
            var cut = 0;
            while (offset < stream.Length)
            {
                // The cuts are used in turn and start over when they run out; the last piece takes
                // what is left. A stream of 520 bytes with cuts 300 and 50 goes out as 300, 50 and
                // 170.
                var n = Math.Min(cuts[cut++ % cuts.Length], stream.Length - offset);
                server.Send(stream, offset, n, SocketFlags.None);
                offset += n;
                // A short pause after every third piece lets the client read in between; otherwise
                // the pieces would tend to merge into large reads.
                if (cut % 3 == 0)
                {
                    Thread.Sleep(1);
                }
            }

            foreach (var body in frames)
            {
                Assert.Equal(body, sink.ExpectMessage());
            }
        }, iter: 40, threads: 1);

        sink.ExpectNothing(TimeSpan.FromMilliseconds(100));
        client.Close();
    }

    [Fact]
    public void RandomGarbageGivesOnlyMessagesThenOneFailureAndNeverHangs()
    {
        var garbage = CsCheck.Gen.Byte.Array[1, 3000];
        // Each sample ends its connection, so it needs its own peer and client, unlike the test
        // above.
        CsCheck.Check.Sample(garbage, bytes =>
        {
            using var peer = new ScriptedPeer();
            var (client, sink) = Connect(peer.Port);
            var server = peer.Accept();
            sink.Expect(101);
            server.Send(bytes);
            // Random bytes may announce a body longer than what follows. Ending the stream keeps
            // the client from waiting for the rest.
            server.Shutdown(SocketShutdown.Both);
            server.Close();

            // Whatever the bytes, the stream ends in exactly one 102: a framing error or the close.
            while (true)
            {
                var (code, buffer) = sink.Next();
                // Random bytes can happen to form valid frames, so messages before the failure are
                // allowed and skipped.
                if (code == 0)
                {
                    continue;
                }

                Assert.Equal(102, code);
                var text = RecordingSink.FailureText(buffer);
                Assert.True(text == "10101" || text.StartsWith(" readLength, invalid number:", StringComparison.Ordinal), text);
                break;
            }

            Assert.False(client.IsConnected());
            // A shorter wait than Quiet, because it is repeated for each of the 40 samples.
            sink.ExpectNothing(TimeSpan.FromMilliseconds(30));
        }, iter: 40, threads: 1);
    }

    [Fact]
    public async Task DemoServerAnswersALoginAndAChatInTheByteBufferEncodings()
    {
        await using var server = GameServer.StartOnLoopback(GameServerMode.Demo);
        var (client, sink) = Connect(server.LocalEndPoint.Port);
        sink.Expect(101);

        var login = new ByteBuffer();
        login.WriteShort(DemoMessages.LoginRequest);
        login.WriteString("lantern");
        client.SendMessage(FrameOf(login.ToBytes()));
        // The fields carry no names, so they must be read in the order the server wrote them. The
        // balance that follows the last long is left to LoggedIn.
        var answer = new ByteBuffer(sink.ExpectMessage());
        Assert.Equal(DemoMessages.LoginResponse, answer.ReadShort());
        Assert.Equal(DemoMessages.LoginAccepted, answer.ReadInt());
        var playerId = answer.ReadLong();
        Assert.True(playerId > 0);
        Assert.Equal("lantern", answer.ReadString());
        Assert.Contains("lantern", answer.ReadString(), StringComparison.Ordinal);
        Assert.True(answer.ReadLong() > 0);

        var chat = new ByteBuffer();
        chat.WriteShort(DemoMessages.ChatRequest);
        // Text outside ASCII shows that the string length and encoding agree on both sides.
        chat.WriteString("你好, 灯火");
        client.SendMessage(FrameOf(chat.ToBytes()));
        // The sender receives its own chat line back, marked with the player id and name from the
        // login.
        var notify = new ByteBuffer(sink.ExpectMessage());
        Assert.Equal(DemoMessages.ChatNotify, notify.ReadShort());
        Assert.Equal(playerId, notify.ReadLong());
        Assert.Equal("lantern", notify.ReadString());
        Assert.Equal("你好, 灯火", notify.ReadString());
        client.Close();
    }

    [Fact]
    public async Task DemoServerRefusesChatBeforeLoginAndUnknownMessages()
    {
        await using var server = GameServer.StartOnLoopback(GameServerMode.Demo);
        var (client, sink) = Connect(server.LocalEndPoint.Port);
        sink.Expect(101);

        var chat = new ByteBuffer();
        chat.WriteShort(DemoMessages.ChatRequest);
        chat.WriteString("hello");
        client.SendMessage(FrameOf(chat.ToBytes()));
        var refusal = new ByteBuffer(sink.ExpectMessage());
        Assert.Equal(DemoMessages.ErrorNotify, refusal.ReadShort());
        // A refusal repeats the id of the refused request before its reason, so a client can tell
        // which request failed.
        Assert.Equal(DemoMessages.ChatRequest, refusal.ReadShort());
        Assert.Equal("log in first", refusal.ReadString());

        // The second request on the same connection shows that a refusal does not end it.
        var unknown = new ByteBuffer();
        unknown.WriteShort(4242);
        client.SendMessage(FrameOf(unknown.ToBytes()));
        var answer = new ByteBuffer(sink.ExpectMessage());
        Assert.Equal(DemoMessages.ErrorNotify, answer.ReadShort());
        Assert.Equal(4242, answer.ReadShort());
        client.Close();
    }

    [Fact]
    public async Task DemoServerSellsGoodsForTheGemsAPlayerHasAndRefusesPastThem()
    {
        await using var server = GameServer.StartOnLoopback(GameServerMode.Demo);
        var (client, sink) = LoggedIn(server);

        // (goods, price) -> (result, balance): bought while the gems last, refused past them, refused when out of range.
        (int Goods, int Price, short Id, int Result, int Gems)[] cases =
        [
            (7, 4000, DemoMessages.BuyResponse, DemoMessages.BuyDone, DemoMessages.StartingGems - 4000),
            (8, 1001, DemoMessages.BuyResponse, DemoMessages.BuyRefused, DemoMessages.StartingGems - 4000),
            (9, 1000, DemoMessages.BuyResponse, DemoMessages.BuyDone, 0),
            (10, 0, DemoMessages.ErrorNotify, 0, 0),
            (11, DemoMessages.MaxPrice + 1, DemoMessages.ErrorNotify, 0, 0),
        ];
        // The cases share one balance, so their order matters. After 4000 are spent, 1001 is one
        // gem too many and leaves the balance as it was, and 1000 then empties it.
        foreach (var c in cases)
        {
            if (Ask(client, sink, DemoMessages.BuyRequest, c.Id, b =>
            {
                b.WriteInt(c.Goods);
                b.WriteInt(c.Price);
            }) is { } reply)
            {
                // The reads run from left to right, which must match the order of the fields in
                // the answer: result, goods, balance.
                Assert.Equal((c.Result, c.Goods, c.Gems), (reply.ReadInt(), reply.ReadInt(), reply.ReadInt()));
            }
        }

        client.Close();
    }

    [Fact]
    public async Task DemoServerCreditsAPaidOrderOnceAndRefusesOrdersOutOfRange()
    {
        await using var server = GameServer.StartOnLoopback(GameServerMode.Demo);
        var (client, sink) = LoggedIn(server);

        // (order, yuan) -> (answer, result, balance): credited once, the same order again refused, bad orders refused.
        var credited = DemoMessages.StartingGems + (6 * DemoMessages.GemsPerYuan);
        (string Order, int Amount, short Id, int Result, int Gems)[] cases =
        [
            ("demo-1", 6, DemoMessages.RechargeResponse, DemoMessages.RechargeCredited, credited),
            ("demo-1", 6, DemoMessages.RechargeResponse, DemoMessages.RechargeRefused, credited),
            ("", 6, DemoMessages.ErrorNotify, 0, 0),
            (new string('x', DemoMessages.MaxOrderLength + 1), 6, DemoMessages.ErrorNotify, 0, 0),
            ("demo-2", 0, DemoMessages.ErrorNotify, 0, 0),
            ("demo-3", DemoMessages.MaxRechargeAmount + 1, DemoMessages.ErrorNotify, 0, 0),
        ];
        // The order of the cases matters: the second repeats the first order and must find it
        // already credited, so the balance stays the same. The others miss a limit by one: an
        // order text that is empty or one character too long, an amount of 0 or one above the
        // maximum.
        foreach (var c in cases)
        {
            if (Ask(client, sink, DemoMessages.RechargeRequest, c.Id, b =>
            {
                b.WriteString(c.Order);
                b.WriteInt(c.Amount);
            }) is { } reply)
            {
                Assert.Equal((c.Result, c.Order, c.Gems), (reply.ReadInt(), reply.ReadString(), reply.ReadInt()));
            }
        }

        client.Close();
    }

    // Sends a request and checks the answer's id: the rest of the answer, or null for the server's refusal of it.
    private static ByteBuffer? Ask(SocketClient client, RecordingSink sink, short request, short answer, Action<ByteBuffer> fields)
    {
        var message = new ByteBuffer();
        message.WriteShort(request);
        // The caller's fields go in after the id, since the server reads the id first to know what
        // follows.
        fields(message);
        client.SendMessage(FrameOf(message.ToBytes()));
        var reply = new ByteBuffer(sink.ExpectMessage());
        Assert.Equal(answer, reply.ReadShort());
        if (answer != DemoMessages.ErrorNotify)
        {
            return reply;
        }

        // The reason text after the id is left unread, so callers learn only that the request was
        // refused.
        Assert.Equal(request, reply.ReadShort());
        return null;
    }

    // A client logged in to the demo server as "lantern", with the starting gems.
    private static (SocketClient Client, RecordingSink Sink) LoggedIn(GameServer server)
    {
        var (client, sink) = Connect(server.LocalEndPoint.Port);
        sink.Expect(101);
        var login = new ByteBuffer();
        login.WriteShort(DemoMessages.LoginRequest);
        login.WriteString("lantern");
        client.SendMessage(FrameOf(login.ToBytes()));
        var answer = new ByteBuffer(sink.ExpectMessage());
        Assert.Equal(DemoMessages.LoginResponse, answer.ReadShort());
        Assert.Equal(DemoMessages.LoginAccepted, answer.ReadInt());
        // These four reads only move past player id, name, greeting and a long to reach the
        // balance behind them.
        answer.ReadLong();
        answer.ReadString();
        answer.ReadString();
        answer.ReadLong();
        Assert.Equal(DemoMessages.StartingGems, answer.ReadInt());
        return (client, sink);
    }

    private static SocketClient NewClient(RecordingSink sink)
    {
        var client = new SocketClient(sink);
        client.OnRegister();
        return client;
    }

    /// <summary>
    /// Returns without waiting for the outcome, which comes to the sink as an event. This is what
    /// lets tests use it with refused, invalid and stalled ports.
    /// </summary>
    private static (SocketClient Client, RecordingSink Sink) Connect(int port)
    {
        var sink = new RecordingSink();
        var client = NewClient(sink);
        client.ConnectServer("127.0.0.1", port);
        return (client, sink);
    }

    /// <summary>A frame buffer the way the network manager builds one.</summary>
    private static ByteBuffer FrameOf(byte[] body)
    {
        var frame = new ByteBuffer();
        frame.WriteLength(body.Length);
        // The length code is already written, so the body goes in without a length of its own; a
        // second one would be counted as body bytes.
        frame.WriteBytesWithoutLen(body);
        return frame;
    }

    private static ByteBuffer Frame(string text) => FrameOf(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Port 0 lets the system choose a port. The listener is gone when the method returns, so a
    /// connect to that port is refused.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
