/*
 * Tests the network manager's event queue and its connection. Events enter through AddEvent, from
 * the test or from the socket client, and wait until Update drains them into a RecordingDelivery,
 * whose call list shows what was delivered and in what order. Some tests add events by hand and
 * need no Init; those that connect call Init first, then SendConect, and pump Update through
 * DrainUntil because nothing is delivered between drains. The far end is either a ScriptedPeer,
 * where the test handles raw bytes, or the echo game server.
 */
using System.Diagnostics;
using Lanternfall.Client.Net;
using Lanternfall.Engine;
using Lanternfall.Tools.DevServer.Game;

namespace Lanternfall.Client.Tests.Net;

public class CNetworkManagerTests
{
    // The client logs into the run that makes it.
    public CNetworkManagerTests() => EngineLoop.Prepare();

    /// <summary>
    /// Nine events go in and eight come out: code 7 has no handler and vanishes without disturbing
    /// its neighbours. Code 0 is a message and 102 passes its text on, while 101, 103, 104 and 105
    /// pass only their code, so the text given with 103 is lost.
    /// </summary>
    [Fact]
    public void DrainDeliversEveryCodeInTheOrderAddedAndDropsUnknownCodes()
    {
        using var log = new LogCapture();
        var delivery = new RecordingDelivery();
        var manager = new CNetworkManager(delivery);
        manager.AddEvent(0, new ByteBuffer([0x01]));
        manager.AddEvent(101, new ByteBuffer());
        manager.AddEvent(102, Text("connection reset"));
        manager.AddEvent(103, Text("not passed on"));
        manager.AddEvent(7, new ByteBuffer());
        manager.AddEvent(104, new ByteBuffer());
        manager.AddEvent(105, null);
        // An empty payload is accepted for 102 and gives an empty reason, unlike a payload whose
        // bytes cannot be read as text.
        manager.AddEvent(102, new ByteBuffer());
        manager.AddEvent(0, null);

        manager.Update();

        Assert.Equal(
            [
                "ProtocolManager.recieve(01)",
                "onConnectServer(101)",
                "OnConnectException(connection reset)",
                "onDisconnectServer(103)",
                "OnReconnectServer(104)",
                "onUserDisconnectServer(105)",
                "OnConnectException()",
                "ProtocolManager.recieve(nil)",
            ],
            delivery.Calls);
        Assert.True(log.Contains(LogType.Info, "reconnect success"));

        // A second drain must find nothing, which shows that delivered events have left the queue.
        delivery.Calls.Clear();
        manager.Update();
        Assert.Empty(delivery.Calls);
    }

    [Fact]
    public void FailureTextOfAnyLengthCodeWidthArrivesWhole()
    {
        var delivery = new RecordingDelivery();
        var manager = new CNetworkManager(delivery);
        // Each of the 66 characters takes three UTF-8 bytes, so 66 * 3 + 2 = 200 bytes, too long
        // for a one-byte length code.
        var text = string.Concat(Enumerable.Repeat("灯", 66)) + "ab";
        Assert.Equal(200, System.Text.Encoding.UTF8.GetByteCount(text));
        manager.AddEvent(102, Text(text));
        manager.Update();
        Assert.Equal([$"OnConnectException({text})"], delivery.Calls);
    }

    [Fact]
    public void EventsAddedWhileDrainingWaitForTheNextDrain()
    {
        var delivery = new RecordingDelivery();
        var manager = new CNetworkManager(delivery);
        var added = false;
        delivery.OnMessage = _ =>
        {
            // The message added below runs this handler again in the second drain; without the
            // flag it would add two more events then.
            if (added)
            {
                return;
            }

            added = true;
            manager.AddEvent(105, new ByteBuffer());

            // And one from another thread, as a read completion would.
            var thread = new Thread(() => manager.AddEvent(0, new ByteBuffer([0x02])));
            thread.Start();
            // Joining fixes the order, 105 before 02. It also shows that AddEvent does not wait
            // for the drain, which is still inside this handler; if it did, the join would hang.
            thread.Join();
        };
        manager.AddEvent(0, new ByteBuffer([0x01]));
        manager.AddEvent(101, new ByteBuffer());

        manager.Update();
        Assert.Equal(["ProtocolManager.recieve(01)", "onConnectServer(101)"], delivery.Calls);

        manager.Update();
        Assert.Equal(
            ["ProtocolManager.recieve(01)", "onConnectServer(101)", "onUserDisconnectServer(105)", "ProtocolManager.recieve(02)"],
            delivery.Calls);
    }

    [Fact]
    public void AFloodingServerIsReadOnlyAsFastAsTheFramesDrainIt()
    {
        // The peer writes one-byte frames as fast as the connection takes them, 1.5 million of them in all.
        const int Frames = 1_500_000;
        const long Limit = 64 * 1024;
        using var peer = new ScriptedPeer();
        var delivery = new RecordingDelivery { CountMessagesOnly = true };
        var manager = new CNetworkManager(delivery);
        manager.Init();
        manager.QueueLimitBytes = Limit;
        manager.SendConect("127.0.0.1", peer.Port);
        var server = peer.Accept();
        // Waits for the connect event. It is still written to Calls, since CountMessagesOnly
        // affects messages alone.
        DrainUntil(manager, delivery, 1);
        // The flood needs its own thread because Send blocks once the client stops reading and the
        // socket buffers are full.
        var flood = new Thread(() =>
        {
            var chunk = new byte[64 * 1024];
            for (var i = 0; i < chunk.Length; i += 2)
            {
                // 0x81 is the length code for a one-byte body, so a frame is two bytes and a 64
                // KiB chunk holds 32,768 of them.
                chunk[i] = 0x81;
                chunk[i + 1] = (byte)i;
            }

            // A socket error ends the flood quietly, since an exception escaping this thread would
            // end the whole test process. The loop below then fails on its clock, with the number
            // of messages that came through.
            try
            {
                for (var sent = 0L; sent < Frames * 2L; sent += chunk.Length)
                {
                    // The last piece is cut to what remains of the 3,000,000 bytes: after 45 full
                    // chunks that is 50,880, an even number, so no frame is split at the end.
                    server.Send(chunk, (int)Math.Min(chunk.Length, (Frames * 2L) - sent), System.Net.Sockets.SocketFlags.None);
                }
            }
            catch (System.Net.Sockets.SocketException)
            {
            }
        });
        flood.Start();

        // One read's frames always get in, so the queue may pass the bound by at most that much.
        var slack = (SocketClient.MAX_READ / 2) * (CNetworkManager.EventOverheadBytes + 1);
        // Each queued event counts for at least the overhead, so dividing the fullest allowed
        // queue by it bounds what one drain can deliver.
        var mostPerFrame = (Limit + slack) / CNetworkManager.EventOverheadBytes;
        var clock = Stopwatch.StartNew();
        long peak = 0;
        var frames = 0;
        while (delivery.MessageCount < Frames)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(120), $"only {delivery.MessageCount} of {Frames} messages after {frames} frames");
            // Measured before the drain, after the reader has had the pause to refill the queue.
            var queued = manager.QueuedBytes;
            peak = Math.Max(peak, queued);
            Assert.True(queued <= Limit + slack, $"the queue holds {queued} bytes, bound {Limit}");
            var before = delivery.MessageCount;
            manager.Update();
            Assert.True(delivery.MessageCount - before <= mostPerFrame, $"one frame delivered {delivery.MessageCount - before} messages");
            frames++;
            Thread.Sleep(1);
        }

        flood.Join();
        Assert.Equal(Frames, delivery.MessageCount);
        // Together with the bound on each drain, this shows that the flood was spread over many
        // frames and not taken in at once.
        Assert.True(frames > 20, $"{frames} frames");
        manager.CloseConnect();
    }

    [Fact]
    public void ADrainStopsWhenItsTimeBudgetIsSpentAndTheRestFollowsInLaterFramesInOrderWithReadingHeld()
    {
        const int Count = 40;
        var delivery = new RecordingDelivery();
        // With a 5 ms budget, messages can start at about 0, 2 and 4 ms; the third ends past 5 ms,
        // so no fourth starts.
        var manager = new CNetworkManager(delivery) { DeliveryBudget = TimeSpan.FromMilliseconds(5) };

        // Each message takes at least 2 ms, as a heavy Lua handler would: at most three fit in the budget.
        delivery.OnMessage = _ =>
        {
            var started = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(started) < TimeSpan.FromMilliseconds(2))
            {
            }
        };
        for (var i = 0; i < Count; i++)
        {
            manager.AddEvent(0, new ByteBuffer([(byte)i]));
        }

        // The queue is over its bound, so the socket client would hold its reading.
        manager.QueueLimitBytes = manager.QueuedBytes / 2;
        // Stays at -1 until the manager calls back; then it holds the number of messages delivered
        // by that moment.
        var resumedAt = -1L;
        // True means that reading is held and the callback is kept for later.
        Assert.True(((INetworkEventSink)manager).HoldReadingWhileFull(() => resumedAt = delivery.Calls.Count));

        var frames = 0;
        while (delivery.Calls.Count < Count)
        {
            var before = delivery.Calls.Count;
            manager.Update();
            frames++;
            // At least one message per drain guarantees progress even when a single handler uses
            // up the budget.
            Assert.InRange(delivery.Calls.Count - before, 1, 3);
            if (resumedAt < 0)
            {
                // The bound is half the starting queue and reading resumes at half the bound, a
                // quarter of the start. With 40 equal messages that leaves 10 queued, so the
                // callback is due after about 30 deliveries.
                Assert.True(manager.QueuedBytes > manager.QueueLimitBytes / 2, "reading held back although the queue came down to half its bound");
            }
        }

        // At three per drain 40 messages need 14 drains, just above the lower limit of 40 / 3 =
        // 13; at one per drain they need 40.
        Assert.InRange(frames, Count / 3, Count);
        Assert.Equal(Enumerable.Range(0, Count).Select(i => $"ProtocolManager.recieve({i:X2})"), delivery.Calls);
        Assert.InRange(resumedAt, Count / 2, Count - 1);
    }

    [Fact]
    public void AFailureEventWhosePayloadHoldsNoTextNamesTheEvent()
    {
        var delivery = new RecordingDelivery();
        var manager = new CNetworkManager(delivery);
        // 05 is not a valid first byte of a length code, so the text cannot be read and Update
        // throws. The bad event is already off the queue, so the next drain goes on with 101.
        manager.AddEvent(102, new ByteBuffer([0x05, 0x01]));
        manager.AddEvent(101, new ByteBuffer());
        var error = Assert.Throws<InvalidDataException>(manager.Update);
        Assert.Equal("network event 102 (Exception): its payload holds no failure text written with WriteUTF:  ReadLength, invalid number:5", error.Message);
        manager.Update();
        Assert.Equal(["onConnectServer(101)"], delivery.Calls);
    }

    [Fact]
    public void AConnectTimeOutBeyondADayIsAnErrorAndTheDefaultIsUsed()
    {
        // Found by fuzzing (fuzz/corpus/settings): the time-out threw an OverflowException out of Init.
        using var log = new LogCapture();
        // The settings are shared by the whole process, so the finally block puts back an empty
        // set; otherwise later tests would read this value.
        Lanternfall.Client.Boot.CGameUtil.Configure(new Dictionary<string, string> { [CNetworkManager.ConnectTimeoutSetting] = "99999999999999" });
        try
        {
            var manager = new CNetworkManager(new RecordingDelivery());
            manager.Init();
            Assert.True(log.Contains(LogType.Error, "setting NetConnectTimeoutSeconds must be a positive whole number up to 86400, got '99999999999999'; using 10"));
            manager.CloseConnect();
        }
        finally
        {
            Lanternfall.Client.Boot.CGameUtil.Configure(new Dictionary<string, string>());
        }
    }

    [Fact]
    public void AMessageTooLargeForAFrameNamesTheLimit()
    {
        using var log = new LogCapture();
        var manager = new CNetworkManager(new RecordingDelivery());
        manager.Init();
        var buffer = new ByteBuffer();
        // MaxLength is 536,870,911, or 2^29 - 1, so this body is one byte over and the test really
        // allocates half a gigabyte.
        buffer.WriteBytesWithoutLen(new byte[ByteBuffer.MaxLength + 1]);
        var error = Assert.Throws<ArgumentException>(() => manager.SendMessage(buffer));
        Assert.Equal(" WriteLength, invalid len:536870912", error.Message);
        Assert.True(log.Contains(LogType.Error, "a message body holds at most 536,870,911 bytes (the frame's length code); this one has 536870912"));
    }

    [Fact]
    public void AFailingDeliveryPropagatesAndLeavesTheRestForTheNextDrain()
    {
        // The recording delivery notes the call before it throws, so the failed event appears in
        // Calls. It appears once only: the manager does not deliver it again.
        var delivery = new RecordingDelivery { FailNextConnect = new InvalidOperationException("lua error") };
        var manager = new CNetworkManager(delivery);
        manager.AddEvent(101, new ByteBuffer());
        manager.AddEvent(0, new ByteBuffer([0x03]));

        Assert.Equal("lua error", Assert.Throws<InvalidOperationException>(manager.Update).Message);
        Assert.Equal(["onConnectServer(101)"], delivery.Calls);

        manager.Update();
        Assert.Equal(["onConnectServer(101)", "ProtocolManager.recieve(03)"], delivery.Calls);
    }

    [Fact]
    public void BeforeInitTheConnectionMembersFailAnd105StillReachesLua()
    {
        var delivery = new RecordingDelivery();
        var manager = new CNetworkManager(delivery);
        Assert.Throws<InvalidOperationException>(() => manager.SendConect("127.0.0.1", 1));
        Assert.Throws<InvalidOperationException>(manager.SendReconnect);
        Assert.Throws<InvalidOperationException>(() => manager.SendMessage(new ByteBuffer()));
        Assert.Throws<InvalidOperationException>(manager.CloseConnect);
        Assert.Throws<InvalidOperationException>(() => manager.IsConnected());

        // With no connection to close, 105 must still be delivered without the exception that
        // CloseConnect gives above.
        manager.AddEvent(105, new ByteBuffer());
        manager.Update();
        Assert.Equal(["onUserDisconnectServer(105)"], delivery.Calls);
    }

    [Fact]
    public void SeparateInstancesHaveSeparateQueues()
    {
        var a = new RecordingDelivery();
        var b = new RecordingDelivery();
        var first = new CNetworkManager(a);
        var second = new CNetworkManager(b);
        first.AddEvent(101, new ByteBuffer());
        second.Update();
        Assert.Empty(b.Calls);
        first.Update();
        Assert.Single(a.Calls);
        Assert.Same(CNetworkManager.Inst, CNetworkManager.Inst);
        Assert.NotSame(CNetworkManager.Inst, new CNetworkManager());
    }

    /// <summary>
    /// The length code grows with the body: one byte of 0x80 + length (10 gives 8A), two bytes of
    /// 0x4000 + length (200 is C8, giving 40C8), or four bytes of 0x20000000 + length (20000 is
    /// 4E20).
    /// </summary>
    [Theory]
    [InlineData(0, "80")]
    [InlineData(10, "8A")]
    [InlineData(200, "40C8")]
    [InlineData(20000, "20004E20")]
    public void SendMessageFramesTheWholeBufferAndLeavesItOpen(int length, string code)
    {
        using var peer = new ScriptedPeer();
        var delivery = new RecordingDelivery();
        var manager = new CNetworkManager(delivery);
        manager.Init();
        manager.SendConect("127.0.0.1", peer.Port);
        var server = peer.Accept();
        DrainUntil(manager, delivery, 1);
        Assert.Equal(["onConnectServer(101)"], delivery.Calls);
        Assert.True(manager.IsConnected());

        // The cast wraps at 256, giving a varied pattern in which shifted or missing bytes show
        // up.
        var body = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        var buffer = new ByteBuffer();
        buffer.WriteBytesWithoutLen(body);
        manager.SendMessage(buffer);

        var header = code.Length / 2;
        Assert.Equal(Convert.FromHexString(code).Concat(body).ToArray(), ScriptedPeer.Receive(server, header + length));
        // Sending must neither close nor change the caller's buffer, which can still be written to
        // afterwards.
        Assert.False(buffer.IsClosed);
        Assert.Equal(body, buffer.ToBytes());
        buffer.WriteByte(1);

        manager.CloseConnect();
        Assert.False(manager.IsConnected());
    }

    [Fact]
    public async Task MessagesGoRoundTripThroughTheEchoServerAnd105ClosesTheConnection()
    {
        await using var server = GameServer.StartOnLoopback(GameServerMode.Echo);
        var delivery = new RecordingDelivery();
        var manager = new CNetworkManager(delivery);
        manager.Init();
        manager.SendConect("127.0.0.1", server.LocalEndPoint.Port);
        DrainUntil(manager, delivery, 1);

        var message = new ByteBuffer();
        message.WriteShort(1001);
        message.WriteInt(7);
        message.WriteUTF("hi");
        message.WriteBoolean(true);
        manager.SendMessage(message);
        // The count covers all deliveries: the connect event, then the echoed message.
        DrainUntil(manager, delivery, 2);
        var back = delivery.Messages.Single()!;
        Assert.True(back.IsReadMode);
        Assert.Equal(1001, back.ReadShort());
        Assert.Equal(7, back.ReadInt());
        Assert.Equal("hi", back.ReadUTF());
        Assert.True(back.ReadBoolean());

        // Code 105 does two things here: it reaches the delivery and closes the connection.
        manager.AddEvent(105, new ByteBuffer());
        manager.Update();
        Assert.False(manager.IsConnected());
        // The echoed body is 03E9 for 1001, 00000007 for 7, 83 6869 for "hi" and 01 for true.
        Assert.Equal(
            ["onConnectServer(101)", "ProtocolManager.recieve(03E900000007836869" + "01)", "onUserDisconnectServer(105)"],
            delivery.Calls);

        // Sending after the close reports the failure through the queue.
        manager.SendMessage(new ByteBuffer());
        // One drain is enough, since the failure is already queued when SendMessage returns.
        manager.Update();
        Assert.Equal("OnConnectException(client.Connected is false)", delivery.Calls[^1]);
    }

    [Fact]
    public void ASecondInitClosesTheOldConnection()
    {
        using var peer = new ScriptedPeer();
        var delivery = new RecordingDelivery();
        var manager = new CNetworkManager(delivery);
        manager.Init();
        manager.SendConect("127.0.0.1", peer.Port);
        var first = peer.Accept();
        DrainUntil(manager, delivery, 1);

        manager.Init();
        Assert.True(ScriptedPeer.SeesClose(first));
        Assert.False(manager.IsConnected());
        // Gives a late event from the old connection time to arrive, so that the drain below would
        // show it.
        Thread.Sleep(200);
        manager.Update();
        Assert.Equal(["onConnectServer(101)"], delivery.Calls);
    }

    /// <summary>Runs the drain as the frame loop would, until <paramref name="calls"/> deliveries were made.</summary>
    private static void DrainUntil(CNetworkManager manager, RecordingDelivery delivery, int calls)
    {
        // Calls is cumulative, so the target counts from the start of the test. One drain may
        // deliver several events, so the list can end up longer than asked for.
        var clock = Stopwatch.StartNew();
        while (delivery.Calls.Count < calls)
        {
            Assert.True(clock.Elapsed < RecordingSink.Timeout, $"only {delivery.Calls.Count} of {calls} deliveries arrived: {string.Join(", ", delivery.Calls)}");
            Thread.Sleep(5);
            manager.Update();
        }
    }

    /// <summary>
    /// Builds a payload in the form that the manager reads for a failure event.
    /// </summary>
    private static ByteBuffer Text(string text)
    {
        var buffer = new ByteBuffer();
        buffer.WriteUTF(text);
        return buffer;
    }
}
