using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests;

/// <summary>A fresh engine per test, with its own data folder, and the log messages it wrote.</summary>
public abstract class EngineFixture : IDisposable
{
    private readonly CollectingSink sink = new();

    protected EngineFixture()
    {
        DataDir = Directory.CreateTempSubdirectory("lf-engine-").FullName;
        Log.ResetForTests();
        Log.AddSink(sink);
        EngineLoop.Initialize(new EngineOptions { PersistentDataPath = DataDir });
    }

    protected string DataDir { get; }

    protected IReadOnlyList<(LogType Type, string Message)> Logged => sink.Messages;

    protected static void Frames(int count, float step = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            EngineLoop.Tick(step);
        }
    }

    public void Dispose()
    {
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
