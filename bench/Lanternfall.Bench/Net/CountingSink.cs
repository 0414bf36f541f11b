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

    /// <summary>
    /// Waits by polling, as a running frame loop notices a message at its next drain: no thread sleeps on the
    /// queue, so the figure leaves out the wake of a sleeping consumer, which the game never pays.
    /// </summary>
    public void Poll()
    {
        var deadline = Environment.TickCount64 + 30_000;
        var spinner = default(SpinWait);
        while (!arrived.IsSet)
        {
            if (Environment.TickCount64 > deadline)
            {
                throw new TimeoutException($"only {Volatile.Read(ref received)} of {expected} echoes arrived");
            }

            spinner.SpinOnce(sleep1Threshold: -1);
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
