using System.Diagnostics;

namespace Lanternfall.Engine;

/// <summary>
/// Runs the frame loop without a window. Every frame advances time by one step at the target frame rate; when
/// paced, frames are spread over real time like a window's, so network and download waits behave as in the
/// game; unpaced, they run as fast as the machine allows.
/// </summary>
public sealed class HeadlessRunner
{
    public HeadlessRunner(bool paced = true, int maxFrames = 0)
    {
        Paced = paced;
        MaxFrames = maxFrames;
    }

    public bool Paced { get; }

    /// <summary>Quit after this many frames; 0 runs until the application quits.</summary>
    public int MaxFrames { get; }

    public int FramesRun { get; private set; }

    /// <summary>Runs frames until the application quits or the frame budget is spent, then runs the quit callbacks.</summary>
    public void Run(CancellationToken cancellation = default)
    {
        var clock = Stopwatch.StartNew();

        // When the next frame is due: the first at once (a start-up does not wait a step for its first update),
        // each later one a step after the one before.
        var next = 0.0;
        while (!Application.IsQuitRequested && !cancellation.IsCancellationRequested)
        {
            var step = 1.0 / Application.EffectiveFrameRate;
            if (Paced)
            {
                var wait = next - clock.Elapsed.TotalSeconds;
                if (wait > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
                }
                else if (wait < -0.25)
                {
                    // Far behind (a debugger stop, a slow start): do not try to catch up in a burst.
                    next = clock.Elapsed.TotalSeconds;
                }
            }

            next += step;
            RunFrame((float)step);
            if (MaxFrames > 0 && FramesRun >= MaxFrames)
            {
                break;
            }
        }

        EngineLoop.Quit();
    }

    /// <summary>Runs one frame of the given length; tests drive the loop with it.</summary>
    public void RunFrame(float step)
    {
        EngineLoop.Tick(step);
        FramesRun++;
    }
}
