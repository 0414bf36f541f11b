using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests;

/// <summary>A fresh engine per test, with its own data folder, and the log messages it wrote.</summary>
public abstract class EngineFixture : IDisposable
{
    private readonly CollectingSink sink = new();

    protected EngineFixture()
    {
        DataDir = Directory.CreateTempSubdirectory("lf-engine-").FullName;
        EngineLoop.Initialize(new EngineOptions { UserDataPath = DataDir });

        // The run starts with the log of the process; this test's messages go to a log of its own.
        Log.ResetForTests();
        EngineLoop.Prepare();
        Log.AddSink(sink);
        OwnRun = EngineContext.Current;
    }

    /// <summary>This test's engine run; tests beside it have their own.</summary>
    protected EngineContext OwnRun { get; }

    protected string DataDir { get; }

    protected IReadOnlyList<(LogType Type, string Message)> Logged => sink.Messages;

    /// <summary>Set by a test that initialises the engine again on purpose.</summary>
    protected bool Restarted { get; set; }

    protected static void Frames(int count, float step = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            EngineLoop.Tick(step);
        }
    }

    public void Dispose()
    {
        // Tests run side by side: one that ended up in another's run would have touched that one's objects.
        if (!ReferenceEquals(OwnRun, EngineContext.Current) && !Restarted)
        {
            throw new InvalidOperationException("The test left its engine run.");
        }

        EngineLoop.Shutdown();
        Log.ResetForTests();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    private sealed class CollectingSink : ILogSink
    {
        public List<(LogType, string)> Messages { get; } = [];

        public void Write(LogType type, string message) => Messages.Add((type, message));
    }
}
