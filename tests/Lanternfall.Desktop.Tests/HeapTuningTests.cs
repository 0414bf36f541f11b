using System.Runtime.InteropServices;
using Lanternfall.Desktop.Native;

namespace Lanternfall.Desktop.Tests;

/// <summary>The C heap as the window leaves it: a frame's worth of large blocks taken and freed again costs no fresh pages.</summary>
public sealed class HeapTuningTests
{
    [Fact]
    public unsafe void BlocksFreedEveryFrameAreReusedWithoutFreshPages()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Assert.True(HeapTuning.Apply(), "glibc did not take the heap settings");

        // What the software GL driver does each frame: a few blocks of several hundred KB, written and freed.
        const int block = 900 << 10;
        var blocks = new nint[3];
        long faultsBefore = 0;
        for (var frame = 0; frame < 20; frame++)
        {
            if (frame == 2)
            {
                faultsBefore = MinorFaults();
            }

            for (var i = 0; i < blocks.Length; i++)
            {
                blocks[i] = (nint)NativeMemory.Alloc(block);
                new Span<byte>((void*)blocks[i], block).Fill((byte)frame);
            }

            for (var i = blocks.Length - 1; i >= 0; i--)
            {
                NativeMemory.Free((void*)blocks[i]);
            }
        }

        // 18 frames of 2.7 MB would fault in about 11,800 pages if the heap gave them back each time.
        Assert.InRange(MinorFaults() - faultsBefore, 0, 200);
    }

    private static unsafe long MinorFaults()
    {
        var usage = default(RUsage);
        Assert.Equal(0, getrusage(1, &usage));
        return usage.MinorFaults;
    }

    // RUSAGE_THREAD: this thread's faults only, whatever the test host's other threads do.
    [DllImport("libc.so.6")]
    private static extern unsafe int getrusage(int who, RUsage* usage);

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds;
        public long UserMicroseconds;
        public long SystemSeconds;
        public long SystemMicroseconds;
        public long MaxResident;
        public long SharedText;
        public long UnsharedData;
        public long UnsharedStack;
        public long MinorFaults;
        public long MajorFaults;
        public long Swaps;
        public long BlockInputs;
        public long BlockOutputs;
        public long MessagesSent;
        public long MessagesReceived;
        public long Signals;
        public long VoluntarySwitches;
        public long InvoluntarySwitches;
    }
}
