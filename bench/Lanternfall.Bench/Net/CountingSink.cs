using Lanternfall.Client.Net;

namespace Lanternfall.Bench.Net;

/// <summary>Counts received messages and wakes the benchmark when the expected number has arrived.</summary>
public sealed class CountingSink : INetworkEventSink
{
    private readonly ManualResetEventSlim arrived = new();
    private int expected;
    private int received;

    public int Failures { get; private set; }

    public void Expect(int count)
    {
        arrived.Reset();
        received = 0;
        Volatile.Write(ref expected, count);
    }

    public void Wait()
    {
        if (!arrived.Wait(TimeSpan.FromSeconds(30)))
        {
            throw new TimeoutException($"only {Volatile.Read(ref received)} of {expected} echoes arrived");
        }
    }

    public void AddEvent(int eventId, ByteBuffer? byteBuffer)
    {
        if (eventId == 0)
        {
            if (Interlocked.Increment(ref received) == Volatile.Read(ref expected))
            {
                arrived.Set();
            }
        }
        else if (eventId != (int)ProtocolType.Connect)
        {
            Failures++;
            arrived.Set();
        }
    }
}
