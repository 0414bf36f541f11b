/*
 * Gives each window test an initialized engine, a temporary data folder and a sink that collects
 * log lines. The constructor sets these up and Dispose takes them down, so derived tests only
 * build a scene, run a host with Fast options and inspect Logged or a screenshot.
 */
using Lanternfall.Engine;
using StbImageSharp;

namespace Lanternfall.Desktop.Tests;

/// <summary>A fresh engine per test with its own data folder, the log messages it wrote, and PNG helpers.</summary>
public abstract class DesktopFixture : IDisposable
{
    private readonly CollectingSink sink = new();

    protected DesktopFixture()
    {
        DataDir = Directory.CreateTempSubdirectory("lf-desktop-").FullName;
        EngineLoop.Prepare();
        // Added before Initialize so that messages from initialization are collected too.
        Log.AddSink(sink);
        EngineLoop.Initialize(new EngineOptions { UserDataPath = DataDir, ProductName = "Lanternfall Test" });
    }

    protected string DataDir { get; }

    protected IReadOnlyList<(LogType Type, string Message)> Logged => sink.Messages;

    /// <summary>Options that run unpaced, so window tests take no longer than drawing needs.</summary>
    protected static DesktopOptions Fast(int frames, string? screenshot = null) => new()
    {
        WindowWidth = 360,
        WindowHeight = 640,
        MaxFrames = frames,
        ScreenshotPath = screenshot,
        Paced = false,
    };

    protected string FileInData(string name) => Path.Combine(DataDir, name);

    /// <summary>Reads a PNG as RGBA rows, top row first (as in the file).</summary>
    protected static ImageResult ReadPng(string path)
    {
        using var stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }

    protected static Color8 PixelAt(ImageResult image, int x, int yFromTop)
    {
        // Four bytes per pixel, row by row: x 5, y 2 in an image 360 wide gives (720 + 5) * 4 =
        // 2900.
        var i = ((yFromTop * image.Width) + x) * 4;
        return new Color8(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
    }

    public void Dispose()
    {
        // Shut down while the sink is still attached, so shutdown messages are collected; the
        // folder goes last.
        EngineLoop.Shutdown();
        Log.RemoveSink(sink);
        try
        {
            // An IOException, such as from a file still in use, is swallowed and leaves the folder
            // behind without failing the test.
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    private sealed class CollectingSink : ILogSink
    {
        private readonly object gate = new();
        private readonly List<(LogType, string)> messages = [];

        public IReadOnlyList<(LogType Type, string Message)> Messages
        {
            get
            {
                lock (gate)
                {
                    // A copy taken under the lock, so a caller can enumerate it while other
                    // messages arrive.
                    return messages.ToArray();
                }
            }
        }

        public void Write(LogType type, string message)
        {
            lock (gate)
            {
                messages.Add((type, message));
            }
        }
    }
}
