using System.Collections.Concurrent;
using Lanternfall.Client.Net;

namespace Lanternfall.Client.Tests.Net;

/// <summary>An event sink that records what the socket client reports, for tests to wait on.</summary>
internal sealed class RecordingSink : INetworkEventSink
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly BlockingCollection<(int Code, ByteBuffer? Buffer)> events = new();

    public int Count => events.Count;

    public void AddEvent(int eventId, ByteBuffer? byteBuffer) => events.Add((eventId, byteBuffer));

    /// <summary>The next event; fails the test when none arrives in time.</summary>
    public (int Code, ByteBuffer Buffer) Next()
    {
        Assert.True(events.TryTake(out var item, Timeout), "no network event arrived in time");
        Assert.NotNull(item.Buffer);
        return (item.Code, item.Buffer);
    }

    /// <summary>The next event, which must have <paramref name="code"/>; returns its payload.</summary>
    public ByteBuffer Expect(int code)
    {
        var (actual, buffer) = Next();
        Assert.True(actual == code, $"expected event {code}, got {actual} ({Describe(actual, buffer)})");
        return buffer;
    }

    /// <summary>The text of the next event, which must be a failure event with <paramref name="code"/>.</summary>
    public string ExpectFailure(int code) => FailureText(Expect(code));

    /// <summary>The body of the next event, which must be a received message.</summary>
    public byte[] ExpectMessage()
    {
        var buffer = Expect(0);
        Assert.True(buffer.IsReadMode);
        return buffer.ToBytes();
    }

    /// <summary>Asserts that nothing arrives within <paramref name="quiet"/>.</summary>
    public void ExpectNothing(TimeSpan quiet)
    {
        if (events.TryTake(out var item, quiet))
        {
            Assert.Fail($"unexpected event {item.Code} ({Describe(item.Code, item.Buffer)})");
        }
    }

    /// <summary>Reads a failure text the way the network manager does: a length code, then UTF-8.</summary>
    public static string FailureText(ByteBuffer buffer) => new ByteBuffer(buffer.ToBytes()).ReadUTF() ?? string.Empty;

    private static string Describe(int code, ByteBuffer? buffer) =>
        buffer is null ? "no payload"
        : code is 102 or 103 ? FailureText(buffer)
        : Convert.ToHexString(buffer.ToBytes());
}
